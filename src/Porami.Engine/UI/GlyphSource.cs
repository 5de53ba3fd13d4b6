namespace Porami.Engine.UI;

/// <summary>An engine's glyph atlas, made on first use (finding the font takes a moment), from any thread.</summary>
public sealed class GlyphSource
{
    readonly string? fontFile;
    volatile GlyphAtlas? glyphs;
    readonly object glyphsGate = new();

    public GlyphSource(string? fontFile) => this.fontFile = fontFile;

    public GlyphAtlas Atlas
    {
        get
        {
            if (glyphs != null) return glyphs;
            lock (glyphsGate) return glyphs ??= GlyphAtlas.CreateDefault(fontFile);
        }
    }

    /// <summary>Finds the font on a worker thread now, so the first text drawn need not wait for it (the window
    /// does this while it opens).</summary>
    public void FindAhead() => Task.Run(() =>
    {
        // One glyph drawn also readies the rasteriser's code, which the first text would otherwise wait for.
        var atlas = Atlas;
        atlas.LineHeight(24);
        atlas.Get('0', 24);
    });
}
