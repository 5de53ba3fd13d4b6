/*
 * Runs the built game with --stats as a child process and judges it from outside, by its output,
 * its page, its exit code and what it hands to the browser. FakeOpener writes a recording xdg-open
 * script into a folder that StatsRun puts first on the child's PATH. The output handler then
 * completes the address, PageAsync waits for it and fetches the page, and Stop ends the run. Both
 * tests call GameFixture.EnsureContent before they start a run.
 */
using System.Diagnostics;
using System.Net;

namespace Porami.Tests.Stats;

/// <summary>porami --stats: the embedded server alone, its address printed and handed to the system browser.</summary>
public sealed class PlayStatsTests
{
    /// <summary>One run of porami --stats over a player folder; stopped with SIGTERM when disposed.</summary>
    sealed class StatsRun : IDisposable
    {
        readonly Process process;
        readonly List<string> lines = new();
        /// <summary>
        /// Continuations run asynchronously so that the waiting test does not resume on the thread
        /// that delivers the child's output and hold up further lines.
        /// </summary>
        readonly TaskCompletionSource<string> address = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>
        /// A null display stands for a machine without a desktop; the folder in bin must already
        /// hold the opener script.
        /// </summary>
        public StatsRun(TempFolder temp, string bin, string? display)
        {
            string program = BuiltProject.Game;
            // A .dll cannot be started by itself, so dotnet becomes the program and the .dll its
            // first argument, ahead of the game's own options.
            var start = new ProcessStartInfo(program.EndsWith(".dll") ? "dotnet" : program) { RedirectStandardOutput = true, RedirectStandardError = true };
            if (program.EndsWith(".dll")) start.ArgumentList.Add(program);
            foreach (string a in new[] { "--stats", "--data-dir", temp.Sub("player"), "--install", GameFixture.InstallDir, "--content-root", GameFixture.ContentDir })
                start.ArgumentList.Add(a);
            start.Environment["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH");
            // The test runner's own Wayland session would otherwise be inherited, and DISPLAY
            // alone would no longer decide whether the child sees a desktop.
            start.Environment.Remove("WAYLAND_DISPLAY");
            if (display == null) start.Environment.Remove("DISPLAY");
            else start.Environment["DISPLAY"] = display;
            process = Process.Start(start)!;
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                lock (lines) lines.Add(e.Data);
                if (e.Data.StartsWith("statistics: ")) address.TrySetResult(e.Data["statistics: ".Length..].Trim());
            };
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public string Output { get { lock (lines) return string.Join("\n", lines); } }

        public async Task<string> PageAsync()
        {
            // WhenAny returns whichever task ends first, so a child that never prints its address
            // fails after 60 seconds with its output in the message instead of hanging.
            var first = await Task.WhenAny(address.Task, Task.Delay(TimeSpan.FromSeconds(60)));
            Assert.True(first == address.Task, "no address printed: " + Output);
            string page = await address.Task;
            Assert.Matches(@"^http://127\.0\.0\.1:\d+/stats$", page);
            using var http = new HttpClient();
            using var response = await http.GetAsync(page);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Contains("data-chart=\"funnel\"", await response.Content.ReadAsStringAsync());
            return page;
        }

        /// <summary>
        /// May be called twice, by the test for the exit code and again by Dispose; the second call
        /// finds the process gone and returns the same code.
        /// </summary>
        public int Stop()
        {
            if (!process.HasExited)
            {
                // Process.Kill would end the child without letting it shut down, so SIGTERM goes
                // through the kill command, and the hard kill follows only after ten seconds.
                using (var term = Process.Start("kill", ["-TERM", process.Id.ToString()])) term.WaitForExit();
                if (!process.WaitForExit(10_000)) process.Kill(entireProcessTree: true);
            }
            // The wait without a timeout also lets the redirected output drain, so Output is
            // complete once Stop returns.
            process.WaitForExit();
            return process.ExitCode;
        }

        public void Dispose()
        {
            Stop();
            process.Dispose();
        }
    }

    /// <summary>A stand-in for the desktop's opener that only writes down what it was asked to open.</summary>
    static string FakeOpener(TempFolder temp, string opened)
    {
        string bin = temp.Sub("bin");
        Directory.CreateDirectory(bin);
        // The list is rewritten whole and renamed into place, so the test can wait for the name itself.
        File.WriteAllText(Path.Combine(bin, "xdg-open"),
            $"#!/bin/sh\n{{ [ -f '{opened}' ] && cat '{opened}'; printf '%s\\n' \"$@\"; }} > '{opened}.part' && mv '{opened}.part' '{opened}'\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path.Combine(bin, "xdg-open"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return bin;
    }

    [Fact]
    public async Task StatsStartsTheServerPrintsThePageAndHandsOnlyItToTheBrowser()
    {
        GameFixture.EnsureContent();
        using var temp = new TempFolder();
        string opened = temp.Sub("opened.txt");
        string bin = FakeOpener(temp, opened);
        var openerRan = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var openedWatch = new FileSystemWatcher(temp.Path);
        // The script's .part file raises events too, hence the comparison with the final path.
        openedWatch.Renamed += (_, e) => { if (e.FullPath == opened) openerRan.TrySetResult(); };
        openedWatch.Created += (_, e) => { if (e.FullPath == opened) openerRan.TrySetResult(); };
        // Watching begins before the child starts, and the File.Exists check below covers an
        // opener that has already finished, so the launch cannot be missed between the two.
        openedWatch.EnableRaisingEvents = true;

        using var run = new StatsRun(temp, bin, display: ":0");
        string page = await run.PageAsync();
        if (!File.Exists(opened))
        {
            try { await openerRan.Task.WaitAsync(TimeSpan.FromSeconds(60)); }
            catch (TimeoutException) { Assert.Fail("the page was not handed to the desktop's opener within 60 s: " + run.Output); }
        }
        // Exactly one line equal to the page proves one launch with one argument.
        Assert.Equal([page], File.ReadAllLines(opened));
        // The page reads the store kept beside the player's own hit log.
        Assert.True(File.Exists(Path.Combine(temp.Sub("player"), "data", "analytics.db")));
        Assert.Equal(0, run.Stop());
    }

    [Fact]
    public async Task WithoutADesktopTheAddressIsPrintedOnceNothingIsLaunchedAndTheAddressStaysTheSameNextTime()
    {
        GameFixture.EnsureContent();
        using var temp = new TempFolder();
        string opened = temp.Sub("opened.txt");
        string bin = FakeOpener(temp, opened);
        // Another program holds the default port: the first run falls back to a free one.
        using var holder = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
        // The socket stays bound until the test ends, so both runs find the default port taken.
        try { holder.Bind(new IPEndPoint(IPAddress.Loopback, 47180)); holder.Listen(); }
        catch (System.Net.Sockets.SocketException) { } // taken already, which is the same for the test
        string first;
        using (var run = new StatsRun(temp, bin, display: null))
        {
            first = await run.PageAsync();
            Assert.DoesNotContain(":47180/", first);
            Assert.Equal(0, run.Stop());
            // Read after Stop, when the output is complete, so a repeated message would be
            // counted.
            Assert.Single(run.Output.Split('\n'), l => l.Contains("no browser was opened", StringComparison.Ordinal));
            Assert.DoesNotContain("could not open", run.Output);
        }
        Assert.False(File.Exists(opened), "an opener was started without a desktop");

        // The next run answers where the last one did (a bookmark keeps working), even when the default is taken.
        using (var run = new StatsRun(temp, bin, display: null))
            Assert.Equal(first, await run.PageAsync());
    }
}
