using System.Numerics;
using Porami.Game.Common;
using Porami.Engine.UI;
using Porami.Game.State;
using static Porami.Game.Common.ConstValue;
using S = Porami.Game.Turnaround.ClearSettings;

namespace Porami.Game.Turnaround;

/// <summary>"Clear": the half turn to the reward photo (after turn styles 1 to 4).</summary>
public sealed class ClearScene : IGameScene
{
    public string Name => CLEAR;
    public void Build(EngineRuntime e) => ClearScenes.Build(e, crossFade: false);
}
