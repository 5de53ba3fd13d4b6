using Porami.Game.State;

namespace Porami.Tests.Monkey;

/// <summary>
/// What must hold in photo.db after any sequence of play, however wild: the rules of affinity, clear counts
/// and unlocks, checked on the rows themselves. Gives a line per broken rule.
/// </summary>
public static class ProgressInvariants
{
    /// <summary>The reward photos of a model's clear cycle, in the order her clears unlock them.</summary>
    public static readonly string[] Rewards = ["front", "message0", "message50", "message100", "free1", "free2"];

    public static List<string> Broken(SQLManager sql)
    {
        var broken = new List<string>();
        var groups = sql.Select("SELECT groupId, groupType, gender, usable, enjoyment, clearCount FROM groupTable");
        var photos = sql.Select("SELECT groupId, groupType, type, collection FROM photoTable");
        foreach (var g in groups)
        {
            string id = g.GetString("groupId"), type = g.GetString("groupType");
            string row = $"{id}/{type}";
            int enjoyment = g.GetInt("enjoyment"), count = g.GetInt("clearCount");
            bool male = g.GetInt("gender") == 1;
            var mine = photos.Where(p => p.GetString("groupId") == id && p.GetString("groupType") == type).ToList();
            bool Unlocked(string photoType) => mine.Any(p => p.GetString("type") == photoType && p.GetInt("collection") == 1);
            bool anyUnlocked = mine.Any(p => p.GetInt("collection") == 1);

            if (enjoyment is < 0 or > 100 || enjoyment % 5 != 0) broken.Add($"{row}: affinity {enjoyment} is not a multiple of 5 in 0-100");
            if (count is < 0 or > 5) broken.Add($"{row}: clear count {count} is outside 0-5");
            if (Unlocked("back") != Unlocked("return")) broken.Add($"{row}: back and turned photos are not unlocked together");
            if (male && (enjoyment != 0 || count != 0 || anyUnlocked)) broken.Add($"{row}: a male group has progress");
            // Affinity is kept per model, so it moves on a special row before it is usable; the rest does not.
            if (type == "special" && g.GetInt("usable") == 0 && (anyUnlocked || count > 0))
                broken.Add($"{row}: progress on a special row that is not usable");

            // The first `count` rewards of the cycle are unlocked and no others, or all six once it has come round.
            var unlocked = Rewards.Select(Unlocked).ToArray();
            bool cycleDone = unlocked.All(u => u);
            bool matches = Enumerable.Range(0, Rewards.Length).All(i => unlocked[i] == (i < count));
            if (!matches && !cycleDone)
                broken.Add($"{row}: unlocked rewards [{string.Join(",", Rewards.Where((_, i) => unlocked[i]))}] do not match clear count {count}");
        }
        return broken;
    }
}
