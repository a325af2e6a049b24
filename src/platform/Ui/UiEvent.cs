namespace Vorlek.Platform.Ui;

/// <summary>
/// A list of listeners a widget calls (a button's click, a toggle's change). Unlike a plain C# event the
/// owner of the widget can drop every listener at once, and one failing listener does not stop the others.
/// </summary>
public sealed class UiEvent
{
    readonly List<Action> _listeners = new();
    Action[] _snapshot = Array.Empty<Action>();
    bool _changed;

    public int Count => _listeners.Count;

    public void Add(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _changed = true;
    }

    public bool Remove(Action listener)
    {
        bool removed = _listeners.Remove(listener);
        _changed |= removed;
        return removed;
    }

    public void Clear()
    {
        _listeners.Clear();
        _changed = true;
    }

    /// <summary>Calls the listeners present when the call starts; exceptions are logged.</summary>
    public void Invoke()
    {
        if (_changed) { _snapshot = _listeners.ToArray(); _changed = false; }
        foreach (var l in _snapshot)
        {
            try { l(); }
            catch (Exception e) { Report(e); }
        }
    }

    internal static void Report(Exception e)
    {
        if (Engine.HasCurrent) Engine.Current.Log.Exception(e, "interface listener");
        else throw e;
    }
}

/// <summary>A <see cref="UiEvent"/> whose listeners get a value.</summary>
public sealed class UiEvent<T>
{
    readonly List<Action<T>> _listeners = new();
    Action<T>[] _snapshot = Array.Empty<Action<T>>();
    bool _changed;

    public int Count => _listeners.Count;

    public void Add(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _changed = true;
    }

    public bool Remove(Action<T> listener)
    {
        bool removed = _listeners.Remove(listener);
        _changed |= removed;
        return removed;
    }

    public void Clear()
    {
        _listeners.Clear();
        _changed = true;
    }

    public void Invoke(T value)
    {
        if (_changed) { _snapshot = _listeners.ToArray(); _changed = false; }
        foreach (var l in _snapshot)
        {
            try { l(value); }
            catch (Exception e) { UiEvent.Report(e); }
        }
    }
}
