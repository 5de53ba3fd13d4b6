using System.Diagnostics;
using Porami.Game.Services;
using Porami.Tests.Content;

namespace Porami.Tests.Services;

public sealed class AnalyticsSenderTests
{
    static async Task Until(Func<bool> condition, int timeoutMs = 10000)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.ElapsedMilliseconds > timeoutMs) throw new TimeoutException("condition not reached");
            await Task.Delay(5);
        }
    }

    [Fact]
    public async Task HitsArriveAtTheCollectLogInOrderAndFailuresDoNotStopTheSender()
    {
        await using var server = await ContentServerFixture.StartAsync();
        using var sender = new AnalyticsSender();
        string refused = $"http://127.0.0.1:{ContentTestKit.FreePort()}/collect?cd=lost";

        Assert.True(sender.Enqueue(server.BaseAddress + "collect?v=1&cd=Title"));
        Assert.True(sender.Enqueue(refused));
        Assert.True(sender.Enqueue("not an address"));
        Assert.True(sender.Enqueue(server.BaseAddress + "collect?v=1&cd=Game_%E3%81%82+b"));
        await Until(() => sender.Sent + sender.Failed == 4);

        Assert.Equal(2, sender.Sent);
        Assert.Equal(2, sender.Failed);
        Assert.Equal(0, sender.Dropped);
        string[] lines = File.ReadAllLines(server.AnalyticsLog);
        Assert.Equal(["?v=1&cd=Title", "?v=1&cd=Game_%E3%81%82+b"], lines.Select(l => l.Split('\t')[1]));
    }

    [Fact]
    public async Task HitsQueuedWhileTheEndpointStartsWaitAndThenGoOutInOrder()
    {
        await using var server = await ContentServerFixture.StartAsync();
        using var sender = new AnalyticsSender();
        var up = new TaskCompletionSource();
        sender.HoldUntil(up.Task);
        Assert.True(sender.Enqueue(server.BaseAddress + "collect?v=1&cd=AppStart"));
        Assert.True(sender.Enqueue(server.BaseAddress + "collect?v=1&cd=Title"));
        await Task.Delay(200);
        Assert.Equal(0, sender.Sent + sender.Failed);

        up.SetResult();
        await Until(() => sender.Sent == 2);
        Assert.Equal(["?v=1&cd=AppStart", "?v=1&cd=Title"], File.ReadAllLines(server.AnalyticsLog).Select(l => l.Split('\t')[1]));
    }

    [Fact]
    public async Task AFullQueueDropsAndCountsAndDisposeEndsAStuckRequestPromptly()
    {
        // An endpoint that accepts the connection and never answers.
        using var silent = new RawHttpServer((s, t) => Task.Delay(Timeout.Infinite, t));
        var sender = new AnalyticsSender(capacity: 2, requestTimeout: TimeSpan.FromSeconds(30));
        string url = silent.BaseAddress + "collect?cd=x";

        Assert.True(sender.Enqueue(url));
        await Until(() => silent.Connections == 1); // the sender has taken the first hit and is stuck on it
        int accepted = 0;
        for (int i = 0; i < 10; i++) if (sender.Enqueue(url)) accepted++;

        Assert.Equal(2, accepted);
        Assert.Equal(8, sender.Dropped);

        var clock = Stopwatch.StartNew();
        sender.Dispose();
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), $"dispose took {clock.Elapsed}");
        Assert.False(sender.IsRunning);
        Assert.False(sender.Enqueue(url));
        Assert.Equal(9, sender.Dropped);
        sender.Dispose();
    }

    [Fact]
    public async Task ARequestThatHangsIsGivenUpAfterItsTimeOut()
    {
        using var silent = new RawHttpServer((s, t) => Task.Delay(Timeout.Infinite, t));
        using var sender = new AnalyticsSender(requestTimeout: TimeSpan.FromMilliseconds(300));
        sender.Enqueue(silent.BaseAddress + "collect?cd=1");
        sender.Enqueue(silent.BaseAddress + "collect?cd=2");
        await Until(() => sender.Failed == 2);
        Assert.True(sender.IsRunning);
    }
}
