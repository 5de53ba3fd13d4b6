using Porami.Game.State;

/// <summary>
/// Lets the test assembly act as a child process that opens a database and migrates it, so a test can kill
/// it part-way. The runtime calls this before the (empty) entry point when DOTNET_STARTUP_HOOKS names the
/// assembly; without the child variable it does nothing.
/// </summary>
public static class StartupHook
{
    /// <summary>
    /// .NET looks for a type named StartupHook outside any namespace, with a static Initialize that
    /// takes nothing and returns void; renaming or moving either breaks the child processes.
    /// </summary>
    public static void Initialize()
    {
        string? outcome = Environment.GetEnvironmentVariable(Porami.Tests.State.InterruptedOutcomeTests.CHILD_VARIABLE);
        if (!string.IsNullOrEmpty(outcome))
        {
            Porami.Tests.State.InterruptedOutcomeTests.ChildMain(outcome);
            // Leaves the process here, so the entry point of the assembly never runs in a child.
            Environment.Exit(0);
        }
        string? folders = Environment.GetEnvironmentVariable(Porami.Tests.State.InterruptedMigrationTests.ChildVariable);
        // The normal case: a process started without either variable carries on untouched.
        if (string.IsNullOrEmpty(folders)) return;
        // The order must match the parent's string.Join: the persistent folder, the folder with
        // the child's scripts, the temporary folder.
        var parts = folders.Split('\n');
        var db = new SQLManager();
        // Every statement before the slow one has run (and written its pages) when the slow one is announced.
        db.BeforeStatement = statement =>
        {
            if (!statement.Contains(Porami.Tests.State.InterruptedMigrationTests.SlowMarker, StringComparison.Ordinal)) return;
            Console.WriteLine(Porami.Tests.State.InterruptedMigrationTests.InSlowStatement);
            Console.Out.Flush();
        };
        // The migration runs inside Open, so BeforeStatement has to be set before this call.
        db.Open(parts[0], parts[1], parts[2], () => { }, message =>
        {
            Console.WriteLine("fatal: " + message);
            Environment.Exit(3);
        });
        // Reached only if the slow statement ended before the kill. The parent then sees the
        // output end and fails with this text in its message.
        Console.WriteLine("child finished");
        Environment.Exit(0);
    }
}

namespace Porami.Tests.State
{
    /// <summary>A migration killed part-way, then the next start.</summary>
    [Collection("Serial")]
    public sealed class InterruptedMigrationTests : IDisposable
    {
        public const string ChildVariable = "PORAMI_TEST_MIGRATION_CHILD";
        /// <summary>
        /// Must remain part of the last statement in SlowTail and of no other. The filler statement
        /// before it has LIMIT 20000, so it does not match.
        /// </summary>
        public const string SlowMarker = "LIMIT 4000000000";
        public const string InSlowStatement = "child in the slow statement";

        // Appended to the real version-2 script for the child: enough writing that pages reach the file, then a
        // statement that keeps the transaction open until the test kills the child.
        const string SlowTail = """
            ;
            CREATE TABLE filler AS WITH RECURSIVE c(x) AS (SELECT 1 UNION ALL SELECT x + 1 FROM c LIMIT 20000) SELECT x, randomblob(600) AS b FROM c;
            WITH RECURSIVE c(x) AS (SELECT 1 UNION ALL SELECT x + 1 FROM c LIMIT 4000000000) SELECT COUNT(*) FROM c
            """;

        readonly DbFolders folders = new();

        public void Dispose() => folders.Dispose();

        [Fact]
        public void A_migration_killed_part_way_is_undone_and_runs_cleanly_at_the_next_start()
        {
            Db.InstallSeed(folders.ReadOnly);
            Db.WriteVersion1(folders.WorkingPath);
            Db.Exec(folders.WorkingPath, """
                UPDATE groupTable SET enjoyment = 70, clearCount = 2 WHERE groupId = 'E';
                UPDATE photoTable SET collection = 1 WHERE photoName IN ('E_n_back', 'E_n_return', 'E_n_front', 'E_n_message0');
                """);

            string childScripts = Path.Combine(folders.Root, "child-readonly");
            Directory.CreateDirectory(childScripts);
            foreach (var file in Directory.GetFiles(folders.ReadOnly, "*.sql"))
                File.Copy(file, Path.Combine(childScripts, Path.GetFileName(file)));
            File.AppendAllText(Path.Combine(childScripts, "2.sql"), SlowTail);

            string journal = folders.WorkingPath + "-journal";
            RunChildAndKillMidScript(childScripts, journal);

            // The kill left the transaction open: its journal is still beside the file.
            Assert.True(File.Exists(journal), "the child was killed inside the script's transaction");

            using var log = new LogCapture();
            var db = folders.Open();

            Assert.True(db.IsOpen);
            Assert.Empty(folders.Fatal);
            Assert.Empty(Directory.GetFiles(folders.Persistent, "photo-damaged-*"));
            Assert.Contains("current db version:1", log.Lines);
            Assert.Contains("version check and migrate completed", log.Lines);
            Assert.False(File.Exists(journal));
            Assert.Equal("5", Db.Scalar(folders.WorkingPath, "SELECT versionNo FROM versionTable"));
            Assert.Equal(0L, Db.Scalar(folders.WorkingPath, "SELECT COUNT(*) FROM sqlite_master WHERE name IN ('filler', 'groupTable_v2', 'photoTable_v2')"));
            Assert.Equal(70, db.PRRecentEnjoySQL("E"));
            Assert.Equal(2, db.ClCountSQL("E", "normal"));
            Assert.Equal(new[] { "E_n_back", "E_n_return", "E_n_front", "E_n_message0" },
                db.GroupIdDB("E").Where(r => r.GetInt("collection") == 1).Select(r => (string)r["photoName"]!));
            const string fixedPhotos = "SELECT photoName, groupId, groupType, type, smallPhoto FROM photoTable";
            Assert.Equal(Db.Rows(folders.SeedPath, fixedPhotos), Db.Rows(folders.WorkingPath, fixedPhotos));
        }

        void RunChildAndKillMidScript(string childScripts, string journal)
        {
            using var child = new HookedChild(ChildVariable, string.Join('\n', folders.Persistent, childScripts, folders.Temp), line => line == InSlowStatement);
            bool killed;
            try
            {
                bool reached = child.WaitForMark(TimeSpan.FromSeconds(60));
                string seen = child.Output;
                Assert.True(reached, "the child never reached the script's slow statement within 60 s:\n" + seen);
                Assert.True(File.Exists(journal), "the child reached the slow statement without a journal beside the file:\n" + seen);
                Assert.False(child.HasExited, "the child finished before it could be killed:\n" + seen);
            }
            finally
            {
                killed = child.Kill();
            }
            Assert.True(killed, "the killed child did not exit within 30 s");
        }
    }
}
