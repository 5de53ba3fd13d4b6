/*
 * Serves the statistics as a page, CSV or JSON, all through one path. Handle wraps Answer to turn
 * unexpected exceptions into a logged 500; Answer sets the headers, checks access, validates the
 * query, reads a report from the writer's store and renders it in the requested form. Bad input
 * ends early with 400, while an unready or unreadable store yields an empty report, a notice and
 * 503. The order matters: headers and status must be set before the first write, and nothing is
 * parsed or read for a caller who was denied.
 */
using System.Globalization;
using System.Data.Common;

namespace Porami.ContentServer.Stats;

/// <summary>
/// Answers GET /stats (the page), /stats.csv?table=… (one of its tables) and /stats.json (all of them): checks
/// access, reads the date range, and reads the figures from the store.
/// </summary>
public sealed class StatsEndpoint(StatsWriter writer, StatsAccess access, ILogger log)
{
    /// <summary>
    /// Counts both end days, so the default range starts 29 days before today.
    /// </summary>
    public const int DefaultDays = 30;
    public const int MaxDays = 3700;
    /// <summary>
    /// Loaded by the first request that gets as far as reading the store, then kept, a null result
    /// included: a question file that appears or changes later is not picked up by this instance.
    /// </summary>
    readonly Lazy<QuestionBook?> questions = new(() => QuestionBook.Load(writer.Options.QuestionsDatabase, m => log.LogWarning("stats page: {Message}", m)));

    public enum Form { Page, Csv, Json }

    public Task Handle(HttpContext context) => Handle(context, Form.Page);
    public Task HandleCsv(HttpContext context) => Handle(context, Form.Csv);
    public Task HandleJson(HttpContext context) => Handle(context, Form.Json);

