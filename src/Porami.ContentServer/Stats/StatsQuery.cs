/*
 * Builds a report for a range of days by running one query after another on the given connection
 * and folding the rows together in memory. Read turns the dates into day numbers, tallies screens
 * and outcomes into dictionaries, and only then sorts and cuts the lists. The range queries get
 * their text and parameters from Command; Pairs, Keyed and Scalar run them and finish reading
 * before they return, so no reader is still open when the next query starts. The range just before
 * is read through the same helpers.
 */
using System.Data.Common;
using System.Globalization;

namespace Porami.ContentServer.Stats;

/// <summary>Reads a <see cref="StatsReport"/> from the daily counts and plays of the statistics database.</summary>
public static class StatsQuery
{
    /// <summary>
    /// Caps the model and collection lists; the question list takes twice as many, 60.
    /// </summary>
    const int MaxListed = 30;

    /// <summary>
    /// The day column counts days from 1 January 1970, which is 0: 2 January 1970 is 1, and 1
    /// January 2024 is 19723. DateOf is the inverse.
    /// </summary>
    public static long DayNumber(DateOnly date) => date.DayNumber - DateOnly.FromDateTime(DateTime.UnixEpoch).DayNumber;
    public static DateOnly DateOf(long day) => DateOnly.FromDayNumber((int)(day + DateOnly.FromDateTime(DateTime.UnixEpoch).DayNumber));

    /// <param name="questions">The question texts by model and number, when the game's data is at hand.</param>
    // A grouped subquery lets the database hash the devices (PostgreSQL: in parallel) where count(DISTINCT) sorts them.
    // "{filter}" stands where the filters' conditions go, "{deviceDays}" for the table of the devices seen each day.
    const string UniqueDevices = "SELECT count(*) FROM (SELECT device FROM {deviceDays} WHERE day BETWEEN @a AND @b{filter} GROUP BY device) d";

