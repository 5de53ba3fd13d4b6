using System.Globalization;
using System.Numerics;
using Porami.Engine.Core;
using Porami.Engine.Input;
using Porami.Engine.Scene;
using Porami.Engine.UI;

namespace Porami.Engine.Hosting;

/// <summary>
/// Drives the game from a text script, one step per line ("#" starts a comment):
/// wait SECONDS | wait-scene NAME[|NAME...] | wait-control HANDLER | wait-text TEXT | tap X Y | double-tap X Y | tap-node NAME |
/// press HANDLER [N] | drag X1 Y1 X2 Y2 SECONDS | pinch X Y FROM TO SECONDS | key NAME | pad up|down|left|right|a|b | shot FILE | texts FILE |
/// window WxH | own-input SECONDS | if-scene NAME STEP | until-scene NAME[|NAME...] STEP | try STEP | quit.
/// Positions are canvas units of the 640 x 1136 layout with the origin at the top left. Time is game time.
/// The host asks for each frame's input before the frame and calls <see cref="AfterDraw"/> after it.
/// </summary>
public sealed class ScriptRunner
{
    public const float SceneTimeout = 60f;

    /// <summary>Game time between two tries of an until-scene step.</summary>
    public const float RepeatInterval = 0.25f;

    readonly List<(int line, string text)> steps = new();
    int index;
    IStep? current;
    string? pendingShot;

    public ScriptRunner(IEnumerable<string> lines, string? baseDir = null)
    {
        BaseDir = baseDir ?? Environment.CurrentDirectory;
        int n = 0;
        foreach (var raw in lines)
        {
            n++;
            var hash = raw.IndexOf('#');
            var text = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (text.Length > 0) steps.Add((n, text));
        }
    }

    public static ScriptRunner FromFile(string path)
        => new(File.ReadAllLines(path), Path.GetDirectoryName(Path.GetFullPath(path)));

    public string BaseDir { get; }
    public bool Finished { get; private set; }
    public bool Failed { get; private set; }
    public string? FailureReason { get; private set; }
    public List<string> Shots { get; } = new();

    /// <summary>While an own-input step runs, the window's own mouse and keys drive the game instead of the script
    /// (a test moving the real pointer from outside); a host without a window just waits.</summary>
    public bool OwnInput => !Finished && current is OwnInputStep;

    /// <summary>The input for the next frame; runs as many instant steps as it can.</summary>
    public InputFrame NextFrame(EngineRuntime engine)
    {
        var frame = new InputFrame();
        int guard = 0;
        while (!Finished && guard++ < 100)
        {
            if (current == null)
            {
                if (index >= steps.Count) { Fail("script ended without quit", 0); break; }
                var (line, text) = steps[index++];
                try { current = Parse(text, line, engine); }
                catch (ScriptError ex) { Fail(ex.Message, line); break; }
                Log.Info($"script: {text}");
            }
            StepResult r;
            try { r = current.Tick(engine, frame, this); }
            catch (ScriptError ex) { r = StepResult.Fail(ex.Message); }
            if (r.Error != null)
            {
                Fail(r.Error, current.Line); break;
            }
            if (!r.Done) break;
            current = null;
            if (r.EndsFrame) break;
        }
        return frame;
    }

    /// <summary>Called by the host after the frame was drawn: takes a pending screenshot.</summary>
    public void AfterDraw(EngineRuntime engine)
    {
        if (pendingShot == null) return;
        var path = pendingShot;
        pendingShot = null;
        var capture = engine.Services.CaptureScreen;
        if (capture == null) { Log.Warn($"script: no screen capture on this host; shot {path} skipped"); return; }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (capture(path)) { Shots.Add(path); Log.Info($"script: shot {path}"); }
        else Fail($"screenshot {path} failed", 0);
    }

    void Fail(string reason, int line)
    {
        Finished = true;
        Failed = true;
        FailureReason = line > 0 ? $"line {line}: {reason}" : reason;
        Log.Error("script failed: " + FailureReason);
    }

    internal void Quit() => Finished = true;
    internal void RequestShot(string path) => pendingShot = Path.GetFullPath(Path.Combine(BaseDir, path));

