using System.Numerics;
using Vorlek.Localization;
using Vorlek.Platform;
using Vorlek.Platform.Text;
using Vorlek.Platform.Ui;

namespace Vorlek.Nikko;

/// <summary>
/// A small tablet lying tilted at the side of the screen. Once activated, a tap brings it upright and full
/// size; the learner types a search word, and the lesson's key word (the translation of "fotosíntesis")
/// shows a scrolling list of information blocks that unfold.
/// </summary>
public class Tablet : UIEntity, IResizeable
{
    Button? _button;
    /// <summary>The information blocks, collected when the results are shown.</summary>
    public DropdownInfo[] Infos = Array.Empty<DropdownInfo>();
    public Button? SearchButton;
    public InputField? SearchField;
    /// <summary>The scrolling result list; hidden until a search succeeds.</summary>
    public Node? ScrollView;

    static readonly PerRun<Callbacks.OnComplete?> _onSearchComplete = new((Callbacks.OnComplete?)null);

    /// <summary>Raised once, when the search succeeds.</summary>
    public static event Callbacks.OnComplete OnSearchComplete
    {
        add => _onSearchComplete.Value += value;
        remove => _onSearchComplete.Value -= value;
    }

    /// <summary>The translation key of the word the learner must find.</summary>
    public const string KeyWord = "fotosíntesis";
    public const string TeskCode = "tablet";
    public static readonly Vector2 LyingAt = new(-550, -100), OpenAt = new(-575, 0);
    public static readonly Vector3 LyingTilt = new(-60, 0, -60);
    public const float LyingScale = 0.2f, MoveTime = 0.5f;

    /// <summary>Forgets every handler of <see cref="OnSearchComplete"/> (the lesson that added them has ended).</summary>
    public static void ClearHandlers() => _onSearchComplete.Value = null;

    public static bool HasHandlers => _onSearchComplete.Value != null;

    /// <summary>Whether a tap on the tablet opens it now.</summary>
    public bool CanOpen => _button is { Enabled: true };

    protected override void OnCreate()
    {
        base.OnCreate();
        ScrollView?.SetActive(false);
        Transform.LocalScale = new Vector3(LyingScale);
        SetAnchoredPosition(LyingAt);
        Transform.LocalEulerAngles = LyingTilt;
        _button = Node.Get<Button>();
        if (_button != null)
        {
            _button.Clicked.Add(Open);
            _button.Enabled = false;
        }
        SearchButton?.Clicked.Add(ShowData);
        // The lying tablet's screen is blank: its field and button come with the opening, so a tap on the small
        // tablet opens it instead of landing on the field.
        Screen(false);
    }

    /// <summary>From now on a tap brings the tablet up.</summary>
    public void Activate()
    {
        if (_button != null) _button.Enabled = true;
    }

    void Open()
    {
        if (_button != null) _button.Enabled = false;
        var r = _rectTransform ?? Node.Rect!;
        r.TweenAnchoredPosition(OpenAt, MoveTime).SetTarget(Node);
        Transform.TweenLocalRotationShortest(Vector3.Zero, MoveTime).SetEase(Ease.OutFlash).SetTarget(Node).OnComplete(() =>
            Transform.TweenScale(1f, MoveTime).SetTarget(Node).OnComplete(() =>
            {
                Screen(true);
                _gameController?.ShowDialog("tabletdialog");
            }));
    }

    void Screen(bool on)
    {
        SearchField?.Node.SetActive(on);
        SearchButton?.Node.SetActive(on);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (Game.Input.KeyWentDown(Key.Return)) ShowData();
    }