    async Task Handle(HttpContext context, Form form)
    {
        // Cancellation is let through, since it normally means the client has gone and is no
        // failure to log.
        try { await Answer(context, form).ConfigureAwait(false); }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            log.LogError(ex, "stats page failed");
            // Once the response has started its status is already sent, and setting it would
            // throw.
            if (!context.Response.HasStarted) context.Response.StatusCode = 500;
        }
    }

    async Task Answer(HttpContext context, Form form)
    {
        var response = context.Response;
        // Set before the access check so that refusals and errors carry these headers too. The
        // address may hold the key, so responses are not cached and links from the page send no
        // referrer.
        response.Headers.CacheControl = "no-store";
        response.Headers["Referrer-Policy"] = "no-referrer";
        response.Headers["X-Content-Type-Options"] = "nosniff";
        // Nothing but the page itself: no script anywhere, styles and pictures only inline.
        response.Headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; img-src data:; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
        int denied = access.Check(context);
        if (denied != 0)
        {
            response.StatusCode = denied;
            response.ContentType = "text/plain; charset=utf-8";
            await response.WriteAsync(denied == 401
                ? "401: this page needs its key (?key=... or the X-Stats-Key header)\n"
                : "403: this page answers only on this machine unless a key is configured\n").ConfigureAwait(false);
            return;
        }
        response.ContentType = "text/html; charset=utf-8";
        // Handed to the page so its own form can send the key again; it is null when the key came
        // in the header.
        string? key = StatsAccess.FromQuery(context);
        var today = DateOnly.FromDateTime(DateTime.UtcNow);
        StatsTables.Table? table = null;
        string? problem = null;
        var filter = StatsFilter.None;
        // The checks form a chain in which the first failure fills problem and skips the rest,
        // hence the empty bodies. CSV also needs exactly one 'table' value, taken from the known
        // names.
        if (!TryRange(context.Request.Query, today, out var from, out var to, out problem)) { }
        else if (!StatsFilter.TryParse(context.Request.Query, out filter, out problem)) { }
        else if (form == Form.Csv && (context.Request.Query["table"] is not { Count: 1 } named || !StatsTables.Names.Contains(named[0])))
            problem = "'table' は次のどれか / 'table' must be one of: " + string.Join(", ", StatsTables.Names);
        if (problem != null)
        {
            response.StatusCode = 400;
            // The requested range was refused or never fully checked, so the page falls back to
            // the default one.
            if (form == Form.Page) await response.WriteAsync(StatsPage.Problem(problem, new StatsReport { From = today.AddDays(1 - DefaultDays), To = today }, key)).ConfigureAwait(false);
            else await Plain(response, problem + "\n").ConfigureAwait(false);
            return;
        }

        var status = new StatsPage.Status(writer.State, writer.Written, writer.BehindBytes, writer.Unreadable, writer.Failures);
        StatsReport report;
        string? notice = null;
        // A SQLite store also needs its file to be there, because opening for reading does not
        // create it.
        if (!writer.Ready || (writer.Store is SqliteStatsStore file && !File.Exists(file.Path)))
        {
            report = new StatsReport { From = from, To = to, Filter = filter };
            notice = writer.State == "rebuilding" ? "記録を作り直しています / The store is being rebuilt from the raw log; reload shortly." : writer.State;
            // Only the status is set here; the page form still renders below, with the empty
            // report and the notice.
            response.StatusCode = 503;
        }
        else
        {
            try
            {
                // Closed at the end of this block, so the report must hold everything the
                // rendering below needs.
                using var db = writer.Store.OpenForReading();
                report = StatsQuery.Read(db, from, to, questions.Value, filter);
                // Figures that are incomplete but readable are still served with 200, and only the
                // page shows this notice.
                if (writer.State == "catching up")
                    notice = "記録がログに追いついていません / The store is still reading hits from the raw log; the figures are not complete yet.";
                // Only a shared store has other servers to wait for. Their message is appended, so
                // the catching-up notice is not lost.
                if (writer.Store.Shared && Lagging(StatsQuery.Servers(db), writer.Options.ReportEvery) is string behind) notice = notice == null ? behind : notice + " " + behind;
            }
            catch (Exception ex) when (ex is DbException or TimeoutException or InvalidOperationException)
            {
                log.LogError("stats page: reading {Path} failed: {Message}", writer.DatabasePath, ex.Message);
                report = new StatsReport { From = from, To = to, Filter = filter };
                notice = "記録を読めません / The store could not be read (" + ex.Message + "); rebuild it from the raw log with --rebuild-stats.";
                response.StatusCode = 503;
            }
        }
        switch (form)
        {
            case Form.Page:
                await response.WriteAsync(StatsPage.Render(report, status, key, notice)).ConfigureAwait(false);
                break;
            case Form.Csv when response.StatusCode == 200:
                // Single finds its table because the name was checked against StatsTables.Names
                // above; the two must list the same names.
                table = StatsTables.Of(report).Single(t => t.Name == context.Request.Query["table"][0]);
                response.ContentType = "text/csv; charset=utf-8";
                response.Headers.ContentDisposition = $"attachment; filename=\"porami-{table.Name}-{from:yyyy-MM-dd}-{to:yyyy-MM-dd}.csv\"";
                await response.WriteAsync(StatsTables.Csv(table)).ConfigureAwait(false);
                break;
            case Form.Json when response.StatusCode == 200:
                response.ContentType = "application/json; charset=utf-8";
                await response.WriteAsync(StatsTables.Json(report)).ConfigureAwait(false);
                break;
            default:
                // Reached by CSV and JSON when the status is not 200, so a client gets a plain
                // message instead of an empty data file.
                await Plain(response, (notice ?? writer.State) + "\n").ConfigureAwait(false);
                break;
        }
    }

    static Task Plain(HttpResponse response, string text)
    {
        response.ContentType = "text/plain; charset=utf-8";
        return response.WriteAsync(text);
    }

    /// <summary>The servers of a shared store whose hits are not all in it: behind their logs, or silent for a while (stopped, or cut off from the store).</summary>
    static string? Lagging(IReadOnlyList<StatsQuery.Server> servers, TimeSpan reportEvery)
    {
        // A server counts as silent after three and a half report intervals: with reports every 10
        // seconds, after 35 seconds.
        long silentBefore = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - (long)(3.5 * reportEvery.TotalMilliseconds);
        // Silence is tested before the byte count, so a server that is both silent and behind is
        // listed as silent. A report time of 0 stands for no report at all.
        var lines = servers.Where(s => s.BehindBytes > 0 || s.ReportedAt < silentBefore).Select(s =>
            s.ReportedAt < silentBefore
                ? $"{s.Name}: " + (s.ReportedAt == 0 ? "never reported" : "silent since " + DateTimeOffset.FromUnixTimeMilliseconds(s.ReportedAt).ToString("yyyy-MM-dd HH:mm:ss'Z'", CultureInfo.InvariantCulture))
                : $"{s.Name}: {s.BehindBytes.ToString("N0", CultureInfo.InvariantCulture)} bytes of its log not stored yet").ToList();
        return lines.Count == 0 ? null : "遅れているサーバー / Servers whose hits may not all be here yet — " + string.Join("; ", lines) + ".";
    }

    /// <summary>The from/to dates (yyyy-MM-dd, both optional, each at most once); the default is the last 30 days.</summary>
    public static bool TryRange(IQueryCollection query, DateOnly today, out DateOnly from, out DateOnly to, out string? problem)
    {
        from = today.AddDays(1 - DefaultDays);
        to = today;
        problem = null;
        if (!TryDate(query, "from", out DateOnly? f, ref problem) || !TryDate(query, "to", out DateOnly? t, ref problem)) return false;
        // With only 'from', the range runs 30 days but not past today: a start 100 days ago ends
        // 71 days ago, a start 10 days ago ends today. A start in the future gets today as its end
        // and is refused below.
        to = t ?? (f is { } start && start.AddDays(DefaultDays - 1) < today ? start.AddDays(DefaultDays - 1) : today);
        // With only 'to', the range is the 30 days that end on it.
        from = f ?? to.AddDays(1 - DefaultDays);
        if (from > to) { problem = "開始が終了より後です / 'from' is after 'to'"; return false; }
        // Both ends count, hence the + 1: a range of exactly MaxDays passes.
        if (to.DayNumber - from.DayNumber + 1 > MaxDays) { problem = $"期間が長すぎます / the range is longer than {MaxDays} days"; return false; }
        return true;
    }

    /// <summary>
    /// True with a null date means the value was absent or empty, as from a blank form field;
    /// problem is written only when the result is false.
    /// </summary>
    static bool TryDate(IQueryCollection query, string name, out DateOnly? date, ref string? problem)
    {
        date = null;
        if (!query.TryGetValue(name, out var values) || values.Count == 0 || (values.Count == 1 && string.IsNullOrEmpty(values[0]))) return true;
        if (values.Count > 1) { problem = $"'{name}' は一つだけ / '{name}' given more than once"; return false; }
        string text = values[0]!;
        // The year limits also keep the AddDays calls in TryRange well inside what DateOnly can
        // hold.
        if (text.Length != 10 || !DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) || d.Year < 2000 || d.Year > 2999)
        {
            problem = $"'{name}' は YYYY-MM-DD の日付で / '{name}' must be a date as YYYY-MM-DD";
            return false;
        }
        date = d;
        return true;
    }
}
