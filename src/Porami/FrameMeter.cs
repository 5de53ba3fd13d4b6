using System.Diagnostics;
using System.Globalization;
using Porami.Game.Common;

namespace Porami;

/// <summary>
/// `--measure SECONDS`: once the title has been up for a second, counts drawn frames for that long with no
/// frame cap, prints the frame rate and when the title's first frame was drawn, and ends the run.
/// </summary>
public sealed class FrameMeter : Component
{
    public float Seconds = 5;
    static readonly Stopwatch SinceStart = Stopwatch.StartNew();
    double? titleFirstFrame, measureStart;
    long frames;
    Stopwatch? clock;

    protected override void Update()
    {
        if (Engine.ActiveSceneName != ConstValue.TITLE) return;
        Engine.Time.TargetFrameRate = 0;
        titleFirstFrame ??= (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        clock ??= Stopwatch.StartNew();
        double t = clock.Elapsed.TotalSeconds;
        if (t < 1) return;
        measureStart ??= t;
        frames++;
        if (t - measureStart.Value < Seconds) return;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"measure: title {frames / (t - measureStart.Value):F1} fps over {t - measureStart.Value:F1} s at {Engine.ScreenWidth}x{Engine.ScreenHeight}; first title frame {titleFirstFrame:F0} ms after process start"));
        Engine.Quit(0);
    }
}
