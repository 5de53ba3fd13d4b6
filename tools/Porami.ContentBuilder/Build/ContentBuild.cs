/*
 * Runs the content build as a fixed sequence of stages: seed database, artwork, built-in pictures,
 * sounds, desktop icons and bundles. Run computes fingerprints of the inputs, combines them into
 * one key per stage, and hands each stage's work to Stage, which skips it when the stored key
 * matches and the outputs exist. The order matters: the artwork rows are read from the database,
 * and the bundles are packed from the artwork folders. Pictures are queued as jobs and drawn in
 * parallel by RunJobs, while the stages themselves run one after another.
 */
using System.Security.Cryptography;
using System.Text;
using Porami.ContentBuilder.Art;
using Porami.ContentBuilder.Resources;
using Porami.ContentBuilder.Sound;
using Porami.ContentBuilder.Studio;
using Porami.Engine.Content;
using Porami.ContentBuilder.Seed;
using SkiaSharp;

namespace Porami.ContentBuilder.Build;

/// <summary>
/// Builds everything the game needs that is not code: the seed database, the artwork and thumbnails, the
/// built-in pictures and sounds, and the six bundles. Same inputs give byte-identical outputs; a stage whose
/// inputs (sources, studio files and this builder itself) have not changed since its stamp is skipped.
/// </summary>
public static class ContentBuild
{
    public const int JpegQuality = 88;
    /// <summary>
    /// Holds one file per stage below the output folder, containing the key of its last completed
    /// run. Deleting a file makes that stage build again.
    /// </summary>
    public const string StampDir = ".stamps";

    public static string InstallData(string outDir) => Path.Combine(outDir, "install", "data");

    /// <summary>The content's stamp in the installed data (the game's <c>ContentStamp</c> reads it).</summary>
    public const string ContentStampFile = "content.stamp";
    public static string InstallResources(string outDir) => Path.Combine(outDir, "install", "resources");
    public static string DesktopIconsDir(string outDir) => Path.Combine(outDir, "icons");
    public static string ImagesDir(string outDir) => Path.Combine(outDir, "content", "images");
    public static string BundlePath(string outDir, string platform, string bundle) => Path.Combine(outDir, "content", "AssetBundle_v1.1", platform, bundle);

