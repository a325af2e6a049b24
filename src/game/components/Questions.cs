using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek;

/// <summary>One quiz question as the quiz readers fill it.</summary>
public class Question
{
    public int code;
    public string question = "";
    public string[] answers = Array.Empty<string>();
}

/// <summary>A checkable question that reads its texts each time it is enabled; a questionnaire runs them.</summary>
public abstract class CustomQuestion : Entity
{
    public string[] _data = Array.Empty<string>();
    public Button? _continueButton;
    public string TeskCode = "";

    public abstract bool IsCorrect();

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (_gameController != null) _gameController.GetSlicedTesk(TeskCode, out _data);
        else _data = Array.Empty<string>();
    }

    public void SetContinueButton(Button button) => _continueButton = button;
}

/// <summary>Statement lines with a gap; the learner drags one word into it.</summary>
public class DragQuestion : CustomQuestion, IDragStringDropeable
{
    public TextLabel[] Texts = Array.Empty<TextLabel>();
    public TextLabel[] _targets = Array.Empty<TextLabel>();
    public DragString[] _drags = Array.Empty<DragString>();
    public Button? _resetButton;

    protected override void OnCreate()
    {
        base.OnCreate();
        _resetButton?.Clicked.Add(Configure);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        for (int i = 0; i < _data.Length; i++)
        {
            if (i < Texts.Length) Texts[i].Text = _data[i];
            else if (i - Texts.Length < _drags.Length) _drags[i - Texts.Length].SetText(_data[i]);
        }
    }

    protected override void OnStart()
    {
        base.OnStart();
        Configure();
    }

    public void Configure()
    {
        _continueButton?.Node.SetActive(false);
        _resetButton?.Node.SetActive(false);
        ActivateTargets(false);
    }

    public void ActivateTargets(bool parent)
    {
        foreach (var t in _targets)
        {
            t.Node.Parent?.SetActive(true);
            t.Text = "--";
        }
    }

    public void DeactivateTargets(int[] exclude)
    {
        for (int i = 0; i < _targets.Length; i++)
            if (Array.IndexOf(exclude, i) < 0) GetParent(i)?.SetActive(false);
    }

    public Node? GetParent(int n) => _targets[n].Node.Parent;

    /// <summary>The check's answer on the gaps that hold a word (the continue button goes with a wrong one).</summary>
    protected void ShowAnswer(bool ok)
    {
        for (int i = 0; i < _targets.Length; i++)
            if (_targets[i].Text != "--") AnswerFeedback.Show(ok, GetParent(i));
    }

    public void SortNow()
    {
        foreach (var d in _drags) Utils.Sort(d.Node);
    }

    public virtual void Drop(DragString item)
    {
        for (int i = 0; i < _targets.Length; i++)
        {
            var gap = _targets[i];
            if (!gap.Node.ActiveInHierarchy || item.Rect == null || gap.Rect == null || !item.Overlaps(gap.Rect)) continue;
            _continueButton?.Node.SetActive(true);
            _resetButton?.Node.SetActive(true);
            gap.Text = item._text;
            _gameController?.PlayClick();
            DeactivateTargets(new[] { i });
            return;
        }
    }

    public override bool IsCorrect()
    {
        bool ok = _targets.Length > 0 && _drags.Length > 0 &&
                  string.Equals(_targets[0].Text.ToLowerInvariant(), _drags[0].GetText().ToLowerInvariant(), StringComparison.Ordinal);
        ShowAnswer(ok);
        if (!ok) Configure();
        return ok;
    }
}

/// <summary>Several gaps, each with its own word; a gap takes whatever word is dropped on it last.</summary>
public class MultiDragQuestion : DragQuestion
{
    public override void Drop(DragString item)
    {
        for (int i = 0; i < _targets.Length; i++)
        {
            var gap = _targets[i];
            if (item.Rect == null || gap.Rect == null || !item.Overlaps(gap.Rect)) continue;
            _continueButton?.Node.SetActive(true);
            _resetButton?.Node.SetActive(true);
            gap.Text = item._text;
            _gameController?.PlayClick();
            return;
        }
    }

    public override bool IsCorrect()
    {
        bool ok = true;
        for (int i = 0; i < _targets.Length && ok; i++)
            ok = i < _drags.Length &&
                 _targets[i].Text.ToLowerInvariant() == _drags[i].GetText().ToLowerInvariant();
        // Each filled gap shows whether its own word is the right one.
        for (int i = 0; i < _targets.Length; i++)
            if (_targets[i].Text != "--")
                AnswerFeedback.Show(i < _drags.Length && _targets[i].Text.ToLowerInvariant() == _drags[i].GetText().ToLowerInvariant(), GetParent(i));
        if (!ok) Configure();
        return ok;
    }
}

