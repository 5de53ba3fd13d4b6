using System.Diagnostics;
using System.Numerics;
using System.Text;
using Porami.Engine.Rendering;
using Raylib_cs;

namespace Porami.Engine.Window;

/// <summary>
/// Runs the engine in a desktop window: reads the real frame time and the mouse and keys, steps the engine
/// once per frame and draws what it returns. Everything happens on the calling thread, which becomes the
/// window's GL thread; screenshots (<see cref="EngineServices.CaptureScreen"/>) work only from it.
/// </summary>
public sealed class WindowHost
{
    readonly DesktopPointer pointer = new();
    DrawListRenderer? renderer;
    DrawList? lastList;
    int renderWidth, renderHeight;
    bool backBufferCurrent;
    int glThread;

    public WindowStats Stats { get; } = new();

    /// <summary>Opens the window, runs until it is closed, the game quits or the script ends, and gives the
    /// exit code. <paramref name="afterFirstFrame"/> runs once, right after the first frame is on screen.</summary>
    public int Run(Engine engine, WindowOptions options, Action<Engine>? afterFirstFrame = null)
    {
        var runClock = Stopwatch.StartNew();
        glThread = Environment.CurrentManagedThreadId;
        NativeHeap.KeepLargeBlocksMapped();

        using (var probe = DisplayProbe.Open(out var why))
        {
            if (probe == null)
            {
                Log.Error($"could not open a window: {why}");
                return 2;
            }
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
            if (options.Vsync) flags |= ConfigFlags.VSyncHint;
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(Math.Max(64, options.Width), Math.Max(64, options.Height), options.Title);
        }
        if (!Raylib.IsWindowReady())
        {
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            Log.Error($"could not open a window (DISPLAY={(string.IsNullOrEmpty(display) ? "not set" : display)}); is a desktop or Xvfb running?");
            return 2;
        }

        var previousCapture = engine.Services.CaptureScreen;
        try
        {
            // Escape is the phone's Back key here, not a way out of the game.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(160, 240);
            FitToMonitor(options);
            if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();

            if (engine.Audio.Output is RaylibAudioOutput audio) audio.AttachClock(engine.Time);
            engine.Services.CaptureScreen = Capture;
            renderer = new DrawListRenderer();
            // Pictures decode on worker threads here; the first frame that draws one finds it ready.
            Porami.Engine.Content.Bundle.DecodeOffMainThread = true;
            engine.SceneLoaded += OnSceneLoaded;
            Log.Info($"window: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} (render {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}), vsync {(options.Vsync ? "on" : "off")}");
            return Loop(engine, options, afterFirstFrame, runClock);
        }
        finally
        {
            engine.Services.CaptureScreen = previousCapture;
            engine.SceneLoaded -= OnSceneLoaded;
            renderer?.Dispose();
            renderer = null;
            lastList = null;
            Raylib.CloseWindow();
        }
    }

    void OnSceneLoaded(string name) => renderer?.SceneChanged();

    int Loop(Engine engine, WindowOptions options, Action<Engine>? afterFirstFrame, Stopwatch runClock)
    {
        var script = options.Script;
        var clock = Stopwatch.StartNew();
        double last = 0, measureStart = 0;
        long measureFrames = 0;
        bool first = true, measuring = false;
        int appliedRate = int.MinValue;
        using var frameLog = FrameLog.FromEnvironment();
        long uploadedBefore = 0;

        while (true)
        {
            if (Raylib.WindowShouldClose())
            {
                Log.Info("window closed");
                if (script != null && !script.Finished)
                {
                    Log.Error("script: the window was closed before the script reached quit");
                    return 1;
                }
                break;
            }

            int rate = engine.Time.TargetFrameRate;
            if (rate != appliedRate)
            {
                Raylib.SetTargetFPS(rate > 0 ? rate : 0);
                appliedRate = rate;
            }

            int rw = Raylib.GetRenderWidth(), rh = Raylib.GetRenderHeight();
            if (rw > 0 && rh > 0) { renderWidth = rw; renderHeight = rh; }
            engine.Device.ScreenWidth = renderWidth;
            engine.Device.ScreenHeight = renderHeight;

            double now = clock.Elapsed.TotalSeconds;
            float dt = first ? 0f : (float)(now - last);
            last = now;

            var input = script != null && !script.Finished ? script.NextFrame(engine) : ReadInput(now);
            long t0 = Stopwatch.GetTimestamp();
            var list = engine.Step(dt, input);
            lastList = list;
            long t1 = Stopwatch.GetTimestamp();

            renderer!.CollectReleased();
            Raylib.BeginDrawing();
            renderer.Draw(list, renderWidth, renderHeight);
            backBufferCurrent = true;
            script?.AfterDraw(engine);
            long t2 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            backBufferCurrent = false;
            if (measuring)
            {
                Stats.StepSeconds += Stopwatch.GetElapsedTime(t0, t1).TotalSeconds;
                Stats.DrawSeconds += Stopwatch.GetElapsedTime(t1, t2).TotalSeconds;
                Stats.QuadsDrawn += list.Quads.Count;
            }

            Stats.FramesDrawn++;
            if (frameLog != null)
            {
                frameLog.Write(Stats.FramesDrawn, engine.ActiveSceneName ?? "", dt * 1000.0, Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds,
                    Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds, renderer.UploadedBytes - uploadedBefore, renderer.PictureBytes);
                uploadedBefore = renderer.UploadedBytes;
            }
            Stats.PeakPictureBytes = Math.Max(Stats.PeakPictureBytes, renderer.PictureBytes);
            Stats.RenderWidth = renderWidth;
            Stats.RenderHeight = renderHeight;
            if (first)
            {
                first = false;
                Stats.RunToFirstFrame = runClock.Elapsed;
                Stats.ProcessToFirstFrame = DateTime.Now - Process.GetCurrentProcess().StartTime;
                afterFirstFrame?.Invoke(engine);
                if (options.MeasureSeconds > 0) { measuring = true; measureStart = clock.Elapsed.TotalSeconds; }
            }
            else if (measuring)
            {
                measureFrames++;
                double span = clock.Elapsed.TotalSeconds - measureStart;
                if (span >= options.MeasureSeconds)
                {
                    Stats.MeasuredFrames = measureFrames;
                    Stats.MeasuredSeconds = span;
                    measuring = false;
                    if (!engine.QuitRequested) engine.Quit(0);
                }
            }

            if (script != null && script.Finished && !engine.QuitRequested)
            {
                if (script.Failed) Log.Error("script: " + script.FailureReason);
                engine.Quit(script.Failed ? 1 : 0);
            }
            if (engine.QuitRequested) break;
        }
        return engine.ExitCode;
    }

