namespace Porami.Game.Turnaround;

/// <summary>
/// Keeps the print around the photo as visible as the photo itself (it fades out with the model on a loss),
/// and shows the model's background on the still backdrop once it has been fetched.
/// </summary>
public sealed class ReturnFrameFollow : Component
{
    public SpriteRenderer? photo, returnLayer, background, backdrop;
    readonly List<(SpriteRenderer r, float alpha)> print = new();

    protected override void Start()
    {
        foreach (var r in Node.GetComponentsInChildren<SpriteRenderer>())
            if (r != photo && r != returnLayer) print.Add((r, r.Color.A));
    }

    protected override void LateUpdate()
    {
        float a = MathF.Max(photo?.Sprite != null ? photo.Color.A : 0, returnLayer?.Sprite != null ? returnLayer.Color.A : 0);
        foreach (var (r, alpha) in print) r.Color = r.Color.WithAlpha(alpha * Math.Clamp(a, 0, 1));
        if (backdrop != null && background != null && backdrop.Sprite != background.Sprite) backdrop.Sprite = background.Sprite;
    }
}
