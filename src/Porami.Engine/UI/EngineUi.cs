using Porami.Engine.Scene;

namespace Porami.Engine.UI;

/// <summary>What the UI layer gives an engine: its frame renderer, its dialogs and its glyphs, one each.</summary>
public static class EngineUi
{
    extension(EngineRuntime engine)
    {
        /// <summary>Builds each frame's draw list and keeps the controls it drew for the next frame's presses.</summary>
        public FrameRenderer Renderer => engine.Part(() => new FrameRenderer(engine));

        /// <summary>The system's own dialogs (messages and yes/no questions) over the scene.</summary>
        public Dialogs Dialogs => engine.Part(() =>
        {
            var dialogs = new Dialogs();
            dialogs.Attach(engine);
            return dialogs;
        });

        /// <summary>The glyph atlas every text of this engine draws from.</summary>
        public GlyphAtlas Glyphs => engine.Part(() => new GlyphSource(engine.Services.FontFile)).Atlas;

        /// <summary>Finds the font on a worker thread now, so the first text drawn need not wait for it.</summary>
        public void FindFontAhead() => engine.Part(() => new GlyphSource(engine.Services.FontFile)).FindAhead();
    }
}
