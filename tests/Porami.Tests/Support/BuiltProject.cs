
namespace Porami.Tests;

/// <summary>
/// Programs the tests run as child processes (the window check tool, the game), built on first use with
/// the same configuration and output layout as the test project itself, so a run never picks up a stale
/// or foreign build.
/// </summary>
public static class BuiltProject
{
    static readonly Dictionary<string, Lazy<string>> Builds = new();

    const string Configuration =
#if DEBUG
        "Debug";
#else
        "Release";
#endif

    /// <summary>The game program: the one ./test built, or a build of the project for this run.</summary>
    public static string Game
    {
        get
        {
            var built = Environment.GetEnvironmentVariable("PORAMI_EXE");
            if (!string.IsNullOrEmpty(built) && File.Exists(built)) return built;
            return Dll("src/Porami/Porami.csproj", "porami");
        }
    }

    /// <summary>Builds the project (once per test run) and gives the path of its main assembly.</summary>
    /// <param name="project">Path of the .csproj relative to the repository root.</param>
    public static string Dll(string project, string? assemblyName = null)
    {
        Lazy<string> build;
        lock (Builds)
        {
            if (!Builds.TryGetValue(project, out build!))
                Builds[project] = build = new Lazy<string>(() => Build(project, assemblyName ?? Path.GetFileNameWithoutExtension(project)));
        }
        return build.Value;
    }

    static string Build(string project, string assemblyName)
    {
        var projectPath = Path.Combine(Repo.Root, project);
        var args = new List<string> { "build", projectPath, "-c", Configuration, "-nologo", "-v", "q" };
        // Tests built with an artifacts folder (<root>/bin/Porami.Tests/<config>/) build the child there too.
        string? artifacts = ArtifactsRoot();
        if (artifacts != null) { args.Add("--artifacts-path"); args.Add(artifacts); }
        var r = ChildProcess.Run(ChildProcess.DotnetHost, args, timeout: TimeSpan.FromMinutes(5), workingDirectory: Repo.Root);
        if (r.ExitCode != 0) throw new InvalidOperationException($"building {project} failed\n{r.Output}");

        string dll = artifacts != null
            ? Path.Combine(artifacts, "bin", Path.GetFileNameWithoutExtension(project), Configuration.ToLowerInvariant(), assemblyName + ".dll")
            : Path.Combine(Path.GetDirectoryName(projectPath)!, "bin", Configuration, TargetFramework(), assemblyName + ".dll");
        if (!File.Exists(dll)) throw new FileNotFoundException($"{project} was built but {dll} is not there", dll);
        return dll;
    }

    static string? ArtifactsRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // <root>/bin/Porami.Tests/debug
        if (dir.Parent?.Name == "Porami.Tests" && dir.Parent.Parent?.Name == "bin" && dir.Parent.Parent.Parent != null)
            return dir.Parent.Parent.Parent.FullName;
        return null;
    }

    static string TargetFramework() => new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Name;
}
