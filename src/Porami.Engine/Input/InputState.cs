using System.Numerics;
using Porami.Engine.Platform;

namespace Porami.Engine.Input;

/// <summary>The input of the current frame, as components read it.</summary>
public sealed class InputState
{
    readonly Device device;
    readonly Func<bool> sceneChanging;
    readonly Dictionary<int, Vector2> previous = new();
    readonly List<Touch> touches = new();
    bool blocked;

    /// <summary>Input for one engine; <paramref name="sceneChanging"/> says whether a scene change is under way.</summary>
    internal InputState(Device device, Func<bool> sceneChanging)
    {
        this.device = device;
        this.sceneChanging = sceneChanging;
    }

    // Read live: once a handler starts a scene change, the components after it in the same frame see no input.
    bool Hidden => blocked || sceneChanging();

    public int TouchCount => Hidden ? 0 : touches.Count;
    public Touch GetTouch(int index) => Hidden ? throw new ArgumentOutOfRangeException(nameof(index)) : touches[index];
    public IReadOnlyList<Touch> Touches => Hidden ? Array.Empty<Touch>() : touches;

    bool backKeyDown;

    /// <summary>True in the frame the Back key went down and no dialog or panel took it; only Android
    /// reports it to the scene. Not while a scene change is under way.</summary>
    public bool BackKeyDown => backKeyDown && !sceneChanging();

    /// <summary>The arrow keys of a desktop keyboard went down this frame (phones have none).</summary>
    public bool LeftKeyDown => !blocked && KeyDown(GameKey.Left);
    public bool RightKeyDown => !blocked && KeyDown(GameKey.Right);

    /// <summary>Enter, Space or a gamepad's A went down: what a tap anywhere does on a "tap to go on" screen.</summary>
    public bool ConfirmKeyDown => !blocked && (KeyDown(GameKey.Enter) || KeyDown(GameKey.Space));

    /// <summary>The Back key (Escape on a desktop) as pressed by the player, whatever the platform, unless a
    /// dialog took it: for windows of the desktop game's own, such as the share panel and the developer tools.</summary>
    public bool AnyBackKey => RawBackKeyDown;

    /// <summary>The Back key as pressed, on any platform, until a dialog or panel takes it.</summary>
    internal bool RawBackKeyDown { get; private set; }

    readonly HashSet<GameKey> keys = new();

    /// <summary>True in the frame the key went down, unless a dialog took it.</summary>
    public bool KeyDown(GameKey key) => keys.Contains(key);

    /// <summary>An open dialog or panel answered the Back key: the scene does not see it.</summary>
    internal void TakeBack() { RawBackKeyDown = false; backKeyDown = false; }

    internal void TakeKey(GameKey key) => keys.Remove(key);

    /// <summary>A gamepad button went down this frame.</summary>
    public bool PadPressed { get; private set; }

    static GameKey? PadKey(PadButton p) => p switch
    {
        PadButton.Up => GameKey.Up,
        PadButton.Down => GameKey.Down,
        PadButton.Left => GameKey.Left,
        PadButton.Right => GameKey.Right,
        PadButton.A => GameKey.Enter,
        _ => null,
    };

    public float Wheel { get; private set; }
    public Vector2 MousePosition { get; private set; }
    public string TypedText { get; private set; } = "";

    /// <summary>The primary press of the frame: the first finger that went down this frame.</summary>
    public bool PrimaryPressed => !Hidden && touches.Any(t => t.Phase == TouchPhase.Began);
    public bool PrimaryHeld => !Hidden && touches.Count > 0 && touches[0].Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
    public bool PrimaryReleased => !Hidden && touches.Any(t => t.Phase is TouchPhase.Ended);
    public Vector2 PrimaryPosition => touches.Count > 0 ? touches[0].Position : MousePosition;

    /// <summary>Raw touches, also while a modal dialog hides them from the scene.</summary>
    internal IReadOnlyList<Touch> RawTouches => touches;

    /// <summary>Hides this frame's touches from the scene (a modal dialog is up).</summary>
    internal void Block() => blocked = true;

    internal void BeginFrame(InputFrame frame)
    {
        blocked = false;
        touches.Clear();
        var seen = new HashSet<int>();
        foreach (var p in frame.Pointers)
        {
            if (!seen.Add(p.FingerId)) continue;
            if (p.Cancel)
            {
                if (previous.Remove(p.FingerId, out var last))
                    touches.Add(new Touch(p.FingerId, p.Position, p.Position - last, TouchPhase.Canceled, p.TapCount));
                continue;
            }
            if (previous.TryGetValue(p.FingerId, out var prev))
            {
                var delta = p.Position - prev;
                touches.Add(new Touch(p.FingerId, p.Position, delta, delta.LengthSquared() > 0.0001f ? TouchPhase.Moved : TouchPhase.Stationary, p.TapCount));
            }
            else touches.Add(new Touch(p.FingerId, p.Position, Vector2.Zero, TouchPhase.Began, p.TapCount));
            previous[p.FingerId] = p.Position;
        }
        foreach (var id in previous.Keys.ToArray())
        {
            if (seen.Contains(id)) continue;
            touches.Add(new Touch(id, previous[id], Vector2.Zero, TouchPhase.Ended, 1));
            previous.Remove(id);
        }
        touches.Sort((a, b) => a.FingerId.CompareTo(b.FingerId));
        bool back = frame.BackKeyDown || frame.Pad.Contains(PadButton.B);
        RawBackKeyDown = back;
        backKeyDown = back && device.IsAndroid;
        keys.Clear();
        foreach (var k in frame.Keys) keys.Add(k);
        foreach (var p in frame.Pad)
            if (PadKey(p) is { } k) keys.Add(k);
        PadPressed = frame.Pad.Count > 0;
        Wheel = frame.Wheel;
        MousePosition = frame.MousePosition;
        TypedText = frame.TypedText;
    }

}
