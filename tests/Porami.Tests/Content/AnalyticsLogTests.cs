/*
 * Runs AnalyticsLog against real temporary files and reads the result back through
 * AnalyticsLogFiles and HitLine. The rolling, concurrency and restart tests put a running number
 * into each query, so a lost, doubled or misplaced line shows as a break in the sequence. They
 * dispose the log before the final reading, since closing has to leave the accepted lines on disk.
 * The remaining tests cover a full disk, the order of rolled files and the text form of a single
 * line.
 */
using Porami.ContentServer;

namespace Porami.Tests.Content;

public sealed class AnalyticsLogTests
{
    /// <summary>
    /// There is no assertion: the test passes when none of the calls throws, and the hits written
    /// after the disk is full may be missing.
    /// </summary>
    [SmallDiskFact]
    public void OnAFullDiskHitsAreLostButNeitherWritingNorClosingThrows()
    {
        using var disk = new SmallDisk(64);
        var log = new AnalyticsLog(disk.Sub("analytics.log"));
        // This line is written while there is still room, so the disk fills up under a log that is
        // already in use.
        log.Write("first");
        disk.Fill();
        for (int i = 0; i < 100; i++) log.Write("hit " + i + new string('x', 200));
        log.Dispose();
    }

    [Fact]
    public void TheLogRollsBySizeKeepsItsNumberOfFilesAndLosesNoLineOfTheKeptTail()
    {
        using var temp = new TempFolder();
        string path = temp.Sub("analytics.log");
        // A line takes roughly 220 bytes, so a file of 8192 bytes holds about 37 and 400 hits fill
        // more than ten files. With three kept, the oldest must be deleted several times.
        var limits = new AnalyticsLogLimits { FileSizeBytes = 8192, RetainedFiles = 3 };
        var start = new DateTimeOffset(2026, 12, 1, 0, 0, 0, TimeSpan.Zero);
        const int hits = 400;
        using (var log = new AnalyticsLog(path, limits))
        {
            for (int i = 0; i < hits; i++)
                log.Append(start.AddSeconds(i), $"?v=1&cd=Title&n={i}&pad={new string('x', 150)}", "Porami/1.0.0 (Linux)");
        }

        var files = AnalyticsLogFiles.InOrder(path);
        Assert.Equal(3, files.Count);
        // The allowance of 512 bytes leaves room for the line that crosses the limit, and the
        // lower bound of 1 rules out an empty file.
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, limits.FileSizeBytes + 512));
        // The kept files hold the newest hits, in order, each whole and on its own line.
        var numbers = AnalyticsLogFiles.ReadLines(path).Select(line =>
        {
            Assert.True(HitLine.TryParse(line, out _, out string query, out string agent), line);
            Assert.Equal("Porami/1.0.0 (Linux)", agent);
            return int.Parse(query.Split("&n=")[1].Split('&')[0]);
        }).ToList();
        // The last hit must be there, so disposing may not drop lines still waiting to be written.
        Assert.Equal(hits - 1, numbers[^1]);
        // Compares with an unbroken run from the first kept number, so a gap, a repeat or a swap
        // fails wherever the deleted part ended.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Count), numbers);
        Assert.True(numbers.Count > 80, $"only {numbers.Count} lines kept");
    }

    [Fact]
    public async Task HitsArrivingTogetherShareWritesYetEachIsOneWholeLineAndNoneIsLost()
    {
        using var temp = new TempFolder();
        string path = temp.Sub("analytics.log");
        // About 6400 lines of some 150 bytes make close to 1 MB, or around 15 files of 64 KB. That
        // stays far below 100, so no file is deleted and every line can be counted.
        var limits = new AnalyticsLogLimits { FileSizeBytes = 64 * 1024, RetainedFiles = 100 };
        const int writers = 32, each = 200;
        using (var log = new AnalyticsLog(path, limits))
        {
            // Every write is awaited before the next of the same writer: what it awaited must be in the file by then.
            await Task.WhenAll(Enumerable.Range(0, writers).Select(w => Task.Run(async () =>
            {
                for (int i = 0; i < each; i++)
                {
                    await log.WriteAsync(HitLine.Format(DateTimeOffset.UnixEpoch, $"?cd=Title&w={w}&i={i}&pad={new string('z', 80)}", "Porami/1.0.0 (Android)"));
                    // Checked once, halfway through writer 0 (i = 100), while the log is open and
                    // the other writers may still be busy.
                    if (i == each / 2 && w == 0) Assert.Contains($"&w=0&i={i}&", string.Concat(AnalyticsLogFiles.ReadLines(path)));
                }
            })));
        }
        var lines = AnalyticsLogFiles.ReadLines(path).ToList();
        Assert.Equal(writers * each, lines.Count);
        Assert.All(lines, l => Assert.True(HitLine.TryParse(l, out _, out _, out string agent) && agent == "Porami/1.0.0 (Android)", l));
        // The pair w and i makes each line unique, so a line written twice would lower the
        // distinct count.
        Assert.Equal(writers * each, lines.Distinct().Count());
        // Each writer's own hits stay in the order it sent them.
        foreach (var mine in lines.GroupBy(l => l.Split("&w=")[1].Split('&')[0]))
            Assert.Equal(Enumerable.Range(0, each), mine.Select(l => int.Parse(l.Split("&i=")[1].Split('&')[0])));
        // A shared write may carry a file past its limit by a sixteenth of it at most.
        var files = AnalyticsLogFiles.InOrder(path);
        Assert.True(files.Count > 1);
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, limits.FileSizeBytes + limits.FileSizeBytes / 16 + 256));
    }

    [Fact]
    public void ARestartedServerGoesOnAfterItsNewestFileSoTheOrderHolds()
    {
        using var temp = new TempFolder();
        string path = temp.Sub("analytics.log");
        var limits = new AnalyticsLogLimits { FileSizeBytes = 4096, RetainedFiles = 50 };
        int n = 0;
        // Each run writes 70 lines of about 146 bytes, which is more than two files of 4096. The
        // next run therefore finds rolled files and must continue after the newest. The counter n
        // runs on across restarts, and the log is disposed at the end of each pass.
        for (int run = 0; run < 3; run++)
        {
            using var log = new AnalyticsLog(path, limits);
            for (int i = 0; i < 70; i++, n++) log.Append(DateTimeOffset.UnixEpoch.AddSeconds(n), $"?cd=Title&n={n}&pad={new string('y', 100)}");
        }
        var numbers = AnalyticsLogFiles.ReadLines(path).Select(l => int.Parse(l.Split("&n=")[1].Split('&')[0])).ToList();
        Assert.Equal(Enumerable.Range(0, n), numbers);
    }

    [Fact]
    public void RolledFilesAreReadOldestFirstWhateverTheirSequenceWidth()
    {
        using var temp = new TempFolder();
        // Created out of order on purpose. The file without a number counts as the oldest, while
        // another base name or a suffix that is no number is left out.
        foreach (string name in new[] { "hits_010.log", "hits.log", "hits_002.log", "hits_1000.log", "other.log", "hits_abc.log" })
            File.WriteAllText(temp.Sub(name), "");
        Assert.Equal(["hits.log", "hits_002.log", "hits_010.log", "hits_1000.log"],
            AnalyticsLogFiles.InOrder(temp.Sub("hits.log")).Select(Path.GetFileName));
    }

    /// <summary>
    /// The first row shows that an existing %0A is not escaped again and that an empty agent adds
    /// no trailing tab. The second shows raw control characters becoming %09, %0D and %0A, so they
    /// can neither add a column nor start a new line.
    /// </summary>
    [Theory]
    [InlineData("?cd=a%0Ab", "", "2026-12-24T01:02:03.004Z\t?cd=a%0Ab")]
    [InlineData("?cd=a\tb\nc", "UA\r\nforged", "2026-12-24T01:02:03.004Z\t?cd=a%09b%0Ac\tUA%0D%0Aforged")]
    public void ALineIsTimeTabQueryAndTheAgentWithControlCharactersEscaped(string query, string agent, string expected)
    {
        var time = new DateTimeOffset(2026, 12, 24, 1, 2, 3, 4, TimeSpan.Zero);
        string line = HitLine.Format(time, query, agent);
        Assert.Equal(expected, line);
        Assert.True(HitLine.TryParse(line, out var back, out _, out _));
        Assert.Equal(time, back);
    }

    [Fact]
    public void AnOverlongQueryIsCutSoOneHitStaysOneBoundedLine()
    {
        string line = HitLine.Format(DateTimeOffset.UnixEpoch, "?cd=" + new string('a', 100_000), new string('b', 10_000));
        // The 64 extra characters cover the time, which takes 24, and the two tabs.
        Assert.InRange(line.Length, HitLine.MaxQueryLength, HitLine.MaxQueryLength + HitLine.MaxAgentLength + 64);
        Assert.DoesNotContain('\n', line);
    }
}
