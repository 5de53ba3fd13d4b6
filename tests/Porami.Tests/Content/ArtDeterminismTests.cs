/*
 * Checks that the content build is repeatable and that it reruns only what a change affects.
 * Single pictures are drawn twice in memory, two whole builds are compared file by file, and a
 * third test touches one source between two builds and looks at the stages reported. The builds go
 * to temporary folders, which are deleted in finally blocks even when an assertion fails.
 */
using Porami.ContentBuilder.Art;
using Porami.ContentBuilder.Build;
using SkiaSharp;

namespace Porami.Tests.Content;

public sealed class ArtDeterminismTests
{
    [Theory]
    [InlineData("A", "n")]
    [InlineData("G", "s")]
    [InlineData("MB", "s")]
    public void Drawing_a_model_twice_gives_the_same_bytes(string group, string variant)
    {
        var look = Looks.For(group, variant);
        // Male looks have their own list of photo types, so the loop takes the list that fits the
        // look.
        foreach (var type in look.Male ? PhotoCatalog.MaleTypes : PhotoCatalog.PhotoTypes)
        {
            // Each call renders a new bitmap and encodes it at the quality the build uses, so both
            // the drawing and the JPEG encoding have to repeat exactly. ToArray copies the bytes
            // out before the encoded data is disposed.
            byte[] Draw()
            {
                using var bmp = PhotoComposer.Render(look, type);
                using var data = bmp.Encode(SKEncodedImageFormat.Jpeg, ContentBuild.JpegQuality);
                return data.ToArray();
            }
            Assert.True(Draw().AsSpan().SequenceEqual(Draw()), $"{look.Name(type)} differs between two draws");
        }
    }

    [Fact]
    public void Two_builds_give_identical_files()
    {
        var only = new HashSet<string> { "C", "MA" };
        string a = ArtTestKit.TempDir("det-a"), b = ArtTestKit.TempDir("det-b");
        try
        {
            ArtTestKit.Build(a, only: only);
            ArtTestKit.Build(b, only: only);
            foreach (var sub in new[] { "content", Path.Combine("install", "resources"), Path.Combine("install", "data") })
            {
                // Paths are taken relative to each build's root and sorted, because the roots
                // differ and a directory listing promises no order.
                var fa = Directory.GetFiles(Path.Combine(a, sub), "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(a, f)).Order().ToList();
                var fb = Directory.GetFiles(Path.Combine(b, sub), "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(b, f)).Order().ToList();
                Assert.Equal(fa, fb);
                // Two empty folders would also compare as equal, so at least one file is required.
                Assert.NotEmpty(fa);
                foreach (var f in fa)
                    Assert.True(File.ReadAllBytes(Path.Combine(a, f)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(b, f))), f + " differs");
            }
        }
        finally
        {
            Directory.Delete(a, true);
            Directory.Delete(b, true);
        }
    }

    [Fact]
    public void A_changed_source_rebuilds_the_stages_that_depend_on_it()
    {
        string data = ArtTestKit.TempDir("src");
        string outDir = ArtTestKit.TempDir("stamp");
        try
        {
            // The test works on a copy because it changes schema.sql, and the original data folder
            // is shared with other tests.
            CopyTree(ArtTestKit.DataDb, data);
            var only = new HashSet<string> { "B" };
            // This first build gives the second one something to compare with; without it every
            // stage would have to run.
            ArtTestKit.Build(outDir, only: only, dataDb: data);
            // An SQL comment leaves the schema as it was, yet the dependent stages must still run:
            // a changed file counts, whatever its SQL means. The sounds do not depend on it and
            // stay skipped.
            File.AppendAllText(Path.Combine(data, "schema.sql"), "\n-- touched\n");
            var second = ArtTestKit.Build(outDir, only: only, dataDb: data);
            Assert.Contains("data", second.StagesRun);
            Assert.Contains("art", second.StagesRun);
            Assert.Contains("sounds", second.StagesSkipped);
        }
        finally
        {
            Directory.Delete(data, true);
            Directory.Delete(outDir, true);
        }
    }

    /// <summary>
    /// Directories are created from the files found, so an empty directory is not copied. A file
    /// already at the target is overwritten.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target, true);
        }
    }
}
