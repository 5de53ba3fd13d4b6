namespace Porami.Tests;

/// <summary>A capture takes the lines of its own test, not those of the tests running beside it in the process.</summary>
public sealed class LogCaptureTests
{
    [Fact]
    public async Task Lines_of_this_test_and_of_the_work_it_started_are_collected_and_no_others()
    {
        using var log = new LogCapture();
        Log.Info("capture: on the test's thread");
        await Task.Run(() => Log.Info("capture: in a task it started"));
        Task elsewhere;
        // Work that does not come from this test, as another test's thread would log.
        using (ExecutionContext.SuppressFlow()) elsewhere = Task.Run(() => Log.Info("capture: another test's line"));
        await elsewhere;
        Assert.Equal(["capture: on the test's thread", "capture: in a task it started"], log.Lines.Where(l => l.StartsWith("capture: ", StringComparison.Ordinal)));
    }
}
