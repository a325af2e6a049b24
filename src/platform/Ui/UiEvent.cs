namespace Vorlek.Platform.Ui;

/// <summary>
/// A list of listeners a widget calls (a button's click, a toggle's change). Unlike a plain C# event the
/// owner of the widget can drop every listener at once, and one failing listener does not stop the others.
/// </summary>
public sealed class UiEvent
{
    readonly Listeners<Action> _listeners = new();

    public int Count => _listeners.Count;
    public void Add(Action listener) => _listeners.Add(listener);
    public bool Remove(Action listener) => _listeners.Remove(listener);
    public void Clear() => _listeners.Clear();

    /// <summary>Calls the listeners present when the call starts; exceptions are logged.</summary>
    public void Invoke() => _listeners.Invoke(0, static (l, _) => l(), null, "interface listener");
}

/// <summary>A <see cref="UiEvent"/> whose listeners get a value.</summary>
public sealed class UiEvent<T>
{
    readonly Listeners<Action<T>> _listeners = new();

    public int Count => _listeners.Count;
    public void Add(Action<T> listener) => _listeners.Add(listener);
    public bool Remove(Action<T> listener) => _listeners.Remove(listener);
    public void Clear() => _listeners.Clear();

    public void Invoke(T value) => _listeners.Invoke(value, static (l, v) => l(v), null, "interface listener");
}
