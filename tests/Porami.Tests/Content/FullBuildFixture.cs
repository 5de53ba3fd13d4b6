/*
 * Builds all the content into a scratch folder on construction, then reads the photo rows from the
 * photo.db that build installed, so the build has to come first; disposal deletes the folder.
 */
using Porami.ContentBuilder.Build;

namespace Porami.Tests.Content;

/// <summary>One complete build of the generated content, shared by the checks on it.</summary>
public sealed class FullBuildFixture : IDisposable
{
    public string Out { get; } = ArtTestKit.TempDir("full");
    public BuildReport Report { get; }
    public List<PhotoRow> Rows { get; }

    public FullBuildFixture()
    {
        Report = ArtTestKit.Build(Out);
        Rows = PhotoCatalog.FromDatabase(Path.Combine(ContentBuild.InstallData(Out), "photo.db"));
    }

    public string Images(string bundle) => Path.Combine(ContentBuild.ImagesDir(Out), bundle);
    public string Resources => ContentBuild.InstallResources(Out);

    public void Dispose()
    {
        // An IOException, such as from a file still in use, leaves the folder behind without
        // failing the tests.
        try { Directory.Delete(Out, recursive: true); } catch (IOException) { }
    }
}
