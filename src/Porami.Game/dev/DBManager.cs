using System.Numerics;
using Porami.Game.Common;
using Porami.Engine;
using Porami.Engine.UI;
using Porami.Game.State;
using static Porami.Game.Common.ConstValue;

namespace Porami.Game.Dev;

/// <summary>
/// The developer database screen: pages through the rows of groupTable and photoTable, wipes progress, sets
/// every affinity to 100 or 95, starts a turn-around with any model, and opens the turn-style test.
/// </summary>
public sealed class DBManager : Component
{
    public const int ROWS_PER_PAGE = 15;

    public string table = "groupTable";
    public int page;
    public int modelIndex;
    public Text? pageText;
    public Text? statusText;
    public Text? modelText;
    public Text[] headerCells = [];
    public Text[][] cells = [];
    public Image[] rowBacks = [];

    QueryResult rows = QueryResult.Empty;
    List<DevDatabase.ModelRow> models = new();
    bool leaving;

    /// <summary>Column widths of each table, in canvas units (the list is 600 wide).</summary>
    static readonly Dictionary<string, float[]> Widths = new()
    {
        ["groupTable"] = [58, 96, 58, 58, 84, 84, 76, 86],
        ["photoTable"] = [150, 52, 86, 104, 66, 142],
    };

    public int PageCount => Math.Max(1, (rows.Count + ROWS_PER_PAGE - 1) / ROWS_PER_PAGE);
    public QueryResult Rows => rows;
    public IReadOnlyList<DevDatabase.ModelRow> Models => models;
    public DevDatabase.ModelRow? ChosenModel => models.Count == 0 ? null : models[Math.Clamp(modelIndex, 0, models.Count - 1)];

    static SQLManager? Sql => SingleInstance.Live(SQLManager.instance);

    protected override void Start() => Reload();

    protected override void Update()
    {
        if (Input.Wheel > 0) PrevPage();
        else if (Input.Wheel < 0) NextPage();
    }

    /// <summary>Reads both the shown table and the model list again and redraws.</summary>
    public void Reload()
    {
        var sql = Sql;
        if (sql == null) { Status("データベースがありません"); return; }
        try
        {
            rows = DevDatabase.Rows(sql, table);
            var chosen = ChosenModel;
            models = DevDatabase.Models(sql);
            if (chosen != null)
            {
                int again = models.FindIndex(m => m.GroupId == chosen.GroupId && m.GroupType == chosen.GroupType);
                modelIndex = again >= 0 ? again : 0;
            }
        }
        catch (Exception ex)
        {
            Log.Error("the developer screen could not read the database", ex);
            rows = QueryResult.Empty;
            Status("読み込みに失敗しました: " + ex.Message);
        }
        page = Math.Clamp(page, 0, PageCount - 1);
        Redraw();
    }

    void Redraw()
    {
        var widths = Widths[table];
        var columns = rows.Columns.Count > 0 ? rows.Columns : (IReadOnlyList<string>)Array.Empty<string>();
        for (int c = 0; c < headerCells.Length; c++)
        {
            headerCells[c].Value = c < columns.Count ? columns[c] : "";
            Place(headerCells[c], widths, c);
        }
        for (int r = 0; r < cells.Length; r++)
        {
            int index = page * ROWS_PER_PAGE + r;
            var row = index < rows.Count ? rows[index] : null;
            if (r < rowBacks.Length) rowBacks[r].Color = row == null ? Color.Clear : r % 2 == 0 ? new Color(1, 0.95f, 0.97f) : new Color(0.97f, 0.97f, 1f);
            for (int c = 0; c < cells[r].Length; c++)
            {
                var cell = cells[r][c];
                cell.Value = row != null && c < columns.Count ? Show(row[columns[c]]) : "";
                Place(cell, widths, c);
            }
        }
        if (pageText != null) pageText.Value = $"{table}  {page + 1} / {PageCount}  ({rows.Count}行)";
        var m = ChosenModel;
        if (modelText != null)
            modelText.Value = m == null ? "—" : $"{m.GroupId} {m.GroupType} {m.Nickname}{(m.Gender == 1 ? " (男)" : "")}  好感度{m.Enjoyment}";
    }

    static string Show(object? value) => value switch
    {
        null => "NULL",
        byte[] b => $"<{b.Length}B>",
        _ => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "",
    };

    static void Place(Text cell, float[] widths, int column)
    {
        bool used = column < widths.Length;
        float x = -300;
        for (int i = 0; i < column && i < widths.Length; i++) x += widths[i];
        float w = used ? widths[column] : 0;
        cell.Rect.Size = new Vector2(Math.Max(1, w - 6), cell.Rect.Size.Y);
        cell.Transform.LocalPosition = new Vector3(x + w / 2, cell.Transform.LocalPosition.Y, 0);
        if (!used) cell.Value = "";
    }

    void Status(string text)
    {
        if (statusText != null) statusText.Value = text;
        Log.Info("developer screen: " + text);
    }

    // ---------------------------------------------------------------- handlers

