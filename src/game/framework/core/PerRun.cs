using System.Runtime.CompilerServices;
using Vorlek.Platform;

namespace Vorlek;

/// <summary>A class-wide value that lives for one run of the game (one engine): a new run starts from
/// the initial value, so tests that make an engine each start clean.</summary>
public sealed class PerRun<T>
{
    sealed class Box { public T Value = default!; }
    readonly ConditionalWeakTable<Engine, Box> _values = new();
    readonly Func<T> _initial;

    public PerRun(T initial) : this(() => initial) { }
    public PerRun(Func<T> initial) => _initial = initial;

    public T Value
    {
        get => _values.GetValue(Engine.Current, _ => new Box { Value = _initial() }).Value;
        set => _values.GetValue(Engine.Current, _ => new Box()).Value = value;
    }
}
