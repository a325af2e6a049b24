using Vorlek.Platform;

namespace Vorlek;

/// <summary>
/// Marks what the narrator's bubble must never cover, besides what it keeps clear of by itself (every
/// text shown and everything that can be touched): a figure the narrator speaks about, a picture to look
/// at, the narrator. Counted while its node is active, even when faded out for a moment.
/// </summary>
public sealed class KeepClear : Behaviour
{
}