    /// <summary>The search: the key word (any letter case, with or without its accents) shows the results once.</summary>
    public void ShowData()
    {
        // Spaces before or after the word are not seen by a child who typed it.
        string typed = TextCompare.Lower(SearchField?.Text?.Trim());
        string expected = TextCompare.Lower(Translator.Instance.GetText(KeyWord));
        if (!TextCompare.SameIgnoringMarks(typed, expected) || ScrollView == null || ScrollView.ActiveSelf) return;
        _onSearchComplete.Value?.Invoke();
        ScrollView.SetActive(true);
        string[] slices = Array.Empty<string>();
        _gameController?.GetSlicedTesk(TeskCode, out slices);
        Infos = Node.GetAllInChildren<DropdownInfo>();
        for (int i = 0; i < Infos.Length; i++)
        {
            if (i < slices.Length) Infos[i].Configure(slices[i].Split('*'));
            else Infos[i].Node.SetActive(false);
            var info = Infos[i];
            info.Title?.Node.Get<Button>()?.Clicked.Add(() => Reveal(info));
        }
        Resize();
    }

    public const float RevealTime = 0.3f;

    /// <summary>A block just unfolded rises to the top of the list, so its text is read whole instead of
    /// running on below the tablet's edge.</summary>
    void Reveal(DropdownInfo info)
    {
        if (!info.Exists() || info.Content == null || !info.Content.Node.ActiveSelf) return;
        var scroll = ScrollView?.GetInChildren<Vorlek.Platform.Ui.ScrollView>(includeInactive: true);
        if (scroll?.Content is not UiRect content) return;
        float top = 0;
        foreach (var other in Infos)
        {
            if (other == info) break;
            if (other.Exists() && other.Node.ActiveSelf) top += other.Height;
        }
        float hidden = MathF.Max(0, content.Height - scroll.ViewRect.Height);
        scroll.StopMovement();
        content.TweenAnchoredY(MathF.Min(top, hidden), RevealTime).SetEase(Ease.OutQuad).SetTarget(Node);
    }

    /// <summary>The list's content is as tall as the blocks shown, folded or not.</summary>
    public void Resize()
    {
        if (Infos.Length == 0 || Infos[0].Node.Parent?.Rect is not UiRect content) return;
        float height = 0;
        foreach (var info in Infos)
            if (info.Exists() && info.Node.ActiveSelf) height += info.Height;
        Utils.SetVerticalSize(content, height);
    }
}

/// <summary>Find the information on the tablet, then write answers in the fields of the writing panel.</summary>
public class FindTablet : Panel
{
    public int MinCharacters = 1;
    public InputField[] Fields = Array.Empty<InputField>();
    public Tablet? _tablet;
    public Button? ContinueButton;
    /// <summary>The panel with the fields; it comes in once the search has succeeded.</summary>
    public UiRect? WritePanel;

    public const float WriteX = 300f, Offset = 2000f;

    bool _wired;

    public override void Show()
    {
        EntityShow();
        ContinueButton?.Node.SetActive(false);
        if (!_wired)
        {
            _wired = true;
            ContinueButton?.Clicked.Add(() =>
            {
                ContinueButton.Enabled = false;
                _gameController?.Next();
            });
            foreach (var field in Fields)
            {
                var f = field;
                f.ValueChanged.Add(text =>
                {
                    ContinueButton?.Node.SetActive(Completed());
                    if (FieldImage(f) is { } image) image.Color = new Color(1, 1, 1, (text ?? "").Length < MinCharacters ? 1 : 0);
                });
            }
        }
        _tablet?.Activate();
        Tablet.OnSearchComplete += ShowPanel;
        // The tablet travels with this panel from now on.
        _tablet?.Node.SetParent(Node);
        if (WritePanel != null) WritePanel.AnchoredX -= Offset;
    }

    static Image? FieldImage(InputField field) => field.Get<Image>() ?? field.Box;

    /// <summary>The search succeeded: the narrator says what to write, then the writing panel comes in.</summary>
    public void ShowPanel()
    {
        Tablet.OnSearchComplete -= ShowPanel;
        _gameController?.ShowDialog("writedialog", _ =>
            WritePanel?.TweenAnchoredX(WriteX, 0.5f).SetEase(Ease.OutFlash).SetTarget(Node));
    }

    public override bool Completed()
    {
        foreach (var f in Fields)
            if ((f.Text ?? "").Length < MinCharacters) return false;
        return true;
    }

    public override void Hide() => AnimateHide(2000);
}
