/*
 * Builds the canvas of the developer database screen and wires it to a DBManager component. The
 * component is created first, because the buttons take its methods as handlers; the texts, cells
 * and row backs are then stored in its fields for its Redraw to fill. The layout runs from top to
 * bottom, and below the list each block takes its height from the one above it, so moving the list
 * moves the paging, action and model rows with it. The cache button is the one control here that
 * does not call DBManager.
 */
using System.Numerics;
using Porami.Game.Common;
using static Porami.Game.Common.ConstValue;

namespace Porami.Game.Dev;

/// <summary>The scene "DBManager", built in code.</summary>
public sealed class DBManagerScene : IGameScene
{
    public string Name => DB_MANAGER;

    public void Build(EngineRuntime e)
    {
        var c = SceneOpening.Open(e, new Color(0.96f, 0.94f, 0.97f), SceneBackdrop.Plain).Node;
        var db = e.CreateNode("DBManager").AddComponent<DBManager>();
        var dev = e.Texts().Dev;

        var title = Ui.Label(c, "Header", dev.DatabaseHeader, new Vector2(460, 60), new Vector2(-60, 525), 34, Ui.Ink);
        title.Alignment = TextAnchor.MiddleLeft;
        Ui.Button(c, "Back", dev.ToTitle, nameof(DBManager.BackToTitle), db.BackToTitle, new Vector2(230, 525), new Vector2(150, 64), UiSkin.Tone.Gray, 26);

        Ui.Button(c, "GroupTab", "groupTable", nameof(DBManager.ShowGroupTable), db.ShowGroupTable, new Vector2(-150, 455), new Vector2(270, 68), UiSkin.Tone.Pink, 28);
        Ui.Button(c, "PhotoTab", "photoTable", nameof(DBManager.ShowPhotoTable), db.ShowPhotoTable, new Vector2(150, 455), new Vector2(270, 68), UiSkin.Tone.Sky, 28);

        // The list: a header row and a page of rows, one text per cell so the columns line up.
        const float rowH = 32, top = 400;
        // Sixteen lines of 32 plus 36 give a height of 548. The centre is 400 - 256 + 2 = 146, so
        // the panel reaches from 420 down to -128 and leaves a margin around the rows, which span
        // 400 to -112.
        var list = Ui.Panel(c, "List", new Vector2(624, (DBManager.ROWS_PER_PAGE + 1) * rowH + 36), new Vector2(0, top - (DBManager.ROWS_PER_PAGE + 1) * rowH / 2 + 2), UiSkin.Tone.Lavender);
        var body = Ui.Group(c, "Rows", default, StageLayout.Size);
        // Eight matches the widest table, groupTable. photoTable has six widths, and DBManager
        // blanks the two cells left over. A table with more columns would need a larger number
        // here and more entries in Widths.
        int columns = 8;
        var header = new Text[columns];
        for (int i = 0; i < columns; i++)
        {
            // The width of 60 and the x of 0 are only starting values, since DBManager.Place sets
            // both for the shown table. Height and y are kept as given here.
            header[i] = Ui.Label(body, "Head" + i, "", new Vector2(60, rowH - 4), new Vector2(0, top - rowH / 2), 18, Ui.Rose, bestFit: true, minSize: 10);
        }
        var cells = new Text[DBManager.ROWS_PER_PAGE][];
        var backs = new Image[DBManager.ROWS_PER_PAGE];
        for (int r = 0; r < DBManager.ROWS_PER_PAGE; r++)
        {
            // The extra 1 skips the header line, and the half row turns a top edge into a centre.
            // Row 0 lies at 400 - 32 - 16 = 352 and row 14 at -96.
            float y = top - rowH * (r + 1) - rowH / 2;
            // The back starts clear and gets its stripe colour in Redraw when a row of data falls
            // on it. It is 2 units lower than the row height, which leaves a thin gap between
            // stripes.
            backs[r] = Ui.Image(body, "RowBack" + r, null, new Vector2(600, rowH - 2), new Vector2(0, y), Color.Clear);
            cells[r] = new Text[columns];
            for (int i = 0; i < columns; i++)
                cells[r][i] = Ui.Label(body, $"Cell{r}_{i}", "", new Vector2(60, rowH - 4), new Vector2(0, y), 18, Ui.Ink, bestFit: true, minSize: 9);
        }
        _ = list;
        // Redraw loops over these arrays, so cells that are not handed over would stay empty on
        // screen.
        db.headerCells = header;
        db.cells = cells;
        db.rowBacks = backs;

        // This is the base for everything below the list: 400 - 512 - 40 = -152. From it follow
        // the actions at -252, the model row at -332 and the start row at -410.
        float pagesY = top - (DBManager.ROWS_PER_PAGE + 1) * rowH - 40;
        Ui.Button(c, "PrevPage", "◀", nameof(DBManager.PrevPage), db.PrevPage, new Vector2(-250, pagesY), new Vector2(100, 64), UiSkin.Tone.Lavender, 30);
        db.pageText = Ui.Label(c, "PageText", "", new Vector2(380, 50), new Vector2(0, pagesY), 24, Ui.Ink, bestFit: true);
        Ui.Button(c, "NextPage", "▶", nameof(DBManager.NextPage), db.NextPage, new Vector2(250, pagesY), new Vector2(100, 64), UiSkin.Tone.Lavender, 30);

        db.statusText = Ui.Label(c, "Status", "", new Vector2(600, 40), new Vector2(0, pagesY - 46), 22, new Color(0.45f, 0.3f, 0.55f), bestFit: true);

        float actionsY = pagesY - 100;
        Ui.Button(c, "ResetAll", dev.ResetAll, nameof(DBManager.ResetAll), db.ResetAll, new Vector2(-205, actionsY), new Vector2(200, 72), UiSkin.Tone.Coral, 26);
        Ui.Button(c, "Affinity100", dev.Affinity100, nameof(DBManager.SetAffinity100), db.SetAffinity100, new Vector2(0, actionsY), new Vector2(200, 72), UiSkin.Tone.Pink, 26);
        Ui.Button(c, "Affinity95", dev.Affinity95, nameof(DBManager.SetAffinity95), db.SetAffinity95, new Vector2(205, actionsY), new Vector2(200, 72), UiSkin.Tone.Pink, 26);

        float modelY = actionsY - 80;
        Ui.Button(c, "PrevModel", "◀", nameof(DBManager.PrevModel), db.PrevModel, new Vector2(-265, modelY), new Vector2(90, 64), UiSkin.Tone.Mint, 30);
        var plate = Ui.Image(c, "ModelPlate", UiSkin.Panel(UiSkin.Tone.Mint), new Vector2(420, 64), new Vector2(0, modelY), sliced: true);
        // The label is a child of the plate, so its default position is the plate's centre. Its
        // 390 units leave 15 free at each side of the 420 wide plate.
        db.modelText = Ui.Label(plate.Node, "ModelText", "", new Vector2(390, 50), default, 24, Ui.Ink, bestFit: true);
        Ui.Button(c, "NextModel", "▶", nameof(DBManager.NextModel), db.NextModel, new Vector2(265, modelY), new Vector2(90, 64), UiSkin.Tone.Mint, 30);

        float startY = modelY - 78;
        Ui.Button(c, "StartReturn", dev.StartReturn, nameof(DBManager.StartReturn), db.StartReturn, new Vector2(-205, startY), new Vector2(200, 72), UiSkin.Tone.Mint, 26);
        Ui.Button(c, "TurnStyleTest", dev.TurnStyleTest, nameof(DBManager.OpenTurnStyleTest), db.OpenTurnStyleTest, new Vector2(0, startY), new Vector2(200, 72), UiSkin.Tone.Gold, 26);
        // CasheClear is an instance method of the Button component, so a node is made to carry one
        // for the handler below.
        var sceneButtons = e.CreateNode("SceneButtons").AddComponent<Button>();
        Ui.Button(c, "CacheClear", dev.CacheClear, nameof(Button.CasheClear), () =>
        {
            sceneButtons.CasheClear();
            // The text is set directly because DBManager's own Status method is private; this
            // message therefore skips the log entry that Status writes.
            if (db.statusText != null) db.statusText.Value = dev.CacheCleared;
        }, new Vector2(205, startY), new Vector2(200, 72), UiSkin.Tone.Coral, 26);
    }
}
