using System.Formats.Tar;
using System.IO.Compression;

namespace Porami.Tests.Window;

/// <summary>The Linux release package, unpacked into an empty folder and started as a player would.</summary>
public sealed class PackageTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "porami-package-" + Guid.NewGuid().ToString("N"));

    public PackageTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // An IOException, such as one from a file still in use, must not turn a finished test into
        // a failure; the folder is then left in temp.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [XvfbFact]
    public void The_linux_package_runs_from_an_empty_folder_without_the_sdk_or_the_source_tree()
    {
        GameFixture.EnsureContent();
        var built = ChildProcess.Run("bash", new[] { Path.Combine(Repo.Root, "scripts", "package"), "--rid", "linux-x64", "--out", Path.Combine(dir, "out"),
                "--studio-url", "https://studio.test/porami/" },
            timeout: TimeSpan.FromMinutes(6), workingDirectory: Repo.Root);
        Assert.True(built.ExitCode == 0, built.Output);
        // The last lines name the archives, by the game's version.
        var archive = built.StdOut.Trim().Split('\n').Last().Trim();
        Assert.Matches(@"porami-\d+\.\d+\.\d+-linux-x64\.tar\.gz$", archive);
        Assert.True(File.Exists(archive), built.Output);
        // Its size is printed, and it stays lean: the bundles once, no loose copies of their pictures.
        Assert.Contains($"package: {Path.GetFileName(archive)}: ", built.StdErr);
        Assert.True(new FileInfo(archive).Length < 100L << 20, $"the archive is {new FileInfo(archive).Length >> 20} MiB");

        var unpacked = Path.Combine(dir, "unpacked");
        Directory.CreateDirectory(unpacked);
        using (var file = File.OpenRead(archive))
        using (var gz = new GZipStream(file, CompressionMode.Decompress))
            TarFile.ExtractToDirectory(gz, unpacked, overwriteFiles: false);
        var root = Directory.GetDirectories(unpacked).Single();
        foreach (var part in new[] { "porami", "bin/porami", "install/data/photo.db", "install/resources/Images/ui/app_icon.png", "porami.desktop", "porami.png", "README.txt",
                     "install-desktop-entry.sh", "icons/hicolor/16x16/apps/porami.png", "icons/hicolor/512x512/apps/porami.png" })
            Assert.True(File.Exists(Path.Combine(root, part)), part + " is missing from the package");
        Assert.Equal(6, Directory.GetFiles(Path.Combine(root, "content"), "*", SearchOption.AllDirectories).Length);
        Assert.Equal(new[] { "AssetBundle_v1.1" }, Directory.GetDirectories(Path.Combine(root, "content")).Select(Path.GetFileName));
        // The release links to the studio, not to the example addresses.
        var release = File.ReadAllText(Path.Combine(root, "install", "release.json"));
        Assert.Contains("\"homepage\": \"https://studio.test/porami/\"", release);
        Assert.DoesNotContain("example", release);

        // The desktop entry is valid as it is shipped and as the install script writes it.
        var desktop = Path.Combine(root, "porami.desktop");
        Assert.Contains("StartupWMClass=Porami", File.ReadAllText(desktop));
        AssertValidDesktopEntry(desktop);
        var xdg = Path.Combine(dir, "xdg");
        var installed = ChildProcess.Run("sh", [Path.Combine(root, "install-desktop-entry.sh")], new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg }, TimeSpan.FromSeconds(30));
        Assert.True(installed.ExitCode == 0, installed.Output);
        var entry = Path.Combine(xdg, "applications", "porami.desktop");
        AssertValidDesktopEntry(entry);
        Assert.Contains($"Exec=\"{Path.Combine(root, "porami")}\"", File.ReadAllText(entry));
        Assert.True(File.Exists(Path.Combine(xdg, "icons", "hicolor", "48x48", "apps", "porami.png")));
        var removed = ChildProcess.Run("sh", [Path.Combine(root, "install-desktop-entry.sh"), "--remove"], new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg }, TimeSpan.FromSeconds(30));
        Assert.True(removed.ExitCode == 0, removed.Output);
        Assert.Empty(Directory.GetFiles(xdg, "porami*", SearchOption.AllDirectories));

        // Self-contained: the runtime comes with it, no shared framework is asked for.
        var runtimeConfig = File.ReadAllText(Path.Combine(root, "bin", "porami.runtimeconfig.json"));
        Assert.Contains("includedFrameworks", runtimeConfig);
        Assert.True(File.Exists(Path.Combine(root, "bin", "libcoreclr.so")));

        // A PATH with only what the launcher itself uses: no dotnet anywhere, nothing pointing at the checkout.
        var path = Path.Combine(dir, "path");
        Directory.CreateDirectory(path);
        foreach (var tool in new[] { "sh", "dirname" })
            File.CreateSymbolicLink(Path.Combine(path, tool), new[] { "/bin/" + tool, "/usr/bin/" + tool }.First(File.Exists));
        var home = Path.Combine(dir, "home");
        var cwd = Path.Combine(dir, "cwd");
        Directory.CreateDirectory(home);
        Directory.CreateDirectory(cwd);
        var script = Path.Combine(dir, "script.txt");
        var shot = Path.Combine(dir, "selection.png");
        var lines = new List<string>
        {
            "wait-scene Title", "wait 0.5", "press GameStart", "wait-scene GameInfoStandby",
            // The tap that goes on is taken once every bundle is through.
            "until-scene PhotoSelectCircle tap 320 568", "wait 2", $"shot {shot}", "quit",
        };
        File.WriteAllText(script, string.Join("\n", lines) + "\n");

        using var x = new XvfbSession();
        var env = new Dictionary<string, string?>(x.Environment)
        {
            ["PATH"] = path, ["HOME"] = home, ["XDG_DATA_HOME"] = null, ["XDG_CONFIG_HOME"] = null, ["XDG_CACHE_HOME"] = null,
            ["DOTNET_ROOT"] = Path.Combine(dir, "no-dotnet"), ["DOTNET_HOST_PATH"] = null, ["MSBuildExtensionsPath"] = null, ["MSBUILD_EXE_PATH"] = null,
            ["PORAMI_REPO"] = null, ["PORAMI_EXE"] = null, ["PORAMI_INSTALL"] = null,
        };
        var shipped = Directory.GetFiles(Path.Combine(root, "content"), "*", SearchOption.AllDirectories)
            .ToDictionary(f => f, f => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f))));
        var running = Task.Run(() => ChildProcess.Run(Path.Combine(root, "porami"), new[] { "--script", script, "--seed", "4" }, env, TimeSpan.FromMinutes(3), cwd));
        // Docks group the window under its launcher by the window's class, which must be the entry's StartupWMClass.
        // xwininfo lists each window as: id "title": ("instance" "class") geometry.
        string? windowLine = null;
        while (!running.IsCompleted && windowLine == null)
        {
            var tree = ChildProcess.Run("xwininfo", ["-root", "-tree"], x.Environment, TimeSpan.FromSeconds(20));
            windowLine = tree.StdOut.Split('\n').FirstOrDefault(l => l.Contains("\"Porami ふりむき写真コレクション\":"));
            if (windowLine == null) Thread.Sleep(200);
        }
        var r = running.Result;
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.True(windowLine != null, "the game's window was never listed");
        Assert.Contains("(\"Porami\" \"Porami\")", windowLine);
        Assert.Contains("scene: PhotoSelectCircle", r.StdOut);
        Assert.Contains($"serving {Path.Combine(root, "content")}", r.StdOut);
        Assert.DoesNotContain(Repo.Root, r.StdOut);
        Assert.True(File.Exists(shot));
        File.Copy(shot, Path.Combine(GameWindowTests.ArtifactDir("package"), "selection.png"), true);
        // The player's files went to the player's own folders under HOME.
        var data = Path.Combine(home, ".local", "share", "porami");
        Assert.True(File.Exists(Path.Combine(data, "photo.db")));
        // The bundles are read where the package has them: the data folder holds no second copy, and the
        // package's own files are as they were shipped.
        long dataBytes = Directory.GetFiles(data, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        Assert.True(dataBytes < 1 << 20, $"the data folder holds {dataBytes} bytes after the first play");
        Assert.Equal(6, Directory.GetFiles(Path.Combine(data, "bundles"), "*.shipped").Length);
        foreach (var (file, hash) in shipped)
            Assert.Equal(hash, Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(file))));
    }

    static void AssertValidDesktopEntry(string path)
    {
        var v = ChildProcess.Run("desktop-file-validate", [path], timeout: TimeSpan.FromSeconds(30));
        Assert.True(v.ExitCode == 0 && (v.StdOut + v.StdErr).Trim().Length == 0, $"{path}: {v.Output}");
    }
}
