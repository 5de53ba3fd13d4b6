/*
 * Checks the helpers the window tests rely on: two XvfbSession instances alive together must not
 * collide and must clean up, and ChildProcess.Run must enforce its time limit.
 */
namespace Porami.Tests.Window;

public sealed class XvfbSessionTests
{
    [XvfbFact]
    public void Sessions_side_by_side_get_their_own_displays_and_leave_nothing_behind()
    {
        int[] displays;
        int[] pids;
        using (var a = new XvfbSession())
        using (var b = new XvfbSession())
        {
            Assert.NotEqual(a.Display, b.Display);
            Assert.True(a.IsRunning && b.IsRunning);
            Assert.True(File.Exists($"/tmp/.X11-unix/X{a.DisplayNumber}"));
            // Numbers and process ids are copied out while the sessions live, since a disposed
            // Process can no longer give its id.
            displays = new[] { a.DisplayNumber, b.DisplayNumber };
            pids = new[] { a.ProcessId, b.ProcessId };
        }
        foreach (var n in displays)
        {
            Assert.False(File.Exists($"/tmp/.X{n}-lock"), $"lock file of :{n} left behind");
            Assert.False(File.Exists($"/tmp/.X11-unix/X{n}"), $"socket of :{n} left behind");
        }
        // An id may already belong to another process, so a live one counts only if its name is
        // Xvfb.
        foreach (var pid in pids)
            Assert.False(Directory.Exists($"/proc/{pid}") && File.ReadAllText($"/proc/{pid}/comm").Trim() == "Xvfb", $"Xvfb {pid} still running");
    }

    [Fact]
    public void A_child_that_outlives_its_time_is_killed()
    {
        // The ten-second bound below lies well under the 30-second sleep, so passing shows the
        // child was not waited out.
        var r = ChildProcess.Run("/bin/sh", new[] { "-c", "echo started; sleep 30; echo never" }, timeout: TimeSpan.FromSeconds(1));
        Assert.True(r.TimedOut);
        Assert.Contains("started", r.StdOut);
        Assert.DoesNotContain("never", r.StdOut);
        Assert.True(r.Duration < TimeSpan.FromSeconds(10));
    }
}
