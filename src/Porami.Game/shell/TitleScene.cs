using System.Numerics;
using Porami.Game.Common;
using Porami.Engine.UI;
using Porami.Game.Services;
using static Porami.Game.Common.ConstValue;

namespace Porami.Game.Shell;

public sealed class TitleScene : IGameScene
{
    public string Name => TITLE;

    /// <summary>More buttons on the title's canvas, from whoever wires the game (the developer's way in).</summary>
    public Action<EngineRuntime, Node>? ExtraButtons { get; init; }

    public void Build(EngineRuntime e)
    {
        var canvas = SceneOpening.Open(e, new Color(1f, 0.93f, 0.95f), playState: true, collectionState: true);
        var c = canvas.Node;
        var logo = e.Resources.LoadSprite(BuiltInPictures.TITLE_LOGO, quiet: true);
        if (logo != null) Ui.Image(c, "Logo", logo, new Vector2(540, 320), new Vector2(0, 300)).PreserveAspect = true;
        else
        {
            var t = Ui.Label(c, "Logo", "Porami", new Vector2(560, 160), new Vector2(0, 330), 110, Ui.Rose);
            t.OutlineColor = Color.White; t.OutlineWidth = 4;
            Ui.Label(c, "Subtitle", e.Texts().Subtitle, new Vector2(560, 60), new Vector2(0, 230), 34, Ui.Ink);
        }

        var title = e.CreateNode("TitleManager").AddComponent<Title>();
        e.CreateNode("Analytics").AddComponent<Analytics>();

        Ui.Button(c, "Start", e.Texts().GameStart, nameof(Title.GameStart), title.GameStart, new Vector2(0, -150), new Vector2(430, 112), UiSkin.Tone.Pink, 40);
        Ui.Button(c, "Collection", e.Texts().Collection, nameof(Title.CollectionStart), title.CollectionStart, new Vector2(0, -290), new Vector2(430, 104), UiSkin.Tone.Sky, 36);
        Ui.Button(c, "Model", e.Texts().AboutMaker, nameof(Title.ModelStart), title.ModelStart, new Vector2(0, -420), new Vector2(360, 88), UiSkin.Tone.Lavender, 30);

        var vol = Ui.Image(c, "VolumeButton", SpeakerIcons.On(e), new Vector2(96, 96), new Vector2(240, 480));
        vol.Rect.Anchor = new Vector2(0.5f, 0.5f);
        var vb = vol.Node.AddComponent<VolumeButton>();
        vb.onImage = SpeakerIcons.On(e);
        vb.offImage = SpeakerIcons.Off(e);
        vol.Node.AddComponent<Porami.Engine.UI.UIButton>().Bind(nameof(VolumeButton.VolumeToggle), vb.VolumeToggle);

        ExtraButtons?.Invoke(e, c);
    }
}
