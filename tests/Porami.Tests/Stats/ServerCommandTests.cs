/*
 * Runs the content server's assembly as a separate dotnet process and judges it by its exit code
 * and its combined output. The tests expect 0 after a rebuild, 1 when the log is missing and 2 for
 * a bad option. The rebuild test also opens the resulting database to compare its totals with the
 * hits it logged.
 */
using System.Diagnostics;
using Porami.ContentServer;

namespace Porami.Tests.Stats;

/// <summary>The standalone server's statistics options, run as a studio would run them.</summary>
public sealed class ServerCommandTests
{
    static (int Code, string Output) Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Porami.ContentServer.dll"));
        foreach (string a in args) start.ArgumentList.Add(a);
        // A key set in the developer's own environment would be inherited by the child and could
        // change the outcome.
        start.Environment.Remove(Porami.ContentServer.Stats.StatsOptions.KeyVariable);
        using var process = Process.Start(start)!;
        // Standard error is drained in the background while standard output is read to its end;
        // read one after the other, a child filling the second pipe would block and neither side
        // would go on.
        var stderr = process.StandardError.ReadToEndAsync();
        string stdout = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(60_000)) { process.Kill(); throw new TimeoutException(string.Join(" ", args)); }
        return (process.ExitCode, stdout + stderr.Result);
    }

    [Fact]
    public void RebuildStatsMakesTheDatabaseFromEveryRolledFileAndExits()
    {
        using var temp = new TempFolder();
        string logPath = temp.Sub("analytics.log");
        var lines = StatsKit.TwoPlays();
        // Files of 4096 bytes make two plays spill over several files, and retaining 100 keeps the
        // early ones, so the rebuild has to join them in order.
        using (var log = new AnalyticsLog(logPath, new AnalyticsLogLimits { FileSizeBytes = 4096, RetainedFiles = 100 }))
            foreach (string line in lines) log.Write(line);
        Assert.True(AnalyticsLogFiles.InOrder(logPath).Count > 1);
        // The fragment goes to the end of the last file in order; it has to show up as the one
        // unreadable line and stay out of the hit count.
        File.AppendAllText(AnalyticsLogFiles.InOrder(logPath)[^1], "2026-12-02T09:0"); // a last line torn by a crash

        var (code, output) = Run("--analytics-log", logPath, "--rebuild-stats");
        Assert.True(code == 0, output);
        Assert.Contains($"{lines.Count} hits", output);
        Assert.Contains("(1 unreadable)", output);
        // No --stats-db was given, so the database is looked for beside the log.
        var report = StatsKit.Read(temp.Sub("analytics.db"), StatsKit.Day1, StatsKit.Day1.AddDays(1));
        Assert.Equal(lines.Count, report.TotalViews);
        Assert.Equal(3, report.UniqueDevices);
    }

    [Theory]
    [InlineData("--log-files", "0")]
    [InlineData("--log-file-mb", "x")]
    [InlineData("--stats-retention-days", "-3")]
    [InlineData("--stats-key", "short")]
    [InlineData("--stats-db", "")]
    public void ABadStatsOptionStopsWithItsNameAndTheUsage(string option, string value)
    {
        var (code, output) = Run("--root", Path.GetTempPath(), option, value);
        Assert.Equal(2, code);
        Assert.Contains(option, output);
        Assert.Contains("usage:", output, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void RebuildWithoutALogSaysWhereItLooked()
    {
        using var temp = new TempFolder();
        var (code, output) = Run("--analytics-log", temp.Sub("none.log"), "--rebuild-stats");
        Assert.Equal(1, code);
        Assert.Contains(temp.Sub("none.log"), output);
    }
}