    public void ShowGroupTable() { table = "groupTable"; page = 0; Reload(); }
    public void ShowPhotoTable() { table = "photoTable"; page = 0; Reload(); }

    public void NextPage() { if (page < PageCount - 1) { page++; Redraw(); } }
    public void PrevPage() { if (page > 0) { page--; Redraw(); } }

    public void NextModel() { if (models.Count > 0) { modelIndex = (modelIndex + 1) % models.Count; Redraw(); } }
    public void PrevModel() { if (models.Count > 0) { modelIndex = (modelIndex + models.Count - 1) % models.Count; Redraw(); } }

    public void ResetAll() => Act("進行をリセットしました", sql => DevDatabase.ResetProgress(sql, Engine.Prefs));
    public void SetAffinity100() => Act("好感度をすべて100にしました", sql => DevDatabase.SetAffinity(sql, 100));
    public void SetAffinity95() => Act("好感度をすべて95にしました", sql => DevDatabase.SetAffinity(sql, 95));

    void Act(string done, Action<SQLManager> action)
    {
        AudioManager.Play(SE_TITLE.BUTTON);
        var sql = Sql;
        if (sql == null) { Status("データベースがありません"); return; }
        try
        {
            action(sql);
            Reload();
            Status(done);
        }
        catch (Exception ex)
        {
            Log.Error("developer action failed", ex);
            Reload();
            Status("失敗しました: " + ex.Message);
        }
    }

    /// <summary>Writes the chosen model into the play state as the selection's confirmation does, then
    /// fades to the turn-around.</summary>
    public void StartReturn()
    {
        AudioManager.Play(SE_TITLE.BUTTON);
        var m = ChosenModel;
        if (m == null || leaving) return;
        var box = SingleInstance.Live(DataBox.instance);
        if (box == null)
        {
            PersistentObjects.PlayState(Engine);
            box = SingleInstance.Live(DataBox.instance);
        }
        if (box == null) { Status("プレイ状態を作れません"); return; }
        WriteCandidate(box, m, SingleInstance.Live(CollectionData.instance), Sql);
        leaving = true;
        Status($"{m.GroupId} {m.GroupType} でReturnを開始します");
        FadeManager.Instance(Engine)?.LoadLevel(RETURN, 0.4f);
    }

    /// <summary>The candidate as slot 0 of the selection: the fields the confirmation writes. The draw is left
    /// open, so the selection after this turn-around draws five candidates of its own.</summary>
    public static void WriteCandidate(DataBox box, DevDatabase.ModelRow m, CollectionData? collection = null, SQLManager? sql = null)
    {
        box.Choose(new ChosenCandidate(0, m.GroupId, m.GroupType, m.Enjoyment, m.Gender, m.Name), collection, sql);
        box.setBackPhotoGroupId(0, m.GroupId);
        box.setBackPhotoGroupType(0, m.GroupType);
        box.setBackPhotoEnjoyment(0, m.Enjoyment);
        box.setBackPhotoGender(0, m.Gender);
        box.setBackPhotoDirectory(0, m.Name);
    }

    public void OpenTurnStyleTest()
    {
        AudioManager.Play(SE_TITLE.BUTTON);
        if (leaving) return;
        leaving = true;
        FadeManager.Instance(Engine)?.LoadLevel(TURN_STYLE_TEST, 0.2f);
    }

    public void BackToTitle()
    {
        AudioManager.Play(SE_TITLE.BUTTON);
        if (leaving) return;
        leaving = true;
        FadeManager.Instance(Engine)?.LoadLevel(TITLE, 0.2f);
    }
}

/// <summary>The scene "DBManager", built in code.</summary>
public sealed class DBManagerScene : IGameScene
{
    public string Name => DB_MANAGER;

