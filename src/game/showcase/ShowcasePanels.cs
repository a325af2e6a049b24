using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Scenes;

/// <summary>The first panel of the showcase: the narrator explains, then the questions run.</summary>
public sealed class ShowcaseWords : Questionnaire
{
    public override void Show()
    {
        base.Show();
        // The right word comes first in the file; on screen the words are mixed.
        foreach (var q in Questions)
        {
            if (q is not DragQuestion dq) continue;
            dq.SortNow();
            LayoutSystem.ForceAll();
            foreach (var word in dq._drags) word.SetPositionAsInitPosition();
        }
    }

    public override void OnInitialize() => _gameController?.ShowDialog("questionnairedialog");
}

/// <summary>The ordering panel of the showcase: the handles move from its start until the steps are in order.</summary>
public sealed class ShowcaseOrder : AnimatedPanel
{
    public OrderManager? Manager;
    public Button? Check;
    public TextLabel? Title;

    protected override void OnCreate()
    {
        base.OnCreate();
        Check?.Clicked.Add(OnCheck);
    }

    public override void Show()
    {
        base.Show();
        // Steps of an earlier visit leave at once: destruction waits for the frame's end, and the new
        // steps must be checked for order alone.
        foreach (var old in Manager!.Node.Children.ToArray())
        {
            old.SetParent(null, keepWorld: false);
            old.Destroy();
        }
        Manager.Show();
        if (Title != null && _gameController != null && _gameController.GetTesk("ordertitle", out var t)) Title.Text = t;
    }

    public override void OnInitialize()
    {
        OrderDrag.CanMove = true;
        _gameController?.ShowDialog("ordertitle");
    }

    void OnCheck()
    {
        bool ok = Manager != null && Manager.Complete();
        _gameController?.PlayFeedback(ok);
        if (!ok) return;
        OrderDrag.CanMove = false;
        if (Check != null) Check.Interactable = false;
        _gameController?.Next();
    }

    public override bool Completed() => Manager?.Complete() ?? false;
}

/// <summary>The sticker page of the showcase: three stickers on the page let the learner go on.</summary>
public sealed class ShowcaseAlbum : Album
{
    public Button? Continue;
    public TextLabel? Counter;
    public TextLabel? Title;
    public const int Needed = 3;

    protected override void OnCreate()
    {
        base.OnCreate();
        Continue?.Clicked.Add(() =>
        {
            _gameController?.PlayFeedback(true);
            _currentDrag = null;
            _gameController?.Next();
        });
    }

    public override void Show()
    {
        base.Show();
        Continue?.Node.SetActive(Completed());
        if (Title != null && _gameController != null && _gameController.GetTesk("albumtitle", out var t)) Title.Text = t;
        Refresh();
    }

    public override void OnInitialize() => _gameController?.ShowDialog("albumtitle");

    public override void OnDrop()
    {
        Refresh();
        if (Completed() && Continue != null && !Continue.Node.ActiveSelf) Utils.Appear(Continue.Node, Ease.OutBack, Style.PopTime * 2);
    }

    void Refresh()
    {
        if (Counter != null) Counter.Text = _stickerCount + " / " + Needed;
    }

    public override bool Completed() => _stickerCount >= Needed;
}

/// <summary>The reading panel of the showcase: its views are a choice, a hidden word and the hungry dog;
/// a drawer and an unfolding title stand beside them.</summary>
public sealed class ShowcaseReading : Multiview
{
    public DropdownInfo? Dropdown;
    public TwoPointsDrag? Hidden;

    public override void Show()
    {
        // Showing activates the panel, whose creation step finds the controller: texts come after.
        base.Show();
        string[] words = Array.Empty<string>();
        _gameController?.GetSlicedTesk("twopoints", out words);
        if (Hidden != null)
        {
            if (Hidden.Text != null) Utils.SetText(Hidden.Text, words, 0);
            var label = Hidden.Node.GetInChildren<TextLabel>(true);
            if (label != null) Utils.SetText(label, words, 1);
        }
        string[] data = Array.Empty<string>();
        _gameController?.GetSlicedTesk("dropdown", out data);
        if (Dropdown != null && Dropdown.Title != null && !_configured)
        {
            _configured = true;
            Dropdown.Configure(data);
        }
    }

    bool _configured;

    public override void OnView()
    {
        // Only the hidden-word view shows the continue button, once the word is found.
        if (_currentView != 1) _continueButton?.Node.SetActive(false);
    }
}

/// <summary>The last panel of the showcase: small pieces side by side. Tokens dropped into the basket are
/// counted; a list reorders by dragging; a star goes wherever it is carried.</summary>
public sealed class ShowcasePlayground : FakeAnimatedPanel, IDropeable
{
    public UiRect? Basket;
    public TextLabel? Count;
    public Button? Continue;
    public MultiDragQuestion? Gaps;
    int _inBasket;

    protected override void OnCreate()
    {
        base.OnCreate();
        Continue?.Clicked.Add(() =>
        {
            bool ok = Gaps == null || Gaps.IsCorrect();
            _gameController?.PlayFeedback(ok);
            if (ok) _gameController?.Next();
        });
    }

    public override void Show()
    {
        base.Show();
        if (Gaps != null) Gaps._continueButton = null;
        Refresh();
    }

    public void Drop(DropItem item)
    {
        if (Basket != null && item.Overlaps(Basket))
        {
            _inBasket++;
            _gameController?.PlayClick();
            item.Hide();
        }
        else item.ResetPosition();
        Refresh();
    }

    void Refresh()
    {
        if (Count != null) Count.Text = _inBasket.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>Shows the whole text of a tesk file each time it is enabled (the showcase's headings).</summary>
public sealed class ShowcaseTitle : Entity
{
    public string TeskFile = "";

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (_gameController != null && _gameController.GetTesk(TeskFile, out var text) && Get<TextLabel>() is { } label) label.Text = text;
    }
}
