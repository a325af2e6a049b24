namespace Vorlek.Platform.Ui;

/// <summary>
/// Texts that are read side by side as equals (the words of a row of choices): with best fit on, each
/// alone would shrink as far as its own words need, so the longest word would stand out smaller. In a
/// group they all take one size, the largest at which every one fits. Join a label with
/// <see cref="TextLabel.FitGroup"/> or <see cref="Of"/>.
/// </summary>
public sealed class FitGroup
{
    readonly List<TextLabel> _members = new();

    public IReadOnlyList<TextLabel> Members => _members;

    /// <summary>A group of the given labels (each leaves the group it was in).</summary>
    public static FitGroup Of(IEnumerable<TextLabel?> labels)
    {
        var group = new FitGroup();
        foreach (var l in labels) if (l != null) l.FitGroup = group;
        return group;
    }

    internal void Add(TextLabel label) { if (!_members.Contains(label)) _members.Add(label); }

    internal void Remove(TextLabel label) => _members.Remove(label);

    /// <summary>The smallest of the sizes the members would choose alone, or null when none has text to fit.
    /// Members without words or room (an empty answer button, one never laid out) do not count.</summary>
    public int? SharedSize()
    {
        int? size = null;
        for (int i = _members.Count - 1; i >= 0; i--)
        {
            var m = _members[i];
            if (m.IsDestroyed) { _members.RemoveAt(i); continue; }
            if (m.OwnFitSize() is int own && (size == null || own < size)) size = own;
        }
        return size;
    }
}
