namespace Vorlek.Platform.Ui;

/// <summary>
/// Fades a whole subtree (alpha multiplies down nested groups) and switches its input: a group that does not
/// block raycasts lets the pointer pass through its graphics, and a non-interactable group makes every
/// widget below it non-interactable (greyed and deaf to clicks).
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    float _alpha = 1f;
    bool _interactable = true;

    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            RefreshWidgets();
        }
    }

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Stops the groups above from affecting this subtree.</summary>
    public bool IgnoresOuterGroups { get; set; }

    protected internal override void OnEnabled() => RefreshWidgets();
    protected internal override void OnDisabled() => RefreshWidgets();

    void RefreshWidgets()
    {
        if (Node == null || !Node.ActiveInHierarchy) return;
        foreach (var s in Node.GetAllInChildren<Selectable>()) s.RefreshLook(instant: false);
    }

    /// <summary>Whether the groups at and above a node let it be interacted with.</summary>
    public static bool AllowsInteraction(Node node)
    {
        for (var n = node; n != null; n = n._parent)
        {
            var comps = n._components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g && g.IsActiveAndEnabled)
                {
                    if (!g._interactable) return false;
                    stop |= g.IgnoresOuterGroups;
                }
            if (stop) break;
        }
        return true;
    }

    /// <summary>Fades the group's alpha (quadratic ease-out unless set otherwise).</summary>
    public Tween TweenAlpha(float to, float duration) =>
        Tween.To(() => Alpha, v => Alpha = v, to, duration).SetTarget(Node);
}
