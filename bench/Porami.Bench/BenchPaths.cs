/*
 * Finds the repository folder: PORAMI_REPO unchecked when set, else the nearest folder holding
 * Porami.slnx above the current directory, then above the binaries, else the current directory
 * itself.
 */
namespace Porami.Bench;

static class BenchPaths
{
    public static string Repo()
    {
        var env = Environment.GetEnvironmentVariable("PORAMI_REPO");
        if (!string.IsNullOrEmpty(env)) return env;
        for (var d = new DirectoryInfo(Environment.CurrentDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Porami.slnx"))) return d.FullName;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Porami.slnx"))) return d.FullName;
        return Environment.CurrentDirectory;
    }
}
