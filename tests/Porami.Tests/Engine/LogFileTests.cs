/*
 * Drives the static Log through its file output: a test attaches a file, writes lines, detaches,
 * and then reads back what is on disk. xUnit builds a new instance for each test, so each works in
 * a temporary folder of its own that Dispose removes. The attached file, the LineWritten event and
 * the Recent lines belong to Log and outlive a test, so a test has to undo what it hooks up. The
 * two tests of full devices share AssertLoggingGoesOn, which looks at the lines in memory instead
 * of the file.
 */
namespace Porami.Tests.Engine;

/// <summary>The log file: rolled by size, and never a reason for the game to stop.</summary>
[Collection("Serial")]
public sealed class LogFileTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "porami-log-" + Guid.NewGuid().ToString("N"));

    public LogFileTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // Detaches again even after a test that did so itself: one that failed halfway would
        // otherwise leave Log writing into a folder about to be deleted.
        Log.DetachFile();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_file_rolls_at_its_size_limit_and_keeps_only_the_newest_files()
    {
        string path = Path.Combine(dir, "porami.log");
        Log.AttachFile(path, fileSizeLimitBytes: 4096, keptFiles: 3);
        for (int i = 0; i < 400; i++) Log.Info($"line {i:000} " + new string('x', 40));
        Log.Info("scene: Title");
        Log.DetachFile();

        // The sort by name has to put the newest file last, because files[^1] is read as the
        // newest.
        var files = Directory.GetFiles(dir, "porami*.log").OrderBy(f => f, StringComparer.Ordinal).ToArray();
        Assert.Equal(3, files.Length);
        // A file is rolled once it has reached the limit, so the line that crossed it is the last one in it.
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, 4096 + 100));
        // The newest file has the last lines, in the same form as on standard output.
        string newest = File.ReadAllText(files[^1]);
        Assert.Matches(@"\d\d:\d\d:\d\d\.\d{3} \[info\] scene: Title\r?\n", newest);
        Assert.DoesNotContain("line 000 ", string.Concat(files.Select(File.ReadAllText)));
    }

    [Fact]
    public void An_error_with_its_exception_lands_in_the_file_and_a_message_with_braces_is_kept_as_written()
    {
        string path = Path.Combine(dir, "porami.log");
        Log.AttachFile(path);
        Log.Error("the clear window could not be set up", new InvalidOperationException("no picture"));
        // Run through a formatter, this text would fail on {name} or come out with {{x}} shortened
        // to {x}.
        Log.Info("dialog: {0} | {name} {{x}}");
        Log.DetachFile();

        string text = File.ReadAllText(path);
        Assert.Contains("[error] the clear window could not be set up", text);
        Assert.Contains("System.InvalidOperationException: no picture", text);
        Assert.Contains("[info] dialog: {0} | {name} {{x}}" + Environment.NewLine, text);
    }

    [Fact]
    public void A_log_file_on_a_device_that_is_always_full_costs_no_line_and_throws_nothing()
    {
        string path = Path.Combine(dir, "porami.log");
        // Linux lets /dev/full be opened but fails each write with "no space left", so the error
        // comes at writing, not at attaching.
        File.CreateSymbolicLink(path, "/dev/full");
        AssertLoggingGoesOn(path);
    }

    [SmallDiskFact]
    public void A_log_file_on_a_full_disk_costs_no_line_and_throws_nothing()
    {
        using var disk = new SmallDisk(64);
        disk.Fill();
        AssertLoggingGoesOn(disk.Sub("logs/porami.log"));
    }

    static void AssertLoggingGoesOn(string path)
    {
        var seen = new List<string>();
        void Listen(string line) { lock (seen) seen.Add(line); }
        // Listening starts before the file is attached, so no line is missed, and ends in the
        // finally block, or the handler would go on collecting lines from later tests.
        Log.LineWritten += Listen;
        try
        {
            Log.AttachFile(path);
            for (int i = 0; i < 50; i++) Log.Info("scene: Title " + i);
            Log.Error("the game stopped on an error", new IOException("No space left on device"));
            Log.DetachFile();
        }
        finally { Log.LineWritten -= Listen; }
        // This compares whole elements, so listeners get the bare message, while a line in Recent
        // may have something in front of it.
        Assert.Contains("scene: Title 49", seen);
        Assert.Contains(Log.Recent, l => l.EndsWith("scene: Title 49"));
    }
}
