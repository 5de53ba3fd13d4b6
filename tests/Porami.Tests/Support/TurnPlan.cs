using System.Numerics;
using Porami.Game.Common;
using Porami.Engine.Hosting;
using Porami.Engine.UI;
using Porami.Game.Shell;
using Porami.Game.State;

namespace Porami.Tests;

/// <summary>How the bot plays each turn-around.</summary>
public enum TurnPlan { Hit, LoseByTime, LoseByMisses }
