namespace Vorlek.Platform;

/// <summary>
/// Callbacks called in the order they were added, over a snapshot taken when the call starts (so a
/// listener may add or remove listeners), each on its own: one that throws is logged and the others
/// still run. Calling allocates nothing once the snapshot is current.
/// </summary>
public sealed class Listeners<TListener> where TListener : Delegate
{
    readonly List<TListener> _list = new();
    TListener[] _snapshot = Array.Empty<TListener>();
    bool _changed;

    public int Count => _list.Count;

    public void Add(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _list.Add(listener);
        _changed = true;
    }

    public bool Remove(TListener listener)
    {
        bool removed = _list.Remove(listener);
        _changed |= removed;
        return removed;
    }

    public void Clear()
    {
        _list.Clear();
        _changed = true;
    }

    /// <summary>
    /// Calls each listener through <paramref name="call"/> with <paramref name="arg"/>. What throws is
    /// logged to <paramref name="log"/>, else to the current engine's log, as "<paramref name="where"/>: …";
    /// with no log at all it is thrown.
    /// </summary>
    public void Invoke<TArg>(TArg arg, Action<TListener, TArg> call, Log? log, string where)
    {
        if (_changed) { _snapshot = _list.ToArray(); _changed = false; }
        foreach (var listener in _snapshot)
        {
            try { call(listener, arg); }
            catch (Exception e)
            {
                var to = log ?? (Engine.HasCurrent ? Engine.Current.Log : null);
                if (to == null) throw;
                to.Exception(e, where);
            }
        }
    }
}
