using Porami.Engine.Content;
using Porami.Game.Common;
using Porami.Game.Content;
using Porami.Game.State;

namespace Porami.Tests.Content;

/// <summary>
/// The pre-download fails on this machine's disk rather than on the network: the screen's message stands, and a
/// line under it says what it really was, so the player frees room instead of retrying for ever.
/// </summary>
[Collection("Serial")]
public sealed class StandbyDiskTests
{
    /// <summary>Makes the game's folder on the first small disk, or with its bundle cache on the second; gives it.</summary>
    public delegate string Place(SmallDisk data, SmallDisk other);

    public static TheoryData<string, Place, string?> Troubles => new()
    {
        // A disk of 4 MB holds the save and the first bundles, not all six.
        { "a disk that fills while storing the bundles", (data, other) => data.Sub("game"), GameInfoStandby.StoreCause(BundleStoreTrouble.DiskFull, "", Porami.Game.Texts.JapaneseTexts.Table) },
        { "a cache folder on a read-only disk", (data, other) =>
            {
                // The game's own folder is writable; only the cache's link leads onto the read-only disk.
                string game = data.Sub("game");
                Directory.CreateDirectory(Path.Combine(game, "data"));
                Directory.CreateDirectory(other.Sub("bundles"));
                File.CreateSymbolicLink(Path.Combine(game, "data", "bundles"), other.Sub("bundles"));
                other.MakeReadOnly();
                return game;
            }, "保存先のディスクが読み取り専用のため、\n画像データを保存できませんでした。" },
    };

    [SmallDiskTheory]
    [MemberData(nameof(Troubles))]
    public void A_disk_that_refuses_the_bundles_is_told_under_the_communication_error(string kind, Place place, string? line)
    {
        _ = kind;
        using var data = new SmallDisk(4 * 1024);
        using var other = new SmallDisk(256);
        string game = place(data, other);

        using var g = new GameFixture(dataDir: game);
        g.RunUntilScene(ConstValue.TITLE);
        g.LetFadeFinish();
        g.Host.Press("GameStart");
        g.RunUntilScene(ConstValue.GAME_INFO_STANDBY);
        Assert.True(g.RunUntilReal(() => g.Engine.Dialogs.IsShowing, 120));

        Assert.Equal($"{Porami.Game.Texts.JapaneseTexts.Table.NetworkErrorTitle} | {Porami.Game.Texts.JapaneseTexts.Table.BackToTitleMessage}\n{line}", g.Engine.Dialogs.History[^1]);
        g.Host.Press("DialogOk");
        g.RunUntilScene(ConstValue.TITLE, 30);
        // The save played no part in it and reads as before.
        Assert.True(SQLManager.instance!.IsOpen);
    }
}
