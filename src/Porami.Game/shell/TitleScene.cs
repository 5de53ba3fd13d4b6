/*
 * Builds the title screen: the logo in two forms, the three menu buttons, and the volume, settings
 * and quit buttons in the upper corners. Menu presses go to the Title component, the others to
 * VolumeButton, SettingsPanel and QuitConfirm. The language can change while this scene is up, so
 * its texts are registered with LocalizedText and both logos are handed to JapaneseArtSwap instead
 * of being chosen once here. Some components find each other by type or node name, so those names
 * matter.
 */
using System.Numerics;
using Porami.Engine.Content;
using Porami.Game.Common;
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
        // The logo picture carries its Japanese name; in English (or without the picture) the logo is drawn as text.
        var logo = e.Resources.LoadSprite(BuiltInPictures.TITLE_LOGO, quiet: true);
        // Stays null when the picture is absent, leaving JapaneseArtSwap only the text logo.
        Node? pictureLogo = null;
        if (logo != null)
        {
            var image = Ui.Image(c, "Logo", logo, new Vector2(540, 320), new Vector2(0, 300));
            image.PreserveAspect = true;
            pictureLogo = image.Node;
        }
        // Groups title and subtitle under one node so they can be swapped as one; built even when
        // the picture exists, for a later change of language.
        var textLogo = Ui.Group(c, "TextLogo");
        var t = Ui.Label(textLogo, "Logo", "Porami", new Vector2(560, 160), new Vector2(0, 330), 110, Ui.Rose);
        t.OutlineColor = Color.White; t.OutlineWidth = 4;
        // The lambda's t is the set of texts, not the label t above; it picks the string again
        // when the language changes.
        LocalizedText.Follow(Ui.Label(textLogo, "Subtitle", e.Texts().Subtitle, new Vector2(560, 60), new Vector2(0, 230), 34, Ui.Ink), t => t.Subtitle);
        e.CreateNode("LogoLanguage").AddComponent<JapaneseArtSwap>().Set(pictureLogo, textLogo);

        var title = e.CreateNode("TitleManager").AddComponent<Title>();
        e.CreateNode("Analytics").AddComponent<Analytics>();

        LocalizedText.Follow(Ui.Button(c, "Start", e.Texts().GameStart, nameof(Title.GameStart), title.GameStart, new Vector2(0, -150), new Vector2(430, 112), UiSkin.Tone.Pink, 40), t => t.GameStart);
        // Title.Start finds this button by the node name "Collection" to disable it until the
        // photos are cached, so a rename must be made there too.
        LocalizedText.Follow(Ui.Button(c, "Collection", e.Texts().Collection, nameof(Title.CollectionStart), title.CollectionStart, new Vector2(0, -290), new Vector2(430, 104), UiSkin.Tone.Sky, 36), t => t.Collection);
        LocalizedText.Follow(Ui.Button(c, "Model", e.Texts().AboutMaker, nameof(Title.ModelStart), title.ModelStart, new Vector2(0, -420), new Vector2(360, 88), UiSkin.Tone.Lavender, 30), t => t.AboutMaker);

        var vol = Ui.Image(c, "VolumeButton", SpeakerIcons.On(e), new Vector2(96, 96), new Vector2(240, 480));
        vol.Rect.Anchor = new Vector2(0.5f, 0.5f);
        // SettingsPanel.ToggleSound looks for this component and switches the sound through it,
        // which keeps the picture right.
        var vb = vol.Node.AddComponent<VolumeButton>();
        vb.onImage = SpeakerIcons.On(e);
        vb.offImage = SpeakerIcons.Off(e);
        vol.Node.AddComponent<Porami.Engine.UI.UIButton>().Bind(nameof(VolumeButton.VolumeToggle), vb.VolumeToggle);

        // Settings beside the volume button; on a computer, a way out of the game in the other corner.
        var settings = e.CreateNode("Settings").AddComponent<SettingsPanel>();
        Ui.PictureButton(c, "SettingsButton", TitleIcons.Gear(e), SettingsPanel.OPEN, settings.Open, new Vector2(130, 480), new Vector2(96, 96));
        if (e.Device.IsDesktop)
        {
            // Title.Update also looks this component up when Escape is pressed on a computer.
            var quit = e.CreateNode("Quit").AddComponent<QuitConfirm>();
            Ui.PictureButton(c, "QuitButton", TitleIcons.Power(e), QuitConfirm.HANDLER, quit.Ask, new Vector2(-240, 480), new Vector2(96, 96));
        }

        // Runs last, when the canvas already holds all the title's own buttons.
        ExtraButtons?.Invoke(e, c);
    }
}
