/*
 * Pins down when components awake and in what order they update. Each test registers a scene whose
 * probes write to one shared log, loads it, runs frames and compares the log with the expected
 * sequence. The log holds builder steps as well as component callbacks, so it shows how the two
 * interleave.
 */
namespace Porami.Tests.Engine;

public class ComponentOrderTests
{
    sealed class Probe : Component
    {
        public List<string> Log = null!;
        public string Tag = "";
        /// <summary>
        /// Awake logs this value, which reveals whether a change made after AddComponent came
        /// before or after the awakening.
        /// </summary>
        public string Setting = "unset";
        public int Order;
        /// <summary>
        /// Runs inside Awake and may add another probe; returning that probe gets it logged as
        /// added, after its own awake line if it awoke at once.
        /// </summary>
        public Func<Probe, Component?>? OnAwake;
        public override int UpdateOrder => Order;
        protected override void Awake()
        {
            Log.Add($"{Tag}:awake({Setting}, sees {Engine.FindObjectsOfType<Probe>().Count()})");
            if (OnAwake?.Invoke(this) is Component added) Log.Add($"{Tag}:added {((Probe)added).Tag}");
        }
        protected override void Update() => Log.Add(Tag + ":update");
    }

    [Fact]
    public void A_scene_build_is_awoken_after_it_returns_in_the_order_added()
    {
        using var f = new EngineFixture();
        var log = new List<string>();
        f.Engine.Scenes.Register("S", e =>
        {
            var a = e.CreateNode("a").AddComponent(new Probe { Log = log, Tag = "a" });
            // Set after the add on purpose: the expected log shows a awaking with this value, so
            // Awake waits until the builder has returned.
            a.Setting = "set after the add";
            log.Add("built a");
            var b = e.CreateNode("b").AddComponent(new Probe
            {
                Log = log, Tag = "b",
                // What an Awake adds awakes at once, inside that Awake.
                OnAwake = p => p.Node.AddComponent(new Probe { Log = log, Tag = "c" }),
            });
            log.Add("built b");
        });
        f.Engine.LoadSceneNow("S");
        Assert.Equal(new[]
        {
            "built a", "built b",
            "a:awake(set after the add, sees 2)",
            "b:awake(unset, sees 2)", "c:awake(unset, sees 3)", "b:added c",
        }, log);
    }

    [Fact]
    public void A_component_added_during_a_frame_awakes_at_once_and_updates_from_the_next_frame()
    {
        using var f = new EngineFixture();
        var log = new List<string>();
        f.Engine.Scenes.Register("S", e => e.CreateNode("a").AddComponent(new Probe { Log = log, Tag = "a" }));
        f.Engine.LoadSceneNow("S");
        f.Host.RunFrame();
        // Drops the awake and first update of a, leaving only what happens from the late add
        // onwards.
        log.Clear();
        var late = f.Engine.CreateNode("late").AddComponent(new Probe { Log = log, Tag = "late" });
        // Checked before another frame runs, which proves that the awake happened inside
        // AddComponent.
        Assert.Equal(new[] { "late:awake(unset, sees 2)" }, log);
        f.Host.RunFrame();
        Assert.Equal(new[] { "late:awake(unset, sees 2)", "a:update", "late:update" }, log);
    }

    /// <summary>
    /// Lower orders run first and ties keep the order of adding: with 1, 0, 1 the probe b goes
    /// first, then a before c.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 0 }, "a b c")]
    [InlineData(new[] { 2, 1, 0 }, "c b a")]
    [InlineData(new[] { 1, 0, 1 }, "b a c")]
    [InlineData(new[] { -1, 0, 0 }, "a b c")]
    [InlineData(new[] { 0, 0, -5 }, "c a b")]
    public void Updates_run_by_update_order_then_in_the_order_added(int[] orders, string expected)
    {
        using var f = new EngineFixture();
        var log = new List<string>();
        string[] tags = ["a", "b", "c"];
        f.Engine.Scenes.Register("S", e =>
        {
            for (int i = 0; i < 3; i++) e.CreateNode(tags[i]).AddComponent(new Probe { Log = log, Tag = tags[i], Order = orders[i] });
        });
        f.Engine.LoadSceneNow("S");
        f.Host.RunFrame();
        // The first character of each update line is the probe's tag, so the joined string is the
        // update order.
        Assert.Equal(expected, string.Join(" ", log.Where(l => l.EndsWith(":update")).Select(l => l[0])));
    }
}
