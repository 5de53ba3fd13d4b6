using System.Numerics;

namespace Porami.Game.Common;

/// <summary>Keeps its node upright in world space whatever its parents do.</summary>
public sealed class FrontFix : Component
{
    protected override void Start() => Transform.Rotation = Quaternion.Identity;
    protected override void Update() => Transform.Rotation = Quaternion.Identity;
}
