/*
 * Breaks down a Linux process's resident memory by parsing its smaps text. Read collects the
 * mappings in address order, marks the runs of unnamed ones large enough to be the collected heap,
 * then adds each mapping's resident size to the one kind that Kind picks from its name. Print sets
 * such a map out in MiB, optionally beside a second one.
 */
using System.Globalization;

namespace Porami.Bench;

/// <summary>
/// What a process's resident memory is made of, from /proc/PID/smaps: each mapping's resident kilobytes, summed by
/// what it holds (the GL's shader compiler, the runtime's code, the collected heap, code the JIT wrote, ...).
/// </summary>
static class ResidentMemoryMap
{
    /// <summary>Resident KiB by kind, or an empty map when the process is gone (or this is not Linux).</summary>
    public static Dictionary<string, long> Read(int pid)
    {
        var maps = new List<(long start, long end, string name, long rssKiB)>();
        try
        {
            foreach (string line in File.ReadLines($"/proc/{pid}/smaps"))
            {
                // A header line starts with "start-end" in hex, at most 16 digits for a 64-bit
                // address, so the dash sits at index 16 or lower. Detail lines such as "Rss:" fail
                // this test.
                int dash = line.IndexOf('-');
                if (dash > 0 && dash < 17 && line.Length > dash + 1 && IsHex(line.AsSpan(0, dash)))
                {
                    // Six parts at most, so a path with spaces stays whole in the last one. An
                    // anonymous mapping has only five fields and gets an empty name, which the
                    // heap search and Kind rely on.
                    var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                    var range = parts[0].Split('-');
                    maps.Add((long.Parse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture), long.Parse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture), parts.Length > 5 ? parts[5].Trim() : "", 0));
                }
                else if (line.StartsWith("Rss:", StringComparison.Ordinal) && maps.Count > 0)
                {
                    // "Rss:" belongs to the header read last. The entry is a value tuple, so it is
                    // written back whole; the figure is the second word, in kB.
                    var m = maps[^1];
                    maps[^1] = (m.start, m.end, m.name, long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture));
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return []; }

        // The collected heap is one reservation of many gigabytes, split into mappings where parts are committed:
        // a run of unnamed mappings, each starting where the one before ends, that spans at least a gigabyte.
        var heap = new HashSet<int>();
        // Sizes here are address space, not resident memory. Two adjacent unnamed mappings of 512
        // MiB each make a run of exactly 1 GiB, so both are marked; with a gap or a named mapping
        // between them, neither is.
        for (int i = 0; i < maps.Count;)
        {
            if (maps[i].name.Length != 0) { i++; continue; }
            int j = i;
            while (j + 1 < maps.Count && maps[j + 1].name.Length == 0 && maps[j + 1].start == maps[j].end) j++;
            if (maps[j].end - maps[i].start >= 1L << 30) for (int k = i; k <= j; k++) heap.Add(k);
            // The whole run has been judged, so the search goes on after it.
            i = j + 1;
        }
        var kinds = new Dictionary<string, long>();
        for (int i = 0; i < maps.Count; i++)
        {
            string kind = Kind(maps[i].name, heap.Contains(i));
            // Every mapping goes to exactly one kind, so the values add up to the process's total
            // Rss.
            kinds[kind] = kinds.GetValueOrDefault(kind) + maps[i].rssKiB;
        }
        return kinds;
    }

    static bool IsHex(ReadOnlySpan<char> s)
    {
        foreach (char c in s) if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }

    /// <summary>
    /// The first matching arm wins, so the order matters: specific names must stay above the
    /// general ".dll" arm. SkiaSharp.dll counts as SkiaSharp code, and Microsoft.Data.Sqlite.dll as
    /// SQLite, only because their arms come earlier.
    /// </summary>
    static string Kind(string name, bool collectedHeap) => name switch
    {
        "" => collectedHeap ? "managed heap (committed)" : "other anonymous (GL textures and buffers, native allocations, stacks)",
        "[heap]" => "C heap (SkiaSharp, SQLite, Mesa, ...)",
        _ when name.Contains("doublemapper", StringComparison.Ordinal) => "code the JIT compiled, and its stubs",
        _ when name.Contains("libLLVM", StringComparison.Ordinal) => "GL: the shader compiler (libLLVM)",
        _ when name.Contains("/dri/", StringComparison.Ordinal) || name.Contains("libGL", StringComparison.Ordinal) || name.Contains("libgallium", StringComparison.Ordinal) => "GL: the driver",
        _ when name.Contains("Microsoft.AspNetCore", StringComparison.Ordinal) || name.Contains("Microsoft.Extensions", StringComparison.Ordinal) => "web server code (ASP.NET Core)",
        _ when name.Contains("libcrypto", StringComparison.Ordinal) || name.Contains("libssl", StringComparison.Ordinal) => "OpenSSL (hashes, http)",
        _ when name.Contains("Microsoft.NETCore.App", StringComparison.Ordinal) || name.EndsWith("libcoreclr.so", StringComparison.Ordinal) || name.EndsWith("libclrjit.so", StringComparison.Ordinal) || name.EndsWith("System.Private.CoreLib.dll", StringComparison.Ordinal) => "runtime and framework code",
        _ when name.Contains("Skia", StringComparison.Ordinal) => "SkiaSharp code",
        _ when name.Contains("sqlite", StringComparison.OrdinalIgnoreCase) => "SQLite code",
        _ when name.Contains("/fonts/", StringComparison.Ordinal) => "font files",
        _ when name.Contains("libicu", StringComparison.Ordinal) => "ICU",
        _ when name.EndsWith(".dll", StringComparison.Ordinal) || name.Contains("raylib", StringComparison.Ordinal) || name.EndsWith("/porami", StringComparison.Ordinal) => "the game's and its libraries' code",
        _ => "other libraries and files",
    };

    /// <summary>Prints the kinds, largest first, with a second map beside them when given.</summary>
    public static void Print(string title, Dictionary<string, long> now, string? otherTitle = null, Dictionary<string, long>? other = null)
    {
        Console.WriteLine(other == null ? $"  {title} (MiB)" : $"  {title} (MiB)   {otherTitle}");
        // Rows follow the kinds in the first map. A kind absent from the second shows 0.0 there,
        // while without a second map the value is null and Line leaves the column out.
        foreach (var (kind, kib) in now.OrderByDescending(k => k.Value)) Line(kind, kib, other?.GetValueOrDefault(kind));
        // Totals are taken over each whole map, not over the rows printed.
        Line("all", now.Values.Sum(), other?.Values.Sum());
    }

    static void Line(string kind, long kib, long? otherKiB)
    {
        // KiB become MiB with one decimal, so 1536 prints as 1.5; the invariant culture keeps the
        // decimal point on any machine.
        string line = string.Create(CultureInfo.InvariantCulture, $"    {kind,-72} {kib / 1024.0,6:F1}");
        if (otherKiB is long o) line += string.Create(CultureInfo.InvariantCulture, $"   {o / 1024.0,6:F1}");
        Console.WriteLine(line);
    }
}
