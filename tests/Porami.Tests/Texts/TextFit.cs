using System.Text.RegularExpressions;

namespace Porami.Tests.Texts;

/// <summary>Whether the texts on screen fit their boxes, and which of them are Japanese.</summary>
static partial class TextFit
{
    [GeneratedRegex(@"[\u3000-\u30ff\u4e00-\u9fff\uff00-\uffef]")]
    private static partial Regex JapaneseScript();

    public static bool IsJapanese(string text) => JapaneseScript().IsMatch(text);

    /// <summary>The texts shown now: laid out at the box's size as the frame draws them.</summary>
    public static IEnumerable<Text> Shown(EngineRuntime e) =>
        e.FindObjectsOfType<Text>().Where(t => t.Alive && t.Enabled && t.Node.ActiveInHierarchy && t.Value.Trim().Length > 0
            && t.Color.A > 0 && e.Renderer.ScreenCenterOf(t.Node) != null);

    /// <summary>Null when the text fits its box, else what overflows by how much. A text fits when its lines are no
    /// wider than the box and the ink of every glyph lies inside it (a lone large mark may have a line taller than
    /// its box while every stroke of it shows).</summary>
    public static string? Overflow(Text t)
    {
        var laid = t.LayoutNow();
        var box = t.Rect.Size;
        bool inkInside = laid.Glyphs.All(gl => gl.X >= -1 && gl.Y >= -1 && gl.X + gl.W <= box.X + 1 && gl.Y + gl.H <= box.Y + 1);
        if (laid.Width <= box.X + 0.5f && (laid.Height <= box.Y + 0.5f || inkInside)) return null;
        return $"{Path(t.Node)} \"{t.Value.Replace("\n", "\\n")}\" needs {laid.Width:0}x{laid.Height:0} at size {laid.FontSize} in a {box.X:0}x{box.Y:0} box";
    }

    static string Path(Node n) => n.Parent == null ? n.Name : Path(n.Parent) + "/" + n.Name;

    public static IEnumerable<string> Overflows(EngineRuntime e) => Shown(e).Select(Overflow).Where(o => o != null).Select(o => o!);
}
