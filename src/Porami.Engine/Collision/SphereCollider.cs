using Porami.Engine.Input;
using Porami.Engine.Scene;

namespace Porami.Engine.Collision;

/// <summary>A sphere around the node's position, scaled by the largest world scale axis.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    internal override float? SweepSphere(Ray ray, float radius)
    {
        var s = Transform.LossyScale;
        float r = Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z))) + radius;
        var c = Transform.TransformPoint(Center);
        return Geometry.RaySphere(ray, c, r);
    }
}