    InputFrame ReadInput(double now)
    {
        var frame = new InputFrame();
        // The mouse comes in screen units; the game works in render pixels with the origin at the bottom left.
        float sx = renderWidth / (float)Math.Max(1, Raylib.GetScreenWidth());
        float sy = renderHeight / (float)Math.Max(1, Raylib.GetScreenHeight());
        var m = Raylib.GetMousePosition();
        var mouse = new Vector2(m.X * sx, renderHeight - m.Y * sy);
        bool left = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        pointer.Fill(frame, now, mouse, left, alt, Raylib.GetMouseWheelMove());
        frame.BackKeyDown = Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsKeyPressed(KeyboardKey.Backspace);
        StringBuilder? typed = null;
        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
            if (ch > 0 && ch <= 0x10FFFF && (ch < 0xD800 || ch > 0xDFFF)) (typed ??= new StringBuilder()).Append(char.ConvertFromUtf32(ch));
        if (typed != null) frame.TypedText = typed.ToString();
        return frame;
    }

    /// <summary>
    /// On Linux the window library crashes the process instead of failing when there is no X display, so
    /// the display is tried first. The probe connection stays open until the window has its own: an X
    /// server whose last client leaves resets, and a window opened during the reset fails.
    /// </summary>
    sealed unsafe class DisplayProbe : IDisposable
    {
        IntPtr library, display;
        delegate* unmanaged<IntPtr, int> close;

        public static DisplayProbe? Open(out string why)
        {
            why = "";
            var probe = new DisplayProbe();
            if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return probe;
            var name = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrEmpty(name))
            {
                why = "DISPLAY is not set; run it on a desktop or under Xvfb";
                return null;
            }
            if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libX11.so.6", out probe.library)) return probe;
            if (!System.Runtime.InteropServices.NativeLibrary.TryGetExport(probe.library, "XOpenDisplay", out var open)
                || !System.Runtime.InteropServices.NativeLibrary.TryGetExport(probe.library, "XCloseDisplay", out var closeFn))
                return probe;
            probe.close = (delegate* unmanaged<IntPtr, int>)closeFn;
            probe.display = ((delegate* unmanaged<byte*, IntPtr>)open)(null);
            if (probe.display == IntPtr.Zero)
            {
                probe.Dispose();
                why = $"the X display {name} cannot be reached; is a desktop or Xvfb running?";
                return null;
            }
            return probe;
        }

        public void Dispose()
        {
            if (display != IntPtr.Zero) { close(display); display = IntPtr.Zero; }
            if (library != IntPtr.Zero) { System.Runtime.InteropServices.NativeLibrary.Free(library); library = IntPtr.Zero; }
        }
    }

    static void FitToMonitor(WindowOptions options)
    {
        if (options.Fullscreen || options.Width != WindowOptions.DefaultWidth || options.Height != WindowOptions.DefaultHeight) return;
        int monitor = Raylib.GetCurrentMonitor();
        int mh = Raylib.GetMonitorHeight(monitor);
        // Leave room for a title bar and a panel on small screens, keeping the portrait shape.
        int room = mh - 64;
        if (mh <= 0 || options.Height <= room) return;
        int h = Math.Max(240, room);
        int w = Math.Max(160, (int)MathF.Round(h * options.Width / (float)options.Height));
        Raylib.SetWindowSize(w, h);
        Log.Info($"window: {options.Width}x{options.Height} does not fit a {mh} px tall monitor; using {w}x{h}");
    }

    /// <summary>Writes the frame just drawn to a PNG file.</summary>
    bool Capture(string path)
    {
        if (Environment.CurrentManagedThreadId != glThread)
        {
            Log.Error($"screenshot {path}: only the window's own thread can read the screen");
            return false;
        }
        if (renderer == null || lastList == null)
        {
            Log.Warn($"screenshot {path}: nothing has been drawn yet");
            return false;
        }
        try
        {
            int w = renderWidth, h = renderHeight;
            // Between frames the back buffer holds nothing useful; draw the last frame into it again.
            // A screenshot shows every picture whole, even one whose upload is still spread over frames.
            if (!backBufferCurrent) renderer.Draw(lastList, w, h, complete: true);
            var rgba = DrawListRenderer.ReadPixels(w, h);
            var png = Texture.EncodePng(w, h, rgba);
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var tmp = full + ".part";
            File.WriteAllBytes(tmp, png);
            File.Move(tmp, full, true);
            Log.Info($"screenshot: {full} ({w}x{h})");
            return true;
        }
        catch (Exception ex)
        {
            Log.Error($"screenshot {path} failed", ex);
            return false;
        }
    }
}
