using System.Numerics;

namespace Porami.Game.Collection;

/// <summary>
/// Zoom and pan of the photo viewer: a pinch scales the view between its start scale and 2 (with a dead
/// band of 3 pixels per frame), pulling the pinched area towards the centre; one finger pans a zoomed photo
/// within limits that keep it covering the screen; a double tap zooms in towards the tapped point over seven
/// frames, or back out. The top 8 % of the screen (where the back button sits) takes no double tap.
/// Touch positions are screen pixels (origin bottom left); the view's scale and position are local units.
/// </summary>
public sealed class CollectionZoom : Component
{
    public const float MAX_SCALE = 2f;
    public const float DEAD_BAND = 3f;
    public const float AUTO_STEP = 0.15f;
    public const float AUTO_MOVE = 175f;
    /// <summary>Double taps count below this fraction of the screen height.</summary>
    public const float DOUBLE_TAP_TOP = 0.92f;
    /// <summary>Where the view rests at its smallest scale.</summary>
    public static readonly Vector2 RestPosition = new(0, 42);
    /// <summary>A scale this close above the smallest counts as the smallest: a pinch in and out by uneven
    /// steps would otherwise leave the photo a thousandth too large, and the pager off until a double tap.
    /// Below the smallest pinch step (four pixels, 1/200), so a deliberate zoom still counts.</summary>
    public const float SCALE_HAIR = 0.002f;

    public bool isZoomingMode;
    public bool isMaxZoom;
    public float distance, preDistance;
    public float posi0_x, posi0_y, posi1_x, posi1_y;
    public float posiMiddle_x, posiMiddle_y;
    public float posiSingle_x, posiSingle_y, prePosiSingle_x, prePosiSingle_y;
    public Node? scrollView;
    public float zoomSpeed = 0.05f;
    public float zoomSpeedOrigin;
    public float originSize;
    public float moveSensitivity = 1.5f;
    public float moveSpeedLimit = 70f;
    public float moveX, moveY;
    public float minX, maxX, minY, maxY;
    public bool isAutoZooming;
    public PageScrollRect_photo? scrollScript;

    Vector3 Scale => scrollView?.Transform.LocalScale ?? Vector3.One;

    /// <summary>The view stands at its smallest scale, with no zoom under way.</summary>
    public bool AtRest => Started && !isZoomingMode && !isAutoZooming && Scale.X == originSize && Scale.Y == originSize;

    bool Started => zoomSpeedOrigin > 0;

    Vector2 Position
    {
        get => scrollView == null ? Vector2.Zero : new Vector2(scrollView.Transform.LocalPosition.X, scrollView.Transform.LocalPosition.Y);
        set { if (scrollView != null) scrollView.Transform.LocalPosition = new Vector3(value, scrollView.Transform.LocalPosition.Z); }
    }

    protected override void Start()
    {
        originSize = Scale.X;
        zoomSpeedOrigin = zoomSpeed;
        scrollScript ??= Engine.FindObjectOfType<PageScrollRect_photo>();
    }

    void Pager(bool on) => scrollScript?.SetEnabled(on);

    protected override void Update()
    {
        int count = Input.TouchCount;
        if (count == 2) Pinch();
        else if (count == 1)
        {
            var t = Input.GetTouch(0);
            if (isZoomingMode) Pan(t);
            if (t.Phase == TouchPhase.Began && t.TapCount == 2 && !isAutoZooming && t.Position.Y <= DOUBLE_TAP_TOP * Engine.ScreenHeight)
            {
                isAutoZooming = true;
                StartRoutine("AutoZoom", AutoZoom());
            }
        }
    }

    void Pinch()
    {
        isZoomingMode = true;
        Pager(false);
        for (int i = 0; i < 2; i++)
        {
            var t = Input.GetTouch(i);
            switch (t.Phase)
            {
                case TouchPhase.Ended:
                    if (Scale.X - originSize < SCALE_HAIR)
                    {
                        SetScale(originSize, originSize);
                        isZoomingMode = false;
                        Pager(true);
                    }
                    distance = preDistance = 0;
                    break;
                case TouchPhase.Moved:
                {
                    TakeBoth();
                    distance = Vector2.Distance(new Vector2(posi0_x, posi0_y), new Vector2(posi1_x, posi1_y));
                    float speed = zoomSpeed * MathF.Abs(preDistance - distance) / 40f;
                    zoomSpeed = speed;
                    if (distance - preDistance > DEAD_BAND)
                    {
                        if (!isMaxZoom)
                        {
                            ZoomIn(speed);
                            ZoomingMove();
                        }
                    }
                    else if (distance - preDistance < -DEAD_BAND) ZoomOut(speed);
                    PositionAdjust();
                    preDistance = distance;
                    zoomSpeed = zoomSpeedOrigin;
                    break;
                }
                case TouchPhase.Began:
                    TakeBoth();
                    posiMiddle_x = (posi0_x + posi1_x) / 2;
                    posiMiddle_y = (posi0_y + posi1_y) / 2;
                    preDistance = Vector2.Distance(new Vector2(posi0_x, posi0_y), new Vector2(posi1_x, posi1_y));
                    break;
            }
        }
    }

