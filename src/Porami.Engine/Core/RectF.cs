namespace Porami.Engine.Core;

/// <summary>An axis-aligned rectangle; X, Y is its minimum corner in whatever space it is used in.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public bool Contains(float px, float py) => px >= X && px <= XMax && py >= Y && py <= YMax;
}
