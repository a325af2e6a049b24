namespace Vorlek.Platform;

/// <summary>A loaded scene: its root nodes in order.</summary>
public sealed class Scene
{
    internal readonly List<Node> RootList = new();
    public string Name { get; }
    /// <summary>Number in the registry; -1 for the scene of nodes kept across scene changes.</summary>
    public int Index { get; }
    public IReadOnlyList<Node> Roots => RootList;
    public bool IsLoaded { get; internal set; } = true;

    internal Scene(string name, int index) { Name = name; Index = index; }

    internal void AddRoot(Node n) { if (!RootList.Contains(n)) RootList.Add(n); }
    internal void RemoveRoot(Node n) => RootList.Remove(n);

    public override string ToString() => $"Scene({Index}: {Name})";
}

/// <summary>Builds the nodes of a scene. Runs with creation steps held back until it returns.</summary>
public delegate void SceneBuilder(Scene scene);

/// <summary>Scenes by number and name; loading replaces the active scene at the end of the frame.</summary>
public sealed class SceneManager
{
    readonly Engine _engine;
    readonly List<(string Name, SceneBuilder Build)> _registry = new();
    object? _pending;

    public Scene Active { get; private set; }
    /// <summary>Holds the nodes that survive scene changes.</summary>
    public Scene Persistent { get; } = new("(kept)", -1);
    internal Scene SceneForNewRoots => Active;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        Active = new Scene("(empty)", -1);
    }

    /// <summary>Registers the next scene number under a name.</summary>
    public int Register(string name, SceneBuilder build)
    {
        _registry.Add((name, build));
        return _registry.Count - 1;
    }

    /// <summary>Registers or replaces the scene at a given number (filling gaps with empty scenes).</summary>
    public void Register(int index, string name, SceneBuilder build)
    {
        while (_registry.Count <= index) _registry.Add(($"(unused {_registry.Count})", _ => { }));
        _registry[index] = (name, build);
    }

    public int Count => _registry.Count;
    public string NameOf(int index) => _registry[index].Name;

    /// <summary>The number of a scene by name, ignoring case; -1 when there is none.</summary>
    public int IndexOf(string name) => _registry.FindIndex(r => string.Equals(r.Name, name, StringComparison.OrdinalIgnoreCase));

    public bool Exists(string name) => IndexOf(name) >= 0;

    public void Load(int index)
    {
        if (index < 0 || index >= _registry.Count) { _engine.Log.Error($"scene {index} does not exist"); return; }
        _pending = index;
    }

    public void Load(string name)
    {
        int i = IndexOf(name);
        if (i < 0) { _engine.Log.Error($"scene '{name}' does not exist"); return; }
        _pending = i;
    }

    public bool HasPendingLoad => _pending != null;

    /// <summary>Loads at once (for hosts and tests before the first frame).</summary>
    public void LoadNow(int index) { Load(index); ApplyPending(); }
    public void LoadNow(string name) { Load(name); ApplyPending(); }

    internal void ApplyPending()
    {
        if (_pending is not int index) return;
        _pending = null;
        var old = Active;
        foreach (var root in old.RootList.ToArray()) _engine.DestroyNow(root);
        old.IsLoaded = false;
        var (name, build) = _registry[index];
        var scene = new Scene(name, index);
        Active = scene;
        _engine.Log.Info($"scene {index} '{name}'");
        using (_engine.DeferCreation())
        {
            try { build(scene); }
            catch (Exception e) { _engine.Log.Exception(e, $"building scene '{name}'"); }
        }
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>Raised after a scene was built and its creation steps ran.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Loaded scenes to search: the active one, then the kept nodes.</summary>
    public IEnumerable<Scene> Loaded { get { yield return Active; yield return Persistent; } }

    /// <summary>The first component of type T on a node active in the hierarchy, in any loaded scene.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var s in Loaded)
            foreach (var r in s.RootList)
            {
                var f = r.GetInChildren<T>(false);
                if (f != null) return f;
            }
        return null;
    }

    public T[] FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var s in Loaded)
            foreach (var r in s.RootList)
                list.AddRange(r.GetAllInChildren<T>(includeInactive));
        return list.ToArray();
    }
}
