using System.Numerics;
using Vorlek.Platform;

namespace Vorlek;

/// <summary>Anything that takes part in a panel lesson: it knows the lesson's controller and can be shown and hidden.</summary>
public abstract class Entity : Behaviour
{
    /// <summary>The lesson's controller, found at creation; null in scenes without an <see cref="Activity"/>.</summary>
    protected Activity? _gameController;

    /// <summary>The lesson's controller (for pieces that are not entities themselves).</summary>
    public Activity? Controller => _gameController;

    /// <summary>The class name without namespace, in lower case: the name of the tesk file this element reads.</summary>
    public string TypeName => GetType().Name.ToLowerInvariant();

    public virtual void Show() => Node.SetActive(true);

    public virtual void Hide() => EntityHide();

    /// <summary>The plain hide, whatever a derived class does in its own <see cref="Hide"/>.</summary>
    protected void EntityHide() => Node.SetActive(false);

    protected void EntityShow() => Node.SetActive(true);

    protected override void OnCreate()
    {
        _gameController = Game.Scenes.FindFirst<Activity>();
    }
}

/// <summary>An entity that is a rectangle of the interface.</summary>
public abstract class UIEntity : Entity
{
    protected UiRect? _rectTransform;

    protected override void OnCreate()
    {
        base.OnCreate();
        _rectTransform = Node.Rect;
    }

    public float Height => (_rectTransform ?? Node.Rect)?.Height ?? 0f;

    /// <summary>Whether the screen rectangles of this element and <paramref name="rt"/> overlap.</summary>
    public bool Overlaps(UiRect rt)
    {
        var own = _rectTransform ?? Node.Rect;
        return own != null && rt != null && Utils.Overlaps(own, rt);
    }

    public void SetAnchoredPosition(Vector2 v)
    {
        var r = _rectTransform ?? Node.Rect;
        if (r != null) r.AnchoredPosition = v;
    }
}

/// <summary>One step of a lesson, shown and hidden by the <see cref="Activity"/>.</summary>
public abstract class Panel : Entity
{
    /// <summary>The anchored position the panel had at creation.</summary>
    protected Vector2 _initPosition;
    protected UiRect _rectTransform = null!;

    public const float SlideTime = 0.5f;

    protected override void OnCreate()
    {
        base.OnCreate();
        _rectTransform = Node.Rect ?? throw new InvalidOperationException($"{Node.Path}: a panel needs an interface rectangle");
        _initPosition = _rectTransform.AnchoredPosition;
    }

    /// <summary>Called each time the panel becomes the current one, right after <see cref="Entity.Show"/>.</summary>
    public virtual void Initialize() { }

    /// <summary>Whether the learner has done what the panel asks.</summary>
    public abstract bool Completed();

    /// <summary>The lesson's countdown reached zero.</summary>
    public virtual void OnEnd() { }

    /// <summary>Where the pointing arrow should stand (world position) while this panel is current.</summary>
    public virtual Vector3 ArrowDesiredPosition => Vector3.Zero;

    /// <summary>The anchored position the panel had at creation.</summary>
    public Vector2 InitPosition => _initPosition;

    /// <summary>Places the panel at once <paramref name="value"/> units left of its place.</summary>
    public void MoveLeft(int value = 1600)
    {
        PanelRect().AnchoredPosition = new Vector2(_initPosition.X - value, _initPosition.Y);
    }

    /// <summary>Slides <paramref name="value"/> units further left in 0.5 s, then deactivates.</summary>
    public void AnimateHide(int value = 1600)
    {
        var r = PanelRect();
        r.TweenAnchoredX(r.AnchoredX - value, SlideTime).SetEase(Ease.InBack).SetTarget(Node).OnComplete(EntityHide);
    }

    /// <summary>Slides back to the anchored x it had at creation in 0.5 s; y is left alone.</summary>
    public void AnimateToInitPosition(Callbacks.OnComplete? onComplete = null)
    {
        PanelRect().TweenAnchoredX(_initPosition.X, SlideTime).SetEase(Ease.OutQuad).SetTarget(Node).OnComplete(() => onComplete?.Invoke());
    }

    // The rectangle is known only after creation; a panel moved before it was ever active takes it now.
    UiRect PanelRect()
    {
        if (_rectTransform == null)
        {
            _rectTransform = Node.Rect ?? throw new InvalidOperationException($"{Node.Path}: a panel needs an interface rectangle");
            _initPosition = _rectTransform.AnchoredPosition;
        }
        return _rectTransform;
    }
}

/// <summary>A panel that slides in from the left and out to the left.</summary>
public abstract class AnimatedPanel : Panel
{
    public override void Show()
    {
        EntityShow();
        MoveLeft(1600);
    }

    public override void Initialize() => AnimateToInitPosition(OnInitialize);

    /// <summary>Runs once the panel has slid into place: the start of its exercise.</summary>
    public virtual void OnInitialize() { }

    public override void Hide() => AnimateHide(1600);
}

/// <summary>A step that needs no answer.</summary>
public class FakePanel : Panel
{
    public override bool Completed() => true;
}

/// <summary>A sliding step that needs no answer.</summary>
public class FakeAnimatedPanel : AnimatedPanel
{
    public override bool Completed() => true;
}
