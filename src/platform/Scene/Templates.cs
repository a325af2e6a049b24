using System.Collections;
using System.Reflection;

namespace Vorlek.Platform;

/// <summary>
/// Something that makes copies of a subtree: either a builder (packaged templates are builders
/// registered under a path) or a live node whose copy is made field by field.
/// </summary>
public sealed class Template
{
    readonly Func<Node?, Node>? _builder;
    readonly Node? _source;
    public string Name { get; }

    /// <summary>A template made by a builder that creates its root under the given parent and returns it.</summary>
    public Template(string name, Func<Node?, Node> builder) { Name = name; _builder = builder; }

    /// <summary>A template that copies a node of a scene (often an inactive one kept as a pattern).</summary>
    public Template(Node source) { Name = source.Name; _source = source; }

    public Node? Source => _source;

    /// <summary>Makes a copy under <paramref name="parent"/>; its steps run once it is complete.</summary>
    public Node Instantiate(Node? parent = null)
    {
        if (_source != null) return NodeCopier.Copy(_source, parent);
        var engine = Engine.Current;
        using (engine.DeferCreation())
        {
            var root = _builder!(parent);
            if (root.Parent != parent) root.SetParent(parent, keepWorld: false);
            return root;
        }
    }

    public static implicit operator Template(Node source) => new(source);
}

/// <summary>Deep copies of nodes: components are cloned and references inside the copied subtree are
/// pointed at the copies; references to things outside stay. Event subscriptions are not copied.</summary>
public static class NodeCopier
{
    public static Node Copy(Node source, Node? parent)
    {
        var engine = Engine.Current;
        var nodeMap = new Dictionary<Node, Node>();
        var compMap = new Dictionary<Component, Component>();
        Node root;
        using (engine.DeferCreation())
        {
            root = CopyTree(source, parent, nodeMap, compMap);
            foreach (var (from, to) in compMap) Remap(from, to, nodeMap, compMap);
            foreach (var (from, to) in compMap)
            {
                try { to.OnCopied(from); }
                catch (Exception e) { engine.Log.Exception(e, $"copying {from}"); }
            }
        }
        return root;
    }

    static Node CopyTree(Node src, Node? parent, Dictionary<Node, Node> nodeMap, Dictionary<Component, Component> compMap)
    {
        var n = new Node(src.Name, parent, src.Rect != null) { Tag = src.Tag };
        n._activeSelf = src._activeSelf;
        n.Transform.CopyFrom(src.Transform);
        nodeMap[src] = n;
        compMap[src.Transform] = n.Transform;
        foreach (var c in src._components)
        {
            if (c is Transform || c._destroyed || c._pendingDestroy) continue;
            var copy = c.ShallowCopy();
            copy.Node = n;
            copy._created = false;
            copy._destroyed = false;
            copy._pendingDestroy = false;
            if (copy is Behaviour b) b.ResetRuntimeState();
            n._components.Add(copy);
            compMap[c] = copy;
        }
        foreach (var ch in src._children)
            if (!ch.IsDestroyed && !ch._pendingDestroy) CopyTree(ch, n, nodeMap, compMap);
        return n;
    }

    static readonly Dictionary<Type, FieldInfo[]> Fields = new();

    static FieldInfo[] FieldsOf(Type t)
    {
        lock (Fields)
        {
            if (Fields.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var x = t; x != null && x != typeof(Behaviour) && x != typeof(Component) && x != typeof(object); x = x.BaseType)
                foreach (var fi in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!fi.IsInitOnly || !fi.FieldType.IsValueType) list.Add(fi);
            f = list.ToArray();
            Fields[t] = f;
            return f;
        }
    }

    static void Remap(Component from, Component to, Dictionary<Node, Node> nodeMap, Dictionary<Component, Component> compMap)
    {
        if (to is Transform) return;
        foreach (var fi in FieldsOf(to.GetType()))
        {
            var ft = fi.FieldType;
            if (ft.IsValueType || ft == typeof(string)) continue;
            var value = fi.GetValue(from);
            if (value == null) continue;
            if (value is Delegate) { fi.SetValue(to, null); continue; }
            var mapped = MapValue(value, nodeMap, compMap);
            if (!ReferenceEquals(mapped, value)) fi.SetValue(to, mapped);
        }
    }

    static object? MapValue(object value, Dictionary<Node, Node> nodeMap, Dictionary<Component, Component> compMap)
    {
        switch (value)
        {
            case Node n: return nodeMap.TryGetValue(n, out var nn) ? nn : n;
            case Component c: return compMap.TryGetValue(c, out var cc) ? cc : c;
            case Array a:
            {
                var copy = (Array)a.Clone();
                for (int i = 0; i < copy.Length; i++)
                {
                    var v = copy.GetValue(i);
                    if (v is Node or Component) copy.SetValue(MapValue(v, nodeMap, compMap), i);
                }
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var v in list) copy.Add(v is Node or Component ? MapValue(v, nodeMap, compMap) : v);
                return copy;
            }
            case IDictionary dict when value.GetType().IsGenericType:
            {
                var copy = (IDictionary)Activator.CreateInstance(value.GetType())!;
                foreach (DictionaryEntry e in dict) copy[e.Key] = e.Value is Node or Component ? MapValue(e.Value, nodeMap, compMap) : e.Value;
                return copy;
            }
            default: return value;
        }
    }
}

public static class NodeCopyExtensions
{
    /// <summary>Copies the node (and its subtree) under a parent.</summary>
    public static Node CopyUnder(this Node source, Node? parent) => NodeCopier.Copy(source, parent);
}