/// <summary>Pick the right picture by stepping through them; picture 0 is the right one.</summary>
public class Selector : CustomQuestion
{
    public int Current;
    public TextLabel? Title;
    public Image? Character;
    public Picture[] Characters = Array.Empty<Picture>();

    protected override void OnCreate()
    {
        base.OnCreate();
        Current = Characters.Length > 0 ? Game.Random.Range(0, Characters.Length) : 0;
    }

    protected override void OnStart()
    {
        base.OnStart();
        SetImage();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (Title != null) Title.Text = Utils.GetText(_data, 0);
    }

    public void Next()
    {
        if (Characters.Length == 0) return;
        Current = Current + 1 >= Characters.Length ? 0 : Current + 1;
        SetImage();
    }

    public void Back()
    {
        if (Characters.Length == 0) return;
        Current = Current - 1 < 0 ? Characters.Length - 1 : Current - 1;
        SetImage();
    }

    public void SetImage()
    {
        if (Character == null || Current < 0 || Current >= Characters.Length) return;
        Character.Picture = Characters[Current];
        Character.SetNativeSize();
        Character.Transform.LocalScale = new Vector3(0.5f);
    }

    public override bool IsCorrect() => Current == 0;
}

/// <summary>A multiple-choice question that tells the container above it to go on once answered right.</summary>
public class SimpleQuestion : Entity
{
    public string TeskCode = "";
    public Button[] Answers = Array.Empty<Button>();
    /// <summary>Seconds the right answer stays on the screen, marked, before the container goes on; 0 goes
    /// on in the same press. A container that takes the question away (the next view of a multiview) wants
    /// this, or the green mark is never seen.</summary>
    public float Hold;

    protected override void OnStart()
    {
        base.OnStart();
        string[] slices = Array.Empty<string>();
        _gameController?.GetSlicedTesk(TeskCode, out slices);
        if (slices.Length == 0) return;
        var title = Utils.GetComponentInChild<TextLabel>(Node, "Title");
        if (title != null) title.Text = slices[0];
        var answers = Node.Find("Answers");
        Answers = answers?.GetAllInChildren<Button>(includeInactive: true) ?? Array.Empty<Button>();
        for (int i = 0; i < Answers.Length; i++)
        {
            var b = Answers[i];
            if (i < slices.Length - 1)
            {
                Utils.Sort(b.Node);
                int value = i;
                b.Clicked.Add(() => Answer(value));
                var label = b.Node.GetInChildren<TextLabel>(includeInactive: true);
                if (label != null) label.Text = slices[i + 1];
            }
            else b.Node.SetActive(false);
        }
    }

    public void Answer(int value)
    {
        _gameController?.PlayFeedback(value == 0);
        if (value != 0) return;
        foreach (var b in Answers) b.Interactable = false;
        var container = Node.GetInParent<INexteable>();
        if (Hold <= 0) container?.Next();
        else StartRoutine(Utils.DelayedCallback(Hold, () => container?.Next()));
    }
}

/// <summary>Runs its questions in child order with one continue button, then lets the lesson go on.</summary>
public class Questionnaire : AnimatedPanel
{
    public CustomQuestion[] Questions = Array.Empty<CustomQuestion>();
    public Button? ContinueButton;
    public int CurrentQuestion;

    protected override void OnCreate()
    {
        base.OnCreate();
        ContinueButton = Utils.GetComponentInChild<Button>(Node, "Continue");
        ContinueButton?.Clicked.Add(Validate);
        var holder = Node.Find("Questions");
        var list = new List<CustomQuestion>();
        if (holder != null)
            foreach (var child in holder.Children)
                if (child.Get<CustomQuestion>() is { } q) list.Add(q);
        Questions = list.ToArray();
        foreach (var q in Questions) if (ContinueButton != null) q.SetContinueButton(ContinueButton);
    }

    public override void Show()
    {
        base.Show();
        ShowCurrent();
    }

    public void ShowCurrent()
    {
        for (int i = 0; i < Questions.Length; i++)
        {
            if (i == CurrentQuestion) Questions[i].Show();
            else Questions[i].Hide();
        }
    }

    /// <summary>Seconds a question answered right stays on the screen, marked, before the next comes; 0 goes
    /// on in the same press.</summary>
    public float Hold;
    bool _holding;

    public void Validate()
    {
        if (_holding || CurrentQuestion >= Questions.Length) return;
        bool ok = Questions[CurrentQuestion].IsCorrect();
        _gameController?.PlayFeedback(ok);
        if (!ok) return;
        if (Hold <= 0) { GoOn(); return; }
        _holding = true;
        StartRoutine(Utils.DelayedCallback(Hold, () => { _holding = false; GoOn(); }));
    }

    void GoOn()
    {
        CurrentQuestion++;
        if (CurrentQuestion < Questions.Length) ShowCurrent();
        else
        {
            ContinueButton?.Node.SetActive(false);
            _gameController?.Next();
        }
    }

    public override bool Completed() => throw new NotImplementedException();
}