    // ------------------------------------------------------------------ steps

    sealed class ScriptError(string message) : Exception(message);

    readonly record struct StepResult(bool Done, string? Error, bool EndsFrame)
    {
        public static StepResult Continue => new(false, null, true);
        public static StepResult Next => new(true, null, false);
        public static StepResult NextFrameThen => new(true, null, true);
        public static StepResult Fail(string e) => new(false, e, true);
    }

    interface IStep
    {
        int Line { get; }
        StepResult Tick(EngineRuntime engine, InputFrame frame, ScriptRunner runner);
    }

    IStep Parse(string text, int line, EngineRuntime engine)
    {
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        string Arg(int i) => i < parts.Length ? parts[i] : throw new ScriptError($"'{parts[0]}' needs more arguments");
        float F(int i) => float.TryParse(Arg(i), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : throw new ScriptError($"'{Arg(i)}' is not a number");
        string Rest(int from) => string.Join(' ', parts.Skip(from));
        switch (parts[0])
        {
            case "wait": return new WaitStep(line, F(1));
            case "wait-scene": return WaitScene(line, Arg(1).Split('|'));
            case "wait-control": return WaitControl(line, Arg(1));
            case "wait-text":
            {
                var shown = Rest(1);
                if (shown.Length == 0) throw new ScriptError("wait-text needs a text");
                return WaitText(line, shown);
            }
            case "tap": return new TapStep(line, e => LayoutPoint(e, F(1), F(2)));
            case "tap-node":
            {
                var name = Arg(1);
                return new TapStep(line, e =>
                {
                    var node = e.FindNode(name) ?? throw new ScriptError($"node '{name}' is missing");
                    return e.Renderer.ScreenCenterOf(node) ?? throw new ScriptError($"node '{name}' is hidden");
                });
            }
            case "press":
            {
                var handler = Arg(1);
                int n = parts.Length > 2 ? (int)F(2) : 1;
                return new TapStep(line, e => ControlCenter(e, handler, n));
            }
            case "double-tap": return new DoubleTapStep(line, F(1), F(2));
            case "drag": return new DragStep(line, F(1), F(2), F(3), F(4), F(5));
            case "pinch":
            {
                float from = F(3), to = F(4);
                if (from <= 0 || to <= 0) throw new ScriptError("pinch distances must be above 0");
                return new PinchStep(line, F(1), F(2), from, to, F(5));
            }
            case "key":
                if (Arg(1).Equals("back", StringComparison.OrdinalIgnoreCase)) return new KeyStep(line, f => f.BackKeyDown = true);
                var key = KeyNamed(Arg(1));
                return new KeyStep(line, f => f.Keys.Add(key));
            case "shot": return new ShotStep(line, Arg(1));
            case "window":
            {
                if (!Platform.WindowPlacement.TryParseSize(Arg(1), out int w, out int h)) throw new ScriptError($"'{Arg(1)}' is not a size such as 1280x720");
                return new KeyStep(line, _ =>
                {
                    var resize = engine.Services.ResizeWindow ?? throw new ScriptError("this host has no window to resize");
                    resize(w, h);
                });
            }
            case "own-input": return new OwnInputStep(line, F(1));
            case "pad":
            {
                var button = Enum.TryParse<PadButton>(Arg(1), ignoreCase: true, out var b) ? b
                    : throw new ScriptError($"unknown gamepad button '{Arg(1)}' (up, down, left, right, a, b)");
                return new KeyStep(line, f => f.Pad.Add(button));
            }
            case "texts": return new TextsStep(line, Arg(1));
            case "if-scene":
            {
                var scene = Arg(1);
                var inner = Rest(2);
                if (inner.Length == 0) throw new ScriptError("if-scene needs a step");
                return new IfSceneStep(line, scene, () => Parse(inner, line, engine));
            }
            case "until-scene":
            {
                var scenes = Arg(1).Split('|');
                var inner = Rest(2);
                if (inner.Length == 0) throw new ScriptError("until-scene needs a step");
                Parse(inner, line, engine);
                return new UntilSceneStep(line, scenes, () => Parse(inner, line, engine));
            }
            case "try":
            {
                var inner = Rest(1);
                if (inner.Length == 0) throw new ScriptError("try needs a step");
                return new TryStep(line, Parse(inner, line, engine));
            }
            case "quit": return new QuitStep(line);
            default: throw new ScriptError($"unknown step '{parts[0]}'");
        }
    }

    static Vector2 LayoutPoint(EngineRuntime e, float x, float y)
    {
        var canvas = e.FindObjectOfType<Canvas>();
        if (canvas != null) return canvas.LayoutToScreen(x, y);
        float s = e.ScreenWidth / 640f;
        return new Vector2(x * s, e.ScreenHeight - y * s);
    }

    /// <summary>Screen centre of the n-th (1-based) visible control bound to a handler, in draw order.</summary>
    public static Vector2 ControlCenter(EngineRuntime e, string handler, int n)
    {
        var matches = VisibleControls(e, handler);
        if (matches.Count < n) throw new ScriptError(matches.Count == 0 ? $"no visible control bound to {handler}" : $"only {matches.Count} controls bound to {handler}");
        return matches[n - 1];
    }

    static List<Vector2> VisibleControls(EngineRuntime e, string handler) =>
        e.Renderer.HitNodes
            .Where(node => node.GetComponent<UIButton>() is { } b && b.IsBoundTo(handler) && node.ActiveInHierarchy)
            .Distinct()
            .Select(node => (node, at: e.Renderer.ScreenCenterOf(node)))
            // Visible: drawn at its centre (not hidden, nor scrolled out of its mask). A control covered by
            // something else still counts, so a script can check that the cover takes the press.
            .Where(x => x.at != null && !e.Renderer.ClippedAt(x.node, x.at.Value))
            .Select(x => x.at!.Value)
            .ToList();

    sealed class OwnInputStep(int line, float seconds) : IStep
    {
        readonly WaitStep wait = new(line, seconds);
        public int Line => line;
        public StepResult Tick(EngineRuntime e, InputFrame f, ScriptRunner r) => wait.Tick(e, f, r);
    }

    sealed class WaitStep(int line, float seconds) : IStep
    {
        double? end;
        public int Line => line;
        public StepResult Tick(EngineRuntime e, InputFrame f, ScriptRunner r)
        {
            end ??= e.Time.TimeSinceStart + seconds;
            return e.Time.TimeSinceStart + 1e-6 >= end ? StepResult.Next : StepResult.Continue;
        }
    }

    /// <summary>Until something holds on screen (a scene is active, a control shows, a text says that work that
    /// ends off the frame is done); past <see cref="SceneTimeout"/> of game time it fails saying what it waited for.</summary>
    sealed class WaitUntilStep(int line, Func<EngineRuntime, bool> reached, Func<EngineRuntime, string> missing) : IStep
    {
        double? start;
        public int Line => line;
        public StepResult Tick(EngineRuntime e, InputFrame f, ScriptRunner r)
        {
            start ??= e.Time.TimeSinceStart;
            if (reached(e)) return StepResult.Next;
            if (e.Time.TimeSinceStart - start > SceneTimeout) return StepResult.Fail(missing(e));
            return StepResult.Continue;
        }
    }

    static WaitUntilStep WaitScene(int line, string[] names) => new(line, e => names.Contains(e.ActiveSceneName), e => SceneMissed(e, names));

    static string SceneMissed(EngineRuntime e, string[] names) => $"scene {string.Join("|", names)} not reached within {SceneTimeout} s (now {e.ActiveSceneName})";

    static WaitUntilStep WaitControl(int line, string handler) => new(line, e => VisibleControls(e, handler).Count > 0,
        e => $"no visible control bound to {handler} within {SceneTimeout} s (scene {e.ActiveSceneName})");

    static WaitUntilStep WaitText(int line, string text) => new(line,
        e => e.FindObjectsOfType<Text>().Any(t => t.Node.ActiveInHierarchy && t.Value.Contains(text, StringComparison.Ordinal)),
        e => $"no text showing \"{text}\" within {SceneTimeout} s (scene {e.ActiveSceneName})");

    /// <summary>
    /// The step, then <see cref="RepeatInterval"/> of game time, again and again until one of the scenes is active:
    /// a screen that goes on only once it is ready (a tap after a download) is passed as soon as it can be.
    /// </summary>
    sealed class UntilSceneStep(int line, string[] names, Func<IStep> make) : IStep
    {
        double? start;
        double nextTry;
        IStep? inner;
        public int Line => line;
        public StepResult Tick(EngineRuntime e, InputFrame f, ScriptRunner r)
        {
            double now = e.Time.TimeSinceStart;
            start ??= now;
            if (inner == null)
            {
                if (names.Contains(e.ActiveSceneName)) return StepResult.Next;
                if (now - start > SceneTimeout)
                    return StepResult.Fail(SceneMissed(e, names));
                if (now + 1e-6 < nextTry) return StepResult.Continue;
                inner = make();
            }
            var result = inner.Tick(e, f, r);
            if (result.Error != null) return result;
            if (result.Done)
            {
                inner = null;
                nextTry = now + RepeatInterval;
            }
            return StepResult.Continue;
        }
    }

    sealed class TapStep(int line, Func<EngineRuntime, Vector2> where) : IStep
    {
        Vector2? at;
        public int Line => line;
        public StepResult Tick(EngineRuntime e, InputFrame f, ScriptRunner r)
        {
            if (at == null)
            {
                at = where(e);
                f.Pointers.Add(new PointerSample(0, at.Value, 1, false));
                f.MousePosition = at.Value;
                return StepResult.Continue;
            }
            // The finger is gone this frame: the press ends over the same place.
            return StepResult.NextFrameThen;
        }
    }

    sealed class DragStep(int line, float x1, float y1, float x2, float y2, float seconds) : IStep
    {
        double? start;
        public int Line => line;
        public StepResult Tick(EngineRuntime e, InputFrame f, ScriptRunner r)
        {
            start ??= e.Time.TimeSinceStart;
            float t = seconds <= 0 ? 1 : (float)Math.Min(1, (e.Time.TimeSinceStart - start.Value) / seconds);
            if (t >= 1 && e.Time.TimeSinceStart > start) return StepResult.NextFrameThen;
            var p = LayoutPoint(e, x1 + (x2 - x1) * t, y1 + (y2 - y1) * t);
            f.Pointers.Add(new PointerSample(0, p, 1, false));
            f.MousePosition = p;
            return StepResult.Continue;
        }
    }

    /// <summary>Two presses at one place in four frames: down, up, down again with a tap count of 2, up.</summary>
    sealed class DoubleTapStep(int line, float x, float y) : IStep
    {
        int frame;
        Vector2 at;
        public int Line => line;
        public StepResult Tick(EngineRuntime e, InputFrame f, ScriptRunner r)
        {
            if (frame == 0) at = LayoutPoint(e, x, y);
            f.MousePosition = at;
            switch (frame++)
            {
                case 0: f.Pointers.Add(new PointerSample(0, at, 1, false)); return StepResult.Continue;
                case 1: return StepResult.Continue;
                case 2: f.Pointers.Add(new PointerSample(0, at, 2, false)); return StepResult.Continue;
                default: return StepResult.NextFrameThen;
            }
        }
    }

    /// <summary>Two fingers about X Y on a horizontal line, their distance (canvas units) going from FROM to
    /// TO over SECONDS; both go down in the first frame and lift together after the last.</summary>
    sealed class PinchStep(int line, float x, float y, float from, float to, float seconds) : IStep
    {
        double? start;
        public int Line => line;
        public StepResult Tick(EngineRuntime e, InputFrame f, ScriptRunner r)
        {
            start ??= e.Time.TimeSinceStart;
            float t = seconds <= 0 ? 1 : (float)Math.Min(1, (e.Time.TimeSinceStart - start.Value) / seconds);
            if (t >= 1 && e.Time.TimeSinceStart > start) return StepResult.NextFrameThen;
            float half = (from + (to - from) * t) / 2;
            var a = LayoutPoint(e, x - half, y);
            var b = LayoutPoint(e, x + half, y);
            f.Pointers.Add(new PointerSample(0, a, 1, false));
            f.Pointers.Add(new PointerSample(1, b, 1, false));
            f.MousePosition = (a + b) / 2;
            return StepResult.Continue;
        }
    }

    sealed class KeyStep(int line, Action<InputFrame> press) : IStep
    {
        public int Line => line;
        public StepResult Tick(EngineRuntime e, InputFrame f, ScriptRunner r) { press(f); return StepResult.NextFrameThen; }
    }

    /// <summary>The desktop keys a script can press, by the names README gives.</summary>
    static GameKey KeyNamed(string name) => name.ToLowerInvariant() switch
    {
        "enter" => GameKey.Enter,
        "left" => GameKey.Left,
        "right" => GameKey.Right,
        "up" => GameKey.Up,
        "down" => GameKey.Down,
        "pageup" => GameKey.PageUp,
        "pagedown" => GameKey.PageDown,
        "f11" or "alt+enter" => GameKey.FullScreen,
        "f12" => GameKey.Screenshot,
        "tab" => GameKey.Tab,
        "shift+tab" => GameKey.BackTab,
        "space" => GameKey.Space,
        _ => throw new ScriptError($"unknown key '{name}' (back, enter, space, tab, shift+tab, left, right, up, down, pageup, pagedown, F11, alt+enter, F12)"),
    };

    sealed class ShotStep(int line, string path) : IStep
    {
        public int Line => line;
        public StepResult Tick(EngineRuntime e, InputFrame f, ScriptRunner r) { r.RequestShot(path); return StepResult.NextFrameThen; }
    }

    /// <summary>
    /// Every text drawn on screen now, in reading order (top to bottom, then left to right), markup left out and
    /// each on one line: a line break inside a text is written as the two characters "\n". A text counts when it
    /// is shown, not empty, not fully transparent, and its centre is not hidden by its mask.
    /// </summary>
    public static List<string> VisibleTexts(EngineRuntime e) =>
        e.FindObjectsOfType<Text>()
            .Where(t => t.Alive && t.Enabled && t.Node.ActiveInHierarchy && t.Value.Length > 0 && t.Color.A > 0)
            .Select(t => (t, at: e.Renderer.ScreenCenterOf(t.Node)))
            .Where(x => x.at != null && !e.Renderer.ClippedAt(x.t.Node, x.at.Value))
            .Select(x => (text: RichText.Strip(x.t.Value), at: x.at!.Value))
            .Where(x => x.text.Trim().Length > 0)
            .OrderByDescending(x => MathF.Round(x.at.Y)).ThenBy(x => x.at.X)
            .Select(x => x.text.Replace("\r\n", "\n").Replace("\n", "\\n"))
            .ToList();

    sealed class TextsStep(int line, string path) : IStep
    {
        public int Line => line;
        public StepResult Tick(EngineRuntime e, InputFrame f, ScriptRunner r)
        {
            var full = Path.GetFullPath(Path.Combine(r.BaseDir, path));
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllLines(full, VisibleTexts(e));
            Log.Info($"script: texts {full}");
            return StepResult.Next;
        }
    }

    sealed class IfSceneStep(int line, string scene, Func<IStep> make) : IStep
    {
        IStep? inner;
        bool decided;
        public int Line => line;
        public StepResult Tick(EngineRuntime e, InputFrame f, ScriptRunner r)
        {
            if (!decided) { decided = true; if (e.ActiveSceneName == scene) inner = make(); }
            return inner == null ? StepResult.Next : inner.Tick(e, f, r);
        }
    }

    sealed class TryStep(int line, IStep inner) : IStep
    {
        public int Line => line;
        public StepResult Tick(EngineRuntime e, InputFrame f, ScriptRunner r)
        {
            // A failing step is logged and skipped, wherever the try stands (also inside if-scene).
            try
            {
                var result = inner.Tick(e, f, r);
                if (result.Error == null) return result;
                Log.Warn($"script step skipped: {result.Error}");
            }
            catch (ScriptError ex) { Log.Warn($"script step skipped: {ex.Message}"); }
            return StepResult.Next;
        }
    }

    sealed class QuitStep(int line) : IStep
    {
        public int Line => line;
        public StepResult Tick(EngineRuntime e, InputFrame f, ScriptRunner r) { r.Quit(); return StepResult.NextFrameThen; }
    }
}
