using System.Numerics;
using Porami.Engine.Input;
using Porami.Engine.Scene;

namespace Porami.Engine.Collision;

/// <summary>A box in the node's own space (so it turns and scales with the node).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    internal override float? SweepSphere(Ray ray, float radius)
    {
        // Test the ray in the box's own space against the box grown by the radius (per axis, in local units).
        var m = Transform.WorldMatrix;
        if (!Matrix4x4.Invert(m, out var inv)) return null;
        var o = Vector3.Transform(ray.Origin, inv);
        var d = Vector3.TransformNormal(ray.Direction, inv);
        var s = Transform.LossyScale;
        var grow = new Vector3(radius / MathF.Max(1e-4f, MathF.Abs(s.X)), radius / MathF.Max(1e-4f, MathF.Abs(s.Y)), radius / MathF.Max(1e-4f, MathF.Abs(s.Z)));
        var half = Size / 2 + grow;
        float? t = Geometry.RayBox(o - Center, d, half);
        if (t == null) return null;
        var hitWorld = Vector3.Transform(o + d * t.Value, m);
        return Vector3.Distance(ray.Origin, hitWorld);
    }
}
