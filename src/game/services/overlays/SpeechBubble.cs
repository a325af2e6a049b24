using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

/// <summary>
/// The narrator's bubble: pops up from nothing and removes itself after its time (0 = stays). It never
/// covers what a child must read or touch (<see cref="BubbleRoom"/>): when its own place would, it takes
/// the free place nearest to it, narrower if it must, and it moves again when the screen changes under it.
/// </summary>
public sealed class SpeechBubble : Behaviour
{
    public TextLabel? TextField;
    /// <summary>Seconds of frame time the bubble lives; 0 keeps it until it is removed.</summary>
    public float DestroyTime;
    /// <summary>Age in seconds of frame time.</summary>
    public float CurrentTime;

    /// <summary>When set, the bubble takes the size of its text (up to <see cref="MaxWidth"/>) each frame;
    /// a picture of its own (<see cref="ChangeSprite"/>) keeps that picture's size instead.</summary>
    public bool FitText;
    public float MaxWidth = 900f;
    public float MinWidth = 320f;
    public float MinHeight = 200f;
    /// <summary>Room between the outline and the text: left, bottom, right, top.</summary>
    public Vector4 Padding;

    /// <summary>The picture worn while the bubble stands away from its place, where its tail would point at
    /// nothing: the same shape without the tail. None keeps the tail everywhere.</summary>
    public Picture? Away;
    /// <summary>How far, in canvas units, the bubble's corner may leave its place with the tail still at the narrator.</summary>
    public const float TailReach = 120f;

    /// <summary>Moves off what must stay visible (on unless a scene says otherwise).</summary>
    public bool KeepsClear = true;
    /// <summary>Narrower shapes tried, as shares of <see cref="MaxWidth"/>, when the full one finds no room.</summary>
    public static readonly float[] NarrowerShares = { 0.8f, 0.62f, 0.4f };
    /// <summary>The size the words may shrink to when no shape of the bubble finds a free place.</summary>
    public int SmallestTextSize = Vorlek.Style.BodyMin;
    /// <summary>Seconds between two looks at the screen under the bubble.</summary>
    public const float CheckInterval = 0.2f;
    /// <summary>Distance kept from the screen's edges, and the step of the places tried, in canvas units.</summary>
    public const float EdgeMargin = 16f, PlaceStep = 40f;

    const float PopRate = 7.5f;
    const float GlideRate = 10f;
    (string Text, int Size, float Width) _fitted;
    float _width;
    int _size;
    Vector2 _home;
    Picture? _tailed; // the picture with the tail, kept while the bubble wears Away
    bool _away;
    Vector2? _glideTo;
    bool _placed;
    float _sinceCheck;
    readonly List<RectF> _keep = new();

    protected override void OnCreate()
    {
        TextField ??= Node.GetInChildren<TextLabel>(includeInactive: true);
        if (Rect != null) _home = Rect.AnchoredPosition;
    }

    public void Configure(string text, float time, int size)
    {
        TextField ??= Node.GetInChildren<TextLabel>(includeInactive: true);
        if (TextField != null)
        {
            if (size > 0) TextField.FontSize = size;
            TextField.Text = text ?? "";
        }
        Transform.LocalScale = Vector3.Zero;
        DestroyTime = time;
        _width = MaxWidth;
        _size = TextField?.FontSize ?? 0;
        _placed = false;
        if (Rect != null) _home = Rect.AnchoredPosition;
        WearTail(true);
    }

    /// <summary>The bubble's picture becomes <paramref name="sprite"/> at its native size; <paramref name="away"/>
    /// is the same shape without the tail (see <see cref="Away"/>).</summary>
    public void ChangeSprite(Picture? sprite, Picture? away = null)
    {
        var image = Node.GetInChildren<Image>(includeInactive: true);
        if (image == null) return;
        image.Picture = sprite;
        image.SetNativeSize();
        FitText = false;
        Away = away;
        _away = false;
    }

    /// <summary>True while the bubble wears <see cref="Away"/>: it stands too far from its place to point at the narrator.</summary>
    public bool Tailless => _away;

    void WearTail(bool tail)
    {
        // A bubble that has dropped its tail for good (its narrator is hidden) keeps that shape.
        if (!HasTail) return;
        if (_away == !tail || Away == null && !_away) return;
        var image = Node.GetInChildren<Image>(includeInactive: true);
        if (image == null) return;
        if (!tail) _tailed = image.Picture;
        image.Picture = tail ? _tailed : Away;
        _away = !tail;
    }

