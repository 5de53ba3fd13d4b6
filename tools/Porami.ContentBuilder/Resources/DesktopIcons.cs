using System.Buffers.Binary;
using SkiaSharp;

namespace Porami.ContentBuilder.Resources;

/// <summary>
/// The game's icon as each desktop wants it: the freedesktop hicolor sizes for Linux menus and docks, an .ico
/// for the Windows program and an .icns for the macOS app. Every size is drawn at that size rather than scaled,
/// so the small ones stay sharp.
/// </summary>
public static class DesktopIcons
{
    public static readonly int[] HicolorSizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    // The sizes Windows asks of an icon file (Explorer, the task bar, the title bar).
    static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 256];

    // macOS's PNG-coded icon types and their sizes.
    static readonly (string Type, int Size)[] IcnsEntries = [("icp4", 16), ("icp5", 32), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];

    /// <summary>Writes DIR/hicolor/NxN/apps/porami.png for every size, DIR/porami.ico and DIR/porami.icns.</summary>
    public static void Write(string dir)
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        var png = new Dictionary<int, byte[]>();
        byte[] Png(int size) => png.TryGetValue(size, out var b) ? b : png[size] = Encode(size);
        foreach (int size in HicolorSizes)
        {
            string path = Path.Combine(dir, "hicolor", $"{size}x{size}", "apps", "porami.png");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, Png(size));
        }
        File.WriteAllBytes(Path.Combine(dir, "porami.ico"), Ico(IcoSizes.Select(s => (s, Png(s)))));
        File.WriteAllBytes(Path.Combine(dir, "porami.icns"), Icns(IcnsEntries.Select(e => (e.Type, Png(e.Size)))));
    }

    static byte[] Encode(int size)
    {
        using var bmp = BuiltInPainter.AppIcon(size);
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100) ?? throw new InvalidOperationException($"could not encode the {size} px icon");
        return data.ToArray();
    }

    /// <summary>An icon file whose images are PNGs (read by every Windows since Vista).</summary>
    public static byte[] Ico(IEnumerable<(int Size, byte[] Png)> images)
    {
        var list = images.ToList();
        using var ms = new MemoryStream();
        Span<byte> head = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(head[2..], 1);             // type: icon
        BinaryPrimitives.WriteUInt16LittleEndian(head[4..], (ushort)list.Count);
        ms.Write(head);
        int offset = 6 + 16 * list.Count;
        Span<byte> entry = stackalloc byte[16];
        foreach (var (size, bytes) in list)
        {
            entry.Clear();
            entry[0] = (byte)(size >= 256 ? 0 : size);                      // 0 stands for 256
            entry[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);        // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);       // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)bytes.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            ms.Write(entry);
            offset += bytes.Length;
        }
        foreach (var (_, bytes) in list) ms.Write(bytes);
        return ms.ToArray();
    }

    /// <summary>An Apple icon file: "icns", its length, then typed PNG entries, all lengths big-endian.</summary>
    public static byte[] Icns(IEnumerable<(string Type, byte[] Png)> entries)
    {
        using var body = new MemoryStream();
        Span<byte> head = stackalloc byte[8];
        foreach (var (type, bytes) in entries)
        {
            System.Text.Encoding.ASCII.GetBytes(type, head[..4]);
            BinaryPrimitives.WriteUInt32BigEndian(head[4..], (uint)(8 + bytes.Length));
            body.Write(head);
            body.Write(bytes);
        }
        using var ms = new MemoryStream();
        System.Text.Encoding.ASCII.GetBytes("icns", head[..4]);
        BinaryPrimitives.WriteUInt32BigEndian(head[4..], (uint)(8 + body.Length));
        ms.Write(head);
        body.WriteTo(ms);
        return ms.ToArray();
    }
}
