using System.Text.RegularExpressions;
using Porami.Engine.Content;

namespace Porami.Tests.Texts;

/// <summary>Which pictures are drawn now, by name, and which of them have Japanese words painted on them.</summary>
static partial class WordPictures
{
    /// <summary>The names of the pictures drawn now: images on the canvases and sprites in the world.</summary>
    public static IEnumerable<string> Shown(EngineRuntime e) =>
        e.FindObjectsOfType<Image>().Where(i => i.Alive && i.Enabled && i.Sprite != null && i.Color.A > 0 && e.Renderer.ScreenCenterOf(i.Node) != null)
            .Select(i => i.Sprite!.Name)
            .Concat(e.FindObjectsOfType<SpriteRenderer>().Where(s => s.Alive && s.Enabled && s.Sprite != null && s.Color.A > 0 && e.Renderer.ScreenCenterOf(s.Node) != null)
                .Select(s => s.Sprite!.Name));

    // The reward photos with a message card, the name plates and remaining-count badges, and the interface pieces
    // the scenes replace by drawn stand-ins outside Japanese.
    [GeneratedRegex(@"(_message(0|50|100)$)|(^f_\d+$)|(^g_000\d$)|(^(tutorial_panel|miss_window|game_over|finish_window|back_button|title_logo|ad_banner)$)")]
    private static partial Regex KnownWithWords();

    static readonly Dictionary<string, HashSet<string>> twinsByRoot = new();

    /// <summary>Whether the picture carries Japanese words: one of those known to, or an installed picture that has
    /// an English drawing ("_en") beside it.</summary>
    public static bool IsJapanese(EngineRuntime e, string name)
    {
        if (KnownWithWords().IsMatch(name)) return true;
        HashSet<string> twins;
        lock (twinsByRoot)
        {
            if (!twinsByRoot.TryGetValue(e.Resources.Root, out twins!))
                twinsByRoot[e.Resources.Root] = twins = Directory.GetFiles(e.Resources.Root, "*_en.*", SearchOption.AllDirectories)
                    .Select(f => Path.GetFileNameWithoutExtension(f)[..^3]).ToHashSet(StringComparer.Ordinal);
        }
        return twins.Contains(name);
    }
}