    /// <summary>False once the bubble has lost its tail (<see cref="DropTail"/>).</summary>
    public bool HasTail { get; private set; } = true;

    /// <summary>The bubble of a speaker who is not on the screen: no tail points at the empty place, and the
    /// room the tail took under the words goes with it.</summary>
    public void DropTail()
    {
        if (!HasTail || Node.Get<Image>() is not { } image) return;
        image.Picture = Vorlek.Kit.Load(Vorlek.Style.BubblePlain);
        image.Mode = ImageMode.Sliced;
        Padding = Padding with { Y = Padding.W };
        if (TextField != null) Vorlek.Kit.Fill(TextField, Padding);
        _fitted = default;
        HasTail = false;
    }

    /// <summary>Moves the bubble; this becomes the place it prefers.</summary>
    public void SetAnchoredPosition(Vector2 anchoredPosition)
    {
        if (Rect == null) return;
        Rect.AnchoredPosition = anchoredPosition;
        _home = anchoredPosition;
        _glideTo = null;
        WearTail(true);
    }

    /// <summary>Sizes the bubble around its text: as wide as the text wants, at most <see cref="MaxWidth"/>
    /// (or the narrower shape the bubble took to keep clear).</summary>
    public void Fit() => SizeFor(_width > 0 ? _width : MaxWidth);

    Vector2 SizeFor(float maxWidth)
    {
        if (Rect == null) return Vector2.Zero;
        if (!FitText || TextField?.Rect == null) return Rect.Size;
        float padX = Padding.X + Padding.Z, padY = Padding.Y + Padding.W;
        // Never so narrow that a word must break (a lone full stop on its own line).
        float floor = MathF.Max(MinWidth, LongestWordWidth() + padX + 2);
        float width = Math.Clamp(TextField.PreferredWidth + padX + 2, floor, MathF.Max(floor, maxWidth));
        Rect.SetSizeWithCurrentAnchors(0, width);
        float height = MathF.Max(MinHeight, TextField.PreferredHeight + padY);
        Rect.SetSizeWithCurrentAnchors(1, height);
        return new Vector2(width, height);
    }

    // At rest (grown, in place, kept until removed) it waits: what it keeps clear of changes only in frames
    // that run anyway, and each of those looks again.
    (string Text, int Size, float Width) _longest = ("", 0, 0);

    /// <summary>The width of the text's widest word (with what sticks to it) at the present size.</summary>
    float LongestWordWidth()
    {
        var t = TextField!;
        if (_longest.Text == t.Text && _longest.Size == t.FontSize) return _longest.Width;
        string all = t.Text;
        float widest = 0;
        foreach (var word in all.Split(' ', '\n').Where(w => w.Length > 0).OrderByDescending(w => w.Length).Take(3))
        {
            t.Text = word;
            widest = MathF.Max(widest, t.PreferredWidth);
        }
        t.Text = all;
        _longest = (all, t.FontSize, widest);
        return widest;
    }

    protected override double NextChange =>
        DestroyTime != 0 || Transform.LocalScale != Vector3.One || _glideTo != null || (KeepsClear && !_placed) ||
        (FitText && TextField != null && _fitted != (TextField.Text, TextField.FontSize, _width)) ? Due.Now : Due.Never;

    protected override void OnFrame()
    {
        // Measure again only when the words or their size changed.
        if (FitText && TextField != null && _fitted != (TextField.Text, TextField.FontSize, _width))
        {
            Fit();
            _fitted = (TextField.Text, TextField.FontSize, _width);
        }
        float dt = Game.Clock.Delta;
        _sinceCheck += dt;
        if (KeepsClear && (!_placed || _sinceCheck >= CheckInterval))
        {
            KeepClearOfWhatMatters(jump: !_placed);
            _placed = true;
            _sinceCheck = 0;
        }
        if (_glideTo is Vector2 to && Rect != null)
        {
            Rect.AnchoredPosition = Vector2.Lerp(Rect.AnchoredPosition, to, MathF.Min(1f, GlideRate * dt));
            if (Vector2.Distance(Rect.AnchoredPosition, to) < 0.5f) { Rect.AnchoredPosition = to; _glideTo = null; }
        }
        float k = MathF.Min(1f, PopRate * dt);
        var scale = Vector3.Lerp(Transform.LocalScale, Vector3.One, k);
        // The glide never quite arrives: close enough is there, so the bubble stops changing.
        Transform.LocalScale = Vector3.Distance(scale, Vector3.One) < 1e-3f ? Vector3.One : scale;
        if (DestroyTime == 0) return;
        CurrentTime += dt;
        if (CurrentTime >= DestroyTime) Node.Destroy();
    }

