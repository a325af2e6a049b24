using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Nikko;

/// <summary>
/// The reading sheet: it slides in from the left, can move aside and go, carries a next button whose press is
/// announced class-wide, and invisible target buttons over chosen words; tapping a target turns its word from
/// dark brown to green in every text of the sheet.
/// </summary>
public class Paper : UIEntity
{
    public delegate void NextAction();

    static readonly PerRun<NextAction?> _onNext = new((NextAction?)null);

    /// <summary>Raised when the sheet's next button is pressed (any sheet's: the event is class-wide).</summary>
    public static event NextAction OnNext
    {
        add => _onNext.Value += value;
        remove => _onNext.Value -= value;
    }

    public Button? Next;
    /// <summary>The text blocks of the sheet (rich text).</summary>
    public TextLabel[] Texts = Array.Empty<TextLabel>();
    /// <summary>Invisible buttons over words, one per target word, in the order of use.</summary>
    public Button[] Targets = Array.Empty<Button>();

    /// <summary>How a target word is written before it is found, and after.</summary>
    public const string Brown = "<color=#3E2010>";
    // Pure green on the cream sheet cannot be read (contrast 1.4:1); a leaf green as dark as the text can.
    public const string Green = "<color=#2E7D32>";
    public const string Close = "</color>";

    public const float ShownX = -350f, AsideX = -575f, AsideScale = 0.68f, GoneX = -2000f, Offset = 2000f;

    /// <summary>Forgets every handler of <see cref="OnNext"/> (the lesson that added them has ended).</summary>
    public static void ClearHandlers() => _onNext.Value = null;

    /// <summary>Whether anything listens to the next button (for tests and diagnostics).</summary>
    public static bool HasHandlers => _onNext.Value != null;

    protected override void OnCreate()
    {
        base.OnCreate();
        Next?.Clicked.Add(() => _onNext.Value?.Invoke());
        var r = Sheet;
        r.AnchoredX -= Offset;
        foreach (var t in Targets) t.Node.SetActive(false);
    }

    public override void Show()
    {
        EntityShow();
        Sheet.TweenAnchoredX(ShownX, SlideTime).SetEase(Ease.OutFlash).SetTarget(Node);
        string[] slices = Array.Empty<string>();
        _gameController?.GetSlicedTesk(TypeName, out slices);
        for (int i = 0; i < Texts.Length; i++) Utils.SetText(Texts[i], slices, i);
    }

    /// <summary>The next button goes, the sheet shrinks and moves to the side, then <paramref name="onComplete"/>.
    /// A sheet that had gone comes back to the side.</summary>
    public void ToSide(Callbacks.OnComplete? onComplete)
    {
        EntityShow();
        HideNext();
        Transform.TweenScale(AsideScale, SlideTime).SetTarget(Node).OnComplete(() =>
            Sheet.TweenAnchoredX(AsideX, SlideTime).SetTarget(Node).OnComplete(() => onComplete?.Invoke()));
    }

    /// <summary>Slides out to the left, then <paramref name="onComplete"/>, and the sheet is inactive.</summary>
    public void Hide(Callbacks.OnComplete? onComplete)
    {
        Sheet.TweenAnchoredX(GoneX, SlideTime).SetEase(Ease.OutFlash).SetTarget(Node).OnComplete(() =>
        {
            onComplete?.Invoke();
            EntityHide();
        });
    }

    public void HideNext() => Next?.Node.SetActive(false);

    /// <summary>Makes target <paramref name="n"/> tappable over <paramref name="word"/>; its tap turns the word
    /// green, and the target reacts no more. Without such a target <paramref name="onComplete"/> runs at once.</summary>
    public void ShowTarget(int n, string word, Callbacks.OnComplete? onComplete)
    {
        if (n < 0 || n >= Targets.Length)
        {
            onComplete?.Invoke();
            return;
        }
        var target = Targets[n];
        if (target.Get<Image>() is { } image) image.Color = Utils.Transparent;
        target.Node.SetActive(true);
        target.Clicked.Add(() =>
        {
            Replace(Brown + word + Close, Green + word + Close);
            target.Enabled = false;
            onComplete?.Invoke();
        });
    }

    /// <summary>Every text that contains <paramref name="search"/> (exactly) gets every occurrence replaced.</summary>
    public void Replace(string search, string replace)
    {
        if (string.IsNullOrEmpty(search)) return;
        foreach (var t in Texts)
            if (t.Text.Contains(search, StringComparison.Ordinal)) t.Text = t.Text.Replace(search, replace, StringComparison.Ordinal);
    }

    const float SlideTime = 0.5f;

    UiRect Sheet => _rectTransform ?? Node.Rect!;
}

/// <summary>Read the sheet, then press its next button.</summary>
public class Read : Panel
{
    public Paper? _paper;

    public override void Show()
    {
        EntityShow();
        _paper?.Show();
        Paper.OnNext += Next;
    }

    /// <summary>The sheet's next button: stop listening to it and go on.</summary>
    public void Next()
    {
        Paper.OnNext -= Next;
        _gameController?.Next();
    }

    /// <summary>Stops listening to the sheet's next button without going on.</summary>
    protected void StopListening() => Paper.OnNext -= Next;

    public override bool Completed() => true;
}
