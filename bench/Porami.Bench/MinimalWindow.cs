using System.Globalization;
using System.Text.RegularExpressions;

namespace Porami.Bench;

/// <summary>
/// The first-frame reference: bench/Porami.MinimalWindow, a window that clears and presents one frame, published
/// as the game is (ahead-of-time compiled), so a ratio against it is what the game's own start adds.
/// </summary>
static class MinimalWindow
{
    /// <summary>Publishes it under build/ and gives the program's path, or null (with the reason printed).</summary>
    public static string? Publish(string repo)
    {
        string output = Path.Combine(repo, "build", "bench-minimal-window");
        var publish = BenchProcess.Run("dotnet", ["publish", Path.Combine(repo, "bench", "Porami.MinimalWindow"), "-c", "Release", "-o", output, "-nologo", "-v", "q"], null, 300);
        if (publish.code != 0) { Console.WriteLine("  the minimal window did not build:\n" + publish.output); return null; }
        return Path.Combine(output, "Porami.MinimalWindow");
    }

    /// <summary>Milliseconds from its process start to its first frame on screen.</summary>
    public static double? FirstFrame(string program, Dictionary<string, string> env)
        => Number(BenchProcess.Run(program, [], env, 60).output, @"minimal window: first frame ([0-9]+) ms after process start");

    /// <summary>The game's own report of its first frame, from process start (the log line of the window).</summary>
    public static double? GameFirstFrame(string output) => Number(output, @"first frame .*?([0-9]+) ms after process start");

    static double? Number(string text, string pattern)
    {
        var m = Regex.Match(text, pattern);
        return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;
    }
}
