using Porami.Game.Common;
using Porami.Game.State;

namespace Porami.Tests.Shell;

/// <summary>
/// The very first start on a disk too full for the save's first copy: the player is told and the game closes,
/// nothing half-written is left to pass for a save, and once there is room the next start begins afresh.
/// </summary>
[Collection("Serial")]
public sealed class FirstStartFullDiskTests
{
    [SmallDiskTheory]
    [InlineData(0)]     // not a byte: the copy cannot even begin
    [InlineData(24)]    // half the seed: the copy stops part-way
    public void On_a_disk_too_full_for_the_first_copy_the_player_is_told_and_nothing_half_copied_stays(int freeKb)
    {
        using var disk = new SmallDisk(512);
        string game = disk.Sub("game");
        foreach (var folder in new[] { "data", "cache", "config" }) Directory.CreateDirectory(Path.Combine(game, folder));
        disk.Fill();
        using (var filler = new FileStream(disk.Sub("filler"), FileMode.Open, FileAccess.Write))
            filler.SetLength(Math.Max(0, filler.Length - freeKb * 1024L));
        string data = Path.Combine(game, "data");

        using (var g = new GameFixture(dataDir: game))
        {
            g.Host.RunFrames(3);

            var shown = g.Engine.Dialogs.Current;
            Assert.NotNull(shown);
            Assert.Equal(JapaneseTexts.Table.SaveFailedTitle, shown!.Value.title);
            Assert.StartsWith("ディスクの空き容量が不足している\n可能性があります。", shown.Value.message, StringComparison.Ordinal);
            Assert.Contains(data, shown.Value.message, StringComparison.Ordinal);
            Assert.False(SQLManager.instance!.IsUsable);
            Assert.Empty(Directory.GetFiles(data, "photo.db*"));

            // The window stays until it is read; then the game closes rather than play on without progress.
            Assert.False(g.Engine.QuitRequested);
            g.Host.Press("DialogOk");
            Assert.True(g.Engine.QuitRequested);
            Assert.Equal(3, g.Engine.ExitCode);
            Assert.Empty(Directory.GetFiles(data, "photo.db*"));
        }

        // Room again: the next start copies the whole seed and plays with no window in the way.
        File.Delete(disk.Sub("filler"));
        using var next = new GameFixture(dataDir: game);
        next.RunUntilScene(ConstValue.TITLE);
        Assert.Null(next.Engine.Dialogs.Current);
        Assert.True(SQLManager.instance!.IsOpen);
        Assert.True(DatabaseCheck.IsSoundFile(Path.Combine(data, SQLManager.DB_FILE_NAME), out string reason), reason);
        Assert.Equal(File.ReadAllBytes(Path.Combine(GameFixture.InstallDir, "data", SQLManager.DB_FILE_NAME)),
            File.ReadAllBytes(Path.Combine(data, SQLManager.DB_FILE_NAME)));
    }
}
