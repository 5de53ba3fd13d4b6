using System.Numerics;
using System.Runtime.CompilerServices;
using Porami.Engine.Core;
using Porami.Engine.Input;
using Porami.Engine.Rendering;
using Porami.Engine.Scene;
using Porami.Engine.UI;

namespace Porami.Engine.Hosting;

/// <summary>
/// Runs the engine without a window: every frame lasts exactly <see cref="FrameTime"/> of game time, input
/// comes from the test or from a script, and screenshots are drawn in software.
/// </summary>
public sealed class HeadlessHost
{
    readonly Queue<InputFrame> queued = new();

    public HeadlessHost(EngineRuntime engine, float frameTime = 1f / 30f, int width = Platform.Device.DefaultWindowWidth, int height = Platform.Device.DefaultWindowHeight)
    {
        Engine = engine;
        FrameTime = frameTime;
        engine.Device.SetWindowSize(width, height);
        // Without a window the host's frame is the whole screen, as an app's is on a phone.
        engine.Device.SetMonitorSize(width, height);
        engine.Services.CaptureScreen ??= path =>
        {
            if (LastFrame == null) return false;
            var d = engine.Device;
            File.WriteAllBytes(path, d.Area == new Platform.GameArea(0, 0, d.WindowWidth, d.WindowHeight)
                ? SoftwareRasterizer.RenderPng(LastFrame)
                : SoftwareRasterizer.RenderWindowPng(LastFrame, d.WindowWidth, d.WindowHeight, d.Area));
            return true;
        };
        engine.Services.CaptureGame ??= path =>
        {
            if (LastFrame == null) return false;
            File.WriteAllBytes(path, SoftwareRasterizer.RenderPng(LastFrame, (int)Platform.GameArea.LayoutWidth, (int)Platform.GameArea.LayoutHeight));
            return true;
        };
        engine.Services.ResizeWindow ??= (w, h) => engine.Device.SetWindowSize(w, h);
    }

    public EngineRuntime Engine { get; }
    public float FrameTime { get; set; }
    public DrawList? LastFrame { get; private set; }
    public ScriptRunner? Script { get; set; }
    public long Frames { get; private set; }

    /// <summary>
    /// Keeps game time in step with the wall clock (a scripted run from the command line): downloads and other
    /// outside work then take the same game time as in a window. Tests leave it off and run flat out.
    /// </summary>
    public bool PaceToRealTime { get; set; }

    readonly System.Diagnostics.Stopwatch wall = System.Diagnostics.Stopwatch.StartNew();

    /// <summary>Runs one frame with the given input (or the next queued/scripted input, or none).</summary>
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

    /// <summary>
    /// The longest the host waits, in real time, for outside work to finish between two frames before it
    /// fails the run: a safety net for a stalled download, not a pace. Game time stands still meanwhile.
    /// </summary>
    public TimeSpan OutsideWorkLimit { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Runs frames until the condition holds, letting the work that routines wait for on other threads
    /// (downloads, file reads) finish between frames: game time does not run on while a download is in
    /// flight, so the number of frames a step takes does not depend on how fast the machine is. Fails with
    /// what it was waiting for when the condition does not hold within maxFrames; returns true otherwise, so
    /// <c>Assert.True(host.RunUntil(...))</c> reads as before.
    /// </summary>
    /// <exception cref="WaitTimedOutException">The condition did not hold within maxFrames, or outside work did not finish within <see cref="OutsideWorkLimit"/>.</exception>
    public bool RunUntil(Func<bool> condition, int maxFrames = 3000, [CallerArgumentExpression(nameof(condition))] string waitingFor = "")
        => Wait(condition, maxFrames, () => waitingFor, outsideWork: []);

    /// <summary>Like <see cref="RunUntil"/>, but gives up quietly: false when the condition did not hold within maxFrames.</summary>
    public bool TryRunUntil(Func<bool> condition, int maxFrames = 3000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            SettleOutsideWork();
            if (condition()) return true;
            RunFrame();
        }
        SettleOutsideWork();
        return condition();
    }

    public bool RunUntilScene(string scene, int maxFrames = 3000)
        => Wait(() => Engine.ActiveSceneName == scene, maxFrames, () => $"scene {scene} (still in {Engine.ActiveSceneName})", outsideWork: []);

    /// <summary>Runs frames until the operation (a download, a read, a task) is done, letting outside work finish between frames.</summary>
    /// <exception cref="WaitTimedOutException">It was not done within maxFrames or <see cref="OutsideWorkLimit"/>.</exception>
    public void RunUntilDone(IPendingOperation operation, int maxFrames = 3000, [CallerArgumentExpression(nameof(operation))] string waitingFor = "")
        => Wait(() => operation.IsDone, maxFrames, () => waitingFor, outsideWork: [operation]);

    /// <summary>Runs frames until the task has finished, letting outside work finish between frames.</summary>
    public void RunUntilDone(Task task, int maxFrames = 3000, [CallerArgumentExpression(nameof(task))] string waitingFor = "")
        => RunUntilDone(new TaskOperation(task, waitingFor), maxFrames, waitingFor);

    /// <summary>Blocks until the outside work that routines (or the given operations) wait for has finished, without running a frame.</summary>
    /// <exception cref="WaitTimedOutException">Some of it did not finish within <see cref="OutsideWorkLimit"/>.</exception>
    public void SettleOutsideWork(params IPendingOperation[] also)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var spin = new SpinWait();
        while (true)
        {
            var pending = Engine.AwaitedOutsideWork.Concat(also.Where(op => !op.IsDone)).Distinct().ToList();
            if (pending.Count == 0) return;
            if (clock.Elapsed > OutsideWorkLimit)
                throw new WaitTimedOutException($"outside work did not finish within {OutsideWorkLimit.TotalSeconds:0.#} s: {string.Join(", ", pending.Select(Describe))}");
            spin.SpinOnce(sleep1Threshold: 20);
        }
    }

    bool Wait(Func<bool> condition, int maxFrames, Func<string> waitingFor, IPendingOperation[] outsideWork)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            SettleOutsideWork(outsideWork);
            if (condition()) return true;
            RunFrame();
        }
        SettleOutsideWork(outsideWork);
        if (condition()) return true;
        throw new WaitTimedOutException($"waited {maxFrames} frames ({maxFrames * FrameTime:0.##} s of game time) for {waitingFor()}; "
                                        + $"the active scene is {Engine.ActiveSceneName}");
    }

    static string Describe(IPendingOperation op) => op switch
    {
        Content.BundleDownload d => "download of " + d.Address,
        Platform.UrlRequest u => "read of " + u.Url,
        _ => op.ToString() ?? op.GetType().Name,
    };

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
