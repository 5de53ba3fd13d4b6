using Porami.Engine.Core;

namespace Porami.Engine.Platform;

/// <summary>
/// Where the game is drawn inside its window, in window pixels with the origin at the top left: the largest
/// rectangle of the portrait layout's shape (640 x 1136) centred in the window. The rest of the window shows
/// bars, so on any window shape the whole layout is visible and nothing of it lies outside the window.
/// </summary>
public readonly record struct GameArea(int X, int Y, int Width, int Height)
{
    public const float LayoutWidth = 640f, LayoutHeight = 1136f;

    /// <summary>The bars beside or above and below the area.</summary>
    public static readonly Color BarColor = new(0.05f, 0.04f, 0.06f);

    /// <summary>Windows this close to the layout's shape use all of it: bars a pixel or two wide help nobody.</summary>
    public const float ShapeTolerance = 0.01f;

    public static GameArea Fit(int windowWidth, int windowHeight)
    {
        int w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        float shape = w / (float)h, layout = LayoutWidth / LayoutHeight;
        if (MathF.Abs(shape / layout - 1f) <= ShapeTolerance) return new GameArea(0, 0, w, h);
        if (shape > layout)
        {
            int aw = Math.Max(1, (int)MathF.Round(h * layout));
            return new GameArea((w - aw) / 2, 0, aw, h);
        }
        int ah = Math.Max(1, (int)MathF.Round(w / layout));
        return new GameArea(0, (h - ah) / 2, w, ah);
    }

    public int XMax => X + Width;
    public int YMax => Y + Height;

    /// <summary>True when a window point (origin top left) lies in the area.</summary>
    public bool Contains(float x, float y) => x >= X && x < XMax && y >= Y && y < YMax;
}
