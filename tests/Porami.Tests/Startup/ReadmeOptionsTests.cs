using System.Text.RegularExpressions;


namespace Porami.Tests.Startup;

/// <summary>The manual's options table names every option the game's --help lists, and ./play's own.</summary>
public sealed class ReadmeOptionsTests
{
    [Fact]
    public void EveryOptionTheHelpListsIsInTheManualsTable()
    {
        var documented = OptionsTableNames();
        var listed = HelpOptionNames();
        Assert.True(listed.Count > 10, "no options found in --help:\n" + CommandLine.Usage);
        var missing = listed.Concat(["-v", "--studio", "--preview"]).Where(o => !documented.Contains(o)).ToList();
        Assert.True(missing.Count == 0, "README.md's options table lacks " + string.Join(", ", missing));
    }

    /// <summary>Option names in the first column of the table under "## Options".</summary>
    static HashSet<string> OptionsTableNames()
    {
        var lines = File.ReadAllLines(Path.Combine(Repo.Root, "README.md"));
        int start = Array.IndexOf(lines, "## Options");
        Assert.True(start >= 0, "README.md has no \"## Options\" section");
        var rows = lines.Skip(start + 1).TakeWhile(l => !l.StartsWith("## ")).Where(l => l.StartsWith("| `"));
        return rows.SelectMany(r => Regex.Matches(r.Split('|')[1], @"`(-[-\w?]+)").Select(m => m.Groups[1].Value)).ToHashSet();
    }

    /// <summary>Every option name at the start of a line of the help's option list (aliases included).</summary>
    static List<string> HelpOptionNames() =>
        CommandLine.Usage.Split('\n')
            .Select(l => Regex.Match(l, @"^\s+((?:-[-\w?]+,\s*)*-[-\w?]+)"))
            .Where(m => m.Success)
            .SelectMany(m => m.Groups[1].Value.Split(',', StringSplitOptions.TrimEntries))
            .ToList();
}
