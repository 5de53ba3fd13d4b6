using System.Numerics;
using Porami.Game.Common;

namespace Porami.Game.Shell;

/// <summary>
/// The settings screen's volume: a track with a knob, dragged or tapped anywhere along it, and moved in steps
/// of ten by the left and right keys while it has the focus. The level is stored as it changes.
/// </summary>
public sealed class VolumeSlider : DragHandler, IFocusSteps
{
    public const int STEP = 10;

    public float TrackWidth { get; set; } = 260;
    public Image? Fill { get; set; }
    public Node? Knob { get; set; }
    public Text? Value { get; set; }

    protected override void Start() => Show(SoundLevel.Percent(Engine));

    protected override void OnBeginDrag(Touch t) => SetFrom(t);
    protected override void OnDrag(Touch t) => SetFrom(t);

    void SetFrom(Touch t)
    {
        var canvas = Node.GetComponentInParent<Canvas>();
        if (canvas == null) return;
        float x = canvas.ScreenToCanvas(t.Position).X - CanvasX();
        Set((int)MathF.Round((x / TrackWidth + 0.5f) * SoundLevel.FULL));
    }

    // The track's centre in canvas units: the sum of the positions of its node and the nodes above it.
    float CanvasX()
    {
        float x = 0;
        for (var n = Node; n != null && n.GetComponent<Canvas>() == null; n = n.Parent) x += n.Transform.LocalPosition.X * (n.Parent?.Transform.LocalScale.X ?? 1);
        return x;
    }

    public void Step(int direction) => Nudge(direction);

    /// <summary>One step down (negative) or up.</summary>
    public void Nudge(int steps) => Set(SoundLevel.Percent(Engine) + steps * STEP);

    public void Set(int percent)
    {
        percent = Math.Clamp(percent, 0, SoundLevel.FULL);
        if (percent == SoundLevel.Percent(Engine)) { Show(percent); return; }
        SoundLevel.Set(Engine, percent);
        Show(percent);
    }

    void Show(int percent)
    {
        float f = percent / (float)SoundLevel.FULL;
        if (Fill != null)
        {
            Fill.Rect.Size = new Vector2(MathF.Max(Fill.Rect.Size.Y, TrackWidth * f), Fill.Rect.Size.Y);
            Fill.Node.Transform.LocalPosition = new Vector3(-TrackWidth / 2 + Fill.Rect.Size.X / 2, 0, 0);
        }
        if (Knob != null) Knob.Transform.LocalPosition = new Vector3(-TrackWidth / 2 + TrackWidth * f, 0, 0);
        if (Value != null) Value.Value = percent.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
