using Porami.Engine.Content;
using Porami.Game.Common;
using Porami.Game.Services;
using Porami.Game.State;

namespace Porami.Game.Boot;

/// <summary>The services the boot makes once from its options, for the wiring to hand to the engine: the
/// download cache, the game's settings, the analytics sender and the database's hooks.</summary>
public sealed record SharedServices(DownloadCache Cache, GameSettings Settings, AnalyticsSender Sender, DatabaseHooks Hooks);
