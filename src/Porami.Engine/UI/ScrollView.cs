using System.Numerics;
using Porami.Engine.Core;
using Porami.Engine.Input;
using Porami.Engine.Scene;

namespace Porami.Engine.UI;

/// <summary>
/// A scroll view: a drag that begins on its node moves its content (horizontally, vertically or both),
/// with a little inertia after the release, kept within the content's bounds. Listeners hear when a drag
/// begins and ends (paged views snap from there). Give the node a <see cref="RectMask"/> to clip.
/// </summary>
public sealed class ScrollView : DragHandler
{
    public Node? Content { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    /// <summary>Velocity kept per second after a release (0 stops at once).</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    public bool Inertia { get; set; } = true;
    /// <summary>Keep the content from being dragged past its edges.</summary>
    public bool Clamp { get; set; } = true;
    /// <summary>An explicit range for the content's position (paged views whose first page rests at 0);
    /// without it the content may move until its edge meets the view's edge.</summary>
    public (Vector2 Min, Vector2 Max)? Range { get; set; }

    public event Action<Touch>? DragBegan;
    public event Action<Touch>? DragEnded;
    public event Action<Touch>? Dragged;

    Vector2 velocity;
    Vector2 lastPointer;

    public Vector2 Velocity => velocity;

    /// <summary>The content's local position (its anchored position).</summary>
    public Vector2 ContentPosition
    {
        get => Content == null ? Vector2.Zero : new Vector2(Content.Transform.LocalPosition.X, Content.Transform.LocalPosition.Y);
        set { if (Content != null) Content.Transform.LocalPosition = new Vector3(Limit(value), Content.Transform.LocalPosition.Z); }
    }

    protected internal override void OnAttached()
    {
        if (Node.Rect == null) Node.AddComponent<UIRect>();
        // The view catches drags anywhere in its rect, also between its items.
        if (Node.GetComponent<Graphic>() == null) Node.AddComponent<Image>().Color = Color.Clear;
        Node.GetComponent<Graphic>()!.RaycastTarget = true;
    }

    float CanvasScale => Node.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;

    protected override void OnBeginDrag(Touch t)
    {
        velocity = Vector2.Zero;
        lastPointer = t.Position;
        DragBegan?.Invoke(t);
    }

    protected override void OnDrag(Touch t)
    {
        var delta = (t.Position - lastPointer) / CanvasScale;
        lastPointer = t.Position;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        ContentPosition += delta;
        float dt = Math.Max(Time.DeltaTime, 1e-4f);
        velocity = Vector2.Lerp(velocity, delta / dt, 0.5f);
        Dragged?.Invoke(t);
    }

    protected override void OnEndDrag(Touch t)
    {
        if (!Inertia) velocity = Vector2.Zero;
        DragEnded?.Invoke(t);
    }

    /// <summary>Stops any glide (a paged view takes over the motion).</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    protected internal override void LateUpdate()
    {
        if (IsDragging || velocity == Vector2.Zero) return;
        float dt = Time.DeltaTime;
        velocity *= MathF.Pow(DecelerationRate, dt);
        if (velocity.Length() < 1f) { velocity = Vector2.Zero; return; }
        ContentPosition += velocity * dt;
    }

    Vector2 Limit(Vector2 p)
    {
        if (!Clamp) return p;
        if (Range is var (min, max)) return Vector2.Clamp(p, min, max);
        if (Content?.Rect == null || Node.Rect == null) return p;
        var view = Node.Rect.Size;
        var size = Content.Rect.Size;
        // Content anchored at the view's centre: it may move until its edge meets the view's edge.
        float rangeX = MathF.Max(0, (size.X - view.X) / 2), rangeY = MathF.Max(0, (size.Y - view.Y) / 2);
        return new Vector2(Math.Clamp(p.X, -rangeX, rangeX), Math.Clamp(p.Y, -rangeY, rangeY));
    }
}
