/*
 * Makes a small test disk refuse a write in several ways and checks that SaveProblem names the
 * right trouble. Each entry in Refusals prepares the disk, tries the write and returns the
 * exception it got. The test wraps that exception as the game does, has it classified together
 * with the save's path, and checks the kind, the detail and the message for the player.
 */
using Porami.Game.Common;
using Porami.Game.State;
using Native = Microsoft.Data.Sqlite;

namespace Porami.Tests.State;

/// <summary>
/// The errors a real disk gives, told as what they are: each case makes the machine refuse a write of the save
/// for real and checks the trouble and the line the player reads.
/// </summary>
[Collection("Serial")]
public sealed class SaveProblemTests
{
    /// <summary>Fails a write of the save at the path given back, the way the trouble does on a real disk.</summary>
    public delegate Exception Refusal(SmallDisk disk);

    /// <summary>
    /// The throw stands outside the try, so a write that unexpectedly succeeds fails the test
    /// instead of being returned as the refusal.
    /// </summary>
    static Exception Caught(Action act)
    {
        try { act(); }
        catch (Exception ex) { return ex; }
        throw new Xunit.Sdk.XunitException("the write went through");
    }

    static string Save(SmallDisk disk) => disk.Sub("photo.db");

    /// <summary>
    /// The row is 200,000 bytes, so the file has to grow and the write cannot fit into free room
    /// inside it. IF NOT EXISTS lets the same call first create the save and later be the write
    /// that is refused.
    /// </summary>
    static void WriteRow(string path) => Db.Exec(path, "CREATE TABLE IF NOT EXISTS t (x BLOB); INSERT INTO t VALUES (zeroblob(200000))");

    public static TheoryData<string, Refusal, SaveTrouble> Refusals => new()
    {
        { "SQLite on a full disk", d => { WriteRow(Save(d)); d.Fill(); return Caught(() => WriteRow(Save(d))); }, SaveTrouble.DiskFull },
        { "SQLite on a read-only disk", d => { WriteRow(Save(d)); d.MakeReadOnly(); return Caught(() => WriteRow(Save(d))); }, SaveTrouble.ReadOnlyDisk },
        { "a copy onto a read-only disk", d => { d.MakeReadOnly(); return Caught(() => File.WriteAllText(Save(d), "x")); }, SaveTrouble.ReadOnlyDisk },
        { "a copy onto a full disk", d => { d.Fill(); return Caught(() => File.WriteAllBytes(Save(d), new byte[100_000])); }, SaveTrouble.DiskFull },
        { "SQLite on a folder", d => { Directory.CreateDirectory(Save(d)); return Caught(() => WriteRow(Save(d))); }, SaveTrouble.IsFolder },
        { "SQLite held by another writer", d =>
            {
                WriteRow(Save(d));
                // The holder keeps its exclusive lock until the case has returned its exception,
                // since it is disposed only at the end of the block. Without pooling, closing
                // really releases the file, so the disk can be removed afterwards.
                using var holder = new Native.SqliteConnection($"Data Source={Save(d)};Pooling=False;Default Timeout=1");
                holder.Open();
                using var begin = holder.CreateCommand();
                begin.CommandText = "BEGIN EXCLUSIVE";
                begin.ExecuteNonQuery();
                return Caught(() =>
                {
                    // A connection of its own with a timeout of one second, so the blocked insert
                    // gives up soon instead of waiting out the longer default.
                    using var c = new Native.SqliteConnection($"Data Source={Save(d)};Pooling=False;Default Timeout=1");
                    c.Open();
                    using var w = c.CreateCommand();
                    w.CommandText = "INSERT INTO t VALUES (1)";
                    w.ExecuteNonQuery();
                });
            }, SaveTrouble.InUse },
    };

    [SmallDiskTheory]
    [MemberData(nameof(Refusals))]
    public void A_refused_write_is_told_as_what_it_is(string kind, Refusal refuse, SaveTrouble trouble)
    {
        _ = kind;
        using var disk = new SmallDisk(1024);
        var error = refuse(disk);

        // The raw error goes in as the inner exception, so its cause has to be found through the
        // wrapper.
        var problem = SaveProblem.Of(new Porami.Game.State.SqliteException(error.Message, error), Save(disk));

        Assert.Equal(trouble, problem.Kind);
        Assert.Contains(Save(disk), problem.Detail, StringComparison.Ordinal);
        // 空き容量 means free space. A player whose disk is not full must not be told to make room.
        if (trouble != SaveTrouble.DiskFull)
            Assert.DoesNotContain("空き容量", ProgressSave.FailedMessage(problem.Kind, Porami.Game.Texts.JapaneseTexts.Table), StringComparison.Ordinal);
    }
}
