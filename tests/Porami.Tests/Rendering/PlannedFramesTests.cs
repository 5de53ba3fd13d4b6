/*
 * Plays the game in software from the title through a scripted tour and compares, scene by scene,
 * the frame as listed with the frame as planned. The first two scenes are driven by hand; after
 * the downloads, a ScriptRunner fed with Tour takes over. The nested Check does the work for the
 * current scene: Dump logs what the planner saved, AssertSamePicture renders both versions and
 * fails on a visible difference, and the scene's name is noted so that the test can demand certain
 * scenes at the end.
 */
using Porami.Engine.Hosting;
using Xunit.Abstractions;

namespace Porami.Tests.Rendering;

/// <summary>Every scene of a play, drawn in software as listed and as planned for the window: the pictures
/// must not differ, however many quads the plan leaves out, trims or regroups.</summary>
[Collection("Serial")]
public sealed class PlannedFramesTests
{
    readonly ITestOutputHelper output;
    public PlannedFramesTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// One command per line, split at the line breaks before it reaches the ScriptRunner. Names
    /// joined by a bar stand for alternatives, because the play can branch: a round may lead to
    /// Clear, ClearFade or Mistake, and the if-scene lines act on whichever came up.
    /// </summary>
    const string Tour = """
        wait-scene PhotoSelectCircle
        wait 3
        tap-node SelectButton
        wait-scene Return
        wait 1.2
        if-scene Return try tap-node TutorialPanel
        wait 2
        tap-node TapArea
        wait-scene Clear|ClearFade|Mistake
        wait 5
        if-scene Clear press ClearNextButton
        if-scene ClearFade press ClearNextButton
        if-scene Mistake try press MistakeNextButton
        wait-scene Quiz|PhotoSelectCircle|Title
        wait 3
        try tap-node Button1
        wait-scene QuizResult|PhotoSelectCircle|Title
        wait 5
        try press ButtonToCollection
        wait-scene Collection_1|PhotoSelectCircle|Title
        wait 3
        until-scene CollectionPicture|PhotoSelectCircle|Title try press Image01
        wait 3
        if-scene CollectionPicture press BackCollection
        wait-scene Collection_1|PhotoSelectCircle|Title
        wait 1
        if-scene Collection_1 press BackCollectionList
        wait-scene QuizResult|PhotoSelectCircle|Title
        wait 1
        if-scene QuizResult press ButtonToNext
        wait-scene PhotoSelectCircle|Title
        wait 1
        if-scene PhotoSelectCircle press PhotoSelectBackButton
        wait-scene Title
        wait 1
        press CollectionStart
        wait-scene CollectionList
        wait 3
        quit
        """;

    [Fact]
    public void The_planned_frame_of_every_scene_looks_exactly_like_the_listed_one()
    {
        using var game = new GameFixture();
        var checkedScenes = new List<string>();
        // Works on the host's last frame, so at least one frame must have run in the scene. The
        // name is added only after the comparison has passed.
        void Check()
        {
            var scene = game.Engine.ActiveSceneName ?? "";
            Dump(scene, game.Host.LastFrame!);
            output.WriteLine($"  largest difference of a byte, planned against listed: {AssertSamePicture(scene, game.Host.LastFrame!)}");
            checkedScenes.Add(scene);
        }
        game.RunUntilScene("Title");
        game.Host.RunFrames(60);
        Check();
        game.Host.Press("GameStart");
        game.RunUntilScene("GameInfoStandby");
        game.Host.RunFrames(60);
        Check();
        // The tap at the screen's centre must wait for this prompt, which shows that the downloads
        // are done.
        Assert.True(game.RunUntilReal(() => game.Engine.FindObjectsOfType<Porami.Engine.UI.Text>().Any(t => t.Value == "タップで進む"), 60), "the downloads did not finish");
        game.Host.Tap(new System.Numerics.Vector2(game.Engine.ScreenWidth / 2f, game.Engine.ScreenHeight / 2f));

        var script = new ScriptRunner(Tour.Split('\n'));
        game.Host.Script = script;
        var seen = new Dictionary<string, int>();
        // The frame limit keeps a stuck script from running for ever.
        for (int i = 0; i < 20000 && !script.Finished; i++)
        {
            game.Host.RunFrame();
            var scene = game.Engine.ActiveSceneName ?? "";
            // The count belongs to the scene's name and isn't reset when the scene is left, so a
            // scene visited twice, such as Collection_1, is checked once in this loop, at its 60th
            // frame in total. A scene that gets fewer than 60 frames isn't checked here.
            int n = seen[scene] = seen.GetValueOrDefault(scene) + 1;
            // Once the scene has faded in and settled.
            if (n == 60) Check();
        }
        // Asserted before the scene names, so that a failed step is reported with its own reason
        // and not as a missing scene.
        Assert.False(script.Failed, script.FailureReason);
        Assert.Contains("Return", checkedScenes);
        Assert.Contains("Collection_1", checkedScenes);
        Assert.Contains("CollectionPicture", checkedScenes);
        Assert.Contains("CollectionList", checkedScenes);
    }

