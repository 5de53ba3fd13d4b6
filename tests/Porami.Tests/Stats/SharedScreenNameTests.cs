/*
 * Checks that names built by the game's code are understood by ScreenName.Classify on the
 * statistics side. The game's list is reached by reflection: the fixed names are read from its
 * fields, and the names for models and photos are made by calling its methods through Build. A
 * last test scans the game's source text for names written straight into a report call.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Porami.ContentServer.Stats;
using Porami.Game.Collection;
using Porami.Game.Quiz;
using Porami.Game.Services;

namespace Porami.Tests.Stats;

/// <summary>
/// The game and the statistics page compile one list of screen names; these check that every name the game
/// can report, read from the game's own compiled copy, is one the page classifies, for every model and photo of
/// the seed database.
/// </summary>
public sealed class SharedScreenNameTests
{
    /// <summary>
    /// Taking the type from the assembly of GoogleAnalytics pins the game's copy of the list; a
    /// renamed type throws here instead of yielding null.
    /// </summary>
    static readonly Type GameNames = typeof(GoogleAnalytics).Assembly.GetType("Porami.Shared.ScreenNames", throwOnError: true)!;

    /// <summary>
    /// The methods are found by name, so renaming one breaks these tests only when they run, not
    /// when they compile.
    /// </summary>
    static string Build(string name, params object[] args) => (string)GameNames.GetMethod(name)!.Invoke(null, args)!;

    [Fact]
    public void EveryFixedNameTheGameReportsIsClassified()
    {
        // IsLiteral keeps constants and leaves out the Fixed list itself.
        var constants = GameNames.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!).ToList();
        var listed = (IReadOnlyList<string>)GameNames.GetField("Fixed")!.GetValue(null)!;
        // Sorting ignores order but keeps duplicates, so a constant missing from Fixed and a name
        // listed twice both fail.
        Assert.Equal(constants.Order(), listed.Order());
        Assert.All(listed, name => Assert.NotEqual(ScreenKind.Other, ScreenName.Classify(name).Kind));
    }

    [Fact]
    public void EveryModelsNamesAreClassifiedAsThatModels()
    {
        string seed = Path.Combine(GameFixture.InstallDir, "data", "photo.db");
        var photos = Db.Rows(seed, "select distinct photoName from photoTable").Select(r => (string)r[0]!).ToList();
        // Without rows or models the loops below would check nothing and still pass.
        Assert.NotEmpty(photos);
        Assert.NotEmpty(ScrollController.Models);
        foreach (var model in ScrollController.Models.Select(m => m.KeyName))
        {
            var expected = new List<(string name, ScreenKind kind)>
            {
                (Build("Pick", model), ScreenKind.Pick),
                (Build("CollectionPage", model), ScreenKind.CollectionModel),
                (Build("Profile", model), ScreenKind.Profile),
            };
            // Each model is paired with every photo name in the table, not only with its own.
            foreach (var photo in photos) expected.Add((Build("Photo", model, photo), ScreenKind.Photo));
            // Questions 0 to 15, each answered right and wrong, give 32 names per model.
            for (int question = 0; question < 16; question++)
                foreach (bool correct in new[] { true, false })
                    expected.Add((QuizSystem.AnalyticsName(model, question, correct), ScreenKind.QuizAnswer));
            foreach (var (name, kind) in expected)
            {
                var info = ScreenName.Classify(name);
                Assert.True(info.Kind == kind && info.Model == model, $"{name}: read as {info.Kind} of {info.Model}");
            }
        }
    }

    [Fact]
    public void TheGameReportsNoNameOutsideTheSharedList()
    {
        // Matches a call whose first argument opens with a quote, even on the next line; passing a
        // constant does not match.
        var literal = new Regex(@"GoogleAnalytics\.Report\(\s*""");
        var offenders = Directory.GetFiles(Path.Combine(Repo.Root, "src", "Porami.Game"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && literal.IsMatch(File.ReadAllText(f)))
            .Select(f => Path.GetRelativePath(Repo.Root, f)).ToList();
        Assert.Empty(offenders);
    }
}
