namespace Porami.Game.Turnaround;

/// <summary>
/// Lets a caption or a button label fade with the picture it belongs to. With <see cref="fillThreshold"/>
/// set, it stays hidden until the picture's wipe has nearly finished, so text never floats over a half-drawn
/// window.
/// </summary>
public sealed class ClearAlphaFollow : Component
{
    public Graphic? source;
    public float fillThreshold;
    Graphic? own;

    protected override void Start() => own = Node.GetComponent<Graphic>();

    protected override void LateUpdate()
    {
        own ??= Node.GetComponent<Graphic>();
        if (own == null || source == null) return;
        float a = source.Color.A;
        if (fillThreshold > 0 && source is Image img && img.FillMethod != FillMethod.None)
            a *= Math.Clamp((img.FillAmount - fillThreshold) / (1 - fillThreshold), 0, 1);
        own.Color = own.Color.WithAlpha(a);
    }
}