    /// <summary>
    /// Only logs and asserts nothing. Comparing the listed with the drawn screens shows how much
    /// overdraw the plan removes.
    /// </summary>
    void Dump(string scene, DrawList list)
    {
        var plan = DrawPlanner.Plan(list);
        output.WriteLine($"== {scene}: {list.Quads.Count} quads, {plan.Quads.Count} drawn, {plan.Batches.Count} batches, {plan.TextureSwitches} switches, listed {DrawPlanner.ScreensCovered(list.Quads, list.Width, list.Height):F2} screens, drawn {DrawPlanner.ScreensCovered(plan.Quads, list.Width, list.Height):F2}");
        output.WriteLine("  batches: " + string.Join(" | ", plan.Batches.Select(b => $"{b.Texture?.Name ?? "-"}{(b.Opaque ? "(o)" : "")}x{b.Count}")));
        foreach (var q in list.Quads)
        {
            float s = DrawPlanner.ScreensCovered(new[] { q }, list.Width, list.Height);
            // Leaves quads of less than a twentieth of a screen out of the log.
            if (s < 0.05f) continue;
            output.WriteLine($"  {q.Texture?.Name ?? "-",-30} {q.Texture?.Width}x{q.Texture?.Height} a={q.Color.A:F2} op={DrawPlanner.IsOpaque(q)} screens={s:F2} p0={q.P0} p2={q.P2} clip={q.Clip}");
        }
    }

    /// <summary>Gives the largest difference of a byte between the two pictures.</summary>
    internal static int AssertSamePicture(string what, DrawList list)
    {
        var plan = DrawPlanner.Plan(list);
        // Same size and clear colour as the listed frame, so the quads are the only thing that can
        // make the two renders differ. The plan's batches play no part in the pictures.
        var planned = new DrawList { Width = list.Width, Height = list.Height, ClearColor = list.ClearColor };
        planned.Quads.AddRange(plan.Quads);
        using var a = SoftwareRasterizer.Render(list);
        using var b = SoftwareRasterizer.Render(planned);
        int worst = 0, differing = 0;
        var pa = a.GetPixelSpan(); var pb = b.GetPixelSpan();
        for (int i = 0; i < pa.Length; i++)
        {
            int d = Math.Abs(pa[i] - pb[i]);
            // A byte may be off by up to 2: 100 against 102 passes but still raises worst to 2,
            // while 100 against 103 counts as differing.
            if (d > 2) differing++;
            worst = Math.Max(worst, d);
        }
        if (differing > 0)
        {
            // Written before the assertion throws, so both pictures are at hand after a failure.
            var dir = Repo.Artifacts("planned-frames");
            File.WriteAllBytes(Path.Combine(dir, what + "-listed.png"), SoftwareRasterizer.RenderPng(list));
            File.WriteAllBytes(Path.Combine(dir, what + "-planned.png"), SoftwareRasterizer.RenderPng(planned));
        }
        Assert.True(differing == 0, $"{what}: {differing} bytes differ by more than 2 (worst {worst}); pictures in build/test-artifacts/planned-frames");
        return worst;
    }
}
