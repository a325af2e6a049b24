/*
 * Runs the steps of a reading lesson and the small interface pieces around them. The panels fetch
 * slices of tesk files from _gameController when shown, put them into labels by slice number, and
 * call its Next() when the learner is through. Multiview and ClosedBook count steps from -1, so
 * the Next() inside Show() opens step 0. ClosedBook lets QuestionBlocks.Lay fill each block and
 * knows its answers by their index in an array taken at creation, which shuffling does not alter.
 * The drawer, dropdown, counter and resizer stand alone, driven by clicks, typing or frames.
 */
using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek;

/// <summary>A panel whose text labels show the slices of one tesk file, label i slice i.</summary>
public class MultiText : AnimatedPanel
{
    public TextLabel[] Texts = Array.Empty<TextLabel>();
    public string _teskCode = "";

    public override void Show()
    {
        base.Show();
        string[] slices = Array.Empty<string>();
        // Without a controller the call is skipped and slices stays the empty array.
        _gameController?.GetSlicedTesk(_teskCode, out slices);
        for (int i = 0; i < Texts.Length; i++) Utils.SetText(Texts[i], slices, i);
    }

    public override bool Completed() => true;
}

/// <summary>Choose the right book: the buttons are shuffled, the right one calls Answer(true).</summary>
public class Books : MultiText
{
    public Button[] Buttons = Array.Empty<Button>();

    protected override void OnCreate()
    {
        base.OnCreate();
        // Set at creation so that the file name is ready before MultiText.Show() asks for its
        // slices.
        _teskCode = TypeName;
    }

    public override void Show()
    {
        base.Show();
        // Shuffled only after the labels are filled: slice i goes to Texts[i] by index, wherever
        // its button then stands.
        foreach (var b in Buttons) Utils.Sort(b.Node);
    }

    /// <summary>
    /// A wrong answer gives feedback only, so the learner can try again; a right one moves the
    /// lesson on.
    /// </summary>
    public void Answer(bool ok)
    {
        _gameController?.PlayFeedback(ok);
        if (ok) _gameController?.Next();
    }

    public override bool Completed() => throw new NotImplementedException();
}

/// <summary>Shows the children of its "Views" one after another; after the last the lesson goes on.</summary>
public class Multiview : AnimatedPanel, INexteable
{
    public Node? Views;
    public int _currentView = -1;
    public Button? _continueButton;

    protected override void OnCreate()
    {
        base.OnCreate();
        Views = Node.Find("Views");
        // OnContinue() runs before Next(), while _currentView is still the view being left.
        _continueButton?.Clicked.Add(() => { OnContinue(); Next(); });
    }

    public override void Show()
    {
        base.Show();
        Next();
    }

    /// <summary>
    /// With three views, Show() opens view 0, two presses open 1 and 2, and the third makes
    /// _currentView 3 and leaves the panel. Without "Views" the count is 0 and the first call
    /// already goes on.
    /// </summary>
    public void Next()
    {
        _currentView++;
        int count = Views?.ChildCount ?? 0;
        if (_currentView < count)
        {
            for (int i = 0; i < count; i++) Views!.GetChild(i).SetActive(i == _currentView);
            OnView();
        }
        else
        {
            // Disabled first, so that a further press while the panel is leaving does not ask the
            // controller for Next() again.
            if (_continueButton != null) _continueButton.Enabled = false;
            _gameController?.Next();
        }
    }

    public virtual void OnContinue() { }
    public virtual void OnView() { }

    public override bool Completed() => throw new NotImplementedException();
}

