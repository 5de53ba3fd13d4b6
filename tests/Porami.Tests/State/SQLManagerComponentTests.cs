/*
 * Runs SQLManager as an object placed by a scene, with the database in the folders the engine
 * gives it. The constructor installs the seed in a fresh install folder and registers two scenes,
 * one that places the manager and one that does not. Each test loads a scene, runs at least one
 * frame and then looks at the static instance, the working file and the engine's quit state.
 */
using Porami.Game.State;

namespace Porami.Tests.State;

/// <summary>SQLManager in a running engine: one instance across scenes, opened from the engine's folders.</summary>
[Collection("Serial")]
public sealed class SQLManagerComponentTests : IDisposable
{
    readonly EngineFixture fixture;

    public SQLManagerComponentTests()
    {
        // The instance is static and outlives a test. One left from an earlier test would be taken
        // for the manager already in place, so it is cleared here and again in Dispose.
        SQLManager.instance = null;
        string install = Path.Combine(Path.GetTempPath(), "porami-install-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(Path.Combine(install, "data"));
        Db.InstallSeed(Path.Combine(install, "data"));
        fixture = new EngineFixture(installPath: install);
        fixture.Engine.Scenes.Register("WithDb", e => SingleInstance.Place(e, "SQLManager", ref SQLManager.instance));
        fixture.Engine.Scenes.Register("Other", e => { });
    }

    public void Dispose()
    {
        SQLManager.instance = null;
        // The path is read while the engine still exists, and the folder is deleted only after the
        // fixture has let go of it. A folder that is still busy is left behind rather than failing
        // the test.
        string install = fixture.Engine.Paths.InstallPath;
        fixture.Dispose();
        try { Directory.Delete(install, true); } catch (IOException) { }
    }

    string WorkingPath => Path.Combine(fixture.Engine.Paths.PersistentDataPath, "photo.db");

    [Fact]
    public void The_first_manager_opens_the_database_and_stays_the_instance_across_scenes()
    {
        fixture.Engine.LoadSceneNow("WithDb");
        var first = SQLManager.instance;
        Assert.NotNull(first);
        fixture.Host.RunFrame();

        Assert.True(first!.IsOpen);
        Assert.True(File.Exists(WorkingPath));
        Assert.Equal(12, first.NormalDBWithoutMan().Count);
        // Written through the first manager and read back as 10 after two scene changes, so the
        // surviving instance must still have a working database.
        first.PRFirstEnjoySQL(0, "K");

        fixture.Engine.LoadSceneNow("Other");
        fixture.Engine.LoadSceneNow("WithDb");
        fixture.Host.RunFrames(2);

        Assert.Same(first, SQLManager.instance);
        Assert.True(first.Alive);
        Assert.Single(fixture.Engine.FindObjectsOfType<SQLManager>());
        Assert.Equal(10, SQLManager.instance!.PRRecentEnjoySQL("K"));
    }

    /// <summary>
    /// No hooks are registered, so the default handling applies. The new 2.sql fails in its third
    /// statement after creating two tables, and deleting 3.sql makes it the only script of the run.
    /// </summary>
    [Fact]
    public void A_failed_migration_in_the_game_quits_with_a_failure_status_by_default()
    {
        Db.WriteVersion1(WorkingPath);
        byte[] before = File.ReadAllBytes(WorkingPath);
        File.WriteAllText(Path.Combine(fixture.Engine.Paths.ReadOnlyDataPath, "2.sql"), "CREATE TABLE a (x);\nCREATE TABLE b (x);\nSELECT * FROM noSuchTable");
        File.Delete(Path.Combine(fixture.Engine.Paths.ReadOnlyDataPath, "3.sql"));

        fixture.Engine.LoadSceneNow("WithDb");
        fixture.Host.RunFrame();

        Assert.True(fixture.Engine.QuitRequested);
        Assert.Equal(1, fixture.Engine.ExitCode);
        Assert.Equal(before, File.ReadAllBytes(WorkingPath));
        Assert.False(SQLManager.instance!.IsUsable);
    }

    [Fact]
    public void The_games_own_handlers_are_used_when_set()
    {
        Db.WriteVersion1(WorkingPath);
        int clears = 0;
        // The hooks must be registered before the scene loads, because the manager opens its
        // database from there. One clear is expected for the whole way from version 1 to 5.
        fixture.Engine.Services.Register(new DatabaseHooks { ClearDownloadCache = () => clears++, MigrationFailed = m => Assert.Fail(m) });

        fixture.Engine.LoadSceneNow("WithDb");
        fixture.Host.RunFrame();

        Assert.Equal(1, clears);
        Assert.False(fixture.Engine.QuitRequested);
        Assert.Equal("5", Db.Scalar(WorkingPath, "SELECT versionNo FROM versionTable"));
    }
}
