namespace Porami.WindowCheck;

/// <summary>Takes the screenshot after a number of frames, then ends the run.</summary>
public sealed class ShotTaker : Component
{
    int frames;
    public string Path { get; set; } = "";
    public int AfterFrames { get; set; } = 30;

    protected override void Update()
    {
        // With 30, the first 29 updates return and the 30th captures; zero or less captures on the
        // first.
        if (++frames < AfterFrames) return;
        Enabled = false;
        // A missing capture delegate counts as failure, giving exit code 1.
        bool ok = Engine.Services.CaptureScreen?.Invoke(Path) ?? false;
        Console.WriteLine(ok ? $"window-check: shot {Path}" : $"window-check: shot {Path} failed");
        Engine.Quit(ok ? 0 : 1);
    }
}
