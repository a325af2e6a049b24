using Vorlek.Platform;

namespace Vorlek.Localization;

/// <summary>A single instance made on first use that survives scene changes; a second one destroys itself.</summary>
public abstract class GenericSingletonClass<T> : Behaviour where T : GenericSingletonClass<T>, new()
{
    static readonly PerRun<T?> instance = new((T?)null);

    public static T Instance
    {
        get
        {
            var current = instance.Value;
            if (current.Exists()) return current!;
            var found = Game.Scenes.FindFirst<T>();
            if (found != null)
            {
                instance.Value = found;
                found.Node.KeepAcrossScenes();
                return found;
            }
            var node = new Node(typeof(T).Name);
            node.KeepAcrossScenes();
            return node.Add<T>(); // its creation step registers it
        }
    }

    protected internal static bool HasInstance => instance.Value.Exists();

    protected override void OnCreate()
    {
        var current = instance.Value;
        if (current.Exists() && current != this)
        {
            Node.Destroy();
            return;
        }
        instance.Value = (T)this;
        Node.KeepAcrossScenes();
    }

    /// <summary>True when this object lost to an earlier instance and is going away.</summary>
    protected bool IsDuplicate => instance.Value != this;
}
