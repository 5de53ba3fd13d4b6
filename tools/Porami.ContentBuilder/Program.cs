/*
 * Runs the content builder from the command line and turns its outcome into an exit code. Main
 * wraps Run, which reads the arguments from left to right into local variables; --model-photos,
 * --large-pictures and --help are dealt with inside that loop and return from it. Without them Run
 * finds the repository root for the default folders, asks StudioSource which content to build,
 * hands the options to ContentBuild, and lets StudioSource remember the choice once the build has
 * returned.
 */
using System.Diagnostics;
using Porami.ContentBuilder.Art;
using Porami.ContentBuilder.Build;
using Porami.ContentBuilder.Studio;

namespace Porami.ContentBuilder;

public static class Program
{
    private const string Usage =
        "usage: Porami.ContentBuilder [--out DIR] [--data DIR] [--studio DIR|none] [--force] [--jobs N] [--only A,B,...]\n" +
        "       Porami.ContentBuilder --model-photos GROUP DIR     (all drawn photos of one model as PNG, for looking at)\n" +
        "       Porami.ContentBuilder --large-pictures FROM TO [SEED]   (FROM's bundles with every picture the\n" +
        "                     largest its place takes: 4096 x 4096 PNGs, thumbnails 1024 x 1024; serve TO with --content-root)\n" +
        "  --out DIR     generated tree (default: build)\n" +
        "  --data DIR    database text sources (default: data/db of the repository)\n" +
        "  --studio DIR  build the content from a studio folder (docs/studio.md) and remember it in the --out folder;\n" +
        "                later builds without --studio keep it; --studio none goes back to the drawn content\n" +
        "  --force       rebuild every stage even when it is up to date\n" +
        "  --jobs N      pictures drawn at once (default: number of cores)\n" +
        "  --only LIST   draw only these groups' photos (previews; the bundles then hold only them)\n";

    /// <summary>
    /// Gives 0 for success, 2 for a studio folder or arguments that need correcting, and 1 for
    /// other failures, printed with their stack trace. An ArgumentException from deeper down brings
    /// the usage text too, such as the one LargePictures.Write throws when there are no bundles to
    /// read.
    /// </summary>
    public static int Main(string[] args)
    {
        try
        {
            return Run(args);
        }
        catch (StudioManifestException ex)
        {
            Console.Error.WriteLine("studio folder not built; the content built before is kept. Problems found:");
            Console.Error.WriteLine(ex.Message);
            return 2;
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.Write(Usage);
            return 2;
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine("content build failed: " + ex);
            return 1;
        }
    }

    private static int Run(string[] args)
    {
        string? outDir = null, data = null, studio = null;
        bool force = false;
        int jobs = Environment.ProcessorCount;
        HashSet<string>? only = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop's own i++ then steps past it: with "--out x" at
            // 0 and 1, i becomes 1 here and 2 for the next option. When the value is missing i has
            // not moved, so the message names the last argument read.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--out": outDir = Next(); break;
                case "--data": data = Next(); break;
                case "--studio": studio = Next(); break;
                case "--force": force = true; break;
                case "--jobs":
                    if (!int.TryParse(Next(), out jobs) || jobs < 1) throw new ArgumentException("--jobs needs a positive number");
                    break;
                // Group names keep their case, and blank entries are dropped: "A, ,B" gives A and
                // B. Without the option the set stays null, which is not the same as empty.
                case "--only": only = Next().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToHashSet(StringComparer.Ordinal); break;
                case "--model-photos":
                    return ModelPhotos(Next(), Next());
                case "--large-pictures":
                    // Whatever follows TO is taken as the seed; if it is not a number, the command
                    // ends in an ArgumentException.
                    return LargePicturesCommand(Next(), Next(), i + 1 < args.Length ? args[++i] : null);
                case "-h":
                case "--help":
                    Console.Write(Usage);
                    return 0;
                default: throw new ArgumentException("unknown option " + args[i]);
            }
        }
        string root = FindRepositoryRoot();
        var sw = Stopwatch.StartNew();
        string outFull = Path.GetFullPath(outDir ?? Path.Combine(root, "build"));
        var choice = StudioSource.Resolve(outFull, studio);
        if (choice.Gone)
        {
            // The content built from it stays playable; rebuilding now would replace the studio's models with drawn ones.
            Console.WriteLine($"studio folder {choice.Dir} is gone: the content built from it is kept as it is " +
                              "(--studio DIR builds from another folder, --studio none goes back to the drawn content)");
            return 0;
        }
        var report = ContentBuild.Run(new BuildOptions
        {
            OutDir = outFull,
            DataDbDir = Path.GetFullPath(data ?? Path.Combine(root, "data", "db")),
            StudioDir = choice.Dir,
            Force = force,
            Jobs = jobs,
            OnlyGroups = only,
        });
        // Must come after the build: a build that throws skips this line, so a studio folder that
        // could not be built is not remembered.
        StudioSource.Remember(outFull, choice.Dir);
        if (choice.Dir != null) Console.WriteLine("content built from the studio folder " + choice.Dir);
        Console.WriteLine($"content build done in {sw.Elapsed.TotalSeconds:0.0} s (built: {string.Join(", ", report.StagesRun.DefaultIfEmpty("nothing"))})");
        return 0;
    }

    private static int LargePicturesCommand(string from, string to, string? seedText)
    {
        int seed = 1;
        if (seedText != null && !int.TryParse(seedText, out seed)) throw new ArgumentException("--large-pictures: the seed must be a number");
        var sw = Stopwatch.StartNew();
        int n = LargePictures.Write(Path.GetFullPath(from), Path.GetFullPath(to), seed);
        Console.WriteLine($"large pictures: {n} pictures in {Path.GetFullPath(to)} in {sw.Elapsed.TotalSeconds:0.0} s");
        return 0;
    }

    /// <summary>
    /// Male groups are drawn in variant "s" alone, matching PhotoCatalog.Canonical, which gives
    /// them "special" rows and no "normal" ones.
    /// </summary>
    private static int ModelPhotos(string group, string dir)
    {
        Directory.CreateDirectory(dir);
        var variants = PhotoCatalog.MaleGroups.Contains(group) ? new[] { "s" } : new[] { "n", "s" };
        foreach (var variant in variants)
        {
            var look = Looks.For(group, variant);
            var types = look.Male ? PhotoCatalog.MaleTypes : PhotoCatalog.PhotoTypes;
            // Pictures are drawn in parallel, each with its own bitmap and file name. A failure
            // inside comes out as an AggregateException, so Main answers it with 1 whatever its
            // cause.
            Parallel.ForEach(types, t =>
            {
                using var bmp = PhotoComposer.Render(look, t);
                ContentBuild.Save(bmp, Path.Combine(dir, look.Name(t) + ".png"));
            });
        }
        Console.WriteLine("preview written to " + dir);
        return 0;
    }

    /// <summary>The folder holding Porami.slnx, above the working folder or the builder (the working folder if none).</summary>
    private static string FindRepositoryRoot()
    {
        // The working folder and its parents are tried first, then the builder's own folder and
        // its parents; Parent is null at the top of the drive, which ends each climb.
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Porami.slnx"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }
}
