/*
 * Finds the nearest enabled collider a swept sphere touches by asking each for its distance along
 * a normalized ray; a raycast is the same sweep with radius zero. The shape maths returns a ray
 * parameter of zero or more, or null for a miss. RaySphere needs a unit direction, while RayBox
 * takes any length, so its parameter is a distance only for a unit direction.
 */
using System.Numerics;
using Porami.Engine.Input;
using Porami.Engine.Scene;

namespace Porami.Engine.Collision;

public static class Physics
{
    /// <summary>Sweeps a sphere along the ray and reports the nearest collider it touches.</summary>
    public static bool SphereCast(EngineRuntime engine, Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        float best = float.PositiveInfinity;
        var dir = Vector3.Normalize(ray.Direction);
        ray = ray with { Direction = dir };
        foreach (var col in engine.FindObjectsOfType<Collider>())
        {
            if (!col.Enabled) continue;
            var t = col.SweepSphere(ray, radius);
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
    public static float? RaySphere(Ray ray, Vector3 center, float r)
    {
        var oc = ray.Origin - center;
        float b = Vector3.Dot(oc, ray.Direction);
        float c = oc.LengthSquared() - r * r;
        float disc = b * b - c;
        if (disc < 0) return null;
        float sq = MathF.Sqrt(disc);
        float t = -b - sq;
        // From inside the sphere the near root is negative, so the exit counts: at the centre with
        // r 2, the roots -2 and 2 give 2.
        if (t < 0) t = -b + sq;
        return t < 0 ? null : t;
    }

    public static float? RayBox(Vector3 o, Vector3 d, Vector3 half)
    {
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? half.X : i == 1 ? half.Y : half.Z;
            // A ray parallel to these two faces never crosses them, so only an origin between them
            // can still hit.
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
        // An origin inside the box gives 0, not the exit.
        return tmin >= 0 ? tmin : 0;
    }
}
