/*
 * Turns button presses into scene changes and cleans up what the scene being left held. A press
 * typically plays the click sound, stops if the flag is down, starts a fade through the shared
 * fade manager and lowers the flag. Handlers that end a play or a collection visit also discard
 * its state through StateLife, while the play count and the result flag come from the live
 * DataBox. The dialog of the last mistake is the one path in two steps: its answer comes back
 * through a callback that either leaves or raises the flag again.
 */
using System.Numerics;
using Porami.Game.State;
using static Porami.Game.Common.ConstValue;

namespace Porami.Game.Common;

/// <summary>
/// The scene buttons shared by many scenes: ways back, the "next" buttons, end-of-play buttons and cache
/// clearing (the maker's links are the maker page's <c>MakerLinks</c>, the turn-around's own buttons its
/// <c>ReturnButton</c>). Each component has its own <see cref="available"/> flag, so a second
/// press of a scene-changing button does nothing (most still click).
/// </summary>
public sealed class Button : Component
{
    public bool available = true;
    public CollectionData? collectionData;
    public bool returnResult;
    public int playCount;

    FadeManager? Fade => FadeManager.Instance(Engine);

    /// <summary>
    /// Starts the routine on the fade manager's long-lived node, so the fade in still runs after
    /// this button's scene is gone. Without a fade manager nothing happens.
    /// </summary>
    void FadeTo(string scene, float interval)
    {
        var f = Fade;
        if (f != null) f.StartRoutine("TransScene", f.TransScene(scene, interval));
    }

    static void Click() => AudioManager.Play(SE_TITLE.BUTTON);

    public void BackTitle()
    {
        Click();
        if (!available) return;
        FadeTo(TITLE, 0.3f);
        available = false;
    }

    public void BackTitleFromCollection()
    {
        Click();
        if (available)
        {
            FadeTo(TITLE, 0.3f);
            available = false;
        }
        // Outside the check, so it runs on every press, even one that starts no fade.
        StateLife.DiscardCollectionState(Engine);
    }

    public void BackTitleMoment()
    {
        Click();
        if (!available) return;
        FadeTo(TITLE, 0.3f);
        var box = SingleInstance.Live(DataBox.instance);
        // A count of 0 is not copied, so the field keeps its earlier value. The copy must come
        // before the discard.
        if (box != null && box.playCount != 0) playCount = box.playCount;
        StateLife.DiscardPlayState(Engine);
        // The discarded state keeps the count it had; the next play starts from a fresh state at 0.
        if (box != null && playCount != 0) box.playCount = playCount;
        available = false;
    }

    public void BackCollectionList()
    {
        Click();
        collectionData = Engine.FindNode(DATA_NODE)?.GetComponent<CollectionData>();
        if (!available) return;
        var box = SingleInstance.Live(DataBox.instance);
        // Without a quiz result the way back is the list, opened on page 1 for group "I" and page
        // 0 otherwise, and the play ends. With a result it is the result scene, and the play state
        // stays for it.
        if (box == null || !box.resultFlg)
        {
            FadeTo(COLLECTION_LIST, 0.3f);
            available = false;
            if (collectionData != null) collectionData.pageIndex = collectionData.groupID == "I" ? 1 : 0;
            StateLife.DiscardPlayState(Engine);
        }
        else
        {
            FadeTo(QUIZ_RESULT, 0.3f);
            available = false;
            if (collectionData != null) collectionData.pageIndex = 0;
        }
    }

    public void BackCollection()
    {
        Click();
        collectionData = Engine.FindNode(DATA_NODE)?.GetComponent<CollectionData>();
        if (!available) return;
        available = false;
        FadeTo(COLLECTION_1, 0.3f);
    }

    public void PhotoSelectBackButton()
    {
        // Checked before the click, so a second press is silent.
        if (!available) return;
        Click();
        Engine.DestroyImmediate(Engine.FindNode(GAME_INFO_NODE));
        FadeTo(TITLE, 0.3f);
        available = false;
    }

    public void ReturnBackButton()
    {
        Click();
        if (!available) return;
        foreach (var name in new[] { "RemainingArea", "TapArea" })
        {
            var n = Engine.FindNode(name);
            // Scaled to nothing, the areas vanish at once while the fade still runs.
            if (n != null) n.Transform.LocalScale = Vector3.Zero;
        }
        FadeTo(PHOTO_SELECT_CIRCLE, 0.3f);
        available = false;
    }

    public void ReturnNextEnjoyButon()
    {
        if (!available) return;
        Click();
        FadeTo(PHOTO_SELECT_CIRCLE, 0.2f);
        available = false;
    }

    public void ClearNextButton()
    {
        Click();
        if (!available) return;
        Engine.LoadScene(QUIZ);
        available = false;
    }

    public void MistakeNextButton()
    {
        Click();
        if (!available) return;
        var f = Fade;
        // Falls back in order: fade, error window (which discards the play state and leads to the
        // title), then a direct load of the title.
        if (f != null && f.Alive) f.StartRoutine("TransScene", f.TransScene(PHOTO_SELECT_CIRCLE, 0.3f));
        else if (SingleInstance.Live(ErrorWindow.instance) is { } w) w.WindowOpen();
        else Engine.LoadScene(TITLE);
        available = false;
    }

    public void MistakeTitleButton()
    {
        Click();
        if (!available) return;
        var box = SingleInstance.Live(DataBox.instance);
        // GameRest shows 4 minus this count, so above 3 means no turn-arounds are left.
        if (box != null && box.playCount > 3)
        {
            if (Engine.Device.IsPhone)
            {
                Engine.Dialogs.ShowDialog(Engine.Texts().GameOverTitle, Engine.Texts().GameOverMessage, Engine.Texts().Yes, Engine.Texts().No, OnDialogCloseLastMistake);
            }
            else
            {
                StateLife.DiscardPlayStateAfter(Engine, 0.1f);
                Engine.LoadScene(TITLE);
            }
        }
        available = false;
    }

    /// <summary>
    /// No makes the button usable again; any answer but Yes or No leaves it as it was.
    /// </summary>
    public void OnDialogCloseLastMistake(int result)
    {
        if (result == Porami.Engine.UI.Dialogs.No) available = true;
        else if (result == Porami.Engine.UI.Dialogs.Yes)
        {
            FadeTo(TITLE, 0.2f);
            StateLife.DiscardPlayStateAfter(Engine, 0.1f);
        }
    }

    public void CasheClear()
    {
        Engine.Services.Get<Porami.Engine.Content.DownloadCache>()?.Clear();
        Log.Info("キャッシュクリアしました。");
    }

    public void setAvailable(bool value) => available = value;
    public bool getAvailable() => available;
}
