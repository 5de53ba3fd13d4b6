/*
 * Holds a cast's result; after a miss Collider is null and reading Node throws.
 */
using System.Numerics;
using Porami.Engine.Scene;

namespace Porami.Engine.Collision;

public readonly record struct RaycastHit(Collider Collider, float Distance, Vector3 Point)
{
    public Node Node => Collider.Node;
}