    /// <summary>
    /// Throws when the database sources or the named studio folder are missing, or when a stage
    /// fails; stages finished before a failure keep their stamps, so the next run resumes after
    /// them. Problems that don't stop the build go into the report's warnings.
    /// </summary>
    public static BuildReport Run(BuildOptions o)
    {
        var run = new List<string>();
        var skipped = new List<string>();
        var warnings = new List<string>();
        Directory.CreateDirectory(o.OutDir);
        if (!Directory.Exists(o.DataDbDir)) throw new DirectoryNotFoundException($"no database sources at {o.DataDbDir} (run from the repository or pass --data DIR)");
        if (!Fonts.HasJapanese) warnings.Add("no typeface with Japanese glyphs found: install fonts-noto-cjk");

        if (o.StudioDir != null && !Directory.Exists(o.StudioDir)) throw new StudioManifestException($"studio folder not found: {o.StudioDir}");
        string tool = ToolFingerprint();
        string sources = TreeFingerprint(o.DataDbDir);
        // The word "none" stands in the key when there is no studio, so switching between studio
        // and drawn content changes the keys built from it.
        string studioPrint = o.StudioDir == null ? "none" : TreeFingerprint(o.StudioDir);
        string studioKey = Hash(tool, studioPrint);
        // every picture and text of the studio is checked before anything is written, so a folder with errors
        // leaves the content built before untouched
        var studioBuild = o.StudioDir == null ? null : StudioBuild.Open(o, o.StudioDir, studioKey);
        var studio = studioBuild?.Manifest;
        if (studio == null) StudioBuild.Clear(o.OutDir);
        // Sorted, so the same groups given in another order make the same key: {b, a} and {a, b}
        // both give "a,b".
        string only = o.OnlyGroups == null ? "all" : string.Join(",", o.OnlyGroups.Order(StringComparer.Ordinal));
        var cards = LoadProfiles(o.DataDbDir).Select(p => StudioProfiles.Card(p, studio?.ModelFor(p.GroupId))).ToList();

        // 1. seed database (and, with a studio, its photo rows)
        string dataDir = InstallData(o.OutDir);
        string dbPath = Path.Combine(dataDir, SeedDatabaseBuilder.DbFileName);
        // The studio's changes are applied to the database file just built, so the two calls can't
        // be swapped. Both belong to one stage, and its key covers the tool, the sources and the
        // studio.
        Stage(o, "data", Hash(tool, sources, studioPrint), new[] { dbPath }, run, skipped, () =>
        {
            SeedDatabaseBuilder.Build(o.DataDbDir, dataDir);
            if (studio != null) StudioSeed.Apply(studio, dbPath, Path.Combine(StudioBuild.Folder(o.OutDir), "seed.sql"));
        });

        // 2. artwork: every photo row, its thumbnail, the profiles and the two fixed images
        var rows = PhotoCatalog.FromDatabase(dbPath);
        // The filter narrows the photos but not the database, which is why the group list is part
        // of the art key and not of the data key.
        if (o.OnlyGroups != null) rows = rows.Where(r => o.OnlyGroups.Contains(r.GroupId)).ToList();
        if (studio != null)
            foreach (var r in rows)
                if (studio.PhotoFor(r.PhotoName) == null && !studio.GenerateMissing)
                    warnings.Add($"studio: no photo for {r.PhotoName}");
        foreach (var w in CompletenessWarnings(rows)) warnings.Add(w);
        string images = ImagesDir(o.OutDir);
        // Also the key of the bundles and the text of the content stamp, so whatever should make
        // the game drop its cached bundles has to be hashed in here.
        string artKey = Hash(tool, sources, studioPrint, only);
        Stage(o, "art", artKey, new[] { images }, run, skipped, () => BuildArt(o, rows, studio, cards, images));

        // 3. built-in pictures and 4. sounds
        string resources = InstallResources(o.OutDir);
        // Keyed on the studio's TextPrint instead of its whole folder, so a studio change that
        // leaves TextPrint as it was doesn't redraw these pictures.
        Stage(o, "resources", Hash(tool, sources, studioBuild?.TextPrint ?? "none"), new[] { Path.Combine(resources, "Images") }, run, skipped,
            () => BuildResources(o, cards, Path.Combine(resources, "Images")));
        // The synthesiser is given nothing but clip names, so the builder's own fingerprint is the
        // whole key.
        Stage(o, "sounds", Hash(tool), new[] { Path.Combine(resources, "Sounds") }, run, skipped, () => BuildSounds(o, Path.Combine(resources, "Sounds")));
        // the desktop's icons, for the release packages (the game itself reads none of them)
        string icons = DesktopIconsDir(o.OutDir);
        Stage(o, "icons", Hash(tool), new[] { icons }, run, skipped, () => DesktopIcons.Write(icons));

        // 5. bundles
        var bundleFiles = PhotoCatalog.Bundles.SelectMany(b => new[] { BundlePath(o.OutDir, "Android", b), BundlePath(o.OutDir, "iOS", b) }).ToArray();
        // Shares the art key because the bundles are packed from the folders the art stage fills.
        // It must come after that stage, or the old pictures would be packed.
        Stage(o, "bundles", artKey, bundleFiles, run, skipped, () =>
        {
            foreach (var b in PhotoCatalog.Bundles)
            {
                string folder = Path.Combine(images, b);
                Directory.CreateDirectory(folder);
                string android = BundlePath(o.OutDir, "Android", b);
                BundleWriter.Write(folder, android);
                string ios = BundlePath(o.OutDir, "iOS", b);
                Directory.CreateDirectory(Path.GetDirectoryName(ios)!);
                // The iOS bundle is a byte copy of the Android one, so pictures are packed once
                // per bundle.
                File.Copy(android, ios, overwrite: true);
                long length = new FileInfo(android).Length;
                o.Log.WriteLine($"bundle {b}: {length / 1024.0 / 1024.0:0.0} MB, {Directory.GetFiles(folder).Length} images");
                if (length > DownloadCacheOptions.DefaultLargestBundleBytes)
                    warnings.Add($"bundle {b} is {length / 1024.0 / 1024.0:0} MiB, more than the {DownloadCacheOptions.DefaultLargestBundleBytes >> 20} MiB "
                                 + "the game downloads: the game will refuse it (smaller photos, or JPEG rather than PNG)");
            }
        });
        // Which content this is, for the game: a player's download cache filled from other bundles is emptied.
        File.WriteAllText(Path.Combine(dataDir, ContentStampFile), artKey + "\n");
        // The studio's own warnings join the list further down, after this loop, so it doesn't
        // print them.
        foreach (var w in warnings) o.Log.WriteLine("warning: " + w);
        if (studioBuild != null)
        {
            // Reached only when no stage threw, so a failed build never gets as far as finishing
            // the studio's part.
            studioBuild.Finish(o, studioKey);
            warnings.AddRange(studioBuild.Warnings.Select(w => w.Message));
        }
        return new BuildReport(run, skipped, warnings);
    }

