/*
 * Damages one value in a working save, loads a scene through the engine fixture and checks how the
 * repair is announced. The constructor lays out an installed seed in a temporary folder and
 * registers a scene that places the SQLManager singleton. The damaged photo.db must be in the
 * persistent folder before that scene is loaded.
 */
using Porami.Game.State;

namespace Porami.Tests.State;

/// <summary>The repair told to the player in the running game.</summary>
[Collection("Serial")]
public sealed class DamagedSaveNoticeTests : IDisposable
{
    readonly EngineFixture fixture;
    readonly string install;

    public DamagedSaveNoticeTests()
    {
        // The instance is static and would outlive this test, so it is cleared here and again in
        // Dispose.
        SQLManager.instance = null;
        install = Path.Combine(Path.GetTempPath(), "porami-install-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(Path.Combine(install, "data"));
        Db.InstallSeed(Path.Combine(install, "data"));
        fixture = new EngineFixture(installPath: install);
        fixture.Engine.Scenes.Register("WithDb", e => SingleInstance.Place(e, "SQLManager", ref SQLManager.instance));
    }

    public void Dispose()
    {
        SQLManager.instance = null;
        fixture.Dispose();
        try { Directory.Delete(install, true); } catch (IOException) { }
    }

    [Fact]
    public void A_repaired_save_is_told_in_one_dialog_naming_where_the_old_file_was_kept()
    {
        string persistent = fixture.Engine.Paths.PersistentDataPath;
        Directory.CreateDirectory(persistent);
        string working = Path.Combine(persistent, "photo.db");
        File.Copy(Path.Combine(install, "data", "photo.db"), working);
        // SQLite takes text in a number column, so the file stays a valid database with one
        // unusable value.
        Db.Exec(working, "UPDATE groupTable SET enjoyment = 'lots' WHERE groupId = 'B'");

        fixture.Engine.LoadSceneNow("WithDb");
        fixture.Host.RunFrame();

        var db = SQLManager.instance!;
        Assert.True(db.IsOpen);
        Assert.Equal((JapaneseTexts.Table.RepairTitle, db.RepairMessage()), fixture.Engine.Dialogs.Current);
        Assert.Contains(db.DamagedCopyPath!, db.RepairMessage(), StringComparison.Ordinal);
        Assert.Single(fixture.Engine.Dialogs.History);
        // Five further frames give a repeated notice the chance to appear.
        fixture.Host.RunFrames(5);
        Assert.Single(fixture.Engine.Dialogs.History);
    }
}
