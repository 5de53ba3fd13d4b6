using Porami.Game.Common;
using Porami.Game.State;

namespace Porami.Game.Turnaround;

/// <summary>
/// The next reward photo of a model in her clear cycle: clear count 0 shows "front", then "message0",
/// "message50", "message100", "free1", "free2", and the cycle starts over.
/// </summary>
public static class ClearCycle
{
    public static readonly IReadOnlyList<string> PhotoTypes = ["front", "message0", "message50", "message100", "free1", "free2"];

    /// <summary>The photo type a stored clear count unlocks. A count outside the cycle (a hand-edited
    /// database) is read like the stored update reads it: 5 or more as the last step, below 0 as the first.</summary>
    public static string PhotoTypeFor(int clearCount) => PhotoTypes[Math.Clamp(clearCount, 0, PhotoTypes.Count - 1)];

    /// <summary>Shows the model's nickname in the window and hands it on to the quiz result.</summary>
    public static void ShowNickname(string groupID, string groupType, Porami.Engine.UI.Text? text, GameLanguage.Kind language)
    {
        var name = SQLManager.instance!.NickNameIn(groupID, groupType, language);
        if (text != null) text.Value = name;
        var box = SingleInstance.Live(DataBox.instance);
        if (box != null) box.nickName = name;
    }

    /// <summary>
    /// Unlocks the model's next reward photo and advances her clear count, before anything is shown, so
    /// leaving the scene early keeps the reward. Gives the photo type and its picture from the bundle, or
    /// null, with nothing stored, when the bundle does not hold the picture (a reward is only unlocked when
    /// shown) or when the database refused the write and the error window has taken over.
    /// </summary>
    public static (string type, Sprite photo)? UnlockNext(EngineRuntime engine, SQLManager sql, Porami.Engine.Content.Bundle bundle,
        string groupID, string groupType)
    {
        int count = sql.ClCountSQL(groupID, groupType);
        string type = PhotoTypeFor(count);
        var photo = ScreenPhoto.Load(engine, bundle, sql.ClNextSQL(groupID, groupType, type));
        if (photo == null)
        {
            Log.Warn($"clear: the bundle {bundle.Name} lacks the {type} photo of {groupID} {groupType}; nothing unlocked");
            return null;
        }
        if (!ProgressSave.Try(engine, "the reward of " + groupID, () => ClearReward.Store(sql, count, groupID, groupType, type)))
            return null;
        return (type, photo);
    }
}