    /// <summary>
    /// Skips work when the stamp equals the key and each output exists as a file or folder. Only
    /// existence is checked, so an output edited by hand is kept until the key changes or Force is
    /// set.
    /// </summary>
    private static void Stage(BuildOptions o, string name, string key, string[] outputs, List<string> run, List<string> skipped, Action work)
    {
        string stampFile = Path.Combine(o.OutDir, StampDir, name + ".stamp");
        bool fresh = !o.Force && File.Exists(stampFile) && File.ReadAllText(stampFile) == key
                     && outputs.All(p => File.Exists(p) || Directory.Exists(p));
        if (fresh)
        {
            o.Log.WriteLine($"{name}: up to date");
            skipped.Add(name);
            return;
        }
        o.Log.WriteLine($"{name}: building");
        // a stage that fails half-way must not look finished next time
        if (File.Exists(stampFile)) File.Delete(stampFile);
        work();
        Directory.CreateDirectory(Path.GetDirectoryName(stampFile)!);
        File.WriteAllText(stampFile, key);
        run.Add(name);
    }

    // ------------------------------------------------------------------ art

    private sealed record ArtJob(string Label, Action Work);

    private static void BuildArt(BuildOptions o, List<PhotoRow> rows, StudioManifest? studio, List<ProfileCard> cards, string images)
    {
        // Starting from an empty tree keeps photos that have left the catalogue out of the
        // bundles, which are packed by folder.
        if (Directory.Exists(images)) Directory.Delete(images, recursive: true);
        // Made up front so that a bundle's folder exists even when no row belongs to it, as can
        // happen with OnlyGroups.
        foreach (var b in PhotoCatalog.Bundles) Directory.CreateDirectory(Path.Combine(images, b));

        var jobs = new List<ArtJob>();
        foreach (var row in rows)
        {
            var studioPhoto = studio?.PhotoFor(row.PhotoName);
            // The job runs later on another thread. It captures this iteration's row and photo,
            // since a foreach variable is new on each pass.
            jobs.Add(new ArtJob(row.PhotoName, () =>
            {
                if (studioPhoto != null) StudioArt.Photo(studioPhoto, images);
                else RenderPhoto(row, images);
            }));
        }

        // Profiles come from the cards, not from the photo rows, so the group filter has to be
        // applied again here.
        foreach (var card in cards)
        {
            if (o.OnlyGroups != null && !o.OnlyGroups.Contains(card.GroupId)) continue;
            string name = StudioImageCheck.ProfileImageName(card.GroupId);
            var portrait = studio?.ModelFor(card.GroupId)?.ProfilePhoto;
            jobs.Add(new ArtJob(name, () =>
            {
                using var bmp = StudioArt.Profile(card, portrait);
                Save(bmp, Path.Combine(images, "profile", name + ".jpg"));
            }));
        }
        // Null when the studio supplies no such picture, or there is no studio; the built-in
        // painter then draws it.
        var stage = studio?.ImageFor("c_0001");
        var tap = studio?.ImageFor("d_0001");
        foreach (var (name, ext, paint) in new (string, string, Func<SKBitmap>)[]
                 {
                     ("c_0001", ".jpg", () => stage == null ? BuiltInPainter.SelectionBackground() : StudioArt.SelectionBackground(stage.Picture)),
                     ("d_0001", ".png", () => tap == null ? BuiltInPainter.TapArea() : StudioArt.TapArea(tap.Picture)),
                 })
        {
            jobs.Add(new ArtJob(name, () =>
            {
                using var bmp = paint();
                Save(bmp, Path.Combine(images, "maingame", name + ext));
            }));
        }
        RunJobs(o, jobs);
    }

