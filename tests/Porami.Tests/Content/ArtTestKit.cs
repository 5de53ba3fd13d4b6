using Microsoft.Data.Sqlite;
using Porami.ContentBuilder.Art;
using Porami.ContentBuilder.Build;
using Porami.ContentBuilder.Sound;
using Porami.Engine.Content;
using SkiaSharp;

namespace Porami.Tests.Content;

/// <summary>Finds the repository and gives each test a scratch folder.</summary>
public static class ArtTestKit
{
    public static string RepoRoot { get; } = FindRoot();

    public static string DataDb => Path.Combine(RepoRoot, "data", "db");

    // the test binaries may live outside the tree (private artifacts folders), so this source file's own
    // location is the fallback
    private static string FindRoot([System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory(), Path.GetDirectoryName(here) ?? "" })
            for (var d = string.IsNullOrEmpty(start) ? null : new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Porami.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("repository root (Porami.slnx) not found above " + AppContext.BaseDirectory);
    }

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
        using var codec = SKCodec.Create(path) ?? throw new InvalidDataException(path + " is not an image");
        return (codec.Info.Width, codec.Info.Height);
    }
}
