/*
 * Builds the list from which a model is chosen, one card for each row of the
 * ScrollController.Models table. Build creates the controller first, lays the cards out in a
 * centred grid, and has Entry draw each card and bind it to the controller method that Handler
 * finds for the table's handler name. The title and hint are anchored to the top edge and the back
 * button to the bottom, while the grid between them is one group of known size.
 */
using System.Numerics;
using Porami.Engine.Content;
using Porami.Game.Common;
using static Porami.Game.Collection.CollectionSettings;
using static Porami.Game.Common.ConstValue;

namespace Porami.Game.Collection;

/// <summary>
/// The entrance of the collection: the title, the twelve models in two columns, and the way back to the title.
/// </summary>
public sealed class CollectionListScene : IGameScene
{
    public string Name => COLLECTION_LIST;

    public void Build(EngineRuntime e)
    {
        var canvas = SceneOpening.Open(e, Background, playState: true, collectionState: true);
        var c = canvas.Node;

        var list = e.CreateNode("ScrollController").AddComponent<ScrollController>();
        e.CreateNode("CollectionQue").AddComponent<CollectionQue>();
        var buttons = e.CreateNode("SceneButtons").AddComponent<Porami.Game.Common.Button>();

        var plate = Ui.Image(c, "TitlePlate", UiSkin.Plate(), TitleSize, new Vector2(0, -TITLE_FROM_TOP), sliced: true);
        plate.Rect.Anchor = new Vector2(0.5f, 1);
        var title = Ui.Label(plate.Node, "Title", e.Texts().Collection, TitleSize - new Vector2(40, 16), new Vector2(0, 2), TITLE_FONT_SIZE, Color.White, bestFit: true, minSize: 20);
        title.ShadowColor = new Color(0, 0, 0, 0.4f);
        var hint = Ui.Label(c, "Hint", e.Texts().ChooseModel, new Vector2(520, 34), new Vector2(0, -HINT_FROM_TOP), HINT_FONT_SIZE, Ui.Ink, bestFit: true);
        hint.Rect.Anchor = new Vector2(0.5f, 1);
        hint.OutlineColor = new Color(1, 1, 1, 0.85f);

        // Rounds up, so a last row that is only partly filled still counts: 12 models in 2 columns
        // give 13 / 2 = 6 rows, and 13 models would give 7.
        int rows = (ScrollController.MODELS + LIST_COLUMNS - 1) / LIST_COLUMNS;
        // Gaps lie only between cards, hence one fewer than the columns or rows. The size must
        // match the positions worked out below, or the group would not enclose its cards.
        var gridSize = new Vector2(LIST_COLUMNS * EntrySize.X + (LIST_COLUMNS - 1) * EntryGap.X, rows * EntrySize.Y + (rows - 1) * EntryGap.Y);
        var grid = Ui.Group(c, "List", default, gridSize);
        grid.AddComponent<FitBetweenEdges>();
        foreach (var m in ScrollController.Models)
        {
            // Index is 0-based and fills the grid row by row: with two columns, index 3 goes to
            // column 1 of row 1.
            int col = m.Index % LIST_COLUMNS, row = m.Index / LIST_COLUMNS;
            // Measures from the middle of the grid. With two columns the centres lie half a pitch
            // left and right, and with six rows the top one is 2.5 pitches up.
            var pos = new Vector2((col - (LIST_COLUMNS - 1) / 2f) * (EntrySize.X + EntryGap.X), ((rows - 1) / 2f - row) * (EntrySize.Y + EntryGap.Y));
            // The tone depends on the row, so neighbours in a row match, and the tones repeat when
            // there are more rows than tones.
            Entry(e, grid, m, pos, list, EntryTones[row % EntryTones.Length]);
        }

        // Measured from the bottom, so that the banner never covers it.
        var back = Ui.Button(c, "BackButton", e.Texts().Back, nameof(Porami.Game.Common.Button.BackTitleFromCollection), buttons.BackTitleFromCollection,
            new Vector2(0, BACK_BUTTON_FROM_BOTTOM), BackButtonSize, UiSkin.Tone.Gray, 34);
        back.Node.Rect!.Anchor = new Vector2(0.5f, 0);
    }