    /// <summary>
    /// Runs the jobs on up to Jobs threads, with at least one even if Jobs is zero or negative.
    /// Jobs must not depend on each other or write the same file, as their order is not fixed.
    /// </summary>
    private static void RunJobs(BuildOptions o, List<ArtJob> jobs)
    {
        int done = 0;
        var gate = new object();
        var failures = new System.Collections.Concurrent.ConcurrentBag<Exception>();
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, o.Jobs) }, job =>
        {
            // A failure is collected with the job's label and the rest go on, so one run reports
            // all the broken pictures. The exception thrown after the loop then keeps the stage
            // from being stamped.
            try { job.Work(); }
            catch (Exception ex) { failures.Add(new InvalidOperationException($"{job.Label}: {ex.Message}", ex)); }
            // The counter and its log line share the lock, so numbers appear in rising order.
            // Failed jobs are counted too.
            lock (gate)
            {
                done++;
                o.Log.WriteLine($"[{done}/{jobs.Count}] {job.Label}");
            }
        });
        if (!failures.IsEmpty) throw new AggregateException("artwork failed", failures);
    }

    /// <summary>
    /// Writes the photo to its bundle's folder and a thumbnail, made from the same bitmap, to the
    /// collection folder. A type with words on it gets a second full rendering in English.
    /// </summary>
    private static void RenderPhoto(PhotoRow row, string images)
    {
        var look = Looks.For(row.GroupId, row.Variant);
        using var bmp = PhotoComposer.Render(look, row.Type);
        Save(bmp, Path.Combine(images, row.Bundle, row.PhotoName + row.Extension));
        using var thumb = PhotoComposer.Thumbnail(bmp, row.Type);
        Save(thumb, Path.Combine(images, "collection", row.SmallPhoto + row.Extension));
        // The thumbnail's square stops above the message card, so only the whole photo has an English twin.
        if (!PhotoComposer.HasWords(row.Type)) return;
        using var english = PhotoComposer.Render(look, row.Type, english: true);
        Save(english, Path.Combine(images, row.Bundle, PhotoComposer.EnglishName(row.PhotoName) + row.Extension));
    }

    /// <summary>
    /// The extension picks the format: .png in any case gives PNG, and anything else gives JPEG at
    /// JpegQuality. The folder is created if needed and an existing file is replaced.
    /// </summary>
    public static void Save(SKBitmap bmp, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        bool png = path.EndsWith(".png", StringComparison.OrdinalIgnoreCase);
        using var data = bmp.Encode(png ? SKEncodedImageFormat.Png : SKEncodedImageFormat.Jpeg, png ? 100 : JpegQuality)
            ?? throw new InvalidOperationException("could not encode " + path);
        File.WriteAllBytes(path, data.ToArray());
    }

    private static List<ModelProfile> LoadProfiles(string dataDbDir) => ModelProfiles.Load(dataDbDir).ToList();

    /// <summary>
    /// The arguments are positional, so their order must follow ProfileCard's parameters.
    /// </summary>
    public static ProfileCard ToCard(ModelProfile p) => new(
        p.GroupId, p.KeyName, p.FullName, p.Reading, p.Nickname, p.AgeText, p.Birthday, p.HeightText, p.BloodTypeText,
        p.Hobby, p.Favorites, p.MessageLines);

    /// <summary>The game needs a circle, back, turned and background photo of every drawable group.</summary>
    private static IEnumerable<string> CompletenessWarnings(List<PhotoRow> rows)
    {
        // Groups are formed from the rows themselves, so one without any photo yields no warning
        // here. A group present under two types is checked once for each.
        var byGroup = rows.GroupBy(r => (r.GroupId, r.GroupType));
        foreach (var g in byGroup)
            foreach (var t in new[] { "back", "return", "backGround", "circle", "front" })
                if (!g.Any(r => r.Type == t)) yield return $"{g.Key.GroupId} {g.Key.GroupType} has no \"{t}\" photo";
    }

    // ------------------------------------------------------------------ built-in resources

    private static void BuildResources(BuildOptions o, List<ProfileCard> cards, string dir)
    {
        // Clears pictures that are no longer produced, such as the name plates of a removed model.
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        var jobs = new List<ArtJob>();
        // Takes a path relative to the folder, without extension, and only queues the picture.
        // Nothing is painted until RunJobs.
        void Add(string rel, Func<SKBitmap> paint) => jobs.Add(new ArtJob("Images/" + rel, () =>
        {
            using var bmp = paint();
            Save(bmp, Path.Combine(dir, rel + ".png"));
        }));

        // Gives 21 hearts, from f_heart_000 through f_heart_005 to f_heart_100.
        for (int v = 0; v <= 100; v += 5)
        {
            // A for loop has one variable for all its passes, and the jobs run after it ends.
            // Without this copy they would all see 105.
            int value = v;
            Add($"6.f/f_heart_{value:D3}", () => BuiltInPainter.Heart(value));
        }
        // OnlyGroups is not applied here, and this stage's key leaves it out to match.
        foreach (var card in cards)
        {
            var look = Looks.For(card.GroupId, "n");
            int number = StudioImageCheck.ImageNumber(card.GroupId);
            Add($"6.f/f_{number}", () => BuiltInPainter.NamePlate(card.FullName, card.KeyName, look.Accent));
            Add($"6.f/f_{number}{Porami.Game.Collection.CollectionSettings.LIST_PLATE_SUFFIX}", () => BuiltInPainter.ListNamePlate(card.FullName, card.KeyName, look.Accent));
            Add($"6.f/f_{number}_silhouette", () => BuiltInPainter.Silhouette(look));
        }
        for (int n = 0; n <= 4; n++)
        {
            // Copied for the same reason as the heart's value; the jobs would otherwise all see 5.
            int digit = n;
            Add($"7.g/g_000{digit}", () => BuiltInPainter.RemainingBadge(digit));
        }
        Add("4.d/d_0003", () => BuiltInPainter.CorrectMark());
        Add(PhotoComposer.EnglishName("4.d/d_0003"), () => BuiltInPainter.CorrectMark(english: true));
        Add("4.d/d_0004", BuiltInPainter.WrongMark);
        foreach (var (name, paint) in UiPictures()) Add("ui/" + name, paint);
        RunJobs(o, jobs);
    }

    /// <summary>The interface pictures under Images/ui/, by file name without extension.</summary>
    public static IEnumerable<(string Name, Func<SKBitmap> Paint)> UiPictures()
    {
        // Two files per colour, the pressed one with the suffix _pressed. Names must be unique
        // across the whole list, because each becomes a file that parallel jobs write.
        foreach (var (colour, col) in BuiltInPainter.ButtonColours)
        {
            var c = col;
            yield return ($"button_{colour}", () => BuiltInPainter.Button(c));
            yield return ($"button_{colour}_pressed", () => BuiltInPainter.Button(c, pressed: true));
        }
        yield return ("title_logo", BuiltInPainter.TitleLogo);
        yield return (PhotoComposer.EnglishName("title_logo"), () => BuiltInPainter.TitleLogo(english: true));
        yield return ("title_background", BuiltInPainter.TitleBackground);
        yield return ("window", () => BuiltInPainter.Window(600, 400, Paint.Hex("#FF6FA5"), null));
        yield return ("window_blue", () => BuiltInPainter.Window(600, 400, Paint.Hex("#4DABF7"), null));
        yield return ("window_large", () => BuiltInPainter.Window(640, 900, Paint.Hex("#FF6FA5"), null));
        yield return ("panel", () => BuiltInPainter.Panel(600, 400));
        yield return ("speaker_on", () => BuiltInPainter.Speaker(true));
        yield return ("speaker_off", () => BuiltInPainter.Speaker(false));
        yield return ("arrow_left", () => BuiltInPainter.Arrow(false));
        yield return ("arrow_right", () => BuiltInPainter.Arrow(true));
        yield return ("back_button", BuiltInPainter.BackButton);
        yield return ("miss_window", BuiltInPainter.MissWindow);
        yield return ("tutorial_panel", BuiltInPainter.TutorialPanel);
        yield return ("game_over", BuiltInPainter.GameOver);
        yield return ("finish_window", BuiltInPainter.FinishWindow);
        yield return ("star", () => BuiltInPainter.Star(64));
        yield return ("sparkle", () => BuiltInPainter.Sparkle(64));
        yield return ("soft_dot", () => BuiltInPainter.SoftDot(64));
        yield return ("heart_particle", () => BuiltInPainter.HeartParticle(64));
        yield return ("ad_banner", BuiltInPainter.AdBanner);
        yield return ("app_icon", () => BuiltInPainter.AppIcon(256));
    }

    private static void BuildSounds(BuildOptions o, string dir)
    {
        // The folder is not emptied first: clips are overwritten by name and other files in it
        // stay.
        Directory.CreateDirectory(dir);
        foreach (var name in SoundSynth.ClipNames)
        {
            File.WriteAllBytes(Path.Combine(dir, name + ".wav"), SoundSynth.ToWav(SoundSynth.Make(name)));
            o.Log.WriteLine("sound " + name);
        }
    }

    // ------------------------------------------------------------------ fingerprints

    public static string Hash(params string[] parts) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(string.Join("\n", parts))));

    /// <summary>The builder's own code: a changed painter must redraw everything.</summary>
    private static string ToolFingerprint()
    {
        var sb = new StringBuilder();
        // Both assemblies count, so a change in the bundle writer's code also makes the stages
        // stale.
        foreach (var asm in new[] { typeof(ContentBuild).Assembly, typeof(BundleWriter).Assembly })
        {
            string loc = asm.Location;
            sb.Append(asm.GetName().Name).Append(':');
            // Where no file lies at the assembly's location, as in a single-file app, the module's
            // version id takes the place of the file hash.
            sb.Append(File.Exists(loc) ? Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(loc))) : asm.ManifestModule.ModuleVersionId.ToString());
            sb.Append('\n');
        }
        return Hash(sb.ToString());
    }

    /// <summary>Every file below a folder, by relative path and content.</summary>
    public static string TreeFingerprint(string dir)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        // File systems list files in differing orders; the ordinal sort makes the result depend on
        // the tree alone. Empty folders leave no trace in it.
        foreach (var f in Directory.GetFiles(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Backslashes become slashes, so a tree prints the same on Windows and Linux. The path
            // is hashed along with the content, so renaming a file changes the fingerprint.
            sha.AppendData(Encoding.UTF8.GetBytes(Path.GetRelativePath(dir, f).Replace('\\', '/') + "\n"));
            // Adding the content's 32-byte hash, not the content itself, keeps entries of known
            // length, so bytes can't shift between one file and the next unnoticed.
            sha.AppendData(SHA256.HashData(File.ReadAllBytes(f)));
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }
}
