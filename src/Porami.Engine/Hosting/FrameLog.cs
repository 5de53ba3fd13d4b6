using System.Globalization;

namespace Porami.Engine.Hosting;

/// <summary>One drawn frame's figures.</summary>
public readonly record struct FrameRecord(
    long Frame, double TimeMs, string Scene, double IntervalMs, double StepMs, double DrawMs,
    int QuadsListed, int QuadsDrawn, int Batches, int TextureSwitches, float Screens, long UploadBytes, double CpuMs, bool Redrawn);

/// <summary>
/// Writes a line of figures for every frame of a window run to a CSV file, for benchmarks to read: when
/// the frame began (ms since the first), the active scene, the time since the frame before, the engine
/// step, handing the frame to the GPU, quads in the list and drawn, batches, texture switches, screens'
/// worth of pixels filled, bytes uploaded to the GPU, the process's CPU time, and whether it was drawn at
/// all (an unchanged frame is not).
/// </summary>
public sealed class FrameLog : IDisposable
{
    public const string Header = "frame,time_ms,scene,interval_ms,step_ms,draw_ms,quads_listed,quads_drawn,batches,texture_switches,screens,upload_bytes,cpu_ms,redrawn";

    readonly StreamWriter writer;

    public FrameLog(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        writer = new StreamWriter(full, false) { AutoFlush = false };
        writer.WriteLine(Header);
        FullPath = full;
    }

    public string FullPath { get; }

    public void Write(in FrameRecord r)
        => writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{r.Frame},{r.TimeMs:F3},{r.Scene},{r.IntervalMs:F3},{r.StepMs:F3},{r.DrawMs:F3},{r.QuadsListed},{r.QuadsDrawn},{r.Batches},{r.TextureSwitches},{r.Screens:F3},{r.UploadBytes},{r.CpuMs:F3},{(r.Redrawn ? 1 : 0)}"));

    /// <summary>Reads a file written by this class (benchmarks).</summary>
    public static List<FrameRecord> Read(string path)
    {
        var rows = new List<FrameRecord>();
        foreach (var line in File.ReadLines(path).Skip(1))
        {
            var f = line.Split(',');
            if (f.Length < 14) continue;
            double D(int i) => double.Parse(f[i], CultureInfo.InvariantCulture);
            int I(int i) => int.Parse(f[i], CultureInfo.InvariantCulture);
            rows.Add(new FrameRecord(long.Parse(f[0], CultureInfo.InvariantCulture), D(1), f[2], D(3), D(4), D(5), I(6), I(7), I(8), I(9),
                (float)D(10), long.Parse(f[11], CultureInfo.InvariantCulture), D(12), f[13] == "1"));
        }
        return rows;
    }

    public void Dispose() => writer.Dispose();
}
