/*
 * Turns a finished statistics report into one HTML string, holding no state between calls. Render
 * writes the header, the form, the chart sections and the footer in page order into a single
 * StringBuilder, which Form and Section append to as well; Problem builds a shorter page from the
 * same form and styles. SvgCharts draws the charts from rows prepared here, while the counting is
 * already done in the StatsReport. Links and the form carry the date range, filters and key along
 * in the query string, so each request stands on its own. Text is HTML-encoded at the point where
 * it is appended.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Porami.ContentServer.Stats;

/// <summary>
/// The statistics page: plain HTML with inline SVG charts and inline styles, no script and nothing fetched
/// from elsewhere. Every heading and label is given in Japanese and English side by side.
/// </summary>
public static class StatsPage
{
    /// <summary>The writer's state: hits written since start, bytes of the raw log not stored yet, lines that were no hit, failed tries.</summary>
    public sealed record Status(string State, long Written, long BehindBytes, long Unreadable, long Failures);

    /// <summary>
    /// Encodes the quote characters as well as the angle brackets and ampersand, so the result fits
    /// both element text and the double-quoted attributes written here. Text that comes from hits,
    /// requests or the key goes through it exactly once; a second pass would show the entities
    /// themselves.
    /// </summary>
    static string E(string s) => WebUtility.HtmlEncode(s);
    /// <summary>
    /// The invariant culture keeps the output the same whatever the server's locale: 1234567 gives
    /// "1,234,567".
    /// </summary>
    static string N(long n) => n.ToString("N0", CultureInfo.InvariantCulture);
    /// <summary>
    /// Steps by 1024 with at most one decimal: 512 gives "512 B", 1536 gives "1.5 KiB" and 1048576
    /// gives "1 MiB". MiB is the largest unit, so bigger sizes just get a longer number. The
    /// floating divisors keep the fraction that an integer division would drop.
    /// </summary>
    static string Bytes(long n) => n < 1024 ? N(n) + " B" : n < 1024 * 1024 ? (n / 1024.0).ToString("0.#", CultureInfo.InvariantCulture) + " KiB"
        : (n / (1024.0 * 1024)).ToString("0.#", CultureInfo.InvariantCulture) + " MiB";
    /// <summary>
    /// A whole of zero gives a dash instead of a division by zero. The 100.0 moves the sum into
    /// floating point before dividing, so 1 of 3 gives "33.3%" and not 0.
    /// </summary>
    static string Pct(long part, long whole) => whole == 0 ? "–" : (100.0 * part / whole).ToString("0.#", CultureInfo.InvariantCulture) + "%";
    /// <summary>
    /// Takes plain text and encodes both halves itself. The result is markup, so callers append it
    /// as it is; passing it through E would show the span tags on the page.
    /// </summary>
    static string Both(string ja, string en) => $"<span lang=\"ja\">{E(ja)}</span> <span lang=\"en\" class=\"en\">{E(en)}</span>";

    /// <summary>
    /// The funnel section looks up each step of the report here by index, and a step without an
    /// entry throws KeyNotFoundException and loses the whole page. A new PlayStep that can reach
    /// the report's funnel therefore needs its names added here.
    /// </summary>
    public static readonly IReadOnlyDictionary<PlayStep, (string Ja, string En)> StepNames = new Dictionary<PlayStep, (string, string)>
    {
        [PlayStep.Title] = ("タイトル", "Title"),
        [PlayStep.GameStart] = ("ゲーム開始", "Game start"),
        [PlayStep.Pick] = ("モデル決定", "Model confirmed"),
        [PlayStep.Outcome] = ("クリア・ミス", "Cleared or missed"),
        [PlayStep.Quiz] = ("クイズ", "Quiz"),
        [PlayStep.Result] = ("結果", "Result"),
        [PlayStep.Collection] = ("コレクション", "Collection"),
    };

    /// <summary>
    /// The key is written back into the links and the form, so that following them from a page
    /// opened with a key keeps working; null or empty leaves it out. A null notice leaves out the
    /// banner, and the rest of the page is rendered either way.
    /// </summary>
    public static string Render(StatsReport r, Status status, string? key, string? notice = null)
    {
        // Only a starting capacity, in characters, to spare regrowth; the builder still grows for
        // a longer page.
        var html = new StringBuilder(32 * 1024);
        // Style goes in without encoding: it is a constant of this class, and the quoted font
        // names in it would break as entities inside a style element.
        html.Append("<!doctype html><html lang=\"ja\"><head><meta charset=\"utf-8\">")
            .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">")
            .Append("<title>ポラミ 統計 / Porami statistics</title><style>").Append(Style).Append("</style></head><body>");
        html.Append("<header><h1>").Append(Both("ポラミ 統計", "Porami statistics")).Append("</h1>");
        Form(html, r, key);
        if (notice != null) html.Append("<p class=\"notice\" role=\"alert\">").Append(E(notice)).Append("</p>");
        html.Append("<p class=\"note\">").Append(Both("日付は UTC。端末 ID は表示しません。", "Days are UTC. Device ids are never shown."))
            .Append("</p></header><main>");

        Section(html, "views", "画面表示と端末（日別）", "Screen views and unique devices per day", s =>
        {
            // When the report has no previous period, the null passes through to Change, which
            // then adds nothing after the figure. The data-stat attributes name the figures
            // independently of the wording around them.
            s.Append("<p class=\"totals\">").Append(Both("画面表示", "Views")).Append(": <b data-stat=\"views\">").Append(N(r.TotalViews)).Append("</b>")
             .Append(Change("views", r.TotalViews, r.Previous?.Views)).Append(" · ")
             .Append(Both("端末", "Unique devices")).Append(": <b data-stat=\"devices\">").Append(N(r.UniqueDevices)).Append("</b>")
             .Append(Change("devices", r.UniqueDevices, r.Previous?.Devices)).Append("</p>");
            if (r.Previous is { } p)
                s.Append("<p class=\"note\">").Append(Both("比較", "Compared with")).Append(' ')
                 .Append(p.From.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)).Append(" – ").Append(p.To.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture))
                 .Append(" (").Append(Both("直前の同じ日数", "the same number of days before")).Append(")</p>");
            s.Append("<p class=\"legend\"><i class=\"swatch views\"></i>").Append(Both("画面表示", "views"))
             .Append(" <i class=\"swatch devices\"></i>").Append(Both("端末", "devices")).Append("</p>");
            s.Append(SvgCharts.Daily("views", "Screen views and devices per day", r.Days));
        });

        Section(html, "funnel", "プレイの流れ", "Play funnel (share of plays reaching each step)", s =>
        {
            // The first funnel entry counts as the number of plays and is the base of each
            // percentage below, so this relies on the report listing the opening step first. An
            // empty funnel gives 0. With 200 plays, a step reached by 50 reads "50 (25%)".
            long plays = r.Funnel.Count > 0 ? r.Funnel[0].Plays : 0;
            s.Append("<p class=\"totals\">").Append(Both("プレイ", "Plays")).Append(": <b data-stat=\"plays\">").Append(N(plays)).Append("</b>")
             .Append(Change("plays", plays, r.Previous?.Plays)).Append("</p>");
            var rows = r.Funnel.Select(f => new SvgCharts.Row(f.Name.ToString(), StepNames[f.Name].Ja + " " + StepNames[f.Name].En,
                [new SvgCharts.Segment(f.Plays, "step", StepNames[f.Name].En)], $"{N(f.Plays)} ({Pct(f.Plays, plays)})")).ToList();
            // The play count is handed over as the common measure of the bars, raised to 1 when
            // there were no plays so that it is never zero.
            s.Append(SvgCharts.Bars("funnel", "Play funnel", rows, Math.Max(1, plays)));
        });

        Section(html, "models", "モデル別の選択とクリア・ミス", "Picks per model, clears against misses", s =>
        {
            var picks = r.Models.Select(m => new SvgCharts.Row(m.Model, m.Model, [new SvgCharts.Segment(m.Picks, "pick", "picks")], N(m.Picks))).ToList();
            s.Append("<h3>").Append(Both("選択", "Picks")).Append("</h3>").Append(SvgCharts.Bars("picks", "Picks per model", picks));
            // Models with no outcome at all are dropped here but still stand in the picks chart
            // above. The third number is written only when there are reveals: "12 / 3" without
            // them, "12 / 3 / 1" with one.
            var outcomes = r.Models.Where(m => m.Clears + m.Misses + m.Reveals > 0).Select(m => new SvgCharts.Row(m.Model, m.Model,
                [new SvgCharts.Segment(m.Clears, "clear", "clears"), new SvgCharts.Segment(m.Misses, "miss", "misses"), new SvgCharts.Segment(m.Reveals, "reveal", "male reveals")],
                m.Reveals > 0 ? $"{N(m.Clears)} / {N(m.Misses)} / {N(m.Reveals)}" : $"{N(m.Clears)} / {N(m.Misses)}")).ToList();
            s.Append("<h3>").Append(Both("クリア / ミス", "Clears / misses")).Append("</h3>")
             .Append("<p class=\"legend\"><i class=\"swatch clear\"></i>").Append(Both("クリア", "clear"))
             .Append(" <i class=\"swatch miss\"></i>").Append(Both("ミス", "miss"))
             .Append(" <i class=\"swatch reveal\"></i>").Append(Both("男性", "male reveal")).Append("</p>")
             .Append(SvgCharts.Bars("outcomes", "Clears against misses per model", outcomes));
        });

        Section(html, "quiz", "クイズ正答率（難しい順）", "Quiz accuracy per model and question, hardest first", s =>
        {
            // Model and number together identify the row, as question numbers alone could repeat
            // between models. A null or empty question text leaves just the model and "Q" with the
            // number. Nothing is sorted here: the "hardest first" of the heading rests on the
            // order of the report's list.
            var rows = r.Questions.Select(q => new SvgCharts.Row($"{q.Model}:{q.Number}", q.Text is { Length: > 0 } text ? $"{q.Model} Q{q.Number} {text}" : $"{q.Model} Q{q.Number}",
                [new SvgCharts.Segment(q.Correct, "correct", "correct"), new SvgCharts.Segment(q.Wrong, "wrong", "wrong")],
                $"{Pct(q.Correct, q.Answers)} ({N(q.Correct)}/{N(q.Answers)})")).ToList();
            s.Append("<p class=\"legend\"><i class=\"swatch correct\"></i>").Append(Both("正解", "correct"))
             .Append(" <i class=\"swatch wrong\"></i>").Append(Both("不正解", "wrong")).Append("</p>");
            s.Append(SvgCharts.Bars("quiz", "Quiz accuracy", rows));
        });

        Section(html, "collection", "コレクション", "Collection: model pages, photos and profiles opened", s =>
        {
            // Views of the model list are given as a single total, apart from the rows below,
            // which are per model.
            s.Append("<p class=\"totals\">").Append(Both("一覧", "Model list")).Append(": <b data-stat=\"collection-list\">").Append(N(r.CollectionListViews)).Append("</b></p>");
            s.Append("<p class=\"legend\"><i class=\"swatch page\"></i>").Append(Both("ページ", "pages"))
             .Append(" <i class=\"swatch photo\"></i>").Append(Both("写真", "photos"))
             .Append(" <i class=\"swatch profile\"></i>").Append(Both("プロフィール", "profiles")).Append("</p>");
            // The value text gives the counts in the order of the segments and the legend: pages,
            // photos, profiles.
            var rows = r.Collection.Select(c => new SvgCharts.Row(c.Model, c.Model,
                [new SvgCharts.Segment(c.Pages, "page", "pages"), new SvgCharts.Segment(c.Photos, "photo", "photos"), new SvgCharts.Segment(c.Profiles, "profile", "profiles")],
                $"{N(c.Pages)} / {N(c.Photos)} / {N(c.Profiles)}")).ToList();
            s.Append(SvgCharts.Bars("collection", "Collection", rows));
        });

        Section(html, "devices", "プラットフォーム・言語・画面サイズ", "Platforms, languages and screen sizes", s =>
        {
            // Four lists of the same shape share one layout; the first item of each tuple becomes
            // the chart's name, and the English label also names its segments.
            foreach (var (name, ja, en, list) in new[]
            {
                ("platforms", "プラットフォーム", "Platforms", r.Platforms),
                ("languages", "言語", "Languages", r.Languages),
                ("sizes", "画面サイズ", "Screen sizes", r.ScreenSizes),
                ("versions", "アプリのバージョン", "App versions", r.AppVersions),
            })
            {
                // The base is the sum of the listed entries, not the report's total views, so the
                // shares within one list add up to 100% apart from rounding. Entries of 3 and 1
                // read "3 (75%)" and "1 (25%)".
                long total = list.Sum(c => c.N);
                var rows = list.Select(c => new SvgCharts.Row(c.Key, c.Key, [new SvgCharts.Segment(c.N, "share", en)], $"{N(c.N)} ({Pct(c.N, total)})")).ToList();
                s.Append("<div class=\"third\"><h3>").Append(Both(ja, en)).Append("</h3>").Append(SvgCharts.Bars(name, en, rows)).Append("</div>");
            }
        });

        // With no such views the section is left out altogether, where the others are written even
        // when empty.
        if (r.OtherScreenViews > 0)
        {
            Section(html, "other", "その他の画面", "Other screens", s =>
            {
                s.Append("<p class=\"totals\">").Append(Both("件数", "Views")).Append(": <b data-stat=\"other\">").Append(N(r.OtherScreenViews)).Append("</b></p><table>");
                // The name is cut to 60 characters before it is encoded; cutting afterwards could
                // stop in the middle of an entity and would count an encoded sign as several
                // characters.
                foreach (var c in r.OtherScreens)
                    s.Append("<tr><td><code>").Append(E(c.Key.Length > 60 ? c.Key[..60] + "…" : c.Key)).Append("</code></td><td class=\"num\">").Append(N(c.N)).Append("</td></tr>");
                s.Append("</table>");
            });
        }

        html.Append("</main><footer><p class=\"exports\">CSV:");
        // One link per export table, with the range and filters of the page on show. Query escapes
        // the values for the address, then E encodes the whole for the attribute, turning its "&"
        // separators into entities that the browser reads back. The table names go in unencoded.
        foreach (string table in StatsTables.Names)
            html.Append(" <a data-table=\"").Append(table).Append("\" href=\"").Append(E(Query("stats.csv", r.From, r.To, key, table, r.Filter))).Append("\">").Append(table).Append("</a>");
        // The figures after the JSON link come from the writer's status, so the chosen dates and
        // filters do not change them.
        html.Append(" · <a href=\"").Append(E(Query("stats.json", r.From, r.To, key, filter: r.Filter))).Append("\">JSON</a></p><p>").Append(Both("記録", "Store")).Append(": ").Append(E(status.State))
            .Append(" · ").Append(Both("起動後の書き込み", "written since start")).Append(" <span data-stat=\"written\">").Append(N(status.Written)).Append("</span>")
            .Append(" · ").Append(Both("未反映のログ", "raw log not yet stored")).Append(" <span data-stat=\"behind\">").Append(Bytes(status.BehindBytes)).Append("</span>")
            .Append(" · ").Append(Both("読めない行", "unreadable lines")).Append(" <span data-stat=\"unreadable\">").Append(N(status.Unreadable)).Append("</span>")
            .Append(" · ").Append(Both("書き込み失敗", "failed tries")).Append(" <span data-stat=\"failed\">").Append(N(status.Failures)).Append("</span>")
            .Append("</p></footer></body></html>");
        return html.ToString();
    }

    /// <summary>
    /// Submits by GET, so the field names must match the query names that Query writes and
    /// StatsFilter.TryParse reads. A box left empty is still sent, as an empty value, which
    /// TryParse takes as no filter. The relative action keeps the form working under a path prefix.
    /// </summary>
    static void Form(StringBuilder html, StatsReport r, string? key)
    {
        // A date input accepts its value only as yyyy-MM-dd, and the invariant culture keeps the
        // year Gregorian.
        html.Append("<form method=\"get\" action=\"stats\">")
            .Append("<label>").Append(Both("開始", "From")).Append(" <input type=\"date\" name=\"from\" value=\"").Append(r.From.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)).Append("\"></label> ")
            .Append("<label>").Append(Both("終了", "To")).Append(" <input type=\"date\" name=\"to\" value=\"").Append(r.To.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)).Append("\"></label> ");
        // Free text fields, as a version or language the page has not seen yet may still be asked for.
        // Each offers the values the figures show (a browser's own suggestion list, no script).
        foreach (var (name, ja, en, value, seen) in new[]
        {
            ("platform", "プラットフォーム", "Platform", r.Filter.Platform, r.Platforms.Select(c => c.Key)),
            ("av", "バージョン", "App version", r.Filter.AppVersion, r.AppVersions.Select(c => c.Key)),
            ("model", "モデル", "Model", r.Filter.Model, r.Models.Select(m => m.Model)),
            ("lang", "言語", "Language", r.Filter.Language, r.Languages.Select(c => c.Key)),
        })
        {
            // The box's list attribute and the datalist's id must be the same string for the
            // browser to offer the suggestions, so both are built from the field's name. A null
            // filter shows as an empty box.
            html.Append("<label>").Append(Both(ja, en)).Append(" <input type=\"text\" size=\"8\" name=\"").Append(name).Append("\" list=\"seen-").Append(name)
                .Append("\" value=\"").Append(E(value ?? "")).Append("\"></label><datalist id=\"seen-").Append(name).Append("\">");
            // A "?" key may appear in the charts but is not offered as a suggestion.
            foreach (string option in seen.Where(k => k != "?")) html.Append("<option value=\"").Append(E(option)).Append("\">");
            html.Append("</datalist> ");
        }
        // Submitting a GET form replaces the query of its address, so the key has to travel as a
        // field or it would be lost.
        if (!string.IsNullOrEmpty(key)) html.Append("<input type=\"hidden\" name=\"key\" value=\"").Append(E(key)).Append("\">");
        html.Append("<button type=\"submit\">").Append(Both("表示", "Show")).Append("</button></form>");
        if (r.Filter.Any)
        {
            html.Append("<p class=\"filters\">").Append(Both("絞り込み", "Filtered by")).Append(':');
            // Each remove link is the current address with that one field cleared: with platform
            // and lang set, removing platform leaves only "&lang=…". The names from Set are the
            // ones With accepts; it throws on others.
            foreach (var (name, value) in r.Filter.Set())
                html.Append(" <span data-filter=\"").Append(name).Append("\">").Append(E(name)).Append(" = <b>").Append(E(value)).Append("</b> <a href=\"")
                    .Append(E(Query("stats", r.From, r.To, key, filter: r.Filter.With(name, null)))).Append("\" title=\"remove\">×</a></span>");
            // Drops the filters but keeps the dates and the key.
            html.Append(" · <a data-filter=\"clear\" href=\"").Append(E(Query("stats", r.From, r.To, key, filter: StatsFilter.None))).Append("\">")
                .Append(Both("すべて表示", "Show all")).Append("</a></p>");
        }
        // Links, not script: each preset is a plain address.
        var today = DateOnly.FromDateTime(DateTime.UtcNow);
        html.Append("<nav class=\"presets\">");
        // Both ends of a range count, so seven days reach back six from today and thirty reach
        // back 29. Days are taken in UTC, as the page's note says.
        foreach (var (name, ja, en, from) in new[]
        {
            ("today", "今日", "Today", today), ("7d", "7日間", "7 days", today.AddDays(-6)), ("30d", "30日間", "30 days", today.AddDays(-29)),
            ("month", "今月", "This month", new DateOnly(today.Year, today.Month, 1)),
        })
        {
            // Marks a preset only when both ends match exactly. Two can match at once: on the 7th
            // of a month, "7 days" and "This month" both start on the 1st.
            bool current = r.From == from && r.To == today;
            html.Append("<a data-preset=\"").Append(name).Append('"').Append(current ? " aria-current=\"true\"" : "").Append(" href=\"")
                .Append(E(Query("stats", from, today, key, filter: r.Filter))).Append("\">").Append(Both(ja, en)).Append("</a> ");
        }
        html.Append("<a class=\"export\" href=\"").Append(E(Query("stats.json", r.From, r.To, key, filter: r.Filter))).Append("\">JSON</a></nav>");
    }

    /// <summary>
    /// Gives a relative address with raw "&amp;" separators, so callers pass it through E before
    /// placing it in an href. The key and the filter values are escaped here and in QueryString;
    /// path and table are inserted unchanged and must already be fit for an address. Optional parts
    /// that are null add nothing.
    /// </summary>
    static string Query(string path, DateOnly from, DateOnly to, string? key, string? table = null, StatsFilter? filter = null)
        => $"{path}?from={from:yyyy-MM-dd}&to={to:yyyy-MM-dd}" + (table != null ? "&table=" + table : "") + (filter?.QueryString() ?? "")
           + (string.IsNullOrEmpty(key) ? "" : "&key=" + Uri.EscapeDataString(key));

    /// <summary>The change against the previous period, as "+12.5%" (or "new" when it had none).</summary>
    static string Change(string name, long now, long? before)
    {
        // No previous figure means no comparison, which is different from a previous figure of
        // zero.
        if (before is not long was) return "";
        // A previous zero is handled first, since no percentage can be taken of it: 0 to 0 gives
        // "±0" and 0 to 5 gives "new". Otherwise 80 to 90 gives "+12.5%" and 90 to 80 gives
        // "-11.1%". The format's three parts serve positive, negative and zero, and a change that
        // rounds to zero also uses the last: 10000 to 10001 gives "±0%".
        string text = was == 0 ? (now == 0 ? "±0" : "new") : ((now - was) * 100.0 / was).ToString("+0.#;-0.#;±0", CultureInfo.InvariantCulture) + "%";
        // Compares the counts and not the rounded text, so a tiny rise shown as "±0%" is still
        // styled as "up".
        string css = now > was ? "up" : now < was ? "down" : "same";
        return $" <small class=\"change {css}\" data-change=\"{name}\" title=\"{N(was)}\">{E(text)}</small>";
    }

    /// <summary>
    /// The body runs at once, on the same builder, so what it appends lands between the heading and
    /// the closing tag; it must close the elements it opens. The id is written unencoded, and Style
    /// lays out "views" and "devices" by it, so renaming either there means changing the rules too.
    /// </summary>
    static void Section(StringBuilder html, string id, string ja, string en, Action<StringBuilder> body)
    {
        html.Append("<section id=\"").Append(id).Append("\"><h2>").Append(Both(ja, en)).Append("</h2>");
        body(html);
        html.Append("</section>");
    }

    /// <summary>A page for a request the page cannot answer (a bad date), with the form to try again.</summary>
    public static string Problem(string message, StatsReport blank, string? key)
    {
        // Needs no figures: the blank report only supplies the form's dates, filters and
        // suggestion lists, which must not be null. There are no main or footer elements, as there
        // is nothing to chart or export.
        var html = new StringBuilder();
        html.Append("<!doctype html><html lang=\"ja\"><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">")
            .Append("<title>ポラミ 統計 / Porami statistics</title><style>").Append(Style).Append("</style></head><body><header><h1>")
            .Append(Both("ポラミ 統計", "Porami statistics")).Append("</h1>");
        Form(html, blank, key);
        // The message is encoded because it can repeat parts of the request.
        html.Append("<p class=\"notice\" role=\"alert\">").Append(E(message)).Append("</p></header></body></html>");
        return html.ToString();
    }

    /// <summary>
    /// The series classes are shared by the legends and the charts: SVG shapes take their colour
    /// from fill, and the HTML swatches from background, so most series set both. The step, pick
    /// and share classes have no swatch and set only fill. A segment class used in Render needs a
    /// rule here to get its colour.
    /// </summary>
    const string Style = """
        :root{--fg:#222;--muted:#666;--line:#ddd;--views:#3b6fd8;--devices:#f0932b;--clear:#2e9d5b;--miss:#d64545;--reveal:#999;
        --correct:#2e9d5b;--wrong:#d64545;--page:#7b5cd6;--photo:#d65cab;--profile:#3ba7b8;--step:#3b6fd8;--pick:#d65cab;--share:#3ba7b8}
        *{box-sizing:border-box}
        body{margin:0;padding:0 12px 24px;font:15px/1.45 system-ui,-apple-system,"Segoe UI","Hiragino Sans","Noto Sans CJK JP","Yu Gothic",sans-serif;color:var(--fg);background:#fafafa}
        header,main,footer{max-width:1100px;margin:0 auto}
        h1{font-size:1.5em;margin:16px 0 8px}
        h2{font-size:1.15em;margin:0 0 8px}
        h3{font-size:1em;margin:12px 0 4px}
        .en{color:var(--muted);font-weight:normal}
        form{display:flex;flex-wrap:wrap;gap:8px;align-items:center;margin:8px 0}
        input,button{font:inherit;padding:4px 8px}
        .note,.legend,footer{color:var(--muted);font-size:.9em}
        .presets{display:flex;flex-wrap:wrap;gap:4px 12px;margin:4px 0}.presets a[aria-current]{font-weight:bold}
        .change{font-size:.8em;margin-left:4px}.change.up{color:#2e7d32}.change.down{color:#c62828}.change.same{color:var(--muted)}

        .notice{background:#fff3cd;border:1px solid #e0c96b;padding:8px;border-radius:4px}
        main{display:grid;grid-template-columns:repeat(auto-fit,minmax(min(100%,480px),1fr));gap:12px}
        section{background:#fff;border:1px solid var(--line);border-radius:6px;padding:12px;min-width:0}
        #views,#devices{grid-column:1/-1}
        #devices{display:flex;flex-wrap:wrap;gap:16px}
        #devices h2{flex-basis:100%}
        .third{flex:1 1 260px;min-width:0}
        .chart{display:block;overflow:visible}
        .chart text{font-size:13px;fill:var(--fg)}
        .chart text.axis{fill:var(--muted);font-size:12px}
        .chart text.tick{paint-order:stroke;stroke:#fff;stroke-width:3px}
        .chart .grid{stroke:var(--line)}
        .chart .track{fill:#f0f0f0}
        .swatch{display:inline-block;width:10px;height:10px;border-radius:2px;margin:0 4px 0 8px}
        .views{fill:var(--views);background:var(--views)}.devices{fill:var(--devices);background:var(--devices)}
        .clear{fill:var(--clear);background:var(--clear)}.miss{fill:var(--miss);background:var(--miss)}.reveal{fill:var(--reveal);background:var(--reveal)}
        .correct{fill:var(--correct);background:var(--correct)}.wrong{fill:var(--wrong);background:var(--wrong)}
        .page{fill:var(--page);background:var(--page)}.photo{fill:var(--photo);background:var(--photo)}.profile{fill:var(--profile);background:var(--profile)}
        .step{fill:var(--step)}.pick{fill:var(--pick)}.share{fill:var(--share)}
        table{border-collapse:collapse;width:100%}td{border-top:1px solid var(--line);padding:2px 4px;overflow-wrap:anywhere}td.num{text-align:right}
        @media (max-width:520px){body{font-size:14px}.chart text{font-size:12px}}
        """;
}
