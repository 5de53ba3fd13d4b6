using Porami.Game.Common;
using Porami.Game.State;

namespace Porami.Tests.Shell;

/// <summary>
/// A start where the save cannot be kept: the window says what the trouble really is (not a full disk with
/// gigabytes free), names the log only when the log was written there, and the game closes with status 3.
/// </summary>
[Collection("Serial")]
public sealed class SaveTroubleStartTests
{
    /// <summary>Readies the game's folder (on the small disk) for a trouble; returns what to dispose after.</summary>
    public delegate IDisposable? Trouble(SmallDisk disk, string game);

    public static TheoryData<string, Trouble, SaveTrouble> Troubles => new()
    {
        { "a read-only data folder at the first start", (disk, game) => { Directory.CreateDirectory(Path.Combine(game, "data")); disk.MakeReadOnly(); return null; }, SaveTrouble.ReadOnlyDisk },
        { "a read-only disk without the game's folders", (disk, game) => { disk.MakeReadOnly(); return null; }, SaveTrouble.ReadOnlyDisk },
        { "a read-only disk under a save", (disk, game) => { CopySeed(game); disk.MakeReadOnly(); return null; }, SaveTrouble.ReadOnlyDisk },
        { "photo.db a folder", (disk, game) => { Directory.CreateDirectory(Path.Combine(game, "data", "photo.db")); return null; }, SaveTrouble.IsFolder },
        { "a second game on the folder", (disk, game) => new GameFixture(dataDir: game), SaveTrouble.InUse },
        { "a full disk", (disk, game) => { Directory.CreateDirectory(Path.Combine(game, "data")); disk.Fill(); return null; }, SaveTrouble.DiskFull },
    };

    static void CopySeed(string game)
    {
        Directory.CreateDirectory(Path.Combine(game, "data"));
        File.Copy(Path.Combine(GameFixture.InstallDir, "data", SQLManager.DB_FILE_NAME), Path.Combine(game, "data", SQLManager.DB_FILE_NAME));
    }

    [SmallDiskTheory]
    [MemberData(nameof(Troubles))]
    public void The_start_window_names_the_real_trouble_and_the_game_closes_with_status_3(string kind, Trouble make, SaveTrouble trouble)
    {
        _ = kind;
        using var disk = new SmallDisk(1024);
        string game = disk.Sub("game");
        using var first = make(disk, game);
        byte[]? before = File.Exists(Path.Combine(game, "data", SQLManager.DB_FILE_NAME)) ? File.ReadAllBytes(Path.Combine(game, "data", SQLManager.DB_FILE_NAME)) : null;

        var g = new GameFixture(dataDir: game);
        try
        {
            g.Host.RunFrames(3);

            var shown = g.Engine.Dialogs.Current;
            Assert.NotNull(shown);
            Assert.Equal(ProgressSave.StartFailedTitle(trouble, Porami.Game.Texts.JapaneseTexts.Table), shown!.Value.title);
            Assert.StartsWith(ProgressSave.Cause(trouble, Porami.Game.Texts.JapaneseTexts.Table), shown.Value.message, StringComparison.Ordinal);
            Assert.Equal(trouble, SQLManager.instance!.CannotSave?.Kind);
            foreach (var other in Enum.GetValues<SaveTrouble>().Where(t => t != trouble))
                Assert.DoesNotContain(ProgressSave.Cause(other, Porami.Game.Texts.JapaneseTexts.Table), shown.Value.message, StringComparison.Ordinal);
            // A log the window points at holds the reason; one that could not be written is not pointed at.
            string log = Path.Combine(game, "data", "porami.log");
            if (shown.Value.message.Contains(log, StringComparison.Ordinal))
                Assert.Contains(File.ReadAllLines(log), l => l.Contains("the save cannot be kept", StringComparison.Ordinal));
            if (trouble is SaveTrouble.ReadOnlyDisk or SaveTrouble.DiskFull)
                Assert.DoesNotContain("詳しい記録", shown.Value.message, StringComparison.Ordinal);

            g.Host.Press("DialogOk");
            Assert.True(g.Engine.QuitRequested);
            Assert.Equal(3, g.Engine.ExitCode);
            // The save that was there is as it was; the other game's is untouched.
            if (before != null) Assert.Equal(before, File.ReadAllBytes(Path.Combine(game, "data", SQLManager.DB_FILE_NAME)));
            if (Directory.Exists(Path.Combine(game, "data")))
                Assert.Empty(Directory.GetFiles(Path.Combine(game, "data"), "photo-damaged-*"));
        }
        finally
        {
            // The first game's folder goes with the first game: the second must not delete it under it.
            g.Running.Dispose();
            Porami.Engine.Core.Log.DetachFile();
        }
    }

    /// <summary>The program itself, started on a read-only data folder: the window, then status 3 (it used to
    /// stop on an unhandled error with status 1 and no window).</summary>
    [SmallDiskFact]
    public void The_program_on_a_read_only_data_folder_shows_the_window_and_exits_with_status_3()
    {
        using var disk = new SmallDisk(256);
        string game = disk.Sub("game");
        Directory.CreateDirectory(Path.Combine(game, "data"));
        disk.MakeReadOnly();
        string script = Path.Combine(Path.GetTempPath(), "porami-ro-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(script, "wait-control DialogOk\npress DialogOk\nwait 5\n");
        try
        {
            var r = ChildProcess.Run(BuiltProject.Game,
                ["--headless", "--script", script, "--data-dir", game, "--install", GameFixture.InstallDir,
                 "--content-root", GameFixture.ContentDir, "--seed", "3"], timeout: TimeSpan.FromMinutes(2));
            Assert.True(r.ExitCode == 3, r.Output);
            Assert.Contains("dialog: " + Porami.Game.Texts.JapaneseTexts.Table.SaveFailedTitle + " | " + ProgressSave.Cause(SaveTrouble.ReadOnlyDisk, Porami.Game.Texts.JapaneseTexts.Table).Replace("\n", "\\n", StringComparison.Ordinal), r.StdOut, StringComparison.Ordinal);
            Assert.DoesNotContain("Unhandled", r.Output, StringComparison.Ordinal);
            Assert.DoesNotContain("stopped on an error", r.Output, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(script);
        }
    }
}
