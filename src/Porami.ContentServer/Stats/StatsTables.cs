/*
 * Lays a finished report out as named tables and writes them as text, without touching the
 * database or keeping state between calls. Of alone decides the columns and cells; Csv writes one
 * of its tables, and Json writes the report's totals followed by all of them. Cells belong to
 * columns by position only, so a column added in Of needs its cell at the same place in each row.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Porami.ContentServer.Stats;

/// <summary>
/// The page's figures as plain tables, for a studio's own tools: each table as CSV (/stats.csv?table=…) and all
/// of them as one JSON document (/stats.json). The same report feeds the page, so the numbers always agree.
/// </summary>
public static class StatsTables
{
    /// <summary>
    /// Each row must have as many cells as there are columns, in the same order. Nothing checks
    /// this: Csv would shift the fields, and Json fails on a row that is too long.
    /// </summary>
    public sealed record Table(string Name, string[] Columns, List<object[]> Rows);

    /// <summary>
    /// These are the names Of gives its tables, in the same order. The two lists are kept in step
    /// by hand.
    /// </summary>
    public static readonly string[] Names = ["days", "funnel", "models", "quiz", "collection", "platforms", "languages", "sizes", "versions", "other"];

    public static IReadOnlyList<Table> Of(StatsReport r)
    {
        // The invariant culture keeps the Gregorian year; a culture with another calendar would
        // write a different one.
        string Day(DateOnly d) => d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        // The first funnel step is the whole that the shares are measured against: 50 plays of 200
        // give 0.25, and 1 of 3 gives 0.3333. Without plays the share is 0, which avoids a
        // division by zero.
        long plays = r.Funnel.Count > 0 ? r.Funnel[0].Plays : 0;
        Table Counts(string name, string column, IEnumerable<StatsReport.Count> counts) => new(name, [column, "views"], counts.Select(c => new object[] { c.Key, c.N }).ToList());
        return
        [
            new("days", ["date", "views", "devices"], r.Days.Select(d => new object[] { Day(d.Date), d.Views, d.Devices }).ToList()),
            new("funnel", ["step", "plays", "share"], r.Funnel.Select(f => new object[] { f.Name.ToString(), f.Plays, plays == 0 ? 0.0 : Math.Round((double)f.Plays / plays, 4) }).ToList()),
            new("models", ["model", "picks", "clears", "misses", "male_reveals"], r.Models.Select(m => new object[] { m.Model, m.Picks, m.Clears, m.Misses, m.Reveals }).ToList()),
            new("quiz", ["model", "question", "text", "correct", "wrong", "accuracy"],
                r.Questions.Select(q => new object[] { q.Model, q.Number, q.Text ?? "", q.Correct, q.Wrong, Math.Round(q.Accuracy, 4) }).ToList()),
            new("collection", ["model", "pages", "photos", "profiles"], r.Collection.Select(c => new object[] { c.Model, c.Pages, c.Photos, c.Profiles }).ToList()),
            Counts("platforms", "platform", r.Platforms),
            Counts("languages", "language", r.Languages),
            Counts("sizes", "screen_size", r.ScreenSizes),
            Counts("versions", "app_version", r.AppVersions),
            Counts("other", "screen", r.OtherScreens),
        ];
    }

    public static string Csv(Table table)
    {
        var csv = new StringBuilder();
        // Column names skip Field, so they must not contain commas, quotes or line breaks. Every
        // record ends in CR LF, the last one included.
        csv.AppendJoin(',', table.Columns).Append("\r\n");
        foreach (var row in table.Rows)
        {
            for (int i = 0; i < row.Length; i++)
            {
                if (i > 0) csv.Append(',');
                csv.Append(Field(row[i]));
            }
            csv.Append("\r\n");
        }
        return csv.ToString();
    }

    /// <summary>
    /// A CSV field. Screen names come from the network: one that begins like a formula is prefixed with an
    /// apostrophe, so a spreadsheet shows it as text instead of running it.
    /// </summary>
    static string Field(object value)
    {
        // Numbers are written with a point whatever the server's culture; a decimal comma would
        // split 0.25 into two fields.
        if (value is not string text) return Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
        // The apostrophe goes in before the quoting below, so it ends up inside the quotes: =a,b
        // becomes "'=a,b".
        if (text.Length > 0 && text[0] is '=' or '+' or '-' or '@' or '\t' or '\r') text = "'" + text;
        return text.IndexOfAny([',', '"', '\n', '\r']) >= 0 ? "\"" + text.Replace("\"", "\"\"") + "\"" : text;
    }

    public static string Json(StatsReport r, IReadOnlyList<StatsQuery.Server>? servers = null)
    {
        using var stream = new MemoryStream();
        // The writer buffers, and disposing it flushes the rest into the stream. This block must
        // therefore end before the stream is read, or the document would be cut short.
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("from", r.From.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
            json.WriteString("to", r.To.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
            json.WriteStartObject("filter");
            foreach (var (name, value) in r.Filter.Set()) json.WriteString(name, value);
            json.WriteEndObject();
            json.WriteNumber("views", r.TotalViews);
            json.WriteNumber("devices", r.UniqueDevices);
            json.WriteNumber("plays", r.Funnel.Count > 0 ? r.Funnel[0].Plays : 0);
            // Without a previous period the property is left out, not written as null.
            if (r.Previous is { } p)
            {
                json.WriteStartObject("previous");
                json.WriteString("from", p.From.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
                json.WriteString("to", p.To.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
                json.WriteNumber("views", p.Views);
                json.WriteNumber("devices", p.Devices);
                json.WriteNumber("plays", p.Plays);
                json.WriteEndObject();
            }
            foreach (var table in Of(r))
            {
                // Table names become properties beside "from", "views", "previous" and the others
                // above, so a new table needs a name not used there; the writer does not reject
                // duplicates.
                json.WriteStartArray(table.Name);
                foreach (var row in table.Rows)
                {
                    json.WriteStartObject();
                    for (int i = 0; i < row.Length; i++)
                    {
                        // The cell's runtime type picks the JSON type. Whatever is neither text
                        // nor double is written as a whole number, so a decimal cell would lose
                        // its fraction and needs a case of its own. Text goes out without the CSV
                        // apostrophe.
                        switch (row[i])
                        {
                            case string s: json.WriteString(table.Columns[i], s); break;
                            case double d: json.WriteNumber(table.Columns[i], d); break;
                            default: json.WriteNumber(table.Columns[i], Convert.ToInt64(row[i], CultureInfo.InvariantCulture)); break;
                        }
                    }
                    json.WriteEndObject();
                }
                json.WriteEndArray();
            }
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