/// <summary>Lays out one of a row of question blocks whose first and last are written answers and the
/// others choices: slice 0 of the block is the question, slices 1… the answers, shuffled.</summary>
public static class QuestionBlocks
{
    public static void Lay(IReadOnlyList<string[]> blocks, int current, int count, TextLabel? title, Node? write, Node? choices, Node[] answers)
    {
        // A block beyond the end of the list counts as empty.
        var block = current < blocks.Count ? blocks[current] : Array.Empty<string>();
        if (title != null) title.Text = Utils.GetText(block, 0);
        // With a count of 4, blocks 0 and 3 are written and blocks 1 and 2 are choices.
        bool writing = current == 0 || current == count - 1;
        write?.SetActive(writing);
        choices?.SetActive(!writing);
        if (writing)
        {
            var field = write?.GetInChildren<InputField>(includeInactive: true);
            // Both written blocks share one field, so the text typed in the first must go before
            // the last is shown.
            if (field != null) field.Text = "";
            return;
        }
        for (int k = 0; k < answers.Length; k++)
        {
            Utils.Sort(answers[k]);
            var label = answers[k].GetInChildren<TextLabel>(includeInactive: true);
            // Text goes by array index, not by place on screen: answers[0] gets slice 1, the one
            // ClosedBook.Answer accepts as right.
            if (label != null) label.Text = Utils.GetText(block, k + 1);
        }
    }
}

/// <summary>A closed book's cover, then four blocks of questions about it: write, choose, choose, write.</summary>
public class ClosedBook : Panel
{
    public UiRect? Book;
    public TextLabel? ClosedBookTitle;
    public TextLabel? ClosedBookInformation;
    public Button? ContinueButton;
    public UiRect? Block;
    public TextLabel? BlockTitle;
    public List<string[]> BlocksInfo = new();
    public int CurrentBlock = -1;
    public Node? WriteActivity;
    public Node? ButtonActivity;
    public Node[] Answers = Array.Empty<Node>();

    /// <summary>Seconds the cover stays before the narrator's second sentence.</summary>
    public const float CoverWait = 3f;

    protected override void OnCreate()
    {
        base.OnCreate();
        // Block and book wait off to the left until their tweens bring x back to 0.
        if (Block != null) Block.AnchoredPosition = new Vector2(-2000, 0);
        if (Book != null) Book.AnchoredPosition = new Vector2(-2000, 0);
        ContinueButton?.Clicked.Add(() =>
        {
            _gameController?.PlayFeedback(true);
            Next();
        });
        if (ButtonActivity != null)
        {
            // This copy keeps the order the children have at creation. Later shuffles do not touch
            // it, so index 0 still means the right answer.
            Answers = ButtonActivity.Children.ToArray();
            for (int k = 0; k < Answers.Length; k++)
            {
                // The handler needs its own copy: the loop variable is shared, and every button
                // would otherwise report Answers.Length.
                int n = k;
                Answers[k].Get<Button>()?.Clicked.Add(() => Answer(n));
            }
        }
    }

    public override void Show()
    {
        base.Show();
        string[] cover = Array.Empty<string>();
        _gameController?.GetSlicedTesk("closedbook", out cover);
        if (ClosedBookInformation != null) Utils.SetText(ClosedBookInformation, cover, 1);
        if (ClosedBookTitle != null) Utils.SetText(ClosedBookTitle, cover, 0);
        BlocksInfo = new List<string[]>();
        for (int k = 0; k < 4; k++)
        {
            string[] block = Array.Empty<string>();
            // Reads "closedbook0" to "closedbook3". The 4 here, the limit 3 in Next() and the
            // count given to Lay belong together and must change together.
            _gameController?.GetSlicedTesk("closedbook" + k, out block);
            BlocksInfo.Add(block);
        }
        // Lays out block 0 while it is still off the screen; ShowBlock() slides it in after the
        // second sentence.
        Next();
        // Each step starts from the callback of the one before: sentence 0, book slides in,
        // CoverWait, sentence 1, block. The flag is ignored, so a missing sentence does not stop
        // the chain, but another dialog started meanwhile cancels the callback and the steps after
        // it.
        _gameController?.ShowSingleDialog("closedbookdialog", 0, _ =>
        {
            if (Book == null) { ShowSecondSentence(); return; }
            Book.TweenAnchoredX(0, 0.5f).SetEase(Ease.OutQuad).OnComplete(() =>
                StartRoutine(Utils.DelayedCallback(CoverWait, ShowSecondSentence)));
        });
    }

