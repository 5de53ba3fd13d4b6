/*
 * Lets PlayBot play complete games in a headless GameFixture, then checks the scenes visited, the
 * misses made and the progress left in the database. The plan handed to the bot chooses the
 * outcome of each turn-around by its index. One test varies seed, platform and plan; the other
 * plays two games in one fixture and compares the candidates noted at each load of the RETURN
 * scene. Both pass the live database to AssertProgressSound, whose rules must hold whatever the
 * outcomes were.
 */
using Porami.Game.Common;
using Porami.Engine.Platform;
using Porami.Game.State;

namespace Porami.Tests.Game;

/// <summary>Whole plays in the headless host, from the title through four turn-arounds back to the title.</summary>
[Collection("Serial")]
public class WholePlayTests
{
    static void AssertProgressSound(SQLManager db)
    {
        foreach (var row in db.Select("select groupId, groupType, enjoyment, clearCount, gender from groupTable"))
        {
            int enjoy = row.GetInt("enjoyment"), count = row.GetInt("clearCount");
            string g = row.GetString("groupId");
            Assert.InRange(enjoy, 0, 100);
            Assert.True(enjoy % 5 == 0, $"{g}: affinity {enjoy} is not a multiple of 5");
            Assert.InRange(count, 0, 5);
            if (row.GetInt("gender") == 1) Assert.Equal(0, enjoy);
            // Selected by groupId alone, so the photos of all the group's types are judged against
            // this one row.
            var secret = db.Select($"select collection from photoTable where groupId = '{g}' and type = 'secret'");
            // Assert.All passes on an empty list, so a group without a secret photo is accepted.
            // The Contains below is stricter: any affinity above 0 needs at least one collected
            // 'return' photo.
            if (enjoy == 100) Assert.All(secret, s => Assert.Equal(1, s.GetInt("collection")));
            if (enjoy > 0)
                Assert.Contains(db.Select($"select collection from photoTable where groupId = '{g}' and type = 'return'"), r => r.GetInt("collection") == 1);
        }
    }

    public static IEnumerable<object[]> Plans() => new[]
    {
        new object[] { 11, PlatformKind.Linux, new[] { TurnPlan.Hit, TurnPlan.Hit, TurnPlan.Hit, TurnPlan.Hit } },
        new object[] { 12, PlatformKind.Linux, new[] { TurnPlan.LoseByTime, TurnPlan.Hit, TurnPlan.LoseByMisses, TurnPlan.Hit } },
        new object[] { 13, PlatformKind.Android, new[] { TurnPlan.Hit, TurnPlan.LoseByMisses, TurnPlan.Hit, TurnPlan.LoseByTime } },
    };

    [Theory]
    [MemberData(nameof(Plans))]
    public void A_whole_play_runs_from_the_title_through_four_turn_arounds_back_to_the_title(int seed, PlatformKind platform, TurnPlan[] plan)
    {
        using var g = new GameFixture(platform, seed);
        g.RunUntilScene(ConstValue.TITLE);
        // The clamp repeats the last outcome should the bot ask for a turn beyond the plan,
        // instead of running off the array.
        var bot = new PlayBot(g, i => plan[Math.Min(i, plan.Length - 1)]);
        bot.PlayOneGame();
        Assert.Equal(ConstValue.TITLE, g.Engine.ActiveSceneName);
        Assert.Equal(4, bot.Scenes.Count(s => s == ConstValue.RETURN));
        Assert.Contains(ConstValue.GAME_INFO_STANDBY, bot.Scenes);
        // Every hit shows a reveal (a clear, or the male decoy's); every loss stays in the turn-around.
        int reveals = bot.Scenes.Count(s => s is ConstValue.CLEAR or ConstValue.CLEAR_FADE or ConstValue.MISTAKE);
        Assert.Equal(plan.Count(p => p == TurnPlan.Hit), reveals);
        // A turn lost by misses costs four and the other outcomes none: the plan of seed 12 has
        // one LoseByMisses, so exactly 4 are expected.
        Assert.Equal(plan.Count(p => p == TurnPlan.LoseByMisses) * 4, bot.Misses);
        AssertProgressSound(SQLManager.instance!);

        // The play state ended with the play; the next play starts afresh.
        g.Host.RunFrames(10);
        Assert.True(DataBox.instance == null || !DataBox.instance.Alive || DataBox.instance.playCount == 0);
    }

    [Fact]
    public void The_same_five_candidates_stay_for_the_whole_play_and_the_next_play_draws_again()
    {
        // Both plays share this fixture, so the second carries on from the first instead of
        // starting over from the seed.
        using var g = new GameFixture(PlatformKind.Linux, 21);
        g.RunUntilScene(ConstValue.TITLE);
        var seen = new List<string>();
        void Watch(string scene)
        {
            if (scene != ConstValue.RETURN) return;
            var box = DataBox.instance!;
            // Ids and types are joined in list order, so the same candidates in another order
            // would count as a different draw.
            seen.Add(string.Join(",", box.backPhotoGroupId.Zip(box.backPhotoGroupType, (a, b) => a + "/" + b)));
        }
        g.Engine.SceneLoaded += Watch;
        new PlayBot(g, _ => TurnPlan.Hit).PlayOneGame();
        new PlayBot(g, _ => TurnPlan.Hit).PlayOneGame();
        g.Engine.SceneLoaded -= Watch;
        // Checked first because the slices below rely on it: entries 0 to 3 belong to the first
        // play, 4 to 7 to the second.
        Assert.Equal(8, seen.Count);
        Assert.Single(seen.Take(4).Distinct());
        Assert.Single(seen.Skip(4).Distinct());
        Assert.NotEqual(seen[0], seen[4]);
        AssertProgressSound(SQLManager.instance!);
    }
}
