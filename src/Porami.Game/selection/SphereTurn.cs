using System.Numerics;
using Porami.Game.Common;
using Porami.Game.State;

namespace Porami.Game.Selection;

/// <summary>
/// Turns the carousel of five photos: drag, fling with inertia, settle so that one photo faces the front,
/// and enlarge the photo in front. The resting angles are not even fifths of a turn: each photo sits at
/// its own angle, so settling aims at that photo's own angle.
/// </summary>
public sealed class SphereTurn : Component
{
    public const float ANGLE_0 = 0.0f;
    public const float ANGLE_1 = 71.5f;
    public const float ANGLE_2 = 288.6f;
    public const float ANGLE_3 = 219.3f;
    public const float ANGLE_4 = 140.0f;

    public Transform? target;
    public bool down;
    public float limit = 8f;
    public float inertia;
    public float prevX;
    public Vector2 delta;
    public bool singleTouch;
    public static readonly float[] ANGLE = { ANGLE_0, ANGLE_1, ANGLE_2, ANGLE_3, ANGLE_4 };
    public float adjustSpeed = 0.1f;
    public Node? selectButton;
    public float buttonPosiX, buttonPosiY;
    public float posiY, posiX;
    public bool isOnButton;
    public Node? image0, image1, image2, image3, image4;
    public SphereSpeaker? sphereSpeaker;
    public bool demoFinished;

    /// <summary>Degrees the arrow keys still have to turn the carousel.</summary>
    public float keyTurn;

    /// <summary>The resting angles in the order they come as the angle grows, the first one again at 360.</summary>
    static readonly float[] Goals = { ANGLE_0, ANGLE_1, ANGLE_4, ANGLE_3, ANGLE_2, 360f };

    /// <summary>Pointer movement is read in units of the layout's width, so a drag or fling of the
    /// same length on the layout turns the carousel alike on every window size.</summary>
    float LayoutUnitsPerPixel => StageLayout.WIDTH / Math.Max(1, Engine.ScreenWidth);

    protected override void Start()
    {
        target ??= Transform;
        sphereSpeaker = Node.GetComponent<SphereSpeaker>();
        if (selectButton != null)
        {
            var p = ScreenPositionOf(selectButton);
            buttonPosiX = p.X;
            buttonPosiY = p.Y;
        }
        if (Engine.FindNode(Porami.Game.Common.ConstValue.GAME_INFO_NODE) != null)
        {
            int n = SingleInstance.Live(DataBox.instance)?.canvasNumber ?? 0;
            target.Rotate(0, n >= 0 && n <= 4 ? ANGLE[n] : 0f, 0);
        }
    }

    /// <summary>The select button's position in screen pixels (origin bottom left). The button lives on a
    /// canvas, so its world position is read through the canvas, the way a phone's overlay canvas gives it.</summary>
    Vector2 ScreenPositionOf(Node node)
    {
        var canvas = node.GetComponentInParent<Porami.Engine.UI.Canvas>();
        var world = node.Transform.Position;
        if (canvas == null) return new Vector2(world.X, world.Y);
        var draw = canvas.CanvasToDraw(world);
        return new Vector2(draw.X, Engine.ScreenHeight - draw.Y);
    }

    /// <summary>The carousel's angle about the vertical axis, 0 to 360.</summary>
    public float Y => (target ?? Transform).EulerAngles.Y;

    protected override void Update()
    {
        singleTouch = Input.TouchCount < 2;
        if (!demoFinished) return;
        var t = target ?? Transform;

        ExpandImage();

        int arrow = (Input.KeyDown(GameKey.Right) ? 1 : 0) - (Input.KeyDown(GameKey.Left) ? 1 : 0);
        if (arrow != 0 && !down) StartKeyTurn(arrow);
        if (keyTurn != 0 && !down)
        {
            float step = MathF.Abs(keyTurn) < 0.3f ? keyTurn : keyTurn * MathF.Min(1f, 12f * Time.DeltaTime);
            t.Rotate(0, step, 0);
            keyTurn -= step;
            return;
        }

        var pointer = Input.PrimaryPosition;
        if (Input.PrimaryPressed && singleTouch)
        {
            delta.X = 0;
            prevX = pointer.X;
            down = true;
            posiX = pointer.X;
            posiY = pointer.Y;
            isOnButton = posiX > buttonPosiX && posiX < Engine.ScreenWidth - buttonPosiX
                         && posiY < buttonPosiY && posiY > buttonPosiY * 2 / 3;
        }

        if (isOnButton || !singleTouch)
        {
            AngleAdjust();
            return;
        }

        if (PressEnded())
        {
            down = false;
            inertia = 1;
            Fling(Time.DeltaTime);
        }

        if (down)
        {
            delta.X = (prevX - pointer.X) * LayoutUnitsPerPixel;
            prevX = pointer.X;
            t.Rotate(0, delta.X * Time.DeltaTime * 6f, 0);
        }
        else if (inertia >= 0)
        {
            inertia *= 0.95f;
            if (inertia <= 0.08f)
            {
                inertia = 0;
                AngleAdjust();
            }
            else t.Rotate(0, Time.DeltaTime * (inertia * delta.X / 3.5f) * 30f, 0);
        }
    }