    void ShowSecondSentence() => _gameController?.ShowSingleDialog("closedbookdialog", 1, _ => ShowBlock());

    public void Next()
    {
        ContinueButton?.Node.SetActive(false);
        CurrentBlock++;
        if (CurrentBlock > 3)
        {
            if (ContinueButton != null) ContinueButton.Enabled = false;
            _gameController?.Next();
            return;
        }
        QuestionBlocks.Lay(BlocksInfo, CurrentBlock, 4, BlockTitle, WriteActivity, ButtonActivity, Answers);
    }

    public virtual void ShowBlock() => Block?.TweenAnchoredX(0, 0.5f).SetEase(Ease.OutQuad);

    /// <summary>Seconds a right choice stays on the screen, marked, before the next block takes its buttons;
    /// 0 goes on in the same press.</summary>
    public float Hold;

    /// <summary>
    /// n is the index in Answers, and only 0 is right. A wrong choice changes nothing but the
    /// feedback, so the block stays open.
    /// </summary>
    public void Answer(int n)
    {
        _gameController?.PlayFeedback(n == 0);
        if (n != 0) return;
        if (Hold <= 0) { Next(); return; }
        var buttons = Answers.Select(a => a.Get<Button>()).OfType<Button>().ToArray();
        // Locking keeps the check mark on for the whole Hold, since on a pressable button it is
        // only a short flash. It also stops a second press from scheduling another Next().
        foreach (var b in buttons) b.Interactable = false;
        StartRoutine(Utils.DelayedCallback(Hold, () =>
        {
            // The mark goes first: the same buttons come back with the next question's answers.
            foreach (var a in Answers) AnswerFeedback.Clear(a);
            foreach (var b in buttons) b.Interactable = true;
            Next();
        }));
    }

    public override void Hide() => AnimateHide(1600);

    public override bool Completed() => throw new NotImplementedException();
}

/// <summary>A side drawer with an information text that slides in from the left.</summary>
public class CollapsedInfo : UIEntity
{
    public Button? OpenButton;
    public Button? CloseButton;
    public UiRect? Content;
    float _w;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (Content != null)
        {
            // Measured once; both the hidden position here and the one Close() returns to depend
            // on it.
            _w = Content.Width;
            Content.AnchoredPosition = new Vector2(-_w, 0);
        }
        OpenButton?.Clicked.Add(Open);
        CloseButton?.Clicked.Add(Close);
    }

    public void Open()
    {
        if (OpenButton != null) OpenButton.Enabled = false;
        if (CloseButton != null) CloseButton.Enabled = true;
        if (Content == null) return;
        string text = "";
        // The text is read again at each opening; a missing file or controller leaves the drawer
        // empty.
        if (_gameController != null && !_gameController.GetTesk("collapsedinfo", out text)) text = "";
        var label = Content.Node.GetInChildren<TextLabel>(includeInactive: true);
        if (label != null) label.Text = text ?? "";
        Content.TweenAnchoredX(0, 0.5f);
    }

    public void Close()
    {
        Content?.TweenAnchoredX(-_w, 0.5f);
        if (CloseButton != null) CloseButton.Enabled = false;
        if (OpenButton != null) OpenButton.Enabled = true;
    }
}

/// <summary>A title that unfolds its text when pressed; its container re-stacks its entries.</summary>
public class DropdownInfo : UIEntity
{
    public UiRect? Title;
    public TextLabel? Content;
    public int Gap = 15;
    public const float Width = 500f;

    protected override void OnCreate()
    {
        base.OnCreate();
        Title = Node.Find("Title")?.Rect;
        Content = Utils.GetComponentInChild<TextLabel>(Node, "Content");
    }

    TextLabel? TitleLabel => Title?.Node.GetInChildren<TextLabel>(includeInactive: true);