    /// <param name="filter">Only the hits and plays of this platform, version, language and model.</param>
    public static StatsReport Read(DbConnection db, DateOnly from, DateOnly to, QuestionBook? questions = null, StatsFilter? filter = null)
    {
        filter ??= StatsFilter.None;
        var report = new StatsReport { From = from, To = to, Filter = filter };
        long first = DayNumber(from), last = DayNumber(to);

        var views = new Dictionary<long, long>();
        var devices = new Dictionary<long, long>();
        // Facet 1 is what the report counts as views. The query for the previous range below names
        // the same number, so change both together or the comparison sets unlike figures side by
        // side.
        foreach (var (day, n) in Pairs(db, "SELECT day, sum(n) FROM daily WHERE facet = 1 AND day BETWEEN @a AND @b{filter} GROUP BY day", first, last, filter))
            views[day] = n;
        // Read in the order of the table's key, each day's devices told apart on their own: a pass that needs
        // the memory of one day's devices, where grouping the whole range by day and device hashes all of them.
        foreach (var (day, n) in Pairs(db, "SELECT day, count(DISTINCT device) FROM {deviceDays} WHERE day BETWEEN @a AND @b{filter} GROUP BY day", first, last, filter))
            devices[day] = n;
        // GROUP BY gives no row for a day without hits, so the loop walks the calendar and fills
        // the gaps with zero. Days thus gets one entry a day, in date order.
        for (long day = first; day <= last; day++)
            report.Days.Add(new StatsReport.Day(DateOf(day), views.GetValueOrDefault(day), devices.GetValueOrDefault(day)));
        report.TotalViews = views.Values.Sum();
        // This cannot be summed from the daily figures: a device seen on three days adds three
        // there but one here.
        report.UniqueDevices = Scalar(db, UniqueDevices, first, last, filter);

        // The keys of this facet are bit masks written as decimal text. One that does not parse
        // becomes 0, a play with no step reached.
        var reachedCounts = Keyed(db, StatsDatabase.Facet.PlaysReached, first, last, filter)
            .Select(k => (Key: long.TryParse(k.Key, CultureInfo.InvariantCulture, out long bits) ? bits : 0, k.N)).ToList();
        foreach (var step in PlaySteps.InOrder)
        {
            // A play counts for a step only if it has all the bits of that step's mask. With a
            // mask of 3, keys 3 and 7 count, but 5 does not, because bit 2 is missing.
            int all = PlaySteps.UpTo(step);
            report.Funnel.Add(new StatsReport.Step(step, reachedCounts.Where(r => (r.Key & all) == all).Sum(r => r.N)));
        }

        var picks = new Dictionary<string, long>();
        var outcomes = new Dictionary<(string, string), long>();
        var quiz = new Dictionary<(string, int), (long Right, long Wrong)>();
        var pages = new Dictionary<string, long>();
        var photos = new Dictionary<string, long>();
        var profiles = new Dictionary<string, long>();
        var other = new Dictionary<string, long>();
        foreach (var (key, n) in Keyed(db, StatsDatabase.Facet.Screen, first, last, filter))
        {
            var info = ScreenName.Classify(key);
            switch (info.Kind)
            {
                case ScreenKind.Pick: Add(picks, info.Model!, n); break;
                case ScreenKind.QuizAnswer:
                {
                    // A question not met before starts at (0, 0), the default of the tuple.
                    var was = quiz.GetValueOrDefault((info.Model!, info.Question));
                    quiz[(info.Model!, info.Question)] = info.Correct ? (was.Right + n, was.Wrong) : (was.Right, was.Wrong + n);
                    break;
                }
                case ScreenKind.CollectionList: report.CollectionListViews += n; break;
                case ScreenKind.CollectionModel: Add(pages, info.Model!, n); break;
                case ScreenKind.Photo: Add(photos, info.Model!, n); break;
                case ScreenKind.Profile: Add(profiles, info.Model!, n); break;
                // These are tallied by the raw key. The total takes in all of them, while the list
                // made at the end is cut to ten, so the listed counts may add up to less.
                case ScreenKind.Other: Add(other, key, n); report.OtherScreenViews += n; break;
            }
        }
        foreach (var (key, n) in Keyed(db, StatsDatabase.Facet.Outcome, first, last, filter))
        {
            // An outcome key is a model, a tab and the outcome, split at the first tab. The test
            // drops keys without a tab (-1) and those with an empty model (0).
            int tab = key.IndexOf('\t');
            if (tab > 0) Add(outcomes, (key[..tab], key[(tab + 1)..]), n);
        }

        // Models come from both tallies, so one with outcomes but no picks in the range is still
        // listed, with 0 picks.
        var models = picks.Keys.Concat(outcomes.Keys.Select(k => k.Item1)).Where(m => m != "?").Distinct();
        // Sorting must come before Take, or the cut would drop models at random. The ordinal
        // comparison of names settles ties, so equal counts keep the same order from one read to
        // the next.
        report.Models.AddRange(models
            .Select(m => new StatsReport.ModelPlay(m, picks.GetValueOrDefault(m), outcomes.GetValueOrDefault((m, "clear")),
                outcomes.GetValueOrDefault((m, "miss")), outcomes.GetValueOrDefault((m, "reveal"))))
            .OrderByDescending(m => m.Picks).ThenBy(m => m.Model, StringComparer.Ordinal).Take(MaxListed));
        // Accuracy runs from 0 to 1 and sorts upwards: 1 right of 4 (0.25) stands before 3 of 4
        // (0.75). Model and number settle what is still equal.
        report.Questions.AddRange(quiz
            .Select(q => new StatsReport.Question(q.Key.Item1, q.Key.Item2, q.Value.Right, q.Value.Wrong) { Text = questions?.Text(q.Key.Item1, q.Key.Item2) })
            .OrderBy(q => q.Accuracy).ThenByDescending(q => q.Answers).ThenBy(q => q.Model, StringComparer.Ordinal).ThenBy(q => q.Number)
            .Take(MaxListed * 2));
        // A model found in just one of the three tallies gets a row too, with zeros for the
        // others.
        report.Collection.AddRange(pages.Keys.Concat(photos.Keys).Concat(profiles.Keys).Distinct()
            .Select(m => new StatsReport.ModelCollection(m, pages.GetValueOrDefault(m), photos.GetValueOrDefault(m), profiles.GetValueOrDefault(m)))
            .OrderByDescending(c => c.Pages + c.Photos + c.Profiles).ThenBy(c => c.Model, StringComparer.Ordinal).Take(MaxListed));
        report.Platforms.AddRange(Top(Keyed(db, StatsDatabase.Facet.Platform, first, last, filter)));
        report.Languages.AddRange(Top(Keyed(db, StatsDatabase.Facet.Language, first, last, filter)));
        report.ScreenSizes.AddRange(Top(Keyed(db, StatsDatabase.Facet.ScreenSize, first, last, filter)));
        report.AppVersions.AddRange(Top(Keyed(db, StatsDatabase.Facet.AppVersion, first, last, filter)));

        // The same number of days just before, for the page's comparison.
        long length = last - first + 1;
        // With first = 100 and last = 106 the length is 7 and this range is 93 to 99. The coalesce
        // is needed because sum over no rows is NULL, which Scalar cannot convert.
        long previousViews = Scalar(db, "SELECT coalesce(sum(n), 0) FROM daily WHERE facet = 1 AND day BETWEEN @a AND @b{filter}", first - length, first - 1, filter);
        long previousDevices = Scalar(db, UniqueDevices, first - length, first - 1, filter);
        // Plays are those with the lowest bit set; unlike above, a key that does not parse is
        // skipped outright.
        long previousPlays = Keyed(db, StatsDatabase.Facet.PlaysReached, first - length, first - 1, filter)
            .Where(k => long.TryParse(k.Key, CultureInfo.InvariantCulture, out long bits) && (bits & 1) == 1).Sum(k => k.N);
        report.Previous = new StatsReport.Period(DateOf(first - length), DateOf(first - 1), previousViews, previousDevices, previousPlays);
        report.OtherScreens.AddRange(Top(other, 10));
        return report;
    }

