/*
 * Runs the content builder into a folder the caller names with its log silenced, hands out
 * uniquely named scratch folders, and measures pictures, so tests can inspect generated artwork;
 * removing a scratch folder is left to the caller.
 */
using Porami.ContentBuilder.Build;
using SkiaSharp;

namespace Porami.Tests.Content;

/// <summary>Builds artwork from the data and gives each test a scratch folder.</summary>
public static class ArtTestKit
{
    public static string DataDb => Repo.DataDb;

    public static string TempDir(string tag)
    {
        string dir = Path.Combine(Path.GetTempPath(), "porami-art-" + tag + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static BuildReport Build(string outDir, string? studio = null, IReadOnlySet<string>? only = null, bool force = false, string? dataDb = null) =>
        ContentBuild.Run(new BuildOptions
        {
            OutDir = outDir, DataDbDir = dataDb ?? DataDb, StudioDir = studio, OnlyGroups = only, Force = force, Log = TextWriter.Null,
        });

    public static (int W, int H) Size(string path)
    {
        // Opening the codec reads the size without decoding pixels; a null codec becomes an
        // exception naming the path.
        using var codec = SKCodec.Create(path) ?? throw new InvalidDataException(path + " is not an image");
        return (codec.Info.Width, codec.Info.Height);
    }
}
