/*
 * Checks which folder PicturesFolder.Resolve picks and which file name NextFreePath gives. The
 * first test takes the sources away one by one, from the environment variable through
 * user-dirs.dirs to the home folder, and resolves again after each change. The second creates each
 * returned file, so that the next call finds the name taken. Env puts the changed variables back
 * at the end, since they are shared by the whole process.
 */
using Porami.Engine.Platform;

namespace Porami.Tests.Engine;

/// <summary>Where saved pictures go, and their names. Environment variables are the process's: serial.</summary>
[Collection("Serial")]
public class PicturesFolderTests
{
    sealed class Env : IDisposable
    {
        readonly Dictionary<string, string?> saved = new();
        public Env Set(string name, string? value)
        {
            // Keeps the value from before the first Set of a name. XDG_PICTURES_DIR is set twice
            // below, and saving again would restore the test's own value. A saved null means the
            // variable was not set, and restoring null removes it.
            if (!saved.ContainsKey(name)) saved[name] = Environment.GetEnvironmentVariable(name);
            Environment.SetEnvironmentVariable(name, value);
            return this;
        }
        public void Dispose() { foreach (var (k, v) in saved) Environment.SetEnvironmentVariable(k, v); }
    }

    static string Home => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    [Fact]
    public void The_pictures_folder_comes_from_the_environment_then_user_dirs_then_the_home_folder()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var temp = new TempFolder();
        // XDG_CONFIG_HOME points at the temporary folder so that the user-dirs.dirs written below
        // is read, not the one of the user running the tests.
        using var env = new Env().Set("XDG_PICTURES_DIR", temp.Sub("FromEnv")).Set("XDG_CONFIG_HOME", temp.Path);
        Assert.Equal(Path.Combine(temp.Sub("FromEnv"), "Porami"), PicturesFolder.Resolve());

        env.Set("XDG_PICTURES_DIR", null);
        File.WriteAllText(temp.Sub("user-dirs.dirs"), "# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n");
        Assert.Equal(Path.Combine(Home, "Bilder", "Porami"), PicturesFolder.Resolve());

        // An absolute value is taken without the home folder, and its closing slash must not show
        // up as a double one in the result.
        File.WriteAllText(temp.Sub("user-dirs.dirs"), "XDG_PICTURES_DIR=\"/srv/photos/\"\n");
        Assert.Equal(Path.Combine("/srv/photos", "Porami"), PicturesFolder.Resolve());

        // A relative value means nothing; neither does a missing file.
        File.WriteAllText(temp.Sub("user-dirs.dirs"), "XDG_PICTURES_DIR=\"Pictures\"\n");
        Assert.Equal(Path.Combine(Home, "Pictures", "Porami"), PicturesFolder.Resolve());
        File.Delete(temp.Sub("user-dirs.dirs"));
        Assert.Equal(Path.Combine(Home, "Pictures", "Porami"), PicturesFolder.Resolve());
    }

    [Fact]
    public void A_new_picture_takes_a_dated_name_and_never_the_name_of_an_earlier_one()
    {
        using var temp = new TempFolder();
        var now = new DateTime(2026, 12, 24, 9, 5, 3);
        var first = PicturesFolder.NextFreePath(temp.Path, now, ".png");
        Assert.Equal(temp.Sub("Porami_2026-12-24_09-05-03.png"), first);
        File.WriteAllText(first, "");
        // The extension is given without its dot here and must lead to the same form of name. The
        // first repeat within a second gets -2, not -1, and an empty file is enough to make a name
        // count as taken.
        Assert.Equal(temp.Sub("Porami_2026-12-24_09-05-03-2.png"), PicturesFolder.NextFreePath(temp.Path, now, "png"));
        File.WriteAllText(temp.Sub("Porami_2026-12-24_09-05-03-2.png"), "");
        Assert.Equal(temp.Sub("Porami_2026-12-24_09-05-03-3.png"), PicturesFolder.NextFreePath(temp.Path, now, ".png"));
    }
}
