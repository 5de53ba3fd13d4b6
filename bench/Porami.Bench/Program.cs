/*
 * Finds the benchmarks by reflection and runs those named on the command line, or all of them, in
 * ordinal order of name. Two verbs turn the same program into a server instead, and the shared
 * scratch directory is deleted at the end, even when a benchmark throws.
 */
namespace Porami.Bench;

/// <summary>A benchmark that prints its figures. Add a class implementing this anywhere in the project.</summary>
public interface IBenchmark
{
    string Name { get; }
    string Description { get; }
    Task RunAsync(string[] args);
}

static class Program
{
    static async Task<int> Main(string[] args)
    {
        // Tested before the names, since a verb would otherwise match no benchmark and exit with
        // 2.
        if (args.Length > 0 && args[0] == ChildServer.Verb) return await ChildServer.RunAsync(args[1..]);
        if (args.Length > 0 && args[0] == CollectBenchmark.MinimalVerb) return await CollectBenchmark.ServeMinimalAsync();

        // Each class needs a public parameterless constructor.
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Length > 0 && args[0] is "-h" or "--help" or "list")
        {
            Console.WriteLine("usage: Porami.Bench [name...]   (no name runs them all)");
            foreach (var b in all) Console.WriteLine($"  {b.Name,-16} {b.Description}");
            return 0;
        }
        // Arguments that match no name are ignored here but still reach RunAsync, so
        // "picture-memory --rounds 3" works.
        var chosen = args.Length == 0 ? all : all.Where(b => args.Contains(b.Name)).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine($"no benchmark named {string.Join(", ", args)}; try 'list'");
            return 2;
        }
        try
        {
            foreach (var bench in chosen)
            {
                Console.WriteLine($"== {bench.Name}: {bench.Description}");
                await bench.RunAsync(args);
                Console.WriteLine();
            }
        }
        finally
        {
            if (Directory.Exists(BenchContent.Scratch)) Directory.Delete(BenchContent.Scratch, recursive: true);
        }
        return 0;
    }
}