    public void Build(Porami.Engine.Engine e)
    {
        PersistentObjects.Services(e);
        Ui.Camera(e, background: new Color(0.96f, 0.94f, 0.97f));
        var c = Ui.Canvas(e).Node;
        Ui.Backdrop(c, null, new Color(0.96f, 0.94f, 0.97f));
        var db = e.CreateNode("DBManager").AddComponent<DBManager>();

        var title = Ui.Label(c, "Header", "データベース（開発用）", new Vector2(460, 60), new Vector2(-60, 525), 34, Ui.Ink);
        title.Alignment = TextAnchor.MiddleLeft;
        Ui.Button(c, "Back", "タイトル", nameof(DBManager.BackToTitle), db.BackToTitle, new Vector2(230, 525), new Vector2(150, 64), UiSkin.Tone.Gray, 26);

        Ui.Button(c, "GroupTab", "groupTable", nameof(DBManager.ShowGroupTable), db.ShowGroupTable, new Vector2(-150, 455), new Vector2(270, 68), UiSkin.Tone.Pink, 28);
        Ui.Button(c, "PhotoTab", "photoTable", nameof(DBManager.ShowPhotoTable), db.ShowPhotoTable, new Vector2(150, 455), new Vector2(270, 68), UiSkin.Tone.Sky, 28);

        // The list: a header row and a page of rows, one text per cell so the columns line up.
        const float rowH = 32, top = 400;
        var list = Ui.Panel(c, "List", new Vector2(624, (DBManager.ROWS_PER_PAGE + 1) * rowH + 36), new Vector2(0, top - (DBManager.ROWS_PER_PAGE + 1) * rowH / 2 + 2), UiSkin.Tone.Lavender);
        var body = Ui.Group(c, "Rows", default, new Vector2(640, 1136));
        int columns = 8;
        var header = new Text[columns];
        for (int i = 0; i < columns; i++)
        {
            header[i] = Ui.Label(body, "Head" + i, "", new Vector2(60, rowH - 4), new Vector2(0, top - rowH / 2), 18, Ui.Rose, bestFit: true, minSize: 10);
        }
        var cells = new Text[DBManager.ROWS_PER_PAGE][];
        var backs = new Image[DBManager.ROWS_PER_PAGE];
        for (int r = 0; r < DBManager.ROWS_PER_PAGE; r++)
        {
            float y = top - rowH * (r + 1) - rowH / 2;
            backs[r] = Ui.Image(body, "RowBack" + r, null, new Vector2(600, rowH - 2), new Vector2(0, y), Color.Clear);
            cells[r] = new Text[columns];
            for (int i = 0; i < columns; i++)
                cells[r][i] = Ui.Label(body, $"Cell{r}_{i}", "", new Vector2(60, rowH - 4), new Vector2(0, y), 18, Ui.Ink, bestFit: true, minSize: 9);
        }
        _ = list;
        db.headerCells = header;
        db.cells = cells;
        db.rowBacks = backs;

        float pagesY = top - (DBManager.ROWS_PER_PAGE + 1) * rowH - 40;
        Ui.Button(c, "PrevPage", "◀", nameof(DBManager.PrevPage), db.PrevPage, new Vector2(-250, pagesY), new Vector2(100, 64), UiSkin.Tone.Lavender, 30);
        db.pageText = Ui.Label(c, "PageText", "", new Vector2(380, 50), new Vector2(0, pagesY), 24, Ui.Ink, bestFit: true);
        Ui.Button(c, "NextPage", "▶", nameof(DBManager.NextPage), db.NextPage, new Vector2(250, pagesY), new Vector2(100, 64), UiSkin.Tone.Lavender, 30);

        db.statusText = Ui.Label(c, "Status", "", new Vector2(600, 40), new Vector2(0, pagesY - 46), 22, new Color(0.45f, 0.3f, 0.55f), bestFit: true);

        float actionsY = pagesY - 100;
        Ui.Button(c, "ResetAll", "進行リセット", nameof(DBManager.ResetAll), db.ResetAll, new Vector2(-205, actionsY), new Vector2(200, 72), UiSkin.Tone.Coral, 26);
        Ui.Button(c, "Affinity100", "好感度100", nameof(DBManager.SetAffinity100), db.SetAffinity100, new Vector2(0, actionsY), new Vector2(200, 72), UiSkin.Tone.Pink, 26);
        Ui.Button(c, "Affinity95", "好感度95", nameof(DBManager.SetAffinity95), db.SetAffinity95, new Vector2(205, actionsY), new Vector2(200, 72), UiSkin.Tone.Pink, 26);

        float modelY = actionsY - 80;
        Ui.Button(c, "PrevModel", "◀", nameof(DBManager.PrevModel), db.PrevModel, new Vector2(-265, modelY), new Vector2(90, 64), UiSkin.Tone.Mint, 30);
        var plate = Ui.Image(c, "ModelPlate", UiSkin.Panel(UiSkin.Tone.Mint), new Vector2(420, 64), new Vector2(0, modelY), sliced: true);
        db.modelText = Ui.Label(plate.Node, "ModelText", "", new Vector2(390, 50), default, 24, Ui.Ink, bestFit: true);
        Ui.Button(c, "NextModel", "▶", nameof(DBManager.NextModel), db.NextModel, new Vector2(265, modelY), new Vector2(90, 64), UiSkin.Tone.Mint, 30);

        float startY = modelY - 78;
        Ui.Button(c, "StartReturn", "このモデルでReturn", nameof(DBManager.StartReturn), db.StartReturn, new Vector2(-205, startY), new Vector2(200, 72), UiSkin.Tone.Mint, 26);
        Ui.Button(c, "TurnStyleTest", "ターンの確認", nameof(DBManager.OpenTurnStyleTest), db.OpenTurnStyleTest, new Vector2(0, startY), new Vector2(200, 72), UiSkin.Tone.Gold, 26);
        var sceneButtons = e.CreateNode("SceneButtons").AddComponent<Button>();
        Ui.Button(c, "CacheClear", "キャッシュ削除", nameof(Button.CasheClear), () =>
        {
            sceneButtons.CasheClear();
            if (db.statusText != null) db.statusText.Value = "キャッシュクリアしました。";
        }, new Vector2(205, startY), new Vector2(200, 72), UiSkin.Tone.Coral, 26);
    }
}
