/*
 * Tests AnalyticsSender, the background queue that sends hits one at a time, against real loopback
 * servers. CollectEndpoint answers and records what arrives, while a RawHttpServer that never
 * answers gets the sender stuck on purpose. Since sending happens off the test's thread, each test
 * waits for a counter or a connection before asserting.
 */
using Porami.Game.Services;

namespace Porami.Tests.Services;

public sealed class AnalyticsSenderTests
{
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    [Fact]
    public async Task HitsArriveAtTheEndpointInOrderAndFailuresDoNotStopTheSender()
    {
        await using var endpoint = await CollectEndpoint.StartAsync();
        using var sender = new AnalyticsSender();
        var probe = new SenderProbe(sender);
        // A free port with nobody listening makes the connection fail.
        string refused = $"http://127.0.0.1:{LoopbackPort.Free()}/collect?cd=lost";

        Assert.True(sender.Enqueue(endpoint.BaseAddress + "collect?v=1&cd=Title"));
        Assert.True(sender.Enqueue(refused));
        // Enqueue does not judge the address: it accepts this one, and the hit counts as failed
        // only when its turn to be sent comes.
        Assert.True(sender.Enqueue("not an address"));
        Assert.True(sender.Enqueue(endpoint.BaseAddress + "collect?v=1&cd=Game_%E3%81%82+b"));
        await probe.UntilAsync(s => s.Sent + s.Failed == 4);

        Assert.Equal(4, sender.Accepted);
        Assert.Equal(2, sender.Sent);
        Assert.Equal(2, sender.Failed);
        Assert.Equal(0, sender.Dropped);
        Assert.Equal(["/collect?v=1&cd=Title", "/collect?v=1&cd=Game_%E3%81%82+b"], endpoint.Requests);
    }

    [Fact]
    public async Task HitsQueuedWhileTheEndpointStartsWaitAndThenGoOutInOrder()
    {
        await using var endpoint = await CollectEndpoint.StartAsync();
        using var sender = new AnalyticsSender();
        var probe = new SenderProbe(sender);
        var up = new TaskCompletionSource();
        sender.HoldUntil(up.Task);
        Assert.True(sender.Enqueue(endpoint.BaseAddress + "collect?v=1&cd=AppStart"));
        Assert.True(sender.Enqueue(endpoint.BaseAddress + "collect?v=1&cd=Title"));
        // Waiting until the sender is really at the hold gives the zero counts below their
        // meaning; checked earlier, they could just mean that it had not started.
        await probe.HoldingAsync();
        Assert.Equal(0, sender.Sent + sender.Failed);
        Assert.Empty(endpoint.Requests);

        up.SetResult();
        await probe.UntilAsync(s => s.Sent == 2);
        Assert.Equal(["/collect?v=1&cd=AppStart", "/collect?v=1&cd=Title"], endpoint.Requests);
    }

    [Fact]
    public async Task AFullQueueDropsAndCountsAndDisposeEndsAStuckRequestPromptly()
    {
        // An endpoint that accepts the connection and never answers.
        using var silent = new RawHttpServer((s, t) => Task.Delay(Timeout.Infinite, t));
        var sender = new AnalyticsSender(capacity: 2, requestTimeout: TimeSpan.FromSeconds(30));
        string url = silent.BaseAddress + "collect?cd=x";

        Assert.True(sender.Enqueue(url));
        // Once connected, the sender has taken the first hit off the queue and is stuck on it.
        await silent.FirstConnection.WaitAsync(Limit);
        int accepted = 0;
        for (int i = 0; i < 10; i++) if (sender.Enqueue(url)) accepted++;

        // One hit is in flight and no longer takes up room, so two of the ten fit the queue of 2
        // and eight are dropped; with the first, Accepted is 3.
        Assert.Equal(2, accepted);
        Assert.Equal(3, sender.Accepted);
        Assert.Equal(8, sender.Dropped);

        // Dispose waits a bounded while for the sender to stop; with the request abandoned it stops within it,
        // long before the request's own time-out.
        sender.Dispose();
        Assert.False(sender.IsRunning, "the sender was still stuck on its request after Dispose");
        // A disposed sender refuses the hit and still counts it, which takes Dropped from 8 to 9.
        Assert.False(sender.Enqueue(url));
        Assert.Equal(9, sender.Dropped);
        // Disposing a second time must be harmless.
        sender.Dispose();
    }

    [Fact]
    public async Task ARequestThatHangsIsGivenUpAfterItsTimeOut()
    {
        using var silent = new RawHttpServer((s, t) => Task.Delay(Timeout.Infinite, t));
        using var sender = new AnalyticsSender(requestTimeout: TimeSpan.FromMilliseconds(50));
        var probe = new SenderProbe(sender);
        sender.Enqueue(silent.BaseAddress + "collect?cd=1");
        sender.Enqueue(silent.BaseAddress + "collect?cd=2");
        // Both hits have to time out: the second failure proves that the sender moved on after
        // giving up the first.
        await probe.UntilAsync(s => s.Failed == 2);
        Assert.Equal(0, sender.Sent);
        Assert.True(sender.IsRunning);
    }
}