    /// <summary>True while the bubble glides to a new place (the screen changed under it).</summary>
    public bool Moving => _glideTo != null;

    /// <summary>The bubble's rectangle on the screen as it stands when fully grown.</summary>
    public RectF FullSizeScreenRect()
    {
        if (Rect == null) return default;
        var scale = Transform.LocalScale;
        Transform.LocalScale = Vector3.One;
        var r = Rect.WorldBounds;
        Transform.LocalScale = scale;
        return r;
    }

    /// <summary>Stays where it is while that covers nothing that must stay visible; otherwise goes to the
    /// place, among its own width and narrower ones, that covers least and is nearest to its own place.</summary>
    void KeepClearOfWhatMatters(bool jump)
    {
        var parent = Node.Parent?.Rect;
        if (Rect == null || parent == null) return;
        var engine = Node.Engine;
        BubbleRoom.MustStayVisible(engine, Node, _keep);
        var current = FullSizeScreenRect();
        float coveredNow = BubbleRoom.Covered(current, _keep);
        if (!jump && coveredNow <= 0) return;

        float scale = Node.GetInParent<Canvas>()?.Scale ?? 1f;
        var screen = new RectF(0, 0, engine.ScreenSize.X, engine.ScreenSize.Y);
        var anchoredNow = _glideTo ?? Rect.AnchoredPosition;
        var cornerNow = new Vector2(current.XMax, current.YMin) + (anchoredNow - Rect.AnchoredPosition) * scale;
        var homeCorner = cornerNow + (_home - anchoredNow) * scale;

        if (_size <= 0) _size = TextField?.FontSize ?? 0;
        float chosenWidth = _width;
        int chosenSize = _size;
        (Vector2 Corner, float Covered, float Distance) best = (homeCorner, float.MaxValue, float.MaxValue);
        var shares = FitText ? new[] { 1f }.Concat(NarrowerShares).ToArray() : new[] { 1f };
        // Smaller words come last: only when no shape of the bubble's own size finds a free place.
        var sizes = FitText && TextField != null && SmallestTextSize < _size ? new[] { _size, SmallestTextSize } : new[] { _size };
        int shape = 0;
        foreach (int textSize in sizes)
        {
            if (best.Covered <= 0) break;
            if (TextField != null && textSize > 0) TextField.FontSize = textSize;
            foreach (float share in shares)
            {
                float width = MaxWidth * share;
                var size = SizeFor(width) * scale;
                var found = BubbleRoom.Best(size, homeCorner, screen, EdgeMargin * scale, PlaceStep * scale, _keep);
                // A narrower or smaller shape is worth it only for less covered, or for a much nearer free place.
                float penalty = shape * 300f * scale;
                if (BubbleRoom.Less(found.Covered, best.Covered) || (!BubbleRoom.Less(best.Covered, found.Covered) && found.Distance + penalty < best.Distance))
                {
                    best = (found.Corner, found.Covered, found.Distance + penalty);
                    chosenWidth = width;
                    chosenSize = textSize;
                }
                shape++;
                if (found.Covered <= 0 && found.Distance <= 0) break;
            }
        }
        if (TextField != null && _size > 0) TextField.FontSize = _size;
        if (!jump && !BubbleRoom.Less(best.Covered, coveredNow)) { SizeFor(_width); return; }
        _size = chosenSize;
        if (TextField != null && _size > 0) TextField.FontSize = _size;
        _width = chosenWidth;
        SizeFor(_width);
        _fitted = (TextField?.Text ?? "", TextField?.FontSize ?? 0, _width);
        // The bottom-right corner stays put when the size changes (the bubble's pivot is there): move it.
        var after = FullSizeScreenRect();
        var shift = (best.Corner - new Vector2(after.XMax, after.YMin)) / scale;
        var target = Rect.AnchoredPosition + shift;
        // Away from its place the tail would point at no one: the bubble takes its shape without it.
        WearTail(Vector2.Distance(target, _home) <= TailReach);
        if (jump) { Rect.AnchoredPosition = target; _glideTo = null; }
        else _glideTo = target;
    }
}
