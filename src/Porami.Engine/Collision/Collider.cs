using System.Numerics;
using Porami.Engine.Input;
using Porami.Engine.Scene;

namespace Porami.Engine.Collision;

/// <summary>A shape that rays and sphere casts can hit.</summary>
public abstract class Collider : Component
{
    public Vector3 Center { get; set; }

    /// <summary>Distance along the ray at which a sphere of that radius first touches this shape, if it does.</summary>
    internal abstract float? SweepSphere(Ray ray, float radius);
}
