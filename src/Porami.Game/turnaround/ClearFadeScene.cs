using Porami.Game.Common;
using static Porami.Game.Common.ConstValue;

namespace Porami.Game.Turnaround;

/// <summary>"ClearFade": the cross-fade to the reward photo (after turn styles 5 to 7).</summary>
public sealed class ClearFadeScene : IGameScene
{
    public string Name => CLEAR_FADE;
    public void Build(EngineRuntime e) => ClearScenes.Build(e, crossFade: true);
}
