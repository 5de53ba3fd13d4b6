using System.Runtime.CompilerServices;
using Porami.Game.Services;

namespace Porami.Tests;

/// <summary>
/// Watches an analytics sender from its own task, so a test waits for the hits themselves instead of
/// looking at the counters on a clock. A wait that runs out fails the test naming what it waited for.
/// </summary>
public sealed class SenderProbe
{
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    readonly AnalyticsSender sender;
    readonly TaskCompletionSource holding = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly List<(Func<bool> Condition, TaskCompletionSource Reached)> waiting = [];

    public SenderProbe(AnalyticsSender sender)
    {
        this.sender = sender;
        sender.Holding += () => holding.TrySetResult();
        sender.HitSettled += Check;
    }

    /// <summary>Completes once the condition on the sender's counters holds; it is looked at each time a hit settles.</summary>
    public async Task UntilAsync(Func<AnalyticsSender, bool> condition, [CallerArgumentExpression(nameof(condition))] string what = "")
    {
        var reached = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (waiting) waiting.Add((() => condition(sender), reached));
        Check(); // the hits may have settled before the wait began
        await Bounded(reached.Task, $"{what} (accepted {sender.Accepted}, sent {sender.Sent}, failed {sender.Failed}, dropped {sender.Dropped})");
    }

    /// <summary>Completes once every hit taken into the queue so far has been sent or has failed.</summary>
    public Task AllSettledAsync() => UntilAsync(s => s.Sent + s.Failed >= s.Accepted, "every accepted hit to be sent or to fail");

    /// <summary>Completes once queued hits have begun to wait for the sender's hold.</summary>
    public Task HoldingAsync() => Bounded(holding.Task, "the queued hits to wait for the hold");

    void Check()
    {
        lock (waiting)
            foreach (var (condition, reached) in waiting)
                if (condition()) reached.TrySetResult();
    }

    static async Task Bounded(Task task, string what)
    {
        try { await task.WaitAsync(Limit); }
        catch (TimeoutException) { throw new Xunit.Sdk.XunitException($"waited {Limit.TotalSeconds:0} s for {what}"); }
    }
}
