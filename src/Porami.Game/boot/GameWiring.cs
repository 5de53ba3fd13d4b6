using Porami.Game.Collection;
using Porami.Game.Common;
using Porami.Game.Content;
using Porami.Game.Dev;
using Porami.Game.Quiz;
using Porami.Game.Selection;
using Porami.Game.Services;
using Porami.Game.Shell;
using Porami.Game.State;
using Porami.Game.Turnaround;

namespace Porami.Game.Boot;

/// <summary>
/// The whole game in one table: its scenes, the long-lived services every scene's persistent objects place,
/// and the class-wide state that starts afresh with every engine. Nothing else registers itself.
/// </summary>
public static class GameWiring
{
    /// <summary>Every scene of the game, the developer's included (the title shows their way in only in developer mode).</summary>
    public static IReadOnlyList<IGameScene> Scenes() =>
    [
        new AppStartScene(),
        new TitleScene { ExtraButtons = DevTools.AddOpenButton },
        new OvaniScene(),
        new GameInfoStandbyScene(),
        new PhotoSelectCircleScene(),
        new ReturnScene(),
        new ClearScene(),
        new ClearFadeScene(),
        new MistakeScene(),
        new QuizScene(),
        new QuizResultScene(),
        new CollectionListScene(),
        new Collection1Scene(),
        new CollectionPictureScene(),
        new CollectionProfileScene(),
        new DBManagerScene(),
        new TurnStyleTestScene(),
    ];

    /// <summary>The services above the ground floor, placed after fade, database, sound and error window.</summary>
    public static LongLivedServices Services() => new(
    [
        e => SingleInstance.Place(e, "GoogleAnalytics", ref GoogleAnalytics.instance),
        // Made once, so only one banner is ever up.
        e => SingleInstance.Place(e, "AdMobManager", ref AdMobManager.instance),
    ]);

    /// <summary>Class-wide state starts afresh with every engine (tests make many in one process).</summary>
    public static void ResetClassState()
    {
        Title.available = true;
        DataBox.instance = null;
        DataBox.bgSprite = null;
        CollectionData.instance = null;
        SQLManager.instance = null;
        AudioManager.instance = null;
        ErrorWindow.instance = null;
        GoogleAnalytics.instance = null;
        AdMobManager.instance = null;
        SingletonBehaviour<FadeManager>.Reset();
        ScrollController.available = true;
        CollectionButton_1.available = true;
    }

    /// <summary>Gives a new engine the game: class-wide state reset, the services the boot made for it and the
    /// long-lived ones' table, every scene.</summary>
    public static void Wire(EngineRuntime engine, SharedServices shared)
    {
        ResetClassState();
        engine.Services.Register(shared.Cache);
        engine.Services.Register(shared.Settings);
        engine.Services.Register(shared.Sender);
        engine.Services.Register(shared.Hooks);
        engine.Services.Register(Services());
        foreach (var scene in Scenes()) engine.Scenes.Register(scene.Name, scene.Build);
    }
}
