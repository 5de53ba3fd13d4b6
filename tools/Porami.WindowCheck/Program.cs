using System.Globalization;
using Porami.Engine.Audio;
using Porami.Engine.Hosting;
using Porami.Engine.Platform;
using Porami.Engine.Window;

namespace Porami.WindowCheck;

/// <summary>
/// Opens the window backend on a scene built in code, to look at what it draws and to measure it.
///   --shot FILE        draw a few frames, write a screenshot, quit
///   --shot-frame N     the frame the screenshot is taken after (default 30)
///   --empty            an empty scene, drawn whole and swapped every frame (the baseline for frame-rate figures)
///   --seconds N        vsync off, unlimited frame rate: print frames per second over N seconds, then quit
///   --compare          the empty window, then the check scene, in one process: both figures and their ratio
///   --script FILE      drive the window from a script (same steps as the game's --script)
///   --frame-log FILE   every frame's figures to a CSV file (as the game's --frame-log)
///   --window WxH, --fullscreen, --no-vsync, --font FILE, --data-dir DIR
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? shot = null, script = null, font = null, dataDir = null, frameLog = null;
        int shotFrame = 30;
        double seconds = 0;
        bool empty = false, fullscreen = false, vsync = true, compare = false;
        int width = WindowOptions.DefaultWidth, height = WindowOptions.DefaultHeight;
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            try
            {
                switch (args[i])
                {
                    case "--shot": shot = Path.GetFullPath(Next()); break;
                    case "--shot-frame": shotFrame = Math.Max(1, int.Parse(Next(), CultureInfo.InvariantCulture)); break;
                    case "--empty": empty = true; break;
                    case "--compare": compare = true; break;
                    case "--seconds": seconds = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--script": script = Next(); break;
                    case "--frame-log": frameLog = Next(); break;
                    case "--font": font = Next(); break;
                    case "--data-dir": dataDir = Next(); break;
                    case "--fullscreen": fullscreen = true; break;
                    case "--no-vsync": vsync = false; break;
                    case "--window":
                        if (!WindowOptions.TryParseSize(Next(), out width, out height)) throw new ArgumentException("--window wants WIDTHxHEIGHT, such as 540x960");
                        break;
                    default: throw new ArgumentException($"unknown option {args[i]}");
                }
            }
            catch (Exception ex) when (ex is ArgumentException or FormatException or OverflowException)
            {
                Console.Error.WriteLine("window-check: " + ex.Message);
                return 64;
            }
        }

        bool ownDataDir = dataDir == null;
        dataDir ??= Path.Combine(Path.GetTempPath(), "porami-window-check-" + Environment.ProcessId);
        try
        {
            using var audio = new RaylibAudioOutput();
            if (compare)
            {
                if (seconds <= 0) seconds = 3;
                var (emptyCode, emptyStats) = RunOnce(true, null, null);
                if (emptyCode != 0) return emptyCode;
                var (sceneCode, sceneStats) = RunOnce(false, null, null);
                if (sceneCode == 0 && emptyStats.FramesPerSecond > 0)
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"window-check: scene runs at {100 * sceneStats.FramesPerSecond / emptyStats.FramesPerSecond:F1} % of the empty window's frame rate; first frame {sceneStats.RunToFirstFrame.TotalMilliseconds:F0} ms against {emptyStats.RunToFirstFrame.TotalMilliseconds:F0} ms"));
                return sceneCode;
            }
            return RunOnce(empty, shot, script).code;

            (int code, WindowStats stats) RunOnce(bool emptyScene, string? shotPath, string? scriptPath)
            {
                var paths = AppPaths.UnderDataDir(dataDir, AppContext.BaseDirectory);
                var engine = new EngineRuntime(new EngineServices(paths, Device.CurrentOs, font));
                engine.Audio.Output = audio;
                CheckScene.Register(engine);
                // The empty window is the reference for frame rates: a plain window that clears and swaps every frame.
                var options = new WindowOptions { Width = width, Height = height, Fullscreen = fullscreen, Vsync = vsync, DrawWhole = emptyScene };
                if (seconds > 0)
                {
                    options.Vsync = false;
                    options.MeasureSeconds = seconds;
                    engine.Time.TargetFrameRate = 0;
                }
                if (scriptPath != null) options.Script = ScriptRunner.FromFile(scriptPath);
                options.FrameLogPath = frameLog;

                engine.LoadSceneNow(emptyScene ? CheckScene.EmptyName : CheckScene.Name);
                if (!emptyScene) AddClick(engine);
                if (shotPath != null)
                {
                    var taker = engine.CreateNode("ShotTaker");
                    taker.DontDestroyOnLoad();
                    var c = taker.AddComponent<ShotTaker>();
                    c.Path = shotPath;
                    c.AfterFrames = shotFrame;
                }

                var host = new WindowHost();
                int code = host.Run(engine, options);
                var s = host.Stats;
                if (s.FramesDrawn > 0)
                {
                    Console.WriteLine($"window-check: first frame {s.RunToFirstFrame.TotalMilliseconds:F0} ms after opening, {s.ProcessToFirstFrame.TotalMilliseconds:F0} ms after process start");
                    if (s.MeasuredSeconds > 0)
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                            $"window-check: {(emptyScene ? "empty" : "scene")} {s.FramesPerSecond:F1} fps over {s.MeasuredSeconds:F1} s ({s.MeasuredFrames} frames) at {s.RenderWidth}x{s.RenderHeight}; per frame: engine {1000 * s.StepSeconds / Math.Max(1, s.MeasuredFrames):F3} ms, draw {1000 * s.DrawSeconds / Math.Max(1, s.MeasuredFrames):F3} ms, {s.QuadsDrawn / Math.Max(1, s.MeasuredFrames)} quads"));
                }
                return (code, s);
            }
        }
        finally
        {
            if (ownDataDir) { try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { } }
        }
    }

    /// <summary>The button also clicks audibly, so the sound path runs too.</summary>
    static void AddClick(EngineRuntime engine)
    {
        var node = engine.FindNode("CheckButton");
        if (node == null) return;
        var source = node.AddComponent<AudioSource>();
        source.Clip = Click();
        node.GetComponent<Porami.Engine.UI.UIButton>()?.Bind("CheckClick", source.Play);
    }

    static AudioClip Click()
    {
        const int rate = 22050;
        var samples = new short[rate / 12];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)rate, env = 1 - i / (float)samples.Length;
            samples[i] = (short)(MathF.Sin(t * 2 * MathF.PI * 880) * env * env * 9000);
        }
        return new AudioClip("check-click", samples, rate, 1);
    }
}