    public sealed record Server(string Name, long ReportedAt, long BehindBytes);

    /// <summary>Every server that writes the store, with when it last reported and how far behind its log it was then.</summary>
    public static List<Server> Servers(DbConnection db)
    {
        using var command = db.CreateCommand();
        command.CommandText = "SELECT server, reportedAt, behindBytes FROM logPositions ORDER BY server";
        using var reader = command.ExecuteReader();
        var rows = new List<Server>();
        while (reader.Read()) rows.Add(new Server(reader.GetString(0), Long(reader, 1), Long(reader, 2)));
        return rows;
    }

    /// <summary>
    /// A missing key counts as zero, so callers need not create entries first.
    /// </summary>
    static void Add<TKey>(Dictionary<TKey, long> into, TKey key, long n) where TKey : notnull => into[key] = into.GetValueOrDefault(key) + n;

    static IEnumerable<StatsReport.Count> Top(IEnumerable<(string Key, long N)> counts, int max = 12)
    {
        var merged = new Dictionary<string, long>();
        // An empty key is shown as "?" and joins any count already under that name: 3 for the
        // empty key and 2 for "?" give 5. Merging comes before the cut, so the joined count
        // decides the rank.
        foreach (var (key, n) in counts) Add(merged, key.Length == 0 ? "?" : key, n);
        return Top(merged, max);
    }

    static IEnumerable<StatsReport.Count> Top(Dictionary<string, long> counts, int max)
        => counts.OrderByDescending(c => c.Value).ThenBy(c => c.Key, StringComparer.Ordinal).Take(max).Select(c => new StatsReport.Count(c.Key, c.Value));

    static IEnumerable<(string Key, long N)> Keyed(DbConnection db, StatsDatabase.Facet facet, long first, long last, StatsFilter filter)
    {
        using var command = Command(db, "SELECT key, sum(n) FROM daily WHERE facet = @f AND day BETWEEN @a AND @b{filter} GROUP BY key", first, last, filter);
        StatsStore.Add(command, "@f", (long)facet);
        using var reader = command.ExecuteReader();
        // The rows are gathered in a list rather than yielded, so the command and reader are
        // closed before the caller sees the first row.
        var rows = new List<(string, long)>();
        while (reader.Read()) rows.Add((reader.GetString(0), Long(reader, 1)));
        return rows;
    }

    /// <summary>A command over the days from first to last, the filters' conditions in place of "{filter}" and their values as parameters.</summary>
    static DbCommand Command(DbConnection db, string sql, long first, long last, StatsFilter filter)
    {
        var command = db.CreateCommand();
        command.CommandText = sql.Replace("{deviceDays}", filter.DeviceDays, StringComparison.Ordinal)
            .Replace("{filter}", filter.Where(command), StringComparison.Ordinal);
        StatsStore.Add(command, "@a", first);
        StatsStore.Add(command, "@b", last);
        return command;
    }

    static List<(long Key, long N)> Pairs(DbConnection db, string sql, long first, long last, StatsFilter filter)
    {
        using var command = Command(db, sql, first, last, filter);
        using var reader = command.ExecuteReader();
        var rows = new List<(long, long)>();
        while (reader.Read()) rows.Add((Long(reader, 0), Long(reader, 1)));
        return rows;
    }

    static long Scalar(DbConnection db, string sql, long first, long last, StatsFilter filter)
    {
        using var command = Command(db, sql, first, last, filter);
        // The fallback covers a query without rows, where the result is null. A row holding NULL
        // gives DBNull instead, and converting that throws.
        return Convert.ToInt64(command.ExecuteScalar() ?? 0L, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The type of a sum depends on the database: SQLite gives a long, PostgreSQL a decimal for a
    /// bigint column. Converting the value accepts both, where GetInt64 may not.
    /// </summary>
    static long Long(DbDataReader reader, int i) => Convert.ToInt64(reader.GetValue(i), CultureInfo.InvariantCulture);
}
