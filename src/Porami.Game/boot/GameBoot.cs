using Porami.Engine.Audio;
using Porami.Engine.Content;
using Porami.Engine.Platform;
using Porami.Game.Services;
using Porami.Game.State;

using Porami.Game.Common;

namespace Porami.Game.Boot;

/// <summary>Makes an engine with the game's scenes and services, ready to load "AppStart".</summary>
public static class GameBoot
{
    public sealed class Running : IDisposable
    {
        public required EngineRuntime Engine { get; init; }
        public required DownloadCache Cache { get; init; }
        public required AnalyticsSender Sender { get; init; }

        public void Dispose()
        {
            Engine.ShutDown();
            Sender.Dispose();
            Cache.Dispose();
        }
    }

    public static Running Create(GameOptions o)
    {
        var paths = o.DataDir != null ? AppPaths.UnderDataDir(o.DataDir, o.InstallDir) : AppPaths.ForCurrentOs(o.InstallDir);
        string logFile = Path.Combine(paths.PersistentDataPath, "porami.log");
        Log.AttachFile(logFile);
        Log.Info($"data folder: {paths.PersistentDataPath}; install folder: {paths.InstallPath}");

        var settings = new GameSettings
        {
            ContentBaseUrl = o.ContentBaseUrl,
            AnalyticsEndpoint = o.AnalyticsEndpoint,
            DeveloperMode = o.Developer,
        };

        var services = new EngineServices(paths, o.Platform, o.Audio, o.FontFile);
        if (o.Seed is int seed) services.Rand.Seed(seed);
        if (o.Language is { } language) GameLanguage.Of(services).Set(language);
        services.Device.LaunchBrowser = o.LaunchBrowser;
        services.Dialogs.Skin = part => part switch
        {
            "panel" => UiSkin.Panel(UiSkin.Tone.Pink),
            "no" => UiSkin.Pill(UiSkin.Tone.Gray),
            _ => UiSkin.Pill(UiSkin.Tone.Pink),
        };
        var cache = new DownloadCache(Path.Combine(paths.PersistentDataPath, "bundles"),
            new DownloadCacheOptions
            {
                StallTimeout = o.StallTimeout ?? TimeSpan.FromSeconds(30),
                StartImmediately = o.ContentServerReady == null,
            });
        services.Register(cache);
        services.Register(settings);
        var sender = new AnalyticsSender(userAgent: AnalyticsSender.UserAgentFor(settings.AppName, settings.AppVersion, o.Platform));
        services.Register(sender);
        if (o.ContentServerReady is Task serverUp)
        {
            sender.HoldUntil(serverUp);
            // Ready either way: a server that failed to start gives the fetches their connection error.
            serverUp.ContinueWith(_ => cache.Start(), TaskScheduler.Default);
        }

        var engine = new EngineRuntime(services);
        services.Register(new DatabaseHooks
        {
            ClearDownloadCache = cache.Clear,
            MigrationFailed = message =>
            {
                Log.Error("the database could not be brought up to date: " + message);
                o.OnFatal?.Invoke("the database could not be brought up to date: " + message);
                // A player who started the game from a menu has no terminal: the window says what happened
                // before it closes.
                if (!engine.Dialogs.ShowMessage(engine.Texts().MigrationFailedTitle, engine.Texts().MigrationFailedMessage(message, logFile), () => engine.Quit(3)))
                    engine.Quit(3);
            },
            CannotSave = reason =>
            {
                o.OnFatal?.Invoke("progress cannot be saved: " + reason);
                // Playing on would lose every clear without a word; the player frees room and starts again.
                if (!engine.Dialogs.ShowMessage(engine.Texts().SaveFailedTitle, engine.Texts().SaveFailedFatal(paths.PersistentDataPath, logFile), () => engine.Quit(3)))
                    engine.Quit(3);
            },
        });
        GameWiring.Wire(engine);
        return new Running { Engine = engine, Cache = cache, Sender = sender };
    }
}
