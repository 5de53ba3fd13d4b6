/*
 * Shows one database table a page at a time and runs developer actions against the same database.
 * Reload reads the table and the model list into memory, clamps the page and calls Redraw, which
 * fills the text cells that DBManagerScene built. Paging and model stepping only move an index and
 * redraw, while changing the table or running a database action reads everything again. The
 * buttons that write data share Act, which reports the outcome in the status line. The three ways
 * out of the screen share one flag, so only the first of them starts a fade.
 */
using System.Numerics;
using Porami.Game.Common;
using Porami.Game.State;
using static Porami.Game.Common.ConstValue;

namespace Porami.Game.Dev;

/// <summary>
/// The developer database screen: pages through the rows of groupTable and photoTable, wipes progress, sets
/// every affinity to 100 or 95, starts a turn-around with any model, and opens the turn-style test.
/// </summary>
public sealed class DBManager : Component
{
    /// <summary>
    /// DBManagerScene builds its grid with this same number, so the page arithmetic here and the
    /// rows of cells on screen stay in step.
    /// </summary>
    public const int ROWS_PER_PAGE = 15;

    /// <summary>
    /// The name must be a key of Widths and one that DevDatabase.Rows accepts. Otherwise the read
    /// throws, and the lookup in Redraw throws after it.
    /// </summary>
    public string table = "groupTable";
    public int page;
    public int modelIndex;
    public Text? pageText;
    public Text? statusText;
    public Text? modelText;
    public Text[] headerCells = [];
    /// <summary>
    /// Indexed by row first and then by column. Redraw takes its loop limits from these arrays, so
    /// an empty array simply draws nothing.
    /// </summary>
    public Text[][] cells = [];
    public Image[] rowBacks = [];

    QueryResult rows = QueryResult.Empty;
    List<DevDatabase.ModelRow> models = new();
    /// <summary>
    /// Set just before a fade to another scene begins and not cleared in this class. Later presses
    /// still click but cannot start a second scene change.
    /// </summary>
    bool leaving;

    /// <summary>Column widths of each table, in canvas units (the list is 600 wide).</summary>
    static readonly Dictionary<string, float[]> Widths = new()
    {
        ["groupTable"] = [58, 96, 58, 58, 84, 84, 76, 86],
        ["photoTable"] = [150, 52, 86, 104, 66, 142],
    };

    /// <summary>
    /// Rounds up, so a partly filled last page counts: 31 rows give (31 + 14) / 15 = 3 pages. An
    /// empty result would give 0, and the maximum lifts it to 1 so that page 0 stays valid.
    /// </summary>
    public int PageCount => Math.Max(1, (rows.Count + ROWS_PER_PAGE - 1) / ROWS_PER_PAGE);
    public QueryResult Rows => rows;
    public IReadOnlyList<DevDatabase.ModelRow> Models => models;
    /// <summary>
    /// The clamp keeps the lookup inside the list even when modelIndex is out of range. Null means
    /// that there are no models.
    /// </summary>
    public DevDatabase.ModelRow? ChosenModel => models.Count == 0 ? null : models[Math.Clamp(modelIndex, 0, models.Count - 1)];

    static SQLManager? Sql => SingleInstance.Live(SQLManager.instance);
    DevTexts Dev => Engine.Texts().Dev;

    protected override void Start() => Reload();

    protected override void Update()
    {
        // One wheel step up goes back a page and one step down goes forward. Both calls stop at
        // the ends rather than wrap around.
        if (Input.Wheel > 0) PrevPage();
        else if (Input.Wheel < 0) NextPage();
    }

    /// <summary>Reads both the shown table and the model list again and redraws.</summary>
    public void Reload()
    {
        var sql = Sql;
        // Without a database nothing is redrawn, so the cells keep what they last showed.
        if (sql == null) { Status(Dev.NoDatabase); return; }
        try
        {
            rows = DevDatabase.Rows(sql, table);
            var chosen = ChosenModel;
            models = DevDatabase.Models(sql, Engine.Texts().Language);
            if (chosen != null)
            {
                // The model is found again by group id and type rather than by position, because
                // the new list may be ordered differently or lack it. If it is gone, the choice
                // falls back to the first model.
                int again = models.FindIndex(m => m.GroupId == chosen.GroupId && m.GroupType == chosen.GroupType);
                modelIndex = again >= 0 ? again : 0;
            }
        }
        catch (Exception ex)
        {
            Log.Error("the developer screen could not read the database", ex);
            // The rows are emptied so that a failed read does not leave old data under the error
            // message. The code below still runs and draws a blank page.
            rows = QueryResult.Empty;
            Status(Dev.LoadFailed + ex.Message);
        }
        // The new result may have fewer pages than the old one: page 4 of a result that now has 3
        // pages becomes page 2, counted from zero.
        page = Math.Clamp(page, 0, PageCount - 1);
        Redraw();
    }

