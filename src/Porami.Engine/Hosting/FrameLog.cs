using System.Globalization;

namespace Porami.Engine.Hosting;

/// <summary>
/// Writes a line of figures for every frame of a window run to a CSV file, for benchmarks to read: when
/// the frame began (ms since the first), the active scene, the time since the frame before, the engine
/// step, handing the frame to the GPU, quads in the list and drawn, batches, texture switches, screens'
/// worth of pixels filled, bytes uploaded to the GPU, the process's CPU time, whether it was drawn at
/// all (an unchanged frame is not), the GPU bytes held by pictures, the process's resident memory and the
/// managed heap.
/// </summary>
public sealed class FrameLog : IDisposable
{
    public const string Header = "frame,time_ms,scene,interval_ms,step_ms,draw_ms,quads_listed,quads_drawn,batches,texture_switches,screens,upload_bytes,cpu_ms,redrawn,picture_bytes,resident_kib,managed_kib";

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
            $"{r.Frame},{r.TimeMs:F3},{r.Scene},{r.IntervalMs:F3},{r.StepMs:F3},{r.DrawMs:F3},{r.QuadsListed},{r.QuadsDrawn},{r.Batches},{r.TextureSwitches},{r.Screens:F3},{r.UploadBytes},{r.CpuMs:F3},{(r.Redrawn ? 1 : 0)},{r.PictureBytes},{r.ResidentKiB},{r.ManagedKiB}"));

    /// <summary>
    /// Reads a file written by this class (benchmarks). Columns are found by their names in the header, so a log
    /// of an older build, which lacks the later columns, reads with those figures as 0.
    /// </summary>
    public static List<FrameRecord> Read(string path)
    {
        var rows = new List<FrameRecord>();
        using var lines = File.ReadLines(path).GetEnumerator();
        if (!lines.MoveNext()) return rows;
        var names = lines.Current.Split(',');
        int Col(string name) => Array.IndexOf(names, name);
        int[] at = Header.Split(',').Select(Col).ToArray();
        if (at[0] < 0 || at[2] < 0) throw new FormatException($"{path} is not a frame log (its header is '{lines.Current}')");
        while (lines.MoveNext())
        {
            var f = lines.Current.Split(',');
            if (f.Length < names.Length) continue; // a line cut short when the run was killed
            string S(int k) => at[k] >= 0 ? f[at[k]] : "0";
            double D(int k) => double.Parse(S(k), CultureInfo.InvariantCulture);
            long L(int k) => long.Parse(S(k), CultureInfo.InvariantCulture);
            rows.Add(new FrameRecord(L(0), D(1), S(2), D(3), D(4), D(5), (int)L(6), (int)L(7), (int)L(8), (int)L(9),
                (float)D(10), L(11), D(12), S(13) == "1", L(14), L(15), L(16)));
        }
        return rows;
    }

    /// <summary>The process's resident memory now, KiB (0 where the system does not say).</summary>
    public static long ResidentKiB()
    {
        // The second field of statm is the resident set in pages; reading it costs a few microseconds. It is read
        // into the stack: the log is written every frame of the runs that measure memory, and its own garbage
        // (a stream, its buffer and the strings, some 8 kB a frame) would count in what they measure.
        try
        {
            if (OperatingSystem.IsLinux())
            {
                Span<byte> text = stackalloc byte[128];
                int length;
                using (var handle = File.OpenHandle("/proc/self/statm")) length = RandomAccess.Read(handle, text, 0);
                var line = text[..length];
                int space = line.IndexOf((byte)' ');
                if (space < 0) return 0;
                line = line[(space + 1)..];
                int end = line.IndexOfAny((byte)' ', (byte)'\n');
                if (end >= 0) line = line[..end];
                return long.Parse(line, NumberStyles.None, CultureInfo.InvariantCulture) * Environment.SystemPageSize >> 10;
            }
            return Environment.WorkingSet >> 10;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or OverflowException) { return 0; }
    }

    public void Dispose() => writer.Dispose();
}
