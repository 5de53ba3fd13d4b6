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
    static readonly ConcurrentDictionary<string, Lazy<SKTypeface?>> found = new(StringComparer.Ordinal);

    public static bool HasJapanese(SKTypeface face) => face.ContainsGlyphs(Probe);

    /// <summary>The face for <paramref name="fontFile"/> (or none given), found once per process.</summary>
    public static SKTypeface? Find(string? fontFile) =>
        found.GetOrAdd(fontFile ?? "", key => new Lazy<SKTypeface?>(() => Search(key.Length == 0 ? null : key))).Value;

    static SKTypeface? Search(string? fontFile)
    {
        string? refused = null;
        if (fontFile != null)
        {
            var given = File.Exists(fontFile) ? SKTypeface.FromFile(fontFile) : null;
            if (given != null && HasJapanese(given))
            {
                Log.Info($"font: {given.FamilyName} from {fontFile}");
                return given;
            }
            refused = given == null
                ? (File.Exists(fontFile) ? $"font file '{fontFile}' is not a font this game can read" : $"font file '{fontFile}' does not exist")
                : $"font file '{fontFile}' ({given.FamilyName}) has no Japanese glyphs";
            given?.Dispose();
        }
        var installed = Installed();
        if (installed == null)
        {
            Log.Error((refused != null ? refused + ", and " : "") + "no installed font has Japanese glyphs (install fonts-noto-cjk or pass --font FILE)");
            return null;
        }
        if (refused != null) Log.Warn($"{refused}; using the installed {installed.FamilyName} instead");
        else Log.Info($"font: {installed.FamilyName}");
        return installed;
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
