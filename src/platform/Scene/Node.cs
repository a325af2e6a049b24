using System.Numerics;

namespace Vorlek.Platform;

/// <summary>
/// An object of a scene: a name, a tag, an active flag, a parent, ordered children and components.
/// Every node has a transform; interface nodes have a <see cref="UiRect"/> instead.
/// </summary>
public sealed class Node
{
    internal Node? _parent;
    internal readonly List<Node> _children = new();
    internal readonly List<Component> _components = new();
    internal bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal bool _pendingDestroy;
    internal Scene? _scene;   // set on roots only; children take their root's

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; private set; }
    public UiRect? Rect => Transform as UiRect;
    public bool IsDestroyed { get; internal set; }
    public Engine Engine { get; }

    /// <summary>Creates a node under <paramref name="parent"/> (or as a root of the active scene).
    /// It gets an interface rectangle when <paramref name="ui"/> is true, or, when null, when its parent has one.</summary>
    public Node(string name = "Node", Node? parent = null, bool? ui = null)
    {
        Engine = Engine.Current;
        Name = name;
        bool isUi = ui ?? parent?.Rect != null;
        Transform = isUi ? new UiRect() : new Transform();
        Transform.Node = this;
        Transform._created = true;
        _components.Add(Transform);
        if (parent != null)
        {
            _parent = parent;
            parent._children.Add(this);
        }
        else
        {
            _scene = Engine.Scenes.SceneForNewRoots;
            _scene.AddRoot(this);
        }
        Engine.NodeCreated(this);
    }

    public Node? Parent => _parent;
    public IReadOnlyList<Node> Children => _children;
    internal List<Node> ChildList => _children;
    public int ChildCount => _children.Count;
    public Node GetChild(int index) => _children[index];
    public Scene? Scene => Root._scene;
    public Node Root { get { var n = this; while (n._parent != null) n = n._parent; return n; } }

    public bool ActiveSelf => _activeSelf;
    /// <summary>Active itself and every ancestor active, in a live (not yet destroyed) tree.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        Engine.ActivationChanged(this);
    }

    /// <summary>"Root/Child/Grandchild".</summary>
    public string Path => _parent == null ? Name : _parent.Path + "/" + Name;

    public int SiblingIndex
    {
        get
        {
            if (_parent != null) return _parent._children.IndexOf(this);
            return Scene?.RootList.IndexOf(this) ?? 0;
        }
        set
        {
            var list = _parent != null ? _parent._children : Scene?.RootList;
            if (list == null) return;
            int old = list.IndexOf(this);
            if (old < 0) return;
            int target = Math.Clamp(value, 0, list.Count - 1);
            if (target == old) return;
            list.RemoveAt(old);
            list.Insert(target, this);
            Engine.HierarchyChanged(_parent);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Moves the node under a new parent (null = root of its scene). With <paramref name="keepWorld"/>
    /// the world position, rotation and scale stay; otherwise the local values stay.</summary>
    public void SetParent(Node? parent, bool keepWorld = true)
    {
        if (parent == _parent || IsDestroyed) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("a node cannot become its own descendant");
        Vector3 pos = default, scale = default; Quaternion rot = default;
        if (keepWorld) { pos = Transform.Position; rot = Transform.Rotation; scale = Transform.LossyScale; }
        var scene = Scene;
        if (_parent != null) _parent._children.Remove(this);
        else scene?.RemoveRoot(this);
        _parent = parent;
        if (parent != null) { parent._children.Add(this); _scene = null; }
        else { _scene = scene ?? Engine.Scenes.SceneForNewRoots; _scene.AddRoot(this); }
        Transform.MarkDirty();
        if (keepWorld)
        {
            var parentScale = parent?.Transform.LossyScale ?? Vector3.One;
            Transform.LocalScale = new Vector3(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z));
            Transform.Rotation = rot;
            Transform.Position = pos;
        }
        Engine.HierarchyChanged(parent);
        Engine.ActivationChanged(this);
    }

    static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>A direct child by name, or a descendant by a path of names separated by '/'.</summary>
    public Node? Find(string path)
    {
        Node? n = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Node? next = null;
            foreach (var c in n!._children) if (!c.IsDestroyed && c.Name == part) { next = c; break; }
            if (next == null) return null;
            n = next;
        }
        return n;
    }

    /// <summary>The first descendant (depth first, this node included) with that name.</summary>
    public Node? FindDeep(string name)
    {
        if (Name == name) return this;
        foreach (var c in _children)
        {
            var f = c.FindDeep(name);
            if (f != null) return f;
        }
        return null;
    }

    // ---- components ----

    public T Add<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("a node has exactly one transform");
        c.Node = this;
        _components.Add(c);
        Engine.ComponentAdded(c);
        return c;
    }

    public T? Get<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c._destroyed) return t;
        return null;
    }

    public bool Has<T>() where T : class => Get<T>() != null;

    public T[] GetAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c._destroyed) list.Add(t);
        return list.ToArray();
    }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The first component of type T on this node or below, depth first.</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsBuilding) return null;
        var own = Get<T>();
        if (own != null) return own;
        foreach (var c in _children)
        {
            if (!includeInactive && !c._activeSelf) continue;
            var f = c.GetInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    public T[] GetAllInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(list, includeInactive);
        return list.ToArray();
    }

    void Collect<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        foreach (var c in _components) if (c is T t && !c._destroyed) list.Add(t);
        foreach (var ch in _children) ch.Collect(list, includeInactive);
    }

    /// <summary>The first component of type T on this node or an ancestor.</summary>
    public T? GetInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n._parent)
        {
            var t = n.Get<T>();
            if (t != null) return t;
        }
        return null;
    }

    /// <summary>True while a template copy or a scene is being built and its steps have not run yet.</summary>
    internal bool IsBuilding => Engine.IsDeferring;

    // ---- life ----

    /// <summary>Destroys the node and everything below it at the end of the frame.</summary>
    public void Destroy() => Engine.DestroyNode(this);

    /// <summary>Keeps this node (moved to the root if needed) when scenes change.</summary>
    public void KeepAcrossScenes()
    {
        if (_parent != null) SetParent(null);
        Scene?.RemoveRoot(this);
        _scene = Engine.Scenes.Persistent;
        _scene.AddRoot(this);
    }

    public override string ToString() => $"Node({Path})";
}

public static class NodeExtensions
{
    /// <summary>Not null and not destroyed.</summary>
    public static bool Exists(this Node? n) => n != null && !n.IsDestroyed;
    public static bool Exists(this Component? c) => c != null && !c.IsDestroyed;
}
