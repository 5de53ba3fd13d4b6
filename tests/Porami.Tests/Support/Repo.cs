using System.Runtime.CompilerServices;

namespace Porami.Tests;

/// <summary>The checkout the tests run in, and the folders of it they read and write.</summary>
public static class Repo
{
    /// <summary>The repository root (where Porami.slnx is): PORAMI_REPO when set, else found above this source file,
    /// the test binaries or the working folder (the binaries may live outside the tree).</summary>
    public static string Root { get; } = FindRoot();

    public static string BuildDir => Path.Combine(Root, "build");

    /// <summary>The seed data and migration scripts (data/db).</summary>
    public static string DataDb => Path.Combine(Root, "data", "db");

    /// <summary>build/test-artifacts/NAME, made if missing: the one place tests write pictures and logs for a look by eye.</summary>
    public static string Artifacts(string name = "")
    {
        string dir = Path.Combine(BuildDir, "test-artifacts", name);
        Directory.CreateDirectory(dir);
        return dir;
    }

    static string FindRoot([CallerFilePath] string here = "")
    {
        var env = Environment.GetEnvironmentVariable("PORAMI_REPO");
        if (!string.IsNullOrEmpty(env)) return env;
        foreach (var start in new[] { Path.GetDirectoryName(here), AppContext.BaseDirectory, Environment.CurrentDirectory })
            for (var d = start; !string.IsNullOrEmpty(d); d = Path.GetDirectoryName(d))
                if (File.Exists(Path.Combine(d, "Porami.slnx"))) return d;
        throw new InvalidOperationException("the repository (Porami.slnx) was not found above the tests");
    }
}
