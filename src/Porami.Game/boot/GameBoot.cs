using Porami.Engine.Audio;
using Porami.Engine.Content;
using Porami.Engine.Platform;
using Porami.Game.Common;
using Porami.Game.Content;
using Porami.Game.Services;
using Porami.Game.State;

namespace Porami.Game.Boot;

/// <summary>Makes an engine with the game's scenes and services, ready to load "AppStart".</summary>
public static class GameBoot
{
    public sealed class Running : IDisposable
    {
        public required EngineRuntime Engine { get; init; }
        public required DownloadCache Cache { get; init; }
        public required AnalyticsSender Sender { get; init; }
        public required DataFolderLock FolderLock { get; init; }

        public void Dispose()
        {
            Engine.ShutDown();
            Sender.Dispose();
            Cache.Dispose();
            FolderLock.Dispose();
        }
    }

    public static Running Create(GameOptions o)
    {
        var paths = o.DataDir != null ? AppPaths.UnderDataDir(o.DataDir, o.InstallDir) : AppPaths.ForCurrentOs(o.InstallDir);
        string logFile = Path.Combine(paths.PersistentDataPath, "porami.log");
        var folderLock = DataFolderLock.Take(paths.PersistentDataPath);
        bool inUse = folderLock.HeldElsewhere != null;
        // The game that holds the folder writes its log; this one only says why it stops.
        if (!inUse) Log.AttachFile(logFile);
        Log.Info($"data folder: {paths.PersistentDataPath}; install folder: {paths.InstallPath}");
        if (o.RequireJapaneseFont && Porami.Engine.UI.JapaneseFont.Find(o.FontFile) == null)
        {
            folderLock.Dispose();
            throw new NoJapaneseFontException("no font with Japanese glyphs: install one (fonts-noto-cjk on Debian and Ubuntu) or pass --font FILE"
                + (o.FontFile != null ? $" with one that has them ('{o.FontFile}' has none)" : ""));
        }

        var settings = new GameSettings
        {
            ContentBaseUrl = o.ContentBaseUrl,
            AnalyticsEndpoint = o.AnalyticsEndpoint,
            DeveloperMode = o.Developer,
        };
        (o.Release ?? ReleaseSettings.Read(paths.InstallPath)).ApplyTo(settings);

        var services = new EngineServices(paths, o.Platform, o.FontFile);
        if (o.Seed is int seed) services.Rand.Seed(seed);
        if (o.Language is { } language) GameLanguage.Of(services).Set(language);
        services.Device.LaunchBrowser = o.LaunchBrowser;
        var cache = new DownloadCache(Path.Combine(paths.PersistentDataPath, "bundles"),
            new DownloadCacheOptions
            {
                StallTimeout = o.StallTimeout ?? TimeSpan.FromSeconds(30),
                StartImmediately = o.ContentServerReady == null && !inUse,
                Shipped = o.ShippedContent is { } shipped ? ShippedBundlesIn(shipped, o.ShippedContentServed) : null,
            });
        // Content built anew reaches a player who holds the bundles of the build before.
        if (!inUse) ContentStamp.Check(paths.ReadOnlyDataPath, paths.PersistentDataPath, cache);
        var sender = new AnalyticsSender(userAgent: AnalyticsSender.UserAgentFor(settings.AppName, settings.AppVersion, o.Platform));
        if (o.ContentServerReady is Task serverUp)
        {
            sender.HoldUntil(serverUp);
            // Ready either way: a server that failed to start gives the fetches their connection error.
            if (!inUse)
                serverUp.ContinueWith(up =>
                {
                    // Said here rather than where it failed: the log file is open by now.
                    if (up.Exception?.InnerException is IOException failed) Log.Error(failed.Message + " (the downloads will fail with a connection error)");
                    cache.Start();
                }, TaskScheduler.Default);
        }

        var engine = new EngineRuntime(services);
        if (o.Audio != null) engine.Audio.Output = o.Audio;
        engine.Dialogs.Skin = part => part switch
        {
            "panel" => UiSkin.Panel(UiSkin.Tone.Pink),
            "no" => UiSkin.Pill(UiSkin.Tone.Gray),
            "focus" => UiSkin.FocusRing(),
            _ => UiSkin.Pill(UiSkin.Tone.Pink),
        };
        var hooks = new DatabaseHooks
        {
            ClearDownloadCache = cache.Clear,
            MigrationFailed = message =>
            {
                Log.Error("the database could not be brought up to date: " + message);
                o.OnFatal?.Invoke("the database could not be brought up to date: " + message);
                // A player who started the game from a menu has no terminal: the window says what happened
                // before it closes.
                if (!engine.Dialogs.ShowMessage(engine.Texts().MigrationFailedTitle, engine.Texts().MigrationFailedMessage(message, Log.FileIsWritten ? logFile : null), () => engine.Quit(3)))
                    engine.Quit(3);
            },
            CannotSave = problem =>
            {
                o.OnFatal?.Invoke("progress cannot be saved: " + problem.Detail);
                // Playing on would lose every clear without a word; the player mends the cause and starts again.
                // The window names the log only when the log could be written there.
                string? log = Log.FileIsWritten ? logFile : null;
                var t = engine.Texts();
                if (!engine.Dialogs.ShowMessage(ProgressSave.StartFailedTitle(problem.Kind, t), ProgressSave.StartFailedMessage(problem, paths.PersistentDataPath, log, t), () => engine.Quit(3)))
                    engine.Quit(3);
            },
            FolderInUse = folderLock.HeldElsewhere,
        };
        GameWiring.Wire(engine, new SharedServices(cache, settings, sender, hooks));
        return new Running { Engine = engine, Cache = cache, Sender = sender, FolderLock = folderLock };
    }

    /// <summary>The bundles of a content folder: one platform's tree serves every platform (the package ships one).</summary>
    static ShippedBundles ShippedBundlesIn(string contentRoot, bool served) =>
        new([Path.Combine(contentRoot, BundleAddress.Folder, BundleAddress.Android), Path.Combine(contentRoot, BundleAddress.Folder, BundleAddress.IOS)], served);
}
