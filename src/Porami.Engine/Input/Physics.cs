using System.Numerics;

namespace Porami.Engine.Input;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

public readonly record struct RaycastHit(Collider Collider, float Distance, Vector3 Point)
{
    public Node Node => Collider.Node;
}

/// <summary>A shape that rays and sphere casts can hit.</summary>
public abstract class Collider : Component
{
    public Vector3 Center { get; set; }

    /// <summary>Distance along the ray at which a sphere of that radius first touches this shape, if it does.</summary>
    internal abstract float? SweepSphere(Ray ray, float radius);
}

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

public static class Physics
{
    /// <summary>Sweeps a sphere along the ray and reports the nearest collider it touches.</summary>
    public static bool SphereCast(EngineRuntime engine, Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        float best = float.PositiveInfinity;
        // With a unit direction, distances along the ray are world units, comparable with
        // maxDistance and each other.
        var dir = Vector3.Normalize(ray.Direction);
        ray = ray with { Direction = dir };
        foreach (var col in engine.FindObjectsOfType<Collider>())
        {
            if (!col.Enabled) continue;
            var t = col.SweepSphere(ray, radius);
            // The strict comparison keeps the first collider found when two are equally far.
            if (t is float d && d >= 0 && d <= maxDistance && d < best)
            {
                best = d;
                hit = new RaycastHit(col, d, ray.GetPoint(d));
            }
        }
        return best < float.PositiveInfinity;
    }

    public static bool Raycast(EngineRuntime engine, Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
        => SphereCast(engine, ray, 0f, out hit, maxDistance);
}

static class Geometry
{
    /// <summary>
    /// Needs a unit direction. From 5 units before the centre with r = 1, b = -5 and c = 24 give t
    /// = 4. An origin inside yields the exit distance.
    /// </summary>
    public static float? RaySphere(Ray ray, Vector3 center, float r)
    {
        var oc = ray.Origin - center;
        float b = Vector3.Dot(oc, ray.Direction);
        float c = oc.LengthSquared() - r * r;
        float disc = b * b - c;
        if (disc < 0) return null;
        float sq = MathF.Sqrt(disc);
        float t = -b - sq;
        if (t < 0) t = -b + sq;
        return t < 0 ? null : t;
    }

    /// <summary>
    /// Intersects the ray's spans between three pairs of faces. The result counts multiples of d,
    /// which need not be unit length.
    /// </summary>
    public static float? RayBox(Vector3 o, Vector3 d, Vector3 half)
    {
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? half.X : i == 1 ? half.Y : half.Z;
            // A ray parallel to these faces would divide by nearly zero; it misses unless it
            // starts between them.
            if (MathF.Abs(di) < 1e-8f)
            {
                if (oi < -hi || oi > hi) return null;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return null;
        }
        if (tmax < 0) return null;
        // A negative tmin means the origin is inside, so contact is at 0.
        return tmin >= 0 ? tmin : 0;
    }
}
