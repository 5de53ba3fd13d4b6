
/*
 * Checks that ProgressInvariants.Broken reports rows that break the progress rules and stays
 * silent on valid ones. xUnit builds a new instance for each case, so each starts from its own
 * folders with the seed installed and no earlier case's rows. The theory opens the database,
 * applies the case's SQL to the working file, then compares the reported lines with the expected
 * text.
 */
namespace Porami.Tests.Monkey;

/// <summary>The rules the random-input test checks the saved progress against: each breach is reported.</summary>
public sealed class ProgressInvariantsTests : IDisposable
{
    readonly DbFolders folders = new();

    public ProgressInvariantsTests() => Db.InstallSeed(folders.ReadOnly);

    public void Dispose() => folders.Dispose();

    /// <summary>
    /// Each row holds a label, the SQL to run and a fragment of the expected report; an empty
    /// fragment means that no rule may be reported broken. The third case shows that a low count
    /// can be valid: clearCount 1 passes with message50, message100, free1 and free2 all unlocked,
    /// whereas clearCount 1 with no photo unlocked is a breach.
    /// </summary>
    public static TheoryData<string, string, string> Breaches => new()
    {
        { "no play yet", "", "" },
        { "a play as the game stores it", """
            UPDATE groupTable SET enjoyment = 15, clearCount = 2 WHERE groupId = 'C' AND groupType = 'normal';
            UPDATE photoTable SET collection = 1 WHERE groupId = 'C' AND groupType = 'normal' AND type IN ('back', 'return', 'front', 'message0');
            """, "" },
        { "the cycle come round", """
            UPDATE groupTable SET enjoyment = 40, clearCount = 1 WHERE groupId = 'C' AND groupType = 'normal';
            UPDATE photoTable SET collection = 1 WHERE groupId = 'C' AND groupType = 'normal' AND type IN ('back', 'return', 'front', 'message0', 'message50', 'message100', 'free1', 'free2');
            """, "" },
        { "affinity off the steps", "UPDATE groupTable SET enjoyment = 12 WHERE groupId = 'C'", "affinity 12" },
        { "clear count too high", "UPDATE groupTable SET clearCount = 6 WHERE groupId = 'C' AND groupType = 'normal'", "clear count 6" },
        { "back without the turned photo", "UPDATE photoTable SET collection = 1 WHERE groupId = 'C' AND groupType = 'normal' AND type = 'back'", "not unlocked together" },
        { "a reward the count never reached", "UPDATE photoTable SET collection = 1 WHERE groupId = 'C' AND groupType = 'normal' AND type = 'message50'", "do not match clear count 0" },
        { "a count without its reward", "UPDATE groupTable SET clearCount = 1 WHERE groupId = 'C' AND groupType = 'normal'", "do not match clear count 1" },
        { "a reward before any turn-around", """
            UPDATE groupTable SET clearCount = 1 WHERE groupId = 'C' AND groupType = 'normal';
            UPDATE photoTable SET collection = 1 WHERE groupId = 'C' AND groupType = 'normal' AND type = 'front';
            """, "without the turn-around" },
        { "progress on a man", "UPDATE groupTable SET enjoyment = 5 WHERE groupId = 'MA'", "male group" },
        { "a special row played while unusable", "UPDATE photoTable SET collection = 1 WHERE groupId = 'C' AND groupType = 'special' AND type IN ('back', 'return')", "not usable" },
    };

    [Theory]
    [MemberData(nameof(Breaches))]
    public void Each_breach_of_the_progress_rules_is_reported(string kind, string statements, string expected)
    {
        // The label only tells the cases apart in the test results; the discard counts as a use of
        // the parameter.
        _ = kind;
        var db = folders.Open();
        if (statements.Length > 0) Db.Exec(folders.WorkingPath, statements);
        var broken = ProgressInvariants.Broken(db);
        // A valid case must give no lines at all. A breach needs just one line containing the
        // fragment, because a single statement may break several rules or touch several rows, as
        // the affinity update does by not filtering on groupType.
        if (expected.Length == 0) Assert.Empty(broken);
        else Assert.Contains(broken, b => b.Contains(expected, StringComparison.Ordinal));
    }
}
