/*
 * Checks how CommandLine.Parse and ServerCommandLine.Parse turn arguments into fields, what they
 * fill in when an option is absent, and how they refuse bad input with an ArgumentException that
 * names the problem. Nearly all of it runs in memory and shares no state between tests. The
 * version test is different: it starts the built game as a child process and compares what it
 * prints with the build's property file and with GameSettings.
 */
using Porami.ContentServer;
using Porami.Engine.Platform;

namespace Porami.Tests.Startup;

public sealed class CommandLineTests
{
    [Fact]
    public void EveryOptionLandsInItsField()
    {
        // The spellings are deliberate: a capital X still separates width from height, -3 is read
        // as the seed's value despite its dash, and iOS selects PlatformKind.IPhone. The script is
        // also needed for --headless to be accepted.
        var c = CommandLine.Parse([
            "--window", "720X1280", "--fullscreen", "--seed", "-3", "--script", "s.txt", "--headless", "--data-dir", "d",
            "--platform", "iOS", "--font", "f.ttf", "--content-url", "http://h:1/", "--analytics-url", "http://a/",
            "--content-root", "r", "--install", "i", "--dev",
        ]);
        Assert.Equal((720, 1280), (c.Width, c.Height));
        // Vsync is on without being asked for, since neither --no-vsync nor --measure is given.
        Assert.True(c.Fullscreen && c.Headless && c.Developer && c.Vsync);
        Assert.Equal(-3, c.Seed);
        Assert.Equal(("s.txt", "d", "f.ttf", "r", "i"), (c.Script, c.DataDir, c.FontFile, c.ContentRoot, c.InstallDir));
        Assert.Equal(("http://h:1/", "http://a/"), (c.ContentUrl, c.AnalyticsUrl));
        Assert.Equal(PlatformKind.IPhone, c.Platform);
        Assert.False(c.Help);
        Assert.Null(c.MeasureSeconds);
    }

    [Fact]
    public void NoOptionsKeepTheDefaults()
    {
        var c = CommandLine.Parse([]);
        Assert.Equal((540, 960, true, false), (c.Width, c.Height, c.Vsync, c.Fullscreen));
        // The default platform follows the system the tests run on, so the expected value is
        // looked up and not written out.
        Assert.Equal(Device.CurrentOs, c.Platform);
        // Null means that no seed was given, which keeps it apart from a seed of 0.
        Assert.Null(c.Seed);
        Assert.Null(c.Script);
    }

    [Theory]
    [InlineData(new[] { "--no-vsync" }, false)]
    [InlineData(new[] { "--measure", "2.5" }, false)]
    [InlineData(new[] { "--seed", "1" }, true)]
    public void MeasuringOrNoVsyncTurnsVsyncOff(string[] args, bool vsync)
    {
        var c = CommandLine.Parse(args);
        // The --seed case is the control: an unrelated option must leave vsync on.
        Assert.Equal(vsync, c.Vsync);
        if (args[0] == "--measure") Assert.Equal(2.5f, c.MeasureSeconds);
    }

    [Theory]
    [InlineData("-h")]
    [InlineData("--help")]
    public void HelpIsAskedFor(string arg) => Assert.True(CommandLine.Parse([arg]).Help);

    [Fact]
    public void HelpListsEveryOption()
    {
        // The names are written out here, not taken from the parser, so a new option is checked
        // only once it is added to this list.
        foreach (var name in new[] { "--window", "--fullscreen", "--no-vsync", "--seed", "--script", "--headless", "--data-dir", "--platform",
                     "--font", "--content-url", "--analytics-url", "--content-root", "--install", "--dev", "--measure", "--version", "--help" })
            Assert.Contains(name, CommandLine.Usage);
        Assert.Contains("porami [options]", CommandLine.Usage);
    }

