/*
 * Turns a marked-up string into a list of runs, each holding its text and the style in force
 * there. Parse scans once from left to right, collecting plain characters and handing each
 * possible tag to TryApply, which changes the style state or refuses. Colours and sizes are
 * stacks, so the innermost wins and closing it restores the outer one, while italic and bold are
 * nesting counts. A style left open lasts to the end of the text.
 */
using Porami.Engine.Core;

namespace Porami.Engine.UI;

/// <summary>
/// Parses the inline markup the game uses: &lt;color=#rrggbb&gt;…&lt;/color&gt;, &lt;size=52px&gt;…&lt;/size&gt;
/// (or size=52), &lt;i&gt;…&lt;/i&gt; and &lt;b&gt;…&lt;/b&gt;. Anything else, including a tag that is not closed
/// properly, is shown as text.
/// </summary>
public static class RichText
{
    /// <summary>
    /// With markup disabled the whole text becomes one unstyled run, even when empty; with it
    /// enabled, empty text gives an empty list.
    /// </summary>
    public static List<TextRun> Parse(string text, bool enabled = true)
    {
        var runs = new List<TextRun>();
        if (!enabled) { runs.Add(new TextRun(text, null, null, false, false)); return runs; }
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        int italic = 0, bold = 0;
        var sb = new System.Text.StringBuilder();
        // Ends the pending run with the style still in force, so it must be called before that
        // style changes. Adjacent tags add no empty runs.
        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), colors.Count > 0 ? colors.Peek() : null, sizes.Count > 0 ? sizes.Peek() : null, italic > 0, bold > 0));
            sb.Clear();
        }
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    string tag = text.Substring(i + 1, close - i - 1);
                    if (TryApply(tag, colors, sizes, ref italic, ref bold, Flush)) { i = close + 1; continue; }
                }
            }
            // After a refused tag only its '<' is taken as text and scanning resumes at the next
            // character, so in "a<b<i>x" the "<i>" still applies.
            sb.Append(text[i]);
            i++;
        }
        Flush();
        return runs;
    }

    /// <summary>
    /// Returns false, before flushing or changing anything, for a tag it doesn't accept. Each kind
    /// of closer checks only its own state, so tags may overlap without nesting.
    /// </summary>
    static bool TryApply(string tag, Stack<Color> colors, Stack<float> sizes, ref int italic, ref int bold, Action flush)
    {
        switch (tag)
        {
            case "i": flush(); italic++; return true;
            case "/i": if (italic == 0) return false; flush(); italic--; return true;
            case "b": flush(); bold++; return true;
            case "/b": if (bold == 0) return false; flush(); bold--; return true;
            case "/color": if (colors.Count == 0) return false; flush(); colors.Pop(); return true;
            case "/size": if (sizes.Count == 0) return false; flush(); sizes.Pop(); return true;
        }
        if (tag.StartsWith("color=", StringComparison.Ordinal))
        {
            var v = tag[6..].Trim('"', '\'');
            if (!Color.TryParseHex(v, out var c) && !TryNamed(v, out c)) return false;
            flush(); colors.Push(c); return true;
        }
        if (tag.StartsWith("size=", StringComparison.Ordinal))
        {
            var v = tag[5..];
            // Both "52px" and "52" give 52; quotes are not trimmed here as they are for colours.
            if (v.EndsWith("px", StringComparison.Ordinal)) v = v[..^2];
            if (!float.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) || s <= 0) return false;
            flush(); sizes.Push(s); return true;
        }
        return false;
    }

    static bool TryNamed(string name, out Color c)
    {
        c = name switch
        {
            "red" => new Color(1, 0, 0), "white" => Color.White, "black" => Color.Black, "yellow" => new Color(1, 0.92f, 0.016f),
            "blue" => new Color(0, 0, 1), "green" => new Color(0, 0.5f, 0), "orange" => new Color(1, 0.65f, 0),
            _ => Color.Clear,
        };
        // Clear doubles as the "unknown name" marker, so it can't be added as a named colour.
        return c != Color.Clear;
    }

    /// <summary>The text without markup (what a player reads).</summary>
    public static string Strip(string text) => string.Concat(Parse(text).Select(r => r.Text));
}