    /// <summary>One model's control: heart, name plate and, until she is met, the "？" cover named Question&lt;k&gt;.</summary>
    static void Entry(EngineRuntime e, Node grid, ScrollController.Model m, Vector2 pos, ScrollController list, UiSkin.Tone tone)
    {
        // The card, plate and cover are numbered from 1, but the heart's node name uses the
        // 0-based index. Code that finds these nodes by name has to keep to that.
        int k = m.Index + 1;
        var card = Ui.Image(grid, "ListButton" + k, UiSkin.Panel(tone), EntrySize, pos, sliced: true);
        card.Node.AddComponent<UIButton>().Bind(m.Handler, Handler(list, m.Handler));

        // The plate picture writes her name in Japanese too; other languages get a drawn plate with her romanised name.
        var plateArt = e.Texts().Language == GameLanguage.Kind.Japanese ? e.Resources.LoadSprite("Images/6.f/f_" + m.ImageNumber + LIST_PLATE_SUFFIX) : null;
        // Without a picture, because of the language or because none was found, a pill is
        // stretched to the plate's size. A picture has its own size and keeps its proportions.
        var plate = Ui.Image(card.Node, "NamePlate" + k, plateArt ?? UiSkin.Pill(UiSkin.Tone.Sky), plateArt != null ? PicturePlateSize : PlateSize, PlatePosition, sliced: plateArt == null);
        plate.PreserveAspect = plateArt != null;
        // Only the drawn plate needs a label, since the picture already contains the name.
        if (plateArt == null) UiSkin.OnTone(Ui.Label(plate.Node, "Name", NamePlate.Name(e, m.KeyName), PlateSize - new Vector2(70, 8), new Vector2(20, 2), COVER_FONT_SIZE, Color.White, bestFit: true), UiSkin.Tone.Sky);

        // Shares the plate's position and is created after it, so it hides the name for as long as
        // it is shown.
        var cover = Ui.Image(card.Node, "Question" + k, UiSkin.Pill(UiSkin.Tone.Lavender), CoverSize, PlatePosition, sliced: true);
        var mark = Ui.Label(cover.Node, "Mark", e.Texts().Unknown + e.Texts().Unknown + e.Texts().Unknown, CoverSize - new Vector2(80, 16), new Vector2(-10, 2), COVER_FONT_SIZE, Color.White, bestFit: true);
        mark.ShadowColor = new Color(0, 0, 0, 0.3f);
        UiSkin.OnTone(mark, UiSkin.Tone.Lavender);
        // A missing silhouette is allowed: the cover then shows only its text.
        if (e.Resources.LoadSprite("Images/6.f/f_" + m.ImageNumber + "_silhouette", quiet: true) is { } shape)
            Ui.Image(cover.Node, "Silhouette", shape, SilhouetteSize, SilhouettePosition).PreserveAspect = true;

        // Drawn after the plate and its cover, so the heart lies over the plate's left ribbon.
        Ui.Image(card.Node, "Heart" + m.Index, e.Resources.LoadSprite(ConstValue.HeartPath(0)), HeartSize, HeartPosition).PreserveAspect = true;
    }

    /// <summary>
    /// Turns the handler name from the model table into a method of this controller. The names must
    /// match exactly, "Lis11" included. An unknown name throws while the scene is being built, so a
    /// new table row with a new handler also needs a case here.
    /// </summary>
    static Action Handler(ScrollController list, string name) => name switch
    {
        nameof(ScrollController.List1) => list.List1,
        nameof(ScrollController.List2) => list.List2,
        nameof(ScrollController.List3) => list.List3,
        nameof(ScrollController.List4) => list.List4,
        nameof(ScrollController.List5) => list.List5,
        nameof(ScrollController.List6) => list.List6,
        nameof(ScrollController.List7) => list.List7,
        nameof(ScrollController.List8) => list.List8,
        nameof(ScrollController.List9) => list.List9,
        nameof(ScrollController.List10) => list.List10,
        nameof(ScrollController.Lis11) => list.Lis11,
        nameof(ScrollController.List12) => list.List12,
        _ => throw new ArgumentException("no handler " + name),
    };
}
