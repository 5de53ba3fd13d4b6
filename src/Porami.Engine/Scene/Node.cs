using System.Numerics;
using Porami.Engine.Input;

namespace Porami.Engine.Scene;

/// <summary>
/// An object of a scene: a name, a transform and components. Nodes belong to the scene that was active
/// when they were made, unless kept alive across loads with <see cref="DontDestroyOnLoad"/>.
/// </summary>
public sealed class Node : IPressTarget
{
    readonly List<Component> components = new();
    bool activeSelf = true;

    internal Node(EngineRuntime engine, string name)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
    }

    public EngineRuntime Engine { get; }
    public string Name { get; set; }
    public Transform Transform { get; }
    public bool IsDestroyed { get; internal set; }
    public bool Persistent { get; private set; }
    public IReadOnlyList<Component> Components => components;

    /// <summary>Cached rect of a node under a canvas (null for plain world nodes).</summary>
    public UIRect? Rect { get; internal set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active and every ancestor active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.Node.activeSelf || t.Node.IsDestroyed) return false;
            return true;
        }
    }

    public void SetActive(bool value) => activeSelf = value;

    public Node? Parent => Transform.Parent?.Node;
    public IEnumerable<Node> Children => Transform.Children.Select(c => c.Node);

    public void SetParent(Node? parent, bool worldPositionStays = false) => Transform.SetParent(parent?.Transform, worldPositionStays);

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"node '{Name}' is destroyed");
        components.Add(component);
        component.Attach(this);
        Engine.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.IsDestroyed) yield return t;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var n in SelfAndDescendants(includeInactive))
        {
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var n in SelfAndDescendants(includeInactive))
            foreach (var c in n.GetComponents<T>()) yield return c;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Node.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The direct child of that name, or a path such as "Window/UIButton".</summary>
    public Node? Find(string path)
    {
        Node? current = this;
        foreach (var part in path.Split('/'))
        {
            current = current?.Children.FirstOrDefault(c => c.Name == part && !c.IsDestroyed);
            if (current == null) return null;
        }
        return current;
    }

    /// <summary>Depth-first search below this node for a node of that name.</summary>
    public Node? FindDeep(string name, bool includeInactive = true)
    {
        foreach (var n in SelfAndDescendants(includeInactive)) if (n != this && n.Name == name) return n;
        return null;
    }

    public IEnumerable<Node> SelfAndDescendants(bool includeInactive = true)
    {
        if (IsDestroyed || (!includeInactive && !activeSelf)) yield break;
        yield return this;
        foreach (var child in Transform.Children.ToArray())
            foreach (var n in child.Node.SelfAndDescendants(includeInactive)) yield return n;
    }

    /// <summary>Keeps this node (and its children) alive across scene loads. Only root nodes can be kept.</summary>
    public void DontDestroyOnLoad()
    {
        if (Transform.Parent != null) Transform.SetParent(null, true);
        Persistent = true;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    internal void OnReparented()
    {
        Engine.OnNodeReparented(this);
        foreach (var n in SelfAndDescendants()) n.Transform.MarkDirty();
    }

    /// <summary>Offset that a rect's anchor adds to its local position inside its parent's rect.</summary>
    internal Vector3 LayoutOffset()
    {
        if (Rect == null) return Vector3.Zero;
        var parentRect = Transform.Parent?.Node.Rect;
        if (parentRect == null) return Vector3.Zero;
        var size = parentRect.Size;
        var pp = parentRect.Pivot;
        return new Vector3((Rect.Anchor.X - pp.X) * size.X, (Rect.Anchor.Y - pp.Y) * size.Y, 0);
    }

    public override string ToString() => Name;
}
