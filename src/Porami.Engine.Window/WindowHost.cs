using System.Diagnostics;
using System.Numerics;
using System.Text;
using Porami.Engine.Audio;
using Porami.Engine.Hosting;
using Porami.Engine.Platform;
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
    Platform.GameArea area;
    bool backBufferCurrent;
    int glThread;
    bool leftWasDown, pressOutside;
    WindowPlacement windowed;
    bool fullscreen;
    string? shownTitle;
    readonly GamepadReader gamepad = new();

    public WindowStats Stats { get; } = new();

    /// <summary>The window as it was last seen: its windowed size and position, and whether it was full
    /// screen (the program keeps this in the preferences for the next start).</summary>
    public WindowPlacement Placement => windowed with { Fullscreen = fullscreen };

    /// <summary>Opens the window, runs until it is closed, the game quits or the script ends, and gives the
    /// exit code. <paramref name="afterFirstFrame"/> runs once, right after the first frame is on screen.</summary>
    public int Run(EngineRuntime engine, WindowOptions options, Action<EngineRuntime>? afterFirstFrame = null)
        => Run(Task.FromResult(engine), options, afterFirstFrame);

    /// <summary>As <see cref="Run(EngineRuntime, WindowOptions, Action{EngineRuntime}?)"/>, for an engine still
    /// being built on another thread: the window opens meanwhile (the slowest part of a start), and the first
    /// frame is drawn once the engine is ready, so it shows the engine's first scene and nothing before it.</summary>
    public int Run(Task<EngineRuntime> engineReady, WindowOptions options, Action<EngineRuntime>? afterFirstFrame = null)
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
            // The window takes its class from the title it is made with; the real title follows once it is up.
            Raylib.InitWindow(Math.Max(64, options.Width), Math.Max(64, options.Height), options.ClassName);
            if (Raylib.IsWindowReady() && options.Title != options.ClassName) Raylib.SetWindowTitle(options.Title);
        }
        if (!Raylib.IsWindowReady())
        {
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            Log.Error($"could not open a window (DISPLAY={(string.IsNullOrEmpty(display) ? "not set" : display)}); is a desktop or Xvfb running?");
            return 2;
        }

        // What the first frame needs of the GL is made while the engine may still be building.
        renderer = new DrawListRenderer(keepFrames: !options.DrawWhole);
        renderer.Prepare();
        EngineRuntime engine;
        try { engine = engineReady.GetAwaiter().GetResult(); }
        catch
        {
            renderer.Dispose();
            renderer = null;
            Raylib.CloseWindow();
            throw;
        }
        var previousCapture = engine.Services.CaptureScreen;
        var previousCaptureGame = engine.Services.CaptureGame;
        var previousClipboard = engine.Services.Clipboard;
        try
        {
            // Escape is the phone's Back key here, not a way out of the game.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(WindowOptions.MinWidth, WindowOptions.MinHeight);
            PlaceOnMonitor(options);
            var (monitorWidth, monitorHeight) = MonitorPixels();
            engine.Device.SetMonitorSize(monitorWidth, monitorHeight);
            windowed = CurrentWindowed();
            if (options.Fullscreen) ToggleFullscreen();
            engine.Device.CanGoFullScreen = true;

            if (engine.Audio.Output is RaylibAudioOutput audio) audio.AttachClock(engine.Time);
            engine.Services.CaptureScreen = Capture;
            engine.Services.CaptureGame = CaptureGame;
            engine.Services.ResizeWindow = Resize;
            engine.Services.Clipboard = new RaylibClipboard();
            checkDrawing = options.CheckDrawing;
            // Pictures decode on worker threads here; the first frame that draws one finds it ready.
            Porami.Engine.Content.Bundle.DecodeOffMainThread = true;
            engine.SceneLoaded += OnSceneLoaded;
            Log.Info($"window: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} (render {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}), vsync {(options.Vsync ? "on" : "off")}");
            return Loop(engine, options, afterFirstFrame, runClock);
        }
        finally
        {
            engine.Services.CaptureScreen = previousCapture;
            engine.Services.CaptureGame = previousCaptureGame;
            engine.Services.ResizeWindow = null;
            engine.Services.Clipboard = previousClipboard;
            engine.SceneLoaded -= OnSceneLoaded;
            renderer?.Dispose();
            renderer = null;
            lastList = null;
            Raylib.CloseWindow();
        }
    }

    void OnSceneLoaded(string name)
    {
        renderer?.SceneChanged();
        // What the old scene held is garbage now, and the new scene fades in: a good moment for a full collection
        // that also hands the heap's emptied regions back to the system, which young collections do not, and
        // for the C heaps to do the same with what the old scene's native parts freed.
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.ReturnFreePages();
    }

    /// <summary>Fast-forwarded, the longest a download or read may hold game time still: a stalled one fails the run.</summary>
    const double OutsideWorkLimitSeconds = 60;

    int Loop(EngineRuntime engine, WindowOptions options, Action<EngineRuntime>? afterFirstFrame, Stopwatch runClock)
    {
        var script = options.Script;
        var pacer = FramePacer.Real();
        double? outsideWorkSince = null;
        // A run driven by a script or measuring frames never waits for focus.
        var pause = new WindowPause(options.PauseInBackground && script == null && options.MeasureSeconds <= 0);
        var presenter = new FramePresenter(drawEveryFrame: !options.Vsync);
        var measure = new FrameRateMeasure();
        long frameNumber = 0;
        bool first = true;
        var audio = engine.Audio.Output as RaylibAudioOutput;
        using var frameLog = options.FrameLogPath != null ? new WindowFrameLog(options.FrameLogPath) : null;
        // Raylib's own frame cap waits partly by spinning; the loop sleeps to its deadline instead.
        Raylib.SetTargetFPS(0);

        while (true)
        {
            if (Raylib.WindowShouldClose())
            {
                Log.Info("window closed");
                RememberPlacement();
                if (script != null && !script.Finished)
                {
                    Log.Error("script: the window was closed before the script reached quit");
                    return 1;
                }
                break;
            }

            FollowWindow(engine, frameNumber);

            if (pause.Allowed)
            {
                bool minimised = Raylib.IsWindowMinimized();
                if (pause.Update(minimised, Raylib.IsWindowFocused()))
                {
                    if (pause.Paused) audio?.Pause();
                    else
                    {
                        audio?.Resume();
                        pacer.Resume();
                    }
                }
                if (pause.Paused)
                {
                    WhilePaused(minimised);
                    continue;
                }
            }

            bool fastForward = options.FastForward && script != null && !script.Finished;
            if (fastForward && !first && engine.AwaitedOutsideWork.Any())
            {
                // Fast-forwarded, game time stands still while a download or a read is in flight, as it does
                // headless: the frames a step takes do not depend on how fast the machine or the network is.
                outsideWorkSince ??= pacer.Now;
                if (pacer.Now - outsideWorkSince > OutsideWorkLimitSeconds)
                {
                    Log.Error($"script: outside work did not finish within {OutsideWorkLimitSeconds} s");
                    return 1;
                }
                Raylib.PollInputEvents();
                Thread.Sleep(1);
                continue;
            }
            outsideWorkSince = null;
            var (now, dt, interval) = pacer.BeginFrame();
            if (fastForward && !first) dt = 1f / (engine.Time.TargetFrameRate > 0 ? engine.Time.TargetFrameRate : 60);
            var input = script != null && !script.Finished ? script.NextFrame(engine) : ReadInput(now);
            if (script is { OwnInput: true }) input = ReadInput(now);
            bool shotWanted = false;
            foreach (var key in input.Keys)
            {
                if (key == GameKey.FullScreen) ToggleFullscreen();
                else if (key == GameKey.Screenshot) shotWanted = true;
            }
            long t0 = Stopwatch.GetTimestamp();
            var list = engine.Step(dt, input);
            // A scene that came up in this step may use the window otherwise: its frame is drawn where it laid it out.
            area = engine.Device.Area;
            if (engine.Device.TakeFullScreenRequest()) ToggleFullscreen();
            if (engine.Device.WindowTitle is { } wanted && wanted != shownTitle) { Raylib.SetWindowTitle(wanted); shownTitle = wanted; }
            lastList = list;
            long t1 = Stopwatch.GetTimestamp();

            renderer!.CollectReleased();
            long uploadedBefore = renderer.UploadedBytes;
            var (redraw, whole) = presenter.Decide(list, now, force: first || shotWanted, Raylib.IsWindowFocused(),
                Raylib.IsWindowResized(), Raylib.GetMouseDelta() != Vector2.Zero);
            if (whole) renderer.ShowWholeNext();
            if (redraw)
            {
                Raylib.BeginDrawing();
                renderer.Draw(list, renderWidth, renderHeight, area);
                backBufferCurrent = true;
                script?.AfterDraw(engine);
                if (shotWanted) SaveScreenshot(engine, options);
                presenter.Drawn(list, now);
            }
            else script?.AfterDraw(engine);
            long t2 = Stopwatch.GetTimestamp();
            if (redraw)
            {
                renderer.Present();
                backBufferCurrent = false;
            }
            else Raylib.PollInputEvents();
            if (measure.Running)
            {
                Stats.StepSeconds += Stopwatch.GetElapsedTime(t0, t1).TotalSeconds;
                Stats.DrawSeconds += Stopwatch.GetElapsedTime(t1, t2).TotalSeconds;
                Stats.QuadsDrawn += list.Quads.Count;
            }
            frameLog?.Write(frameNumber, now, engine.ActiveSceneName ?? "", interval, t0, t1, t2, list, redraw, renderer,
                renderWidth, renderHeight, renderer.UploadedBytes - uploadedBefore);
            frameNumber++;

            Stats.FramesDrawn++;
            Stats.PeakPictureBytes = Math.Max(Stats.PeakPictureBytes, renderer.PictureBytes);
            Stats.RenderWidth = renderWidth;
            Stats.RenderHeight = renderHeight;
            if (first)
            {
                first = false;
                FirstFrameShown(runClock);
                // The icon is only seen in the task bar: it need not hold up the first frame.
                SetIcon(options.IconFile);
                afterFirstFrame?.Invoke(engine);
                if (options.MeasureSeconds > 0) measure.Start(pacer.Now);
            }
            else if (measure.Running && measure.Frame(pacer.Now, options.MeasureSeconds))
            {
                Stats.MeasuredFrames = measure.Frames;
                Stats.MeasuredSeconds = measure.Seconds;
                if (!engine.QuitRequested) engine.Quit(0);
            }

            if (script != null && script.Finished && !engine.QuitRequested)
            {
                if (script.Failed) Log.Error("script: " + script.FailureReason);
                engine.Quit(script.Failed ? 1 : 0);
            }
            if (engine.QuitRequested) { RememberPlacement(); break; }

            // Without vsync nothing holds the loop back: that is what frame-rate measurements want.
            pacer.WaitForNextFrame(options.Vsync && !fastForward ? engine.Time.TargetFrameRate : 0);
        }
        return engine.ExitCode;
    }

    /// <summary>The game's area and screen size follow the window; a resize shows in this very frame.</summary>
    void FollowWindow(EngineRuntime engine, long frameNumber)
    {
        int rw = Raylib.GetRenderWidth(), rh = Raylib.GetRenderHeight();
        if (rw > 0 && rh > 0) { renderWidth = rw; renderHeight = rh; }
        engine.Device.SetWindowSize(renderWidth, renderHeight);
        area = engine.Device.Area;
        fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        engine.Device.IsFullScreen = fullscreen;
        // Asking where the window is waits for the X server, so it is asked twice a second, not every frame
        // (and once more when the loop ends).
        if (!fullscreen && !Raylib.IsWindowMinimized() && (frameNumber % 30 == 0 || Raylib.IsWindowResized())) windowed = CurrentWindowed();
    }

    /// <summary>A paused frame: the game does not step; a minimised window draws nothing and only listens for
    /// being brought back, a window in the background shows its last frame again.</summary>
    void WhilePaused(bool minimised)
    {
        if (minimised || lastList == null)
        {
            Raylib.PollInputEvents();
            Thread.Sleep(50);
            return;
        }
        Raylib.BeginDrawing();
        renderer!.Draw(lastList, renderWidth, renderHeight, area);
        renderer.Present();
        Thread.Sleep(30);
    }

    void FirstFrameShown(Stopwatch runClock)
    {
        Stats.RunToFirstFrame = runClock.Elapsed;
        Stats.ProcessToFirstFrame = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Stats.FirstFrameUploadBytes = renderer!.UploadedBytes;
        Stats.StartToFirstFrame = GameStart.Elapsed;
        Log.Info($"window: first frame {Stats.StartToFirstFrame.TotalMilliseconds:F0} ms after the game's start ({Stats.ProcessToFirstFrame.TotalMilliseconds:F0} ms after process start), {Stats.FirstFrameUploadBytes / 1024} KiB uploaded");
    }

    InputFrame ReadInput(double now)
    {
        var frame = new InputFrame();
        // The mouse comes in screen units; the game works in render pixels with the origin at the bottom left.
        float sx = renderWidth / (float)Math.Max(1, Raylib.GetScreenWidth());
        float sy = renderHeight / (float)Math.Max(1, Raylib.GetScreenHeight());
        var m = Raylib.GetMousePosition();
        float mx = m.X * sx, my = m.Y * sy;
        // Into the game's area, with the origin at its bottom left.
        var mouse = new Vector2(mx - area.X, area.YMax - my);
        bool leftRaw = Raylib.IsMouseButtonDown(MouseButton.Left);
        // A press that begins on the bars beside the game is no touch at all, however it moves on.
        if (leftRaw && !leftWasDown) pressOutside = !area.Contains(mx, my);
        leftWasDown = leftRaw;
        bool left = leftRaw && !pressOutside;
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        pointer.Fill(frame, now, mouse, left, alt, Raylib.GetMouseWheelMove());
        frame.BackKeyDown = Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsKeyPressed(KeyboardKey.Backspace);
        bool enter = Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (enter && alt)) frame.Keys.Add(GameKey.FullScreen);
        else if (enter) frame.Keys.Add(GameKey.Enter);
        if (Raylib.IsKeyPressed(KeyboardKey.F12)) frame.Keys.Add(GameKey.Screenshot);
        foreach (var (k, g) in ArrowKeys)
            if (Raylib.IsKeyPressed(k) || Raylib.IsKeyPressedRepeat(k)) frame.Keys.Add(g);
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        if (Raylib.IsKeyPressed(KeyboardKey.Tab) || Raylib.IsKeyPressedRepeat(KeyboardKey.Tab)) frame.Keys.Add(shift ? GameKey.BackTab : GameKey.Tab);
        if (Raylib.IsKeyPressed(KeyboardKey.Space)) frame.Keys.Add(GameKey.Space);
        gamepad.Fill(frame, now);
        StringBuilder? typed = null;
        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
            if (ch > 0 && ch <= 0x10FFFF && (ch < 0xD800 || ch > 0xDFFF)) (typed ??= new StringBuilder()).Append(char.ConvertFromUtf32(ch));
        if (typed != null) frame.TypedText = typed.ToString();
        return frame;
    }

    static readonly (KeyboardKey, GameKey)[] ArrowKeys =
    {
        (KeyboardKey.Left, GameKey.Left), (KeyboardKey.Right, GameKey.Right), (KeyboardKey.Up, GameKey.Up),
        (KeyboardKey.Down, GameKey.Down), (KeyboardKey.PageUp, GameKey.PageUp), (KeyboardKey.PageDown, GameKey.PageDown),
    };

    void RememberPlacement()
    {
        if (!fullscreen && !Raylib.IsWindowMinimized()) windowed = CurrentWindowed();
    }

    static WindowPlacement CurrentWindowed()
    {
        var p = Raylib.GetWindowPosition();
        return new WindowPlacement((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    void ToggleFullscreen()
    {
        bool was = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (!was) windowed = CurrentWindowed();
        Raylib.ToggleBorderlessWindowed();
        fullscreen = !was;
        Log.Info(fullscreen ? "window: full screen" : $"window: back to {windowed.Width}x{windowed.Height}");
    }

    /// <summary>F12: the frame just drawn goes to the pictures folder under a new dated name; a short note
    /// says so (or that it failed) on screen from the next frame on, so the note is not in the picture.</summary>
    void SaveScreenshot(EngineRuntime engine, WindowOptions options)
    {
        string folder;
        try
        {
            folder = options.ScreenshotFolder?.Invoke() ?? Platform.PicturesFolder.Resolve();
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex)
        {
            Log.Error("screenshot: the pictures folder could not be made", ex);
            UI.ScreenNote.Show(engine, options.ScreenshotNote(false));
            return;
        }
        var path = Platform.PicturesFolder.NextFreePath(folder, DateTime.Now, ".png");
        bool ok = Capture(path);
        UI.ScreenNote.Show(engine, ok ? options.ScreenshotNote(true) + "\n" + Path.GetFileName(path) : options.ScreenshotNote(false));
    }

    static void SetIcon(string? file)
    {
        if (string.IsNullOrEmpty(file)) return;
        if (!File.Exists(file)) { Log.Warn($"window icon {file} is missing"); return; }
        var image = Raylib.LoadImage(file);
        if (!Raylib.IsImageValid(image)) { Log.Warn($"window icon {file} could not be read"); return; }
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>
    /// Puts the window where an earlier run left it, when that place is still on a monitor (else it is
    /// centred), and unless its size was asked for outright, makes it fit that monitor's work area: a size
    /// remembered from a larger monitor shrinks with its proportions kept, and its title bar stays in reach.
    /// </summary>
    static void PlaceOnMonitor(WindowOptions options)
    {
        // The monitors in the window's own units (on a scaling desktop a unit may be several pixels).
        float scale = UnitPixels();
        var monitors = new List<(int X, int Y, int Width, int Height)>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            monitors.Add(((int)(p.X / scale), (int)(p.Y / scale), (int)(Raylib.GetMonitorWidth(i) / scale), (int)(Raylib.GetMonitorHeight(i) / scale)));
        }
        var asked = new WindowPlacement(options.X ?? int.MinValue, options.Y ?? int.MinValue, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
        int on = asked.MonitorOf(monitors);
        if (asked.HasPosition && on < 0)
        {
            Log.Info($"window: the saved position {asked.X},{asked.Y} is on no monitor now; centred");
            asked = asked with { X = int.MinValue, Y = int.MinValue };
        }
        if (!options.FitToWorkArea || monitors.Count == 0)
        {
            if (asked.HasPosition) Raylib.SetWindowPosition(asked.X, asked.Y);
            return;
        }
        var monitor = monitors[on >= 0 ? on : Math.Clamp(Raylib.GetCurrentMonitor(), 0, monitors.Count - 1)];
        var work = DesktopWorkArea.Of(monitor, scale, out string source);
        var fitted = asked.FitInto(work);
        if (fitted.Width != asked.Width || fitted.Height != asked.Height)
        {
            Raylib.SetWindowSize(fitted.Width, fitted.Height);
            Log.Info($"window: {asked.Width}x{asked.Height} does not fit {work.Width}x{work.Height} ({source}); using {fitted.Width}x{fitted.Height}");
            // Centred again at its new size, as it was at its old one.
            if (!fitted.HasPosition)
                fitted = fitted with
                {
                    X = work.X + (work.Width - fitted.Width) / 2,
                    Y = Math.Max(work.Y + WindowPlacement.TITLE_BAR, work.Y + (work.Height - fitted.Height + WindowPlacement.TITLE_BAR) / 2),
                };
        }
        if (fitted.HasPosition)
        {
            if (asked.HasPosition && (fitted.X != asked.X || fitted.Y != asked.Y))
                Log.Info($"window: moved from {asked.X},{asked.Y} to {fitted.X},{fitted.Y} to lie on the work area");
            Raylib.SetWindowPosition(fitted.X, fitted.Y);
        }
    }

    /// <summary>Pixels of the desktop per unit of the window's size: 1, or the scale of a HiDPI desktop
    /// (on macOS the monitors are already given in units).</summary>
    static float UnitPixels()
    {
        if (OperatingSystem.IsMacOS()) return 1f;
        int units = Raylib.GetScreenWidth(), pixels = Raylib.GetRenderWidth();
        return units > 0 && pixels > units ? pixels / (float)units : 1f;
    }

    /// <summary>The size in pixels of the monitor the window is on.</summary>
    static (int, int) MonitorPixels()
    {
        int m = Raylib.GetCurrentMonitor();
        int w = Raylib.GetMonitorWidth(m), h = Raylib.GetMonitorHeight(m);
        // macOS gives its modes in points; the screen's pixels are that many times its scale.
        if (OperatingSystem.IsMacOS())
        {
            var dpi = Raylib.GetWindowScaleDPI();
            w = (int)MathF.Round(w * dpi.X);
            h = (int)MathF.Round(h * dpi.Y);
        }
        return (w, h);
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

    static void Save(string full, int w, int h, byte[] rgba)
    {
        var png = Texture.EncodePng(w, h, rgba);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var tmp = full + ".part";
        File.WriteAllBytes(tmp, png);
        File.Move(tmp, full, true);
    }

    bool checkDrawing;

    /// <summary>A script's window step: the window takes this size, in pixels (out of full screen first).</summary>
    void Resize(int width, int height)
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) ToggleFullscreen();
        float unit = UnitPixels();
        Raylib.SetWindowSize(Math.Max(1, (int)MathF.Round(width / unit)), Math.Max(1, (int)MathF.Round(height / unit)));
        Log.Info($"window: resized to {width}x{height}");
    }

    /// <summary>Writes the game's own picture, drawn at the layout's size, to a PNG file.</summary>
    bool CaptureGame(string path)
    {
        if (Environment.CurrentManagedThreadId != glThread)
        {
            Log.Error($"picture {path}: only the window's own thread can draw it");
            return false;
        }
        if (renderer == null || lastList == null)
        {
            Log.Warn($"picture {path}: nothing has been drawn yet");
            return false;
        }
        try
        {
            int w = (int)Platform.GameArea.LayoutWidth, h = (int)Platform.GameArea.LayoutHeight;
            var rgba = renderer.DrawPicture(lastList, w, h);
            var full = Path.GetFullPath(path);
            Save(full, w, h, rgba);
            Log.Info($"picture: {full} ({w}x{h}, the game's own picture of the {renderWidth}x{renderHeight} window)");
            return true;
        }
        catch (Exception ex)
        {
            Log.Error($"picture {path} failed", ex);
            return false;
        }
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
            // A screenshot shows every picture whole, even one whose upload is still spread over frames; the
            // drawing check draws the frame again that way too, so both of its pictures hold the same uploads.
            if (!backBufferCurrent || checkDrawing) renderer.Draw(lastList, w, h, area, complete: true);
            var rgba = DrawListRenderer.ReadPixels(w, h);
            var full = Path.GetFullPath(path);
            Save(full, w, h, rgba);
            Log.Info($"screenshot: {full} ({w}x{h})");
            if (checkDrawing)
            {
                // Frames are drawn only where they changed, onto what earlier frames left: drawn whole, this
                // one must be the same to the pixel.
                renderer.Draw(lastList, w, h, area, complete: true, whole: true);
                var whole = DrawListRenderer.ReadPixels(w, h);
                int changed = 0, most = 0, cx0 = w, cy0 = h, cx1 = -1, cy1 = -1;
                for (int i = 0; i < rgba.Length; i++)
                {
                    if (rgba[i] == whole[i]) continue;
                    changed++;
                    most = Math.Max(most, Math.Abs(rgba[i] - whole[i]));
                    int px = i / 4 % w, py = i / 4 / w;
                    cx0 = Math.Min(cx0, px); cy0 = Math.Min(cy0, py); cx1 = Math.Max(cx1, px); cy1 = Math.Max(cy1, py);
                }
                Log.Info($"screenshot check: {changed} bytes of the frame drawn in parts differ from it drawn whole"
                    + (changed > 0 ? $" (by at most {most}, within x {cx0}..{cx1}, y {cy0}..{cy1})" : "") + $" in {full}");
                // Beside a screenshot that differs, the frame drawn whole, to compare them.
                if (changed > 0) Save(Path.Combine(Path.GetDirectoryName(full)!, Path.GetFileNameWithoutExtension(full) + "-whole.png"), w, h, whole);
                renderer.Draw(lastList, w, h, area, asListed: true, complete: true);
                var listed = DrawListRenderer.ReadPixels(w, h);
                var listedPath = Path.Combine(Path.GetDirectoryName(full)!, Path.GetFileNameWithoutExtension(full) + "-listed.png");
                Save(listedPath, w, h, listed);
                int differing = 0, worst = 0;
                for (int i = 0; i < rgba.Length; i += 4)
                {
                    int d = Math.Max(Math.Abs(rgba[i] - listed[i]), Math.Max(Math.Abs(rgba[i + 1] - listed[i + 1]), Math.Abs(rgba[i + 2] - listed[i + 2])));
                    if (d > 0) differing++;
                    worst = Math.Max(worst, d);
                }
                Log.Info($"screenshot check: {differing} pixels differ from the frame drawn as listed (most by {worst}) in {full}");
                // The back buffer now holds the listed frame; the next frame draws anew.
                backBufferCurrent = false;
            }
            return true;
        }
        catch (Exception ex)
        {
            Log.Error($"screenshot {path} failed", ex);
            return false;
        }
    }
}
