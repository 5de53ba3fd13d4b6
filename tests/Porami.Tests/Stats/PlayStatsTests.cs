using System.Diagnostics;
using System.Net;
using Porami.Tests.Game;
using Porami.Tests.Window;

namespace Porami.Tests.Stats;

/// <summary>porami --stats: the embedded server alone, its address printed and handed to the system browser.</summary>
public sealed class PlayStatsTests
{
    [Fact]
    public async Task StatsStartsTheServerPrintsThePageAndHandsOnlyItToTheBrowser()
    {
        GameFixture.EnsureContent();
        using var temp = new TempFolder();
        // A stand-in for the desktop's opener that only writes down what it was asked to open.
        string bin = temp.Sub("bin"), opened = temp.Sub("opened.txt");
        Directory.CreateDirectory(bin);
        // The list is rewritten whole and renamed into place, so the test can wait for the name itself.
        File.WriteAllText(Path.Combine(bin, "xdg-open"),
            $"#!/bin/sh\n{{ [ -f '{opened}' ] && cat '{opened}'; printf '%s\\n' \"$@\"; }} > '{opened}.part' && mv '{opened}.part' '{opened}'\n");
        var openerRan = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var openedWatch = new FileSystemWatcher(temp.Path);
        openedWatch.Renamed += (_, e) => { if (e.FullPath == opened) openerRan.TrySetResult(); };
        openedWatch.Created += (_, e) => { if (e.FullPath == opened) openerRan.TrySetResult(); };
        openedWatch.EnableRaisingEvents = true;
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path.Combine(bin, "xdg-open"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        string program = BuiltProject.Game;
        var start = new ProcessStartInfo(program.EndsWith(".dll") ? "dotnet" : program) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (program.EndsWith(".dll")) start.ArgumentList.Add(program);
        foreach (string a in new[] { "--stats", "--data-dir", temp.Sub("player"), "--install", GameFixture.InstallDir, "--content-root", GameFixture.ContentDir })
            start.ArgumentList.Add(a);
        start.Environment["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH");
        using var process = Process.Start(start)!;
        var lines = new List<string>();
        var address = new TaskCompletionSource<string>();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (lines) lines.Add(e.Data);
            if (e.Data.StartsWith("statistics: ")) address.TrySetResult(e.Data["statistics: ".Length..].Trim());
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            var first = await Task.WhenAny(address.Task, Task.Delay(TimeSpan.FromSeconds(60)));
            Assert.True(first == address.Task, "no address printed: " + string.Join("\n", lines));
            string page = await address.Task;
            Assert.Matches(@"^http://127\.0\.0\.1:\d+/stats$", page);

            using var http = new HttpClient();
            using var response = await http.GetAsync(page);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Contains("data-chart=\"funnel\"", await response.Content.ReadAsStringAsync());
            if (!File.Exists(opened))
            {
                try { await openerRan.Task.WaitAsync(TimeSpan.FromSeconds(60)); }
                catch (TimeoutException) { Assert.Fail("the page was not handed to the desktop's opener within 60 s: " + string.Join("\n", lines)); }
            }
            Assert.Equal([page], File.ReadAllLines(opened));
            // The page reads the store kept beside the player's own hit log.
            Assert.True(File.Exists(Path.Combine(temp.Sub("player"), "data", "analytics.db")));
        }
        finally
        {
            if (!process.HasExited)
            {
                using (var term = Process.Start("kill", ["-TERM", process.Id.ToString()])) term.WaitForExit();
                if (!process.WaitForExit(10_000)) process.Kill(entireProcessTree: true);
            }
            process.WaitForExit();
        }
        Assert.Equal(0, process.ExitCode);
    }
}