    [Fact]
    public void The_version_printed_is_the_one_the_build_sets_and_the_one_analytics_reports()
    {
        var props = File.ReadAllText(Path.Combine(Repo.Root, "Directory.Build.props"));
        // Without a match the group's value is an empty string, which the pattern check on the
        // next line then rejects.
        var version = System.Text.RegularExpressions.Regex.Match(props, "<Version>(.*?)</Version>").Groups[1].Value;
        Assert.Matches(@"^\d+\.\d+\.\d+$", version);
        string game = BuiltProject.Game;
        // A .dll cannot be started by itself, so it is handed to the dotnet host; any other build
        // result is run directly.
        var r = game.EndsWith(".dll") ? ChildProcess.Run(ChildProcess.DotnetHost, [game, "--version"], timeout: TimeSpan.FromMinutes(1))
                                      : ChildProcess.Run(game, ["--version"], timeout: TimeSpan.FromMinutes(1));
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.Equal("porami " + version, r.StdOut.Trim());
        Assert.Equal(version, new Porami.Game.Common.GameSettings().AppVersion);
    }

    [Theory]
    [InlineData("--bogus", "'--bogus'")]
    [InlineData("stray", "'stray'")]
    [InlineData("--seed", "--seed")]
    [InlineData("--seed abc", "--seed wants a number, got 'abc'")]
    [InlineData("--measure soon", "--measure wants a number, got 'soon'")]
    [InlineData("--window 540", "--window wants WIDTHxHEIGHT, got '540'")]
    [InlineData("--window 32x32", "--window wants WIDTHxHEIGHT, got '32x32'")]
    [InlineData("--platform nokia", "unknown platform 'nokia'")]
    [InlineData("--content-url not-an-address", "--content-url 'not-an-address' is not an address")]
    [InlineData("--headless", "--headless needs --script")]
    [InlineData("--fast-forward", "--fast-forward needs --script")]
    [InlineData("--fast-forward --headless --script s.txt", "--fast-forward is for the window")]
    [InlineData("--dev yes", "'yes'")]
    // Arguments mean what they say: an @ is not a file of more arguments.
    [InlineData("@more.rsp", "'@more.rsp'")]
    public void ABadCommandLineIsRefusedNamingTheProblem(string args, string expected)
    {
        // Each case is one string cut at its spaces, so "--seed abc" becomes two arguments and a
        // lone "--seed" has no value. A value with a space in it cannot be written this way.
        // Assert.Throws wants exactly ArgumentException, not a type derived from it.
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(args.Split(' ')));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void TheServerReadsItsOptions()
    {
        var c = ServerCommandLine.Parse(["--root", "content", "--urls", "http://0.0.0.0:80; http://[::]:80", "--analytics-log", "/var/hits.log"]);
        Assert.Equal("content", c.Root);
        // The one --urls value is split at the semicolon, the space after it is dropped, and the
        // order is kept.
        Assert.Equal(["http://0.0.0.0:80", "http://[::]:80"], c.Urls);
        Assert.Equal("/var/hits.log", c.AnalyticsLog);

        // An empty command line is valid for the server too: it yields relative paths and one
        // loopback address.
        var d = ServerCommandLine.Parse([]);
        Assert.Equal(("build/content", "analytics.log"), (d.Root, d.AnalyticsLog));
        Assert.Equal(["http://127.0.0.1:8080"], d.Urls);
        Assert.True(ServerCommandLine.Parse(["--help"]).Help);
        Assert.Contains("--analytics-log", ServerCommandLine.Usage);
    }

    [Theory]
    [InlineData(new[] { "--port", "80" }, "'--port'")]
    [InlineData(new[] { "--root" }, "--root")]
    [InlineData(new[] { "--root", "" }, "--root needs a value")]
    [InlineData(new[] { "--urls", ";" }, "--urls needs a value")]
    [InlineData(new[] { "--analytics-log", " " }, "--analytics-log needs a value")]
    public void TheServerRefusesABadCommandLine(string[] args, string expected)
    {
        // The cases are arrays, not strings to split, because some need an empty or blank value as
        // an argument of its own. A lone ";" is refused as well, as it leaves no address after
        // splitting.
        var e = Assert.Throws<ArgumentException>(() => ServerCommandLine.Parse(args));
        Assert.Contains(expected, e.Message);
    }
}
