using System.Numerics;
using Porami.Engine.Rendering;

namespace Porami.Engine.Hosting;

/// <summary>
/// Runs the engine without a window: every frame lasts exactly <see cref="FrameTime"/> of game time, input
/// comes from the test or from a script, and screenshots are drawn in software.
/// </summary>
public sealed class HeadlessHost
{
    readonly Queue<InputFrame> queued = new();

    public HeadlessHost(Engine engine, float frameTime = 1f / 30f, int width = 540, int height = 960)
    {
        Engine = engine;
        FrameTime = frameTime;
        engine.Device.SetWindowSize(width, height);
        engine.Services.CaptureScreen ??= path =>
        {
            if (LastFrame == null) return false;
            var d = engine.Device;
            File.WriteAllBytes(path, d.Area == new Platform.GameArea(0, 0, d.WindowWidth, d.WindowHeight)
                ? SoftwareRasterizer.RenderPng(LastFrame)
                : SoftwareRasterizer.RenderWindowPng(LastFrame, d.WindowWidth, d.WindowHeight, d.Area));
            return true;
        };
    }

    public Engine Engine { get; }
    public float FrameTime { get; set; }
    public DrawList? LastFrame { get; private set; }
    public ScriptRunner? Script { get; set; }
    public long Frames { get; private set; }

    /// <summary>Runs one frame with the given input (or the next queued/scripted input, or none).</summary>
    /// <summary>
    /// Keeps game time in step with the wall clock (a scripted run from the command line): downloads and other
    /// outside work then take the same game time as in a window. Tests leave it off and run flat out.
    /// </summary>
    public bool PaceToRealTime { get; set; }

    readonly System.Diagnostics.Stopwatch wall = System.Diagnostics.Stopwatch.StartNew();

    public void RunFrame(InputFrame? input = null)
    {
        if (PaceToRealTime)
        {
            double due = (Frames + 1) * (double)FrameTime;
            double ahead = due - wall.Elapsed.TotalSeconds;
            if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
        input ??= Script != null && !Script.Finished ? Script.NextFrame(Engine) : queued.Count > 0 ? queued.Dequeue() : new InputFrame();
        LastFrame = Engine.Step(FrameTime, input);
        Frames++;
        Script?.AfterDraw(Engine);
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) RunFrame();
    }

    public void RunSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        RunFrames(frames);
    }

    /// <summary>Runs frames until the condition holds; false if it did not within maxFrames.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 3000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame();
        }
        return condition();
    }

    public bool RunUntilScene(string scene, int maxFrames = 3000) => RunUntil(() => Engine.ActiveSceneName == scene, maxFrames);

    /// <summary>Runs the attached script to its end; true when it reached quit.</summary>
    public bool RunScript(ScriptRunner script, int maxFrames = 200000)
    {
        Script = script;
        for (int i = 0; i < maxFrames && !script.Finished && !Engine.QuitRequested; i++) RunFrame();
        return script.Finished && !script.Failed;
    }

    /// <summary>A finger down in the next frame and up in the one after (screen pixels, origin bottom left).</summary>
    public void QueueTap(Vector2 screen)
    {
        queued.Enqueue(new InputFrame().With(0, screen.X, screen.Y));
        queued.Enqueue(new InputFrame { MousePosition = screen });
    }

    /// <summary>Taps and runs the two frames.</summary>
    public void Tap(Vector2 screen)
    {
        QueueTap(screen);
        RunFrame();
        RunFrame();
    }

    /// <summary>Taps the centre of the n-th visible control bound to a handler (1-based), drawing a frame first if needed.</summary>
    public void Press(string handler, int n = 1)
    {
        if (LastFrame == null) RunFrame();
        Tap(ScriptRunner.ControlCenter(Engine, handler, n));
    }

    public void TapNode(string name)
    {
        if (LastFrame == null) RunFrame();
        var node = Engine.FindNode(name) ?? throw new InvalidOperationException($"node '{name}' is missing");
        Tap(Engine.Renderer.ScreenCenterOf(node) ?? throw new InvalidOperationException($"node '{name}' is hidden"));
    }

    public void PressBack() => RunFrame(new InputFrame { BackKeyDown = true });
}