    /// <summary>An arrow key turns the carousel on to the neighbouring photo (Right as a drag to the left does).</summary>
    void StartKeyTurn(int direction)
    {
        inertia = 0;
        float from = ((Y + keyTurn) % 360f + 360f) % 360f;
        var (_, goal) = Sector(from);
        int i = Array.IndexOf(Goals, goal);
        float next = direction > 0 ? (i == Goals.Length - 1 ? 360f + Goals[1] : Goals[i + 1])
                                   : (i == 0 ? Goals[^2] - 360f : Goals[i - 1]);
        keyTurn += next - from;
        sphereSpeaker?.SphereSoundStart(0.3f);
    }

    bool PressEnded()
    {
        foreach (var touch in Input.Touches)
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) return true;
        return false;
    }

    /// <summary>The release: the speed and the sound follow the last frame's movement, by frame rate.</summary>
    void Fling(float frameTime)
    {
        float m = delta.Length();
        float? divisor;
        bool sound;
        if (frameTime > 0.018f)
        {
            sound = true;
            if (m <= 12) { divisor = null; inertia = 0.1f; sound = false; }
            else if (m < 70) { divisor = 80; inertia = 0.15f; }
            else if (m < 160) { divisor = 100; inertia = 0.3f; }
            else if (m < 220) { divisor = 400; inertia = 1.0f; }
            else { divisor = 120; inertia = 1.0f; }
        }
        else
        {
            sound = false;
            if (m <= 6) { divisor = null; inertia = 0.1f; }
            else if (m < 30) { divisor = 60; inertia = 0.15f; }
            else if (m < 70) { divisor = 80; inertia = 0.3f; }
            else if (m < 110) { divisor = 300; inertia = 1.0f; }
            else { divisor = 80; inertia = 1.0f; }
        }
        if (divisor is float d)
            delta.X = MathF.Sign(delta.X) * MathF.Min(m * m / d, limit);
        if (sound) sphereSpeaker?.SphereSoundStart(inertia);
    }

    /// <summary>The photo in front of the carousel at angle y and the angle it settles at.</summary>
    public static (int photo, float goal) Sector(float y)
    {
        if (y < 36) return (0, ANGLE_0);
        if (y < 108) return (1, ANGLE_1);
        if (y < 180) return (4, ANGLE_4);
        if (y < 252) return (3, ANGLE_3);
        if (y < 324) return (2, ANGLE_2);
        return (0, 360f);
    }

    public void AngleAdjust()
    {
        sphereSpeaker?.EndSphereSound();
        float y = Y;
        if (y == 0) return;
        var (_, goal) = Sector(y);
        // The easing never quite arrives; this close it stands, so a carousel at rest draws still frames.
        if (MathF.Abs(goal - y) < SettledDegrees) return;
        (target ?? Transform).Rotate(0, SettleFraction(adjustSpeed, Time.DeltaTime) * (goal - y), 0);
    }

    /// <summary>
    /// The share of the remaining angle closed in a frame of <paramref name="frameTime"/> seconds, for a
    /// share <paramref name="perThirtieth"/> closed per thirtieth of a second. Worked out from each frame's
    /// own time, so the carousel eases in as fast at 30, 60 or 240 frames a second, and however long the
    /// scene's first frame took (scaling once by that frame would make a slow load settle it in a jump and
    /// an uncapped start crawl for seconds).
    /// </summary>
    public static float SettleFraction(float perThirtieth, float frameTime)
        => 1 - MathF.Pow(1 - Math.Clamp(perThirtieth, 0f, 1f), Math.Max(0f, frameTime) * 30f);

    /// <summary>A hundredth of a degree moves the photos by well under a pixel at any window size.</summary>
    public const float SettledDegrees = 0.01f;

    /// <summary>How much larger the photo in front is drawn at most.</summary>
    public const float LARGEST_SCALE = 2.5f;

    public void ExpandImage()
    {
        var images = Images();
        foreach (var n in images) if (n != null) n.Transform.LocalScale = Vector3.One;
        float y = Y;
        var (photo, _) = Sector(y);
        float s;
        if (y < 36) s = MathF.Abs(36 - y) * 1.5f / 36 + 1;
        else if (y >= 324) s = MathF.Abs(y - 324) * 1.5f / 36 + 1;
        else s = LARGEST_SCALE - MathF.Abs(ANGLE[photo] - y) * 1.5f / 36;
        var front = images[photo];
        if (front != null) front.Transform.LocalScale = new Vector3(s, s, s);
    }

    public Node?[] Images() => new[] { image0, image1, image2, image3, image4 };
}
