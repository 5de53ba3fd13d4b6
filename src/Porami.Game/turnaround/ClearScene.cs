using Porami.Game.Common;
using static Porami.Game.Common.ConstValue;

namespace Porami.Game.Turnaround;

/// <summary>"Clear": the half turn to the reward photo (after turn styles 1 to 4).</summary>
public sealed class ClearScene : IGameScene
{
    public string Name => CLEAR;
    public void Build(EngineRuntime e) => ClearScenes.Build(e, crossFade: false);
}
