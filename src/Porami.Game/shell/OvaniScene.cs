/*
 * Builds the maker's page: a panel of text, link buttons and the cache button, with the way back
 * below it. The scene only wires things up. Presses go to MakerLinks, CacheClearConfirm and the
 * game's own Button component, while the Ovani component reports the visit and handles Android's
 * back key.
 */
using System.Numerics;
using Porami.Game.Common;
using static Porami.Game.Common.ConstValue;

namespace Porami.Game.Shell;

public sealed class OvaniScene : IGameScene
{
    public string Name => OVANI;

    public void Build(EngineRuntime e)
    {
        var canvas = SceneOpening.Open(e, new Color(0.98f, 0.95f, 1f));
        var c = canvas.Node;
        e.CreateNode("Ovani").AddComponent<Ovani>();
        // One node carries both handler components; this Button holds the scene actions and is not
        // the visible kind that Ui.Button makes.
        var sceneButtons = e.CreateNode("SceneButtons");
        var buttons = sceneButtons.AddComponent<Button>();
        var links = sceneButtons.AddComponent<MakerLinks>();

        var panel = Ui.Panel(c, "Panel", new Vector2(560, 800), new Vector2(0, 70), UiSkin.Tone.Lavender);
        var p = panel.Node;
        var name = Ui.Label(p, "Maker", e.Texts().MakerName, new Vector2(500, 110), new Vector2(0, 320), 80, new Color(0.58f, 0.45f, 0.91f));
        name.OutlineColor = Color.White;
        Ui.Label(p, "MakerEn", "Ovani Studio", new Vector2(500, 50), new Vector2(0, 250), 30, Ui.Ink);
        Ui.Label(p, "About",
            e.Texts().MakerAbout,
            new Vector2(480, 220), new Vector2(0, 110), 28, Ui.Ink, bestFit: true);
        Ui.Button(p, "Homepage", e.Texts().Homepage, nameof(MakerLinks.Hp), links.Hp, new Vector2(0, -50), new Vector2(420, 92), UiSkin.Tone.Lavender, 32);
        Ui.Button(p, "Blog", e.Texts().Blog, nameof(MakerLinks.Blog), links.Blog, new Vector2(0, -155), new Vector2(420, 92), UiSkin.Tone.Pink, 32);
        Ui.Button(p, "FaceBook", "Facebook", nameof(MakerLinks.FaceBook), links.FaceBook, new Vector2(-105, -260), new Vector2(205, 88), UiSkin.Tone.Sky, 28);
        Ui.Button(p, "Twitter", "Twitter", nameof(MakerLinks.Twitter), links.Twitter, new Vector2(105, -260), new Vector2(205, 88), UiSkin.Tone.Mint, 28);
        var cache = e.CreateNode("CacheClear").AddComponent<CacheClearConfirm>();
        // Needed for YES to work: CacheClearConfirm returns without clearing while this is null.
        cache.buttons = buttons;
        // The handler name says CasheClear, but the press runs Ask, so the question comes first.
        Ui.Button(p, "CacheClear", e.Texts().ClearCache, nameof(Button.CasheClear), cache.Ask, new Vector2(0, -350), new Vector2(300, 66), UiSkin.Tone.Gray, 26);
        Ui.Button(c, "Back", e.Texts().BackToTitle, nameof(Button.BackTitle), buttons.BackTitle, new Vector2(0, -415), new Vector2(360, 92), UiSkin.Tone.Gray, 30);
    }
}
