using System.Numerics;

namespace Porami.Engine.Scene;

/// <summary>
/// Position, rotation and scale of a node in its parent's space (3D, y up, z away from the viewer).
/// Rotations compose the way phone engines do it: Euler angles apply about z, then x, then y.
/// Nodes under a canvas are measured in canvas units; the anchor offset of their rect is added to the
/// local position when the world matrix is built.
/// </summary>
public sealed class Transform
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform? parent;
    readonly List<Transform> children = new();
    Matrix4x4 world;
    bool worldDirty = true;

    internal Transform(Node node) => Node = node;

    public Node Node { get; }
    public Transform? Parent => parent;
    public IReadOnlyList<Transform> Children => children;

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkDirty(); } }

    /// <summary>Local Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    public Quaternion Rotation
    {
        get => parent == null ? localRotation : Quaternion.Normalize(parent.Rotation * localRotation);
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 Position
    {
        get { var m = WorldMatrix; return new Vector3(m.M41, m.M42, m.M43); }
        set
        {
            if (parent == null) { LocalPosition = value - LayoutOffset(); return; }
            Matrix4x4.Invert(parent.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv) - LayoutOffset();
        }
    }

    /// <summary>Scale as seen in the world (product of the chain; rotation ignored).</summary>
    public Vector3 LossyScale => parent == null ? localScale : localScale * parent.LossyScale;

    /// <summary>Turns the node about its own axes (degrees), like rotating in self space.</summary>
    public void Rotate(float x, float y, float z) => LocalRotation = localRotation * EulerMath.FromEuler(new Vector3(x, y, z));

    /// <summary>Turns the node about world axes through its own position.</summary>
    public void RotateWorld(float x, float y, float z) => Rotation = EulerMath.FromEuler(new Vector3(x, y, z)) * Rotation;

    public void Translate(Vector3 delta) => LocalPosition += delta;

    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation)
                            * Matrix4x4.CreateTranslation(localPosition + LayoutOffset());
                world = parent == null ? local : local * parent.WorldMatrix;
                worldDirty = false;
            }
            return world;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(worldPoint, inv);
    }

    /// <summary>Moves this node under another parent (or to the root), keeping its world pose if asked.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"cannot parent '{Node.Name}' under its own child");
        Vector3 pos = Position; Quaternion rot = Rotation; Vector3 scale = LossyScale;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        Node.OnReparented();
        if (worldPositionStays)
        {
            Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            Position = pos;
        }
        MarkDirty();
    }

    public int SiblingIndex => parent?.children.IndexOf(this) ?? -1;

    public void SetAsLastSibling()
    {
        if (parent == null) return;
        parent.children.Remove(this);
        parent.children.Add(this);
    }

    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    static float Div(float a, float b) => b == 0 ? 0 : a / b;

    Vector3 LayoutOffset() => Node.LayoutOffset();

    internal void MarkDirty()
    {
        if (worldDirty) { foreach (var c in children) c.MarkDirty(); return; }
        worldDirty = true;
        foreach (var c in children) c.MarkDirty();
    }

    internal void DetachFromParent()
    {
        parent?.children.Remove(this);
        parent = null;
    }
}
