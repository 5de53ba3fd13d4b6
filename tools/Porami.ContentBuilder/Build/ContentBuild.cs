using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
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
    public const string StampDir = ".stamps";

    public static string InstallData(string outDir) => Path.Combine(outDir, "install", "data");
    public static string InstallResources(string outDir) => Path.Combine(outDir, "install", "resources");
    public static string ImagesDir(string outDir) => Path.Combine(outDir, "content", "images");
    public static string BundlePath(string outDir, string platform, string bundle) => Path.Combine(outDir, "content", "AssetBundle_v1.1", platform, bundle);

    public static BuildReport Run(BuildOptions o)
    {
        var run = new List<string>();
        var skipped = new List<string>();
        var warnings = new List<string>();
        Directory.CreateDirectory(o.OutDir);
        if (!Directory.Exists(o.DataDbDir)) throw new DirectoryNotFoundException($"no database sources at {o.DataDbDir} (run from the repository or pass --data DIR)");
        if (!Fonts.HasJapanese) warnings.Add("no typeface with Japanese glyphs found: install fonts-noto-cjk");

        StudioManifest? studio = o.StudioDir == null ? null : StudioManifest.Load(o.StudioDir);
        string tool = ToolFingerprint();
        string sources = TreeFingerprint(o.DataDbDir);
        string studioPrint = studio == null ? "none" : TreeFingerprint(studio.Root);
        string only = o.OnlyGroups == null ? "all" : string.Join(",", o.OnlyGroups.Order(StringComparer.Ordinal));

        // 1. seed database (and, with a studio, its photo rows)
        string dataDir = InstallData(o.OutDir);
        string dbPath = Path.Combine(dataDir, SeedDatabaseBuilder.DbFileName);
        Stage(o, "data", Hash(tool, sources, studioPrint), new[] { dbPath }, run, skipped, () =>
        {
            SeedDatabaseBuilder.Build(o.DataDbDir, dataDir);
            if (studio != null) WriteStudioRows(studio, dbPath, Path.Combine(o.OutDir, "studio", "photoTable.sql"));
        });

        // 2. artwork: every photo row, its thumbnail, the profiles and the two fixed images
        var rows = PhotoCatalog.FromDatabase(dbPath);
        if (o.OnlyGroups != null) rows = rows.Where(r => o.OnlyGroups.Contains(r.GroupId)).ToList();
        if (studio != null)
            foreach (var r in rows)
                if (studio.PhotoFor(r.PhotoName) == null && !studio.GenerateMissing)
                    warnings.Add($"studio: no photo for {r.PhotoName}");
        foreach (var w in CompletenessWarnings(rows)) warnings.Add(w);
        string images = ImagesDir(o.OutDir);
        string artKey = Hash(tool, sources, studioPrint, only);
        Stage(o, "art", artKey, new[] { images }, run, skipped, () => BuildArt(o, rows, studio, images));

        // 3. built-in pictures and 4. sounds
        string resources = InstallResources(o.OutDir);
        Stage(o, "resources", Hash(tool, sources), new[] { Path.Combine(resources, "Images") }, run, skipped, () => BuildResources(o, Path.Combine(resources, "Images")));
        Stage(o, "sounds", Hash(tool), new[] { Path.Combine(resources, "Sounds") }, run, skipped, () => BuildSounds(o, Path.Combine(resources, "Sounds")));

        // 5. bundles
        var bundleFiles = PhotoCatalog.Bundles.SelectMany(b => new[] { BundlePath(o.OutDir, "Android", b), BundlePath(o.OutDir, "iOS", b) }).ToArray();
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
                File.Copy(android, ios, overwrite: true);
                long length = new FileInfo(android).Length;
                o.Log.WriteLine($"bundle {b}: {length / 1024.0 / 1024.0:0.0} MB, {Directory.GetFiles(folder).Length} images");
                if (length > DownloadCacheOptions.DefaultLargestBundleBytes)
                    warnings.Add($"bundle {b} is {length / 1024.0 / 1024.0:0} MiB, more than the {DownloadCacheOptions.DefaultLargestBundleBytes >> 20} MiB "
                                 + "the game downloads: the game will refuse it (smaller photos, or JPEG rather than PNG)");
            }
        });
        foreach (var w in warnings) o.Log.WriteLine("warning: " + w);
        return new BuildReport(run, skipped, warnings);
    }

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

    private static void BuildArt(BuildOptions o, List<PhotoRow> rows, StudioManifest? studio, string images)
    {
        if (Directory.Exists(images)) Directory.Delete(images, recursive: true);
        foreach (var b in PhotoCatalog.Bundles) Directory.CreateDirectory(Path.Combine(images, b));

        var jobs = new List<ArtJob>();
        foreach (var row in rows)
        {
            var studioPhoto = studio?.PhotoFor(row.PhotoName);
            jobs.Add(new ArtJob(row.PhotoName, () =>
            {
                if (studioPhoto != null) PackStudioPhoto(studioPhoto, row, images);
                else RenderPhoto(row, images);
            }));
        }

        var profiles = o.OnlyGroups == null || o.OnlyGroups.Count > 0 ? LoadProfiles(o.DataDbDir) : new List<ModelProfile>();
        foreach (var p in profiles)
        {
            if (o.OnlyGroups != null && !o.OnlyGroups.Contains(p.GroupId)) continue;
            string name = PhotoCatalog.ProfileName(p.ImageNumber);
            var given = studio?.Images.FirstOrDefault(i => i.Name == name);
            jobs.Add(new ArtJob(name, () =>
            {
                if (given != null) CopyStudioImage(given.File, Path.Combine(images, "profile"), name);
                else
                {
                    using var bmp = ProfilePainter.Render(ToCard(p));
                    Save(bmp, Path.Combine(images, "profile", name + ".jpg"));
                }
            }));
        }
        foreach (var (name, ext, paint) in new (string, string, Func<SKBitmap>)[]
                 { ("c_0001", ".jpg", BuiltInPainter.SelectionBackground), ("d_0001", ".png", BuiltInPainter.TapArea) })
        {
            var given = studio?.Images.FirstOrDefault(i => i.Name == name);
            jobs.Add(new ArtJob(name, () =>
            {
                if (given != null) CopyStudioImage(given.File, Path.Combine(images, "maingame"), name);
                else
                {
                    using var bmp = paint();
                    Save(bmp, Path.Combine(images, "maingame", name + ext));
                }
            }));
        }
        RunJobs(o, jobs);
    }

    private static void RunJobs(BuildOptions o, List<ArtJob> jobs)
    {
        int done = 0;
        var gate = new object();
        var failures = new System.Collections.Concurrent.ConcurrentBag<Exception>();
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, o.Jobs) }, job =>
        {
            try { job.Work(); }
            catch (Exception ex) { failures.Add(new InvalidOperationException($"{job.Label}: {ex.Message}", ex)); }
            lock (gate)
            {
                done++;
                o.Log.WriteLine($"[{done}/{jobs.Count}] {job.Label}");
            }
        });
        if (!failures.IsEmpty) throw new AggregateException("artwork failed", failures);
    }

    private static void RenderPhoto(PhotoRow row, string images)
    {
        var look = Looks.For(row.GroupId, row.Variant);
        using var bmp = PhotoComposer.Render(look, row.Type);
        Save(bmp, Path.Combine(images, row.Bundle, row.PhotoName + row.Extension));
        using var thumb = PhotoComposer.Thumbnail(bmp, row.Type);
        Save(thumb, Path.Combine(images, "collection", row.SmallPhoto + row.Extension));
    }

    private static void PackStudioPhoto(StudioPhoto photo, PhotoRow row, string images)
    {
        string ext = CopyStudioImage(photo.File, Path.Combine(images, row.Bundle), row.PhotoName);
        if (photo.Thumbnail != null)
        {
            // The game refuses thumbnails over its thumbnail limit; a larger one is scaled to the drawn thumbnails' size.
            CopyStudioImage(photo.Thumbnail, Path.Combine(images, "collection"), row.SmallPhoto, Porami.Engine.Rendering.ImageSlot.ThumbnailMaxSide, 240);
            return;
        }
        using var bmp = SKBitmap.Decode(photo.File) ?? throw new InvalidDataException($"{photo.File} does not decode");
        using var thumb = PhotoComposer.Thumbnail(bmp, row.Type);
        Save(thumb, Path.Combine(images, "collection", row.SmallPhoto + ext));
    }

    /// <summary>
    /// Copies a studio image under its asset name, keeping its bytes when it is a sane size; an oversized one
    /// is scaled down so the game's loader accepts it. Returns the extension used.
    /// </summary>
    private static string CopyStudioImage(string file, string folder, string name, int maxSide = StudioManifest.MaxSide, int scaledSide = 2048)
    {
        using var codec = SKCodec.Create(file) ?? throw new InvalidDataException($"{file} is not an image");
        string ext = codec.EncodedFormat == SKEncodedImageFormat.Png ? ".png" : ".jpg";
        string target = Path.Combine(folder, name + ext);
        var info = codec.Info;
        if (info.Width <= maxSide && info.Height <= maxSide && codec.EncodedOrigin == SKEncodedOrigin.TopLeft)
        {
            File.Copy(file, target, overwrite: true);
            return ext;
        }
        using var src = SKBitmap.Decode(codec) ?? throw new InvalidDataException($"{file} does not decode");
        using var upright = Orient(src, codec.EncodedOrigin);
        float scale = MathF.Min(1, (float)scaledSide / MathF.Max(upright.Width, upright.Height));
        var size = new SKImageInfo(Math.Max(1, (int)(upright.Width * scale)), Math.Max(1, (int)(upright.Height * scale)), SKColorType.Rgba8888, SKAlphaType.Premul);
        using var scaled = upright.Resize(size, new SKSamplingOptions(SKCubicResampler.Mitchell)) ?? throw new InvalidDataException($"{file} could not be scaled");
        Save(scaled, target);
        return ext;
    }

    /// <summary>Turns a camera photo the way its EXIF origin says, so it is stored upright.</summary>
    private static SKBitmap Orient(SKBitmap src, SKEncodedOrigin origin)
    {
        bool swap = origin is SKEncodedOrigin.LeftTop or SKEncodedOrigin.RightTop or SKEncodedOrigin.RightBottom or SKEncodedOrigin.LeftBottom;
        var bmp = new SKBitmap(swap ? src.Height : src.Width, swap ? src.Width : src.Height);
        using var c = new SKCanvas(bmp);
        switch (origin)
        {
            case SKEncodedOrigin.TopRight: c.Scale(-1, 1, bmp.Width / 2f, 0); break;
            case SKEncodedOrigin.BottomRight: c.RotateDegrees(180, bmp.Width / 2f, bmp.Height / 2f); break;
            case SKEncodedOrigin.BottomLeft: c.Scale(1, -1, 0, bmp.Height / 2f); break;
            case SKEncodedOrigin.RightTop: c.Translate(bmp.Width, 0); c.RotateDegrees(90); break;
            case SKEncodedOrigin.LeftBottom: c.Translate(0, bmp.Height); c.RotateDegrees(270); break;
            case SKEncodedOrigin.LeftTop: c.Scale(-1, 1, bmp.Width / 2f, 0); c.Translate(bmp.Width, 0); c.RotateDegrees(90); break;
            case SKEncodedOrigin.RightBottom: c.Scale(-1, 1, bmp.Width / 2f, 0); c.Translate(0, bmp.Height); c.RotateDegrees(270); break;
        }
        c.DrawBitmap(src, 0, 0);
        return bmp;
    }

    public static void Save(SKBitmap bmp, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        bool png = path.EndsWith(".png", StringComparison.OrdinalIgnoreCase);
        using var data = bmp.Encode(png ? SKEncodedImageFormat.Png : SKEncodedImageFormat.Jpeg, png ? 100 : JpegQuality)
            ?? throw new InvalidOperationException("could not encode " + path);
        File.WriteAllBytes(path, data.ToArray());
    }

    private static List<ModelProfile> LoadProfiles(string dataDbDir) => ModelProfiles.Load(dataDbDir).ToList();

    public static ProfileCard ToCard(ModelProfile p) => new(
        p.GroupId, p.KeyName, p.FullName, p.Reading, p.Nickname, p.AgeText, p.Birthday, p.HeightText, p.BloodTypeText,
        p.Hobby, p.Favorites, p.MessageLines);

    /// <summary>The game needs a circle, back, turned and background photo of every drawable group.</summary>
    private static IEnumerable<string> CompletenessWarnings(List<PhotoRow> rows)
    {
        var byGroup = rows.GroupBy(r => (r.GroupId, r.GroupType));
        foreach (var g in byGroup)
            foreach (var t in new[] { "back", "return", "backGround", "circle", "front" })
                if (!g.Any(r => r.Type == t)) yield return $"{g.Key.GroupId} {g.Key.GroupType} has no \"{t}\" photo";
    }

    // ------------------------------------------------------------------ studio rows

    /// <summary>
    /// Replaces the seed's photo rows with the studio's, and writes the same rows as SQL text for review or
    /// for a hand-made database.
    /// </summary>
    private static void WriteStudioRows(StudioManifest studio, string dbPath, string sqlPath)
    {
        var rows = studio.Rows();
        using (var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = dbPath, Pooling = false }.ToString()))
        {
            conn.Open();
            using var tx = conn.BeginTransaction();
            using (var del = conn.CreateCommand())
            {
                del.Transaction = tx;
                del.CommandText = "DELETE FROM photoTable";
                del.ExecuteNonQuery();
            }
            using (var ins = conn.CreateCommand())
            {
                ins.Transaction = tx;
                ins.CommandText = "INSERT INTO photoTable (photoName, groupId, groupType, type, collection, smallPhoto) VALUES ($n, $g, $t, $ty, 0, $s)";
                var pn = ins.Parameters.Add("$n", SqliteType.Text);
                var pg = ins.Parameters.Add("$g", SqliteType.Text);
                var pt = ins.Parameters.Add("$t", SqliteType.Text);
                var pty = ins.Parameters.Add("$ty", SqliteType.Text);
                var ps = ins.Parameters.Add("$s", SqliteType.Text);
                foreach (var r in rows)
                {
                    pn.Value = r.PhotoName; pg.Value = r.GroupId; pt.Value = r.GroupType; pty.Value = r.Type; ps.Value = r.SmallPhoto;
                    ins.ExecuteNonQuery();
                }
            }
            tx.Commit();
            using var vac = conn.CreateCommand();
            vac.CommandText = "VACUUM";
            vac.ExecuteNonQuery();
        }
        Directory.CreateDirectory(Path.GetDirectoryName(sqlPath)!);
        var sb = new StringBuilder();
        sb.Append("-- photoTable rows of the studio content, in collection-slot order\n");
        sb.Append("DELETE FROM photoTable;\n");
        foreach (var r in rows)
            sb.Append(CultureInfo.InvariantCulture,
                $"INSERT INTO photoTable (photoName, groupId, groupType, type, collection, smallPhoto) VALUES ('{r.PhotoName}', '{r.GroupId}', '{r.GroupType}', '{r.Type}', 0, '{r.SmallPhoto}');\n");
        File.WriteAllText(sqlPath, sb.ToString());
    }

    // ------------------------------------------------------------------ built-in resources

    private static void BuildResources(BuildOptions o, string dir)
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        var profiles = LoadProfiles(o.DataDbDir);
        var jobs = new List<ArtJob>();
        void Add(string rel, Func<SKBitmap> paint) => jobs.Add(new ArtJob("Images/" + rel, () =>
        {
            using var bmp = paint();
            Save(bmp, Path.Combine(dir, rel + ".png"));
        }));

        for (int v = 0; v <= 100; v += 5)
        {
            int value = v;
            Add($"6.f/f_heart_{value:D3}", () => BuiltInPainter.Heart(value));
        }
        foreach (var p in profiles)
        {
            var profile = p;
            var look = Looks.For(p.GroupId, "n");
            Add($"6.f/f_{p.ImageNumber}", () => BuiltInPainter.NamePlate(profile.FullName, profile.KeyName, look.Accent));
            Add($"6.f/f_{p.ImageNumber}_silhouette", () => BuiltInPainter.Silhouette(look));
        }
        for (int n = 0; n <= 4; n++)
        {
            int digit = n;
            Add($"7.g/g_000{digit}", () => BuiltInPainter.RemainingBadge(digit));
        }
        Add("4.d/d_0003", BuiltInPainter.CorrectMark);
        Add("4.d/d_0004", BuiltInPainter.WrongMark);
        foreach (var (name, paint) in UiPictures()) Add("ui/" + name, paint);
        RunJobs(o, jobs);
    }

    /// <summary>The interface pictures under Images/ui/, by file name without extension.</summary>
    public static IEnumerable<(string Name, Func<SKBitmap> Paint)> UiPictures()
    {
        foreach (var (colour, col) in BuiltInPainter.ButtonColours)
        {
            var c = col;
            yield return ($"button_{colour}", () => BuiltInPainter.Button(c));
            yield return ($"button_{colour}_pressed", () => BuiltInPainter.Button(c, pressed: true));
        }
        yield return ("title_logo", BuiltInPainter.TitleLogo);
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
        Directory.CreateDirectory(dir);
        foreach (var name in SoundSynth.ClipNames)
        {
            File.WriteAllBytes(Path.Combine(dir, name + ".wav"), SoundSynth.ToWav(SoundSynth.Make(name)));
            o.Log.WriteLine("sound " + name);
        }
    }

    // ------------------------------------------------------------------ fingerprints

    private static string Hash(params string[] parts) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(string.Join("\n", parts))));

    /// <summary>The builder's own code: a changed painter must redraw everything.</summary>
    private static string ToolFingerprint()
    {
        var sb = new StringBuilder();
        foreach (var asm in new[] { typeof(ContentBuild).Assembly, typeof(BundleWriter).Assembly })
        {
            string loc = asm.Location;
            sb.Append(asm.GetName().Name).Append(':');
            sb.Append(File.Exists(loc) ? Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(loc))) : asm.ManifestModule.ModuleVersionId.ToString());
            sb.Append('\n');
        }
        return Hash(sb.ToString());
    }

    /// <summary>Every file below a folder, by relative path and content.</summary>
    public static string TreeFingerprint(string dir)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var f in Directory.GetFiles(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            sha.AppendData(Encoding.UTF8.GetBytes(Path.GetRelativePath(dir, f).Replace('\\', '/') + "\n"));
            sha.AppendData(SHA256.HashData(File.ReadAllBytes(f)));
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }
}
