using Porami.Game.Common;
using Porami.Game.Services;
using static Porami.Game.Common.ConstValue;

namespace Porami.Game.Shell;

/// <summary>The title menu: start a play, open the collection, or visit the maker's page.</summary>
public sealed class Title : Component
{
    public Node? Data;
    public int styleState;
    /// <summary>One flag for every title: only the first press of any title button counts.</summary>
    public static bool available = true;
    public Node? collectionButton;


    protected override void Start()
    {
        // The flag is static and still false from the press that left the last title, so each new
        // title must set it again.
        available = true;
        // The lookup relies on the node name given in TitleScene; if it finds nothing, the button
        // is left enabled.
        collectionButton = Engine.FindNode("Collection");
        // The collection opens once the photos have been downloaded.
        if (!GameContent.MainPhotoCached(Engine, both: true) && collectionButton?.GetComponent<Porami.Engine.UI.UIButton>() is { } b)
            b.Interactable = false;
    }

    protected override void Update()
    {
        if (Engine.Device.IsAndroid && Input.BackKeyDown) Engine.Quit();
        // On a computer Escape asks whether to quit (a window or the settings over the title take it first).
        else if (Engine.Device.IsDesktop && Input.AnyBackKey && available && !Engine.SceneChangeUnderWay)
            Engine.FindObjectOfType<QuitConfirm>()?.Ask();
    }

    FadeManager? Fade => FadeManager.Instance(Engine);

    public void GameStart()
    {
        if (!available) return;
        available = false;
        AudioManager.Play(SE_TITLE.BUTTON);
        if (Engine.Device.Platform == Porami.Engine.Platform.PlatformKind.MacOS || GameContent.MainPhotoCached(Engine, both: false))
            Fade?.LoadLevel(GAME_INFO_STANDBY, 0.2f);
        else if (!Engine.Device.IsPhone)
            Engine.LoadScene(GAME_INFO_STANDBY);
        else if (!Engine.Dialogs.ShowDialog(Engine.Texts().DownloadTitle, Engine.Texts().DownloadMessage, Engine.Texts().Yes, Engine.Texts().No, OnDialogClose))
            available = true;
    }

    public void OnDialogClose(int result)
    {
        if (result == Porami.Engine.UI.Dialogs.No) available = true;
        else if (result == Porami.Engine.UI.Dialogs.Yes) Fade?.LoadLevel(GAME_INFO_STANDBY, 0.1f);
    }

    public void CollectionStart()
    {
        if (!available) return;
        available = false;
        AudioManager.Play(SE_TITLE.BUTTON);
        GoogleAnalytics.Report(ScreenNames.CollectionList);
        Fade?.LoadLevel(COLLECTION_LIST, 0.2f);
    }

    public void ModelStart()
    {
        if (!available) return;
        available = false;
        AudioManager.Play(SE_TITLE.BUTTON);
        Fade?.LoadLevel(OVANI, 0.2f);
    }
}