    void Redraw()
    {
        var widths = Widths[table];
        // A result without columns gives an empty list, which blanks the headers and cells below.
        var columns = rows.Columns.Count > 0 ? rows.Columns : (IReadOnlyList<string>)Array.Empty<string>();
        for (int c = 0; c < headerCells.Length; c++)
        {
            headerCells[c].Value = c < columns.Count ? columns[c] : "";
            // Placing comes after the text is set because Place also blanks a column that the
            // table does not have.
            Place(headerCells[c], widths, c);
        }
        for (int r = 0; r < cells.Length; r++)
        {
            // Page 2 and screen row 3 give 2 * 15 + 3 = 33. On the last page the index can pass
            // the end, and such a row is drawn blank with a clear back.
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
        if (pageText != null) pageText.Value = $"{table}  {page + 1} / {PageCount}  ({Dev.RowCount(rows.Count)})";
        var m = ChosenModel;
        if (modelText != null)
            modelText.Value = m == null ? "—" : $"{m.GroupId} {m.GroupType} {m.Nickname}{(m.Gender == 1 ? Dev.Male : "")}  {Dev.Affinity(m.Enjoyment)}";
    }

    /// <summary>
    /// Byte arrays appear as their length only. Other values use the invariant culture, so numbers
    /// look the same whatever the system's language.
    /// </summary>
    static string Show(object? value) => value switch
    {
        null => "NULL",
        byte[] b => $"<{b.Length}B>",
        _ => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "",
    };

    static void Place(Text cell, float[] widths, int column)
    {
        // The left edge starts at -300 and moves right by the widths before this column. For
        // column 2 of groupTable that is -300 + 58 + 96 = -146; with a width of 58 the centre lies
        // at -117 and the text is 52 wide, leaving a 6 unit gap.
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
    /// <summary>
    /// The page goes back to 0 before the read, so the new table opens at its start.
    /// </summary>
    public void ShowPhotoTable() { table = "photoTable"; page = 0; Reload(); }

    public void NextPage() { if (page < PageCount - 1) { page++; Redraw(); } }
    public void PrevPage() { if (page > 0) { page--; Redraw(); } }

    public void NextModel() { if (models.Count > 0) { modelIndex = (modelIndex + 1) % models.Count; Redraw(); } }
    /// <summary>
    /// Adding Count - 1 steps back without a negative remainder: with 8 models, index 0 becomes 7 %
    /// 8 = 7.
    /// </summary>
    public void PrevModel() { if (models.Count > 0) { modelIndex = (modelIndex + models.Count - 1) % models.Count; Redraw(); } }

    public void ResetAll() => Act(Dev.ResetDone, sql => DevDatabase.ResetProgress(sql, Engine.Prefs));
    public void SetAffinity100() => Act(Dev.AffinitySet(100), sql => DevDatabase.SetAffinity(sql, 100));
    /// <summary>
    /// SetAffinity throws for values outside 0 to 100 or not divisible by 5, and Act would then
    /// show the message as a failure.
    /// </summary>
    public void SetAffinity95() => Act(Dev.AffinitySet(95), sql => DevDatabase.SetAffinity(sql, 95));

    /// <summary>
    /// Runs one database action and reads the tables again, so the list shows the new values. The
    /// outcome is written after Reload because Reload can set the status line itself. After an
    /// error it also reloads, since part of the action may have taken effect.
    /// </summary>
    void Act(string done, Action<SQLManager> action)
    {
        AudioManager.Play(SE_TITLE.BUTTON);
        var sql = Sql;
        if (sql == null) { Status(Dev.NoDatabase); return; }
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
            Status(Dev.Failed + ex.Message);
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
        // The play state may not exist when this screen is used before any game was started. It is
        // created on demand and looked up a second time, and a miss ends here with the screen
        // still usable because leaving is not yet set.
        if (box == null)
        {
            PersistentObjects.PlayState(Engine);
            box = SingleInstance.Live(DataBox.instance);
        }
        if (box == null) { Status(Dev.NoPlayState); return; }
        // The candidate is written before the fade starts, so the choice is in place when the next
        // scene loads.
        WriteCandidate(box, m, SingleInstance.Live(CollectionData.instance), Sql);
        leaving = true;
        Status(Dev.StartingReturn($"{m.GroupId} {m.GroupType}"));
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
