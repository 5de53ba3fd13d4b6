using System.Reflection;

namespace Porami.Tests;

/// <summary>
/// TestShards.txt shares the tests out among the processes ./test runs at once: a process runs the tests whose
/// full name contains one of its names, and the last one runs whatever no name matches. So every test runs
/// exactly once as long as each name is a real test class or method, matches nothing beyond it, and no test
/// falls under names of two shards.
/// </summary>
public sealed class ShardListTests
{
    static readonly string ListFile = Path.Combine(Repo.Root, "tests", "Porami.Tests", "TestShards.txt");

    /// <summary>(shard, name, line) for every entry of the list.</summary>
    static List<(string shard, string name, int line)> Entries()
    {
        var entries = new List<(string, string, int)>();
        var lines = File.ReadAllLines(ListFile);
        for (int i = 0; i < lines.Length; i++)
        {
            var words = lines[i].Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0 || words[0].StartsWith('#')) continue;
            Assert.True(words.Length >= 2 && int.TryParse(words[0], out _), $"TestShards.txt line {i + 1}: expected 'SHARD NAME', found '{lines[i]}'");
            entries.Add((words[0], words[1], i + 1));
        }
        return entries;
    }

    /// <summary>The full name the test runner gives each test (Namespace.Class.Method), for every runnable test.</summary>
    static List<string> TestNames() =>
        typeof(ShardListTests).Assembly.GetTypes()
            .Where(t => t.IsClass && !t.IsAbstract && (t.IsPublic || t.IsNestedPublic))
            .SelectMany(t => t.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static)
                .Where(m => m.GetCustomAttributes<FactAttribute>(inherit: true).Any())
                .Select(m => t.FullName + "." + m.Name))
            .Distinct()
            .ToList();

    [Fact]
    public void Every_name_in_the_list_is_a_test_class_or_method_and_matches_nothing_else()
    {
        var tests = TestNames();
        Assert.NotEmpty(tests);
        foreach (var (_, name, line) in Entries())
        {
            var matched = tests.Where(t => t.Contains(name, StringComparison.Ordinal)).ToList();
            Assert.True(matched.Count > 0, $"TestShards.txt line {line}: {name} names no test class or method (renamed or removed?)");
            var beyond = matched.Where(t => t != name && !t.StartsWith(name + ".", StringComparison.Ordinal)).ToList();
            Assert.True(beyond.Count == 0, $"TestShards.txt line {line}: {name} also matches {string.Join(", ", beyond)}");
        }
    }

    [Fact]
    public void No_test_falls_under_two_shards()
    {
        var entries = Entries();
        Assert.Equal(entries.Count, entries.Select(e => e.name).Distinct().Count());
        foreach (var test in TestNames())
        {
            var shards = entries.Where(e => test.Contains(e.name, StringComparison.Ordinal)).Select(e => e.shard).Distinct().ToList();
            Assert.True(shards.Count <= 1, $"{test} falls under shards {string.Join(" and ", shards)} of TestShards.txt");
        }
    }
}
