using Porami.Game.Boot;
using Porami.Game.Common;
using Porami;
using Porami.ContentServer;
using Porami.Engine.Hosting;
using Porami.Engine.Platform;
using Porami.Engine.Window;
using Porami.Game.Texts;

GameStart.Mark();
CommandLine cmd;
try { cmd = CommandLine.Parse(args); }
catch (Exception ex) when (ex is ArgumentException or FormatException)
{
    Console.Error.WriteLine("porami: " + ex.Message);
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
if (cmd.Help) { Console.WriteLine(CommandLine.Usage); return 0; }
if (cmd.Version) { Console.WriteLine("porami " + GameVersion.Text); return 0; }

string install = Path.GetFullPath(cmd.InstallDir ?? InstallLocator.Find());
if (!File.Exists(Path.Combine(install, "data", "photo.db")))
{
    Console.Error.WriteLine($"porami: no installed game data in {install} (run ./play, which builds it, or pass --install DIR)");
    return 2;
}

// The folder the embedded content server serves: the package's content, or the checkout's built content.
string contentRoot = Path.GetFullPath(cmd.ContentRoot ?? Path.Combine(install, "..", "content"));
if (cmd.Stats)
    return await StatsMode.RunAsync(contentRoot,
        Path.Combine(DataFolderFor(cmd), "analytics.log"), ConfigFolderFor(cmd), Path.Combine(install, "data", "photo.db"));

// Finding the font asks the system's font list, which takes a while: it goes on beside the rest of the start.
Porami.Engine.UI.JapaneseFont.FindAhead(cmd.FontFile);

// A package built against a content server names it in its release settings (no launcher passes it on Windows).
var release = ReleaseSettings.Read(install);
cmd.ContentUrl ??= release.ContentUrl;

ContentServerHost? server = null;
Task? serverUp = null;
Action startServer = () => { };
string contentUrl = cmd.ContentUrl ?? "";
string? fatal = null;
try
{
    var options = new GameOptions
    {
        DataDir = cmd.DataDir,
        InstallDir = install,
        Platform = cmd.Platform,
        FontFile = cmd.FontFile,
        RequireJapaneseFont = true,
        Seed = cmd.Seed,
        Developer = cmd.Developer,
        Language = cmd.Language,
        LaunchBrowser = cmd.Script == null,
        OnFatal = m => fatal = m,
        Release = release,
    };
    // The bundles the game carries are read where they lie, not copied into the data folder. Served by the game's
    // own server they are what it downloads; against another server only those the server has as well are used.
    if (Directory.Exists(Path.Combine(contentRoot, BundleAddress.Folder)))
    {
        options.ShippedContent = contentRoot;
        options.ShippedContentServed = cmd.ContentUrl == null;
    }
    // The embedded content server runs unless another server is named. Its port is taken before the game is
    // made (held bound until the server listens on it, so no other program gets it in between); the server itself
    // starts once the window shows its first frame (at once without a window), since nothing before that needs it
    // and its start (the web host, its logging, the statistics store) would otherwise share the start's CPU with
    // the window and the game. The download cache and analytics wait until it answers.
    void PrepareServer()
    {
        if (cmd.ContentUrl != null) return;
        string root = contentRoot;
        var embedded = server = new ContentServerHost();
        string analyticsLog = Path.Combine(DataFolderFor(cmd), "analytics.log");
        var reserved = ReserveLoopbackPort();
        int port = ((System.Net.IPEndPoint)reserved.LocalEndPoint!).Port;
        contentUrl = $"http://127.0.0.1:{port}/";
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        startServer = () =>
        {
            if (serverUp != null) return;
            serverUp = Task.Run(async () =>
            {
                try
                {
                    string url = await embedded.StartAsync(new ContentServerOptions
                    {
                        Root = root, AnalyticsLog = analyticsLog, Urls = [$"http://127.0.0.1:{port}"], ListenSocket = reserved,
                    });
                    Log.Info($"content server: {url} serving {root}");
                    ready.TrySetResult();
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
                {
                    // The port held for it goes, so the downloads are refused at once rather than left waiting on a
                    // socket nobody will answer.
                    reserved.Dispose();
                    // A folder that cannot be served or a log that cannot be written: what and where is all there is
                    // to say. The game logs it once its log file is open, which may be after this.
                    var told = new IOException($"content server: cannot start on port {port} serving {root}: {ex.Message}", ex);
                    ready.TrySetException(told);
                    throw told;
                }
                catch (Exception ex)
                {
                    reserved.Dispose();
                    Log.Error($"content server: cannot start on port {port} serving {root}", ex);
                    ready.TrySetException(ex);
                    throw;
                }
            });
        };
        options.ContentServerReady = ready.Task;
    }

    void PrepareGame()
    {
        PrepareServer();
        options.ContentBaseUrl = contentUrl.EndsWith('/') ? contentUrl : contentUrl + "/";
        options.AnalyticsEndpoint = (cmd.AnalyticsUrl ?? options.ContentBaseUrl).TrimEnd('/');
    }

    int code;
    if (cmd.StudioPreview != null)
    {
        // A data folder of its own, so the preview's plays never reach a player's save or statistics.
        options.DataDir = cmd.DataDir = StudioPreviewMode.ScratchDataDir();
        PrepareGame();
        startServer();
        code = StudioPreviewMode.Run(options, Path.GetFullPath(cmd.StudioPreview), options.ContentServerReady);
    }
    else if (cmd.Headless)
    {
        // The headless host keeps time silently.
        PrepareGame();
        startServer();
        using var game = GameBoot.Create(options);
        var engine = game.Engine;
        var host = new HeadlessHost(engine, 1f / 30f, cmd.Width, cmd.Height) { PaceToRealTime = true };
        engine.LoadSceneNow(ConstValue.APP_START);
        var script = ScriptRunner.FromFile(cmd.Script!);
        bool ok = host.RunScript(script);
        // The game may end the run itself with a status of its own (a window that closes it): that status stands.
        bool gameEnded = !ok && engine.QuitRequested && engine.ExitCode != 0 && !script.Failed;
        code = gameEnded ? engine.ExitCode : ok ? 0 : 1;
        if (!ok && !gameEnded) Log.ToStandardError("porami: script failed: " + (script.FailureReason ?? "stopped before quit"));
    }
    else
    {
        var windowOptions = new WindowOptions
        {
            Width = cmd.Width, Height = cmd.Height, Fullscreen = cmd.Fullscreen, Vsync = cmd.Vsync,
            Script = cmd.Script != null ? ScriptRunner.FromFile(cmd.Script) : null,
            Title = GameLanguage.TableOf(cmd.Language ?? GameLanguage.Stored(new PreferenceStore(ConfigFolderFor(cmd)))).WindowTitle,
            IconFile = Path.Combine(install, "resources", "Images", "ui", "app_icon.png"),
            FrameLogPath = cmd.FrameLog,
            CheckDrawing = cmd.CheckDrawing,
            FitToWorkArea = !cmd.WindowGiven,
            DrawWhole = cmd.DrawWhole,
            FastForward = cmd.FastForward,
        };
        // The window opens as the last run left it, unless the command line says otherwise. The placement is
        // read on its own, ahead of the game, so that the window can open while the game is being built.
        if (!cmd.WindowGiven && WindowPlacement.Load(new PreferenceStore(ConfigFolderFor(cmd))) is { } saved)
        {
            windowOptions.Width = saved.Width;
            windowOptions.Height = saved.Height;
            windowOptions.Fullscreen = saved.Fullscreen || cmd.Fullscreen;
            if (saved.HasPosition) { windowOptions.X = saved.X; windowOptions.Y = saved.Y; }
        }
        // Sound, the game and its splash are made on a worker while the window opens; the first frame waits
        // for them, so it shows the splash as it always did. The splash's pictures decode on workers as well,
        // and the first frame shows the backdrop colour at once and the pictures as soon as they are in.
        RaylibAudioOutput? audio = null;
        GameBoot.Running? game = null;
        windowOptions.ScreenshotNote = saved => game?.Engine is { } running
            ? (saved ? running.Texts().ScreenshotSaved : running.Texts().ScreenshotFailed)
            : (saved ? "Screenshot saved" : "The screenshot could not be saved");
        // Taking the server's port (and loading the server's code to make its host) happens here too, off the
        // window's thread, which has nothing to do before the window opens.
        var building = Task.Run(() =>
        {
            PrepareGame();
            audio = new RaylibAudioOutput();
            options.Audio = audio;
            game = GameBoot.Create(options);
            var engine = game.Engine;
            engine.Device.SetWindowSize(windowOptions.Width, windowOptions.Height);
            Porami.Engine.Content.Bundle.DecodeOffMainThread = true;
            engine.FindFontAhead();
            engine.LoadSceneNow(ConstValue.APP_START);
            // The splash's components start here too (the database opens, the saved state is read), beside the
            // window's opening instead of in the first frame after it.
            engine.StartNewComponents();
            engine.Renderer.Rehearse();
            if (cmd.MeasureSeconds is float seconds)
            {
                var meter = engine.CreateNode("FrameMeter");
                meter.DontDestroyOnLoad();
                meter.AddComponent(new FrameMeter { Seconds = seconds });
            }
            return engine;
        });
        try
        {
            var window = new WindowHost();
            code = window.Run(building, windowOptions, afterFirstFrame: _ => startServer());
            if (window.Stats.FramesDrawn > 0) window.Placement.Save(building.Result.Prefs);
            if (windowOptions.Script is { Failed: true } s) { Log.ToStandardError("porami: script failed: " + s.FailureReason); code = code == 0 ? 1 : code; }
        }
        finally
        {
            // A window that did not open leaves the build running: it ends before what it made is closed.
            try { building.Wait(); } catch (Exception) { } // a failed build is reported by the window's wait
            game?.Dispose();
            audio?.Dispose();
        }
    }
    if (fatal != null)
    {
        Log.ToStandardError("porami: " + fatal);
        code = code == 0 ? 3 : code;
    }
    return code;
}
catch (NoJapaneseFontException ex)
{
    // The log has the font search's own line; the terminal gets what to do.
    Log.ToStandardError("porami: " + ex.Message);
    return NoJapaneseFontException.EXIT_CODE;
}
catch (Exception ex)
{
    // Both never throw: a full disk or a closed output must not turn this into a second, unhandled failure.
    Log.Error("the game stopped on an error", ex);
    Log.ToStandardError("porami: " + ex.Message);
    return 1;
}
finally
{
    if (server != null)
    {
        // A quick quit may come before the start has finished; stop what it started.
        try { if (serverUp != null) await serverUp; } catch (Exception) { } // logged where it failed
        await server.StopAsync();
    }
}

// A loopback port of the system's choosing, listened on at once so that it stays ours (a port that is only bound
// can still be bound by another program that allows address reuse); connections wait until the server accepts.
static System.Net.Sockets.Socket ReserveLoopbackPort()
{
    var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
    socket.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
    socket.Listen();
    return socket;
}

static string DataFolderFor(CommandLine cmd)
    => cmd.DataDir != null
        ? Porami.Engine.Platform.AppPaths.UnderDataDir(cmd.DataDir, "").PersistentDataPath
        : Porami.Engine.Platform.AppPaths.ForCurrentOs("").PersistentDataPath;

static string ConfigFolderFor(CommandLine cmd)
    => cmd.DataDir != null
        ? Porami.Engine.Platform.AppPaths.UnderDataDir(cmd.DataDir, "").ConfigPath
        : Porami.Engine.Platform.AppPaths.ForCurrentOs("").ConfigPath;

/// <summary>Finds the installed data next to the program or in the checkout's build folder.</summary>
static class InstallLocator
{
    public static string Find()
    {
        var env = Environment.GetEnvironmentVariable("PORAMI_INSTALL");
        if (!string.IsNullOrEmpty(env)) return env;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            // beside the program (a package), in a macOS app's Resources, or in a checkout's build folder
            foreach (var candidate in new[] { Path.Combine(dir.FullName, "install"), Path.Combine(dir.FullName, "Resources", "install"), Path.Combine(dir.FullName, "build", "install") })
                if (File.Exists(Path.Combine(candidate, "data", "photo.db"))) return candidate;
        }
        return Path.Combine(Environment.CurrentDirectory, "build", "install");
    }
}
