namespace Vorlek.Platform.Ui;

/// <summary>Something that asks its layout group to leave it alone.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}

/// <summary>
/// Overrides the sizes a node reports to layout groups and size fitters. A negative value means "not set":
/// the node's other layout elements (a text, a nested group) answer for that size.
/// </summary>
public sealed class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    /// <summary>When set, the parent's layout group neither places nor sizes this node, and leaves it out of its own size.</summary>
    public bool IgnoreLayout { get; set; }
    public float MinWidth { get; set; } = -1;
    public float MinHeight { get; set; } = -1;
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public float FlexibleWidth { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;
    /// <summary>Above the priority of texts, pictures and groups (0), so the overrides win.</summary>
    public int LayoutPriority { get; set; } = 1;

    /// <summary>Sets the preferred size in one call (either part negative to leave it unset).</summary>
    public LayoutElement Preferred(float width, float height)
    {
        PreferredWidth = width; PreferredHeight = height;
        return this;
    }

    public LayoutElement Min(float width, float height)
    {
        MinWidth = width; MinHeight = height;
        return this;
    }

    public LayoutElement Flexible(float width, float height)
    {
        FlexibleWidth = width; FlexibleHeight = height;
        return this;
    }
}
