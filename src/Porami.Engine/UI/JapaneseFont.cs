using System.Collections.Concurrent;
using Porami.Engine.Core;
using SkiaSharp;

namespace Porami.Engine.UI;

/// <summary>
/// Finds the font every text of the game is drawn with: one that has Japanese glyphs. The font given on the
/// command line when it has them, else an installed one that does (with one log line saying why the given one
/// was not taken). Null when no installed font has them: the game cannot show its text then.
/// </summary>
public static class JapaneseFont
{
    /// <summary>Characters every screen shows: a font without them draws boxes where the buttons' words are.</summary>
    public const string Probe = "あア画像タップ";

    static readonly string[] UsualFamilies =
        ["Noto Sans CJK JP", "Noto Sans JP", "Hiragino Sans", "Hiragino Kaku Gothic ProN", "Yu Gothic UI", "Yu Gothic", "Meiryo", "MS Gothic"];

    // Finding a face asks the system's font list, which takes a moment; a process finds each only once.
    static readonly ConcurrentDictionary<string, Lazy<Task<Search>>> searches = new(StringComparer.Ordinal);
    static readonly ConcurrentDictionary<string, Lazy<SKTypeface?>> found = new(StringComparer.Ordinal);

    public static bool HasJapanese(SKTypeface face) => face.ContainsGlyphs(Probe);

    /// <summary>Starts looking for the face on a worker thread, so a later <see cref="Find"/> finds it ready. Its
    /// log line is written by that <see cref="Find"/>, once the game's log file is open.</summary>
    public static void FindAhead(string? fontFile) => _ = Searching(fontFile);

    /// <summary>The face for <paramref name="fontFile"/> (or none given), found once per process.</summary>
    public static SKTypeface? Find(string? fontFile) =>
        found.GetOrAdd(fontFile ?? "", _ => new Lazy<SKTypeface?>(() =>
        {
            var search = Searching(fontFile).GetAwaiter().GetResult();
            search.Say();
            return search.Face;
        })).Value;

    static Task<Search> Searching(string? fontFile) =>
        searches.GetOrAdd(fontFile ?? "", key => new Lazy<Task<Search>>(() => Task.Run(() => Look(key.Length == 0 ? null : key)))).Value;

    /// <summary>A search's face and the line to log about it.</summary>
    sealed record Search(SKTypeface? Face, Action<string> Level, string Line)
    {
        public void Say() => Level(Line);
    }

    static Search Look(string? fontFile)
    {
        string? refused = null;
        if (fontFile != null)
        {
            var given = File.Exists(fontFile) ? SKTypeface.FromFile(fontFile) : null;
            if (given != null && HasJapanese(given)) return new Search(given, Log.Info, $"font: {given.FamilyName} from {fontFile}");
            refused = given == null
                ? (File.Exists(fontFile) ? $"font file '{fontFile}' is not a font this game can read" : $"font file '{fontFile}' does not exist")
                : $"font file '{fontFile}' ({given.FamilyName}) has no Japanese glyphs";
            given?.Dispose();
        }
        var installed = Installed();
        if (installed == null)
            return new Search(null, m => Log.Error(m), (refused != null ? refused + ", and " : "") + "no installed font has Japanese glyphs (install fonts-noto-cjk or pass --font FILE)");
        if (refused != null) return new Search(installed, Log.Warn, $"{refused}; using the installed {installed.FamilyName} instead");
        return new Search(installed, Log.Info, $"font: {installed.FamilyName}");
    }

    static SKTypeface? Installed()
    {
        var fm = SKFontManager.Default;
        foreach (var family in UsualFamilies)
        {
            var face = fm.MatchFamily(family, SKFontStyle.Normal);
            if (face != null && face.FamilyName.Length > 0 && HasJapanese(face)) return face;
            face?.Dispose();
        }
        var any = fm.MatchCharacter('あ');
        return any != null && HasJapanese(any) ? any : null;
    }
}