    /// <summary>
    /// Takes the title from data[0] and the text from data[1]; a missing entry leaves its label as
    /// it is. Each call also adds Collapse to the button's clicks, so it is meant to run once per
    /// entry.
    /// </summary>
    public void Configure(string[] data)
    {
        var titleLabel = TitleLabel;
        if (titleLabel != null && data.Length > 0) titleLabel.Text = data[0];
        if (Content != null && data.Length > 1) Content.Text = data[1];
        // The new title must be laid out before its height is read below.
        LayoutSystem.ForceAll();
        if (Title == null) return;
        // One Gap above and one below the title: a label 40 high gives 40 + 2 * 15 = 70, and the
        // content starts at -70.
        float x = (titleLabel?.Rect?.Height ?? 0) + 2 * Gap;
        Title.SetSizeWithCurrentAnchors(1, x);
        if (Content?.Rect is UiRect cr) cr.AnchoredPosition = new Vector2(0, -x);
        var button = Title.Node.Get<Button>() ?? Title.Node.GetInChildren<Button>(includeInactive: true);
        button?.Clicked.Add(Collapse);
        // Collapse() is a toggle, so the entry ends up folded only if Content was active until
        // now.
        Collapse();
    }

    public void Collapse()
    {
        if (Content == null || Title == null || Rect == null) return;
        Content.Node.SetActive(!Content.Node.ActiveSelf);
        // Content has just been switched on or off, so its height is only current after a new
        // layout.
        LayoutSystem.ForceAll();
        // With a title of 70 and a text of 200, the entry is 200 + 70 + 15 = 285 high unfolded and
        // 70 folded.
        float h = Content.Node.ActiveSelf
            ? (Content.Rect?.Height ?? 0) + Title.Height + Gap
            : Title.Height;
        Rect.SizeDelta = new Vector2(Width, h);
        // Comes last, so that the container stacks its entries with the new height.
        Node.GetInParent<IResizeable>()?.Resize();
    }
}

/// <summary>Counts what the learner wrote and shows the next button once there is enough.</summary>
public class CharCounter : Behaviour
{
    public int MinCharacters = 150;
    public Node? NextButton;
    public TextLabel? CountLabel;
    public InputField? FieldText;

    protected override void OnCreate()
    {
        base.OnCreate();
        FieldText = Get<InputField>();
        RefreshLabel(FieldText?.Text ?? "");
        NextButton?.SetActive(false);
    }

    protected override void OnStart()
    {
        base.OnStart();
        FieldText?.ValueChanged.Add(OnChanged);
    }

    void OnChanged(string text)
    {
        // Checked at each change, so deleting text hides the button again: 149 characters hide it,
        // 150 show it. Spaces count too.
        NextButton?.SetActive((text ?? "").Length >= MinCharacters);
        RefreshLabel(text ?? "");
    }

    public void RefreshLabel(string text)
    {
        if (CountLabel != null) CountLabel.Text = text.Length + " /" + MinCharacters;
    }
}

/// <summary>Keeps its size along one axis equal to its child's width plus a margin.</summary>
public class ResizeLikeChild : Behaviour
{
    public UiRect? MyRt;
    public AXIS_2D Axis = AXIS_2D.X;
    public UiRect? ChildRt;
    public int Margin = 30;

    protected override void OnCreate()
    {
        base.OnCreate();
        MyRt = Rect;
        // A ChildRt that is already set wins over the first child.
        if (ChildRt == null && Node.ChildCount > 0) ChildRt = Node.GetChild(0).Rect;
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        Resize();
    }

    /// <summary>
    /// Asks for a frame only while the size is off, and rests once it matches. It must use the same
    /// sum as Resize(), or it would keep asking for frames.
    /// </summary>
    protected override double NextChange =>
        MyRt != null && ChildRt != null && (Axis == AXIS_2D.X ? MyRt.Width : MyRt.Height) != ChildRt.Width + Margin ? Due.Now : Due.Never;

    public void Resize()
    {
        if (MyRt == null || ChildRt == null) return;
        // A child 120 wide gives 120 + 30 = 150. With the Y axis this becomes the height, still
        // taken from the child's width.
        MyRt.SetSizeWithCurrentAnchors((int)Axis, ChildRt.Width + Margin);
    }
}