    void TakeBoth()
    {
        var a = Input.GetTouch(0).Position;
        var b = Input.GetTouch(1).Position;
        (posi0_x, posi0_y, posi1_x, posi1_y) = (a.X, a.Y, b.X, b.Y);
    }

    void Pan(Touch t)
    {
        if (t.Phase == TouchPhase.Moved)
        {
            (prePosiSingle_x, prePosiSingle_y) = (posiSingle_x, posiSingle_y);
            (posiSingle_x, posiSingle_y) = (t.Position.X, t.Position.Y);
            moveX = posiSingle_x - prePosiSingle_x;
            moveY = posiSingle_y - prePosiSingle_y;
            if (MathF.Abs(moveX) > moveSensitivity || MathF.Abs(moveY) > moveSensitivity) ImageMove();
        }
        else if (t.Phase == TouchPhase.Began) (posiSingle_x, posiSingle_y) = (t.Position.X, t.Position.Y);
    }

    public void ZoomIn(float speed)
    {
        isZoomingMode = true;
        Pager(false);
        var s = Scale;
        float x = Math.Clamp(s.X + speed, originSize, MAX_SCALE), y = Math.Clamp(s.Y + speed, originSize, MAX_SCALE);
        SetScale(x, y);
        if (x == MAX_SCALE) isMaxZoom = true;
    }

    public void ZoomOut(float speed)
    {
        isMaxZoom = false;
        var s = Scale;
        float x = Math.Clamp(s.X - speed, originSize, MAX_SCALE), y = Math.Clamp(s.Y - speed, originSize, MAX_SCALE);
        if (x - originSize < SCALE_HAIR) x = originSize;
        if (y - originSize < SCALE_HAIR) y = originSize;
        SetScale(x, y);
    }

    void SetScale(float x, float y)
    {
        if (scrollView != null) scrollView.Transform.LocalScale = new Vector3(x, y, Scale.Z);
    }

    /// <summary>Moves the view against the pinch midpoint's offset from the screen centre.</summary>
    public void ZoomingMove()
    {
        float mx = posiMiddle_x / Math.Max(1, Engine.ScreenWidth), my = posiMiddle_y / Math.Max(1, Engine.ScreenHeight);
        Position += new Vector2(-(mx - 0.5f) * moveSpeedLimit, -(my - 0.5f) * moveSpeedLimit);
    }

    /// <summary>Keeps the view within the range of its current scale.</summary>
    public void PositionAdjust()
    {
        // The view's half size and its rest height: at scale 1 it is held where the scene placed it.
        var s = Scale;
        float halfWidth = CollectionPageLook.ViewerSize.X / 2, halfHeight = CollectionPageLook.ViewerSize.Y / 2;
        float restY = CollectionPageLook.ViewerPosition.Y;
        minX = -(s.X * halfWidth - halfWidth);
        maxX = s.X * halfWidth - halfWidth;
        maxY = (s.Y - 1) * halfHeight + restY;
        minY = (s.Y - 1) * -halfHeight + restY;
        var p = Position;
        Position = new Vector2(Math.Clamp(p.X, minX, maxX), Math.Clamp(p.Y, minY, maxY));
    }

    public void ImageMove()
    {
        Position += new Vector2(Math.Clamp(moveX * 1.5f, -moveSpeedLimit, moveSpeedLimit), Math.Clamp(moveY * 1.5f, -moveSpeedLimit, moveSpeedLimit));
        PositionAdjust();
    }

    IEnumerator<Wait> AutoZoom()
    {
        var at = Input.TouchCount > 0 ? Input.GetTouch(0).Position : Input.PrimaryPosition;
        var target = new Vector2(at.X / Math.Max(1, Engine.ScreenWidth), at.Y / Math.Max(1, Engine.ScreenHeight));
        if (Scale.X == 1)
        {
            while (true)
            {
                if (Scale.X >= MAX_SCALE)
                {
                    isMaxZoom = true;
                    isAutoZooming = false;
                    yield break;
                }
                Position -= new Vector2((target.X - 0.5f) * AUTO_MOVE, (target.Y - 0.5f) * AUTO_MOVE);
                ZoomIn(AUTO_STEP);
                PositionAdjust();
                yield return Wait.NextFrame;
            }
        }
        while (Scale.X > 1)
        {
            ZoomOut(AUTO_STEP);
            Position += (RestPosition - Position) / 5;
            PositionAdjust();
            yield return Wait.NextFrame;
        }
        isZoomingMode = false;
        Pager(true);
        isAutoZooming = false;
    }
}
