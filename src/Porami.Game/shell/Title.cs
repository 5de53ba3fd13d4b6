using System.Numerics;
using Porami.Game.Common;
using Porami.Engine;
using Porami.Engine.UI;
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

    public const string DOWNLOAD_TITLE = "画像データのダウンロードを行います。";
    public const string DOWNLOAD_MESSAGE = "データ容量は122MBあります。\nWi-Fi環境でのダウンロードをおすすめします。\n開始してよろしいですか？";

    protected override void Start()
    {
        available = true;
        collectionButton = Engine.FindNode("Collection");
        // The collection opens once the photos have been downloaded.
        if (!GameContent.MainPhotoCached(Engine, both: true) && collectionButton?.GetComponent<Porami.Engine.UI.UIButton>() is { } b)
            b.Interactable = false;
    }

    protected override void Update()
    {
        if (Engine.Device.IsAndroid && Input.BackKeyDown) Engine.Quit();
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
        else if (!Engine.Dialogs.ShowDialog(DOWNLOAD_TITLE, DOWNLOAD_MESSAGE, "はい", "いいえ", OnDialogClose))
            available = true;
    }

    public void OnDialogClose(int result)
    {
        if (result == Porami.Engine.Platform.Dialogs.No) available = true;
        else if (result == Porami.Engine.Platform.Dialogs.Yes) Fade?.LoadLevel(GAME_INFO_STANDBY, 0.1f);
    }

    public void CollectionStart()
    {
        if (!available) return;
        available = false;
        AudioManager.Play(SE_TITLE.BUTTON);
        GoogleAnalytics.Report(COLLECTION_LIST);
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

public sealed class TitleScene : IGameScene
{
    public string Name => TITLE;

    /// <summary>More buttons on the title's canvas, from whoever wires the game (the developer's way in).</summary>
    public Action<Porami.Engine.Engine, Node>? ExtraButtons { get; init; }

    public void Build(Porami.Engine.Engine e)
    {
        PersistentObjects.All(e);
        Ui.Camera(e, background: new Color(1f, 0.93f, 0.95f));
        var canvas = Ui.Canvas(e);
        var c = canvas.Node;
        Ui.Backdrop(c, e.Resources.LoadSprite("Images/ui/title_background", quiet: true), new Color(1f, 0.93f, 0.95f));
        var logo = e.Resources.LoadSprite("Images/ui/title_logo", quiet: true);
        if (logo != null) Ui.Image(c, "Logo", logo, new Vector2(540, 320), new Vector2(0, 300)).PreserveAspect = true;
        else
        {
            var t = Ui.Label(c, "Logo", "Porami", new Vector2(560, 160), new Vector2(0, 330), 110, Ui.Rose);
            t.OutlineColor = Color.White; t.OutlineWidth = 4;
            Ui.Label(c, "Subtitle", "ふりむき写真コレクション", new Vector2(560, 60), new Vector2(0, 230), 34, Ui.Ink);
        }

        var title = e.CreateNode("TitleManager").AddComponent<Title>();
        e.CreateNode("Analytics").AddComponent<Analytics>();

        Ui.Button(c, "Start", "ゲームスタート", nameof(Title.GameStart), title.GameStart, new Vector2(0, -150), new Vector2(430, 112), UiSkin.Tone.Pink, 40);
        Ui.Button(c, "Collection", "コレクション", nameof(Title.CollectionStart), title.CollectionStart, new Vector2(0, -290), new Vector2(430, 104), UiSkin.Tone.Sky, 36);
        Ui.Button(c, "Model", "オバニについて", nameof(Title.ModelStart), title.ModelStart, new Vector2(0, -420), new Vector2(360, 88), UiSkin.Tone.Lavender, 30);

        var vol = Ui.Image(c, "VolumeButton", SpeakerIcons.On(e), new Vector2(96, 96), new Vector2(240, 480));
        vol.Rect.Anchor = new Vector2(0.5f, 0.5f);
        var vb = vol.Node.AddComponent<VolumeButton>();
        vb.onImage = SpeakerIcons.On(e);
        vb.offImage = SpeakerIcons.Off(e);
        vol.Node.AddComponent<Porami.Engine.UI.UIButton>().Bind(nameof(VolumeButton.VolumeToggle), vb.VolumeToggle);

        ExtraButtons?.Invoke(e, c);
    }
}
