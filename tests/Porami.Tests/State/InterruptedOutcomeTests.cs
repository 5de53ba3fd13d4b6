using Porami.Game.State;

namespace Porami.Tests.State;

/// <summary>
/// The game killed while it stores the outcome of a turn-around or a clear: whatever statement it was at,
/// the next start finds the progress either as it was before the outcome or with all of it.
/// </summary>
[Collection("Serial")]
public sealed class InterruptedOutcomeTests : IDisposable
{
    /// <summary>
    /// StartupHook reads this variable before the one for migrations; its value holds the five
    /// fields that ChildMain splits.
    /// </summary>
    public const string CHILD_VARIABLE = "PORAMI_TEST_OUTCOME_CHILD";

    /// <summary>
    /// A fixed row order is needed because the results are compared as sequences.
    /// </summary>
    const string GroupProgress = "SELECT groupId, groupType, usable, enjoyment, clearCount FROM groupTable ORDER BY rowid";
    const string PhotoProgress = "SELECT photoName, collection FROM photoTable ORDER BY rowid";

    readonly DbFolders folders = new();

    /// <summary>
    /// The first opening copies the seed into place, so the tests can change and copy a finished
    /// working file.
    /// </summary>
    public InterruptedOutcomeTests()
    {
        Db.InstallSeed(folders.ReadOnly);
        Assert.True(folders.Open().IsOpen);
    }

    public void Dispose() => folders.Dispose();

    /// <summary>The outcomes as the child runs them, by name, on a database set up by the given statements.</summary>
    internal static void RunOutcome(SQLManager db, string outcome)
    {
        switch (outcome)
        {
            case "first clear": TurnAroundClear.Store(db, "E", "normal", 0); break;
            case "clear to 100": TurnAroundClear.Store(db, "E", "normal", 95); break;
            case "reward": ClearReward.Store(db, 2, "E", "normal", "message50"); break;
            default: throw new ArgumentException("no outcome " + outcome);
        }
    }

    /// <summary>
    /// The set-up must agree with the values RunOutcome passes: an affinity of 95 is stored here
    /// and handed over there, and likewise a clearCount of 2 for the reward.
    /// </summary>
    public static TheoryData<string, string> Outcomes => new()
    {
        { "first clear", "UPDATE groupTable SET enjoyment = 0 WHERE groupId = 'E'" },
        { "clear to 100", "UPDATE groupTable SET enjoyment = 95 WHERE groupId = 'E'" },
        { "reward", "UPDATE groupTable SET clearCount = 2 WHERE groupId = 'E'" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_kill_at_any_statement_of_an_outcome_leaves_all_of_it_or_none(string outcome, string setUp)
    {
        Db.Exec(folders.WorkingPath, setUp);
        // Taken after the set-up, since this is the state a killed outcome must fall back to.
        var before = Progress(folders.WorkingPath);

        // The statements the outcome runs, and the progress with all of them, from an uninterrupted copy.
        string whole = Path.Combine(folders.Root, "whole.db");
        File.Copy(folders.WorkingPath, whole);
        var statements = new List<string>();
        using (var copy = new DbFolders())
        {
            // The file is put in place before Open, so the opening keeps it instead of copying the
            // seed over the set-up.
            File.Copy(whole, copy.WorkingPath);
            Db.InstallSeed(copy.ReadOnly);
            var wholeDb = copy.Open();
            // Set after Open, so the list holds the statements of the outcome and none of the
            // opening. ChildMain does the same, which keeps the numbering equal.
            wholeDb.BeforeStatement = statements.Add;
            RunOutcome(wholeDb, outcome);
            var after = Progress(copy.WorkingPath);
            // An outcome that changed nothing would pass the checks below without proving
            // anything.
            Assert.NotEqual(before, after);

            // A child per point between two statements (the last point lies just before the commit), all at once.
            var points = Enumerable.Range(1, statements.Count - 1).ToList();
            // Point k means that statements 0 to k-1 have run: five statements give points 1 to 4,
            // and point 0 is left out because nothing has run by then. ToList matters here, as a
            // lazy sequence would create new folders each time it was walked.
            var runs = points.Select(k =>
            {
                var f = new DbFolders();
                File.Copy(folders.WorkingPath, f.WorkingPath);
                Db.InstallSeed(f.ReadOnly);
                return (k, f);
            }).ToList();
            try
            {
                // Returns once all children have been killed, so no process still holds a file
                // when the loop below reopens it.
                Parallel.ForEach(runs, run => KillChildAt(run.f, outcome, run.k));
                foreach (var (k, f) in runs)
                {
                    // This opening plays the next start of the game; SQLite rolls back what the
                    // dead child left uncommitted before the progress is read.
                    var db = f.Open();
                    Assert.True(db.IsOpen);
                    var found = Progress(f.WorkingPath);
                    // Nothing was committed yet, so nothing of the outcome may be left.
                    Assert.True(found.SequenceEqual(before),
                        $"killed before statement {k} ({statements[k]}): part of the outcome was kept");
                }
            }
            finally
            {
                foreach (var (_, f) in runs) f.Dispose();
            }
        }
    }

    /// <summary>
    /// Turns each row into one text such as "E|normal|1|95|0", groups first and photos after, so
    /// two states can be compared and printed simply.
    /// </summary>
    static List<string> Progress(string path) =>
        Db.Rows(path, GroupProgress).Concat(Db.Rows(path, PhotoProgress)).Select(r => string.Join("|", r)).ToList();

    static void KillChildAt(DbFolders f, string outcome, int point)
    {
        using var child = new HookedChild(CHILD_VARIABLE, string.Join('\n', f.Persistent, f.ReadOnly, f.Temp, outcome, point),
            line => line.StartsWith("waiting", StringComparison.Ordinal));
        Assert.True(child.WaitForMark(TimeSpan.FromSeconds(60)), $"the child never reached statement {point}:\n{child.Output}");
    }

    /// <summary>The child's side: runs the outcome and stops for good before the statement numbered point.</summary>
    internal static void ChildMain(string spec)
    {
        var parts = spec.Split('\n');
        var db = new SQLManager();
        db.Open(parts[0], parts[1], parts[2], () => { }, message => { Console.WriteLine("fatal: " + message); Environment.Exit(3); });
        int point = int.Parse(parts[4], System.Globalization.CultureInfo.InvariantCulture);
        int n = 0;
        db.BeforeStatement = statement =>
        {
            if (n++ != point) return;
            Console.WriteLine("waiting at " + point + ": " + statement);
            Console.Out.Flush();
            Thread.Sleep(Timeout.Infinite);
        };
        RunOutcome(db, parts[3]);
        Console.WriteLine("child finished");
    }
}
