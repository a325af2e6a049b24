using System.Globalization;
using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Atuq;

/// <summary>
/// A few views in a row: view 0 explains where capitals go; each later view shows a text with letter slots,
/// and the learner drags letters, offered in pairs of upper and lower case, onto them. View i reads the
/// file "capitalinfo" + i: title, text, then the expected text of each slot (each also one pair of letters).
/// </summary>
public class CapitalInfo : AnimatedPanel
{
    public int CurrentView = -1;
    public List<DragChar> Drags = new();
    public Node? Contents;
    public List<CharAnswer> Answers = new();
    public List<string[]> Data = new();
    public TextLabel? Title;
    public TextLabel? Instructions;
    public Button? ContinueButton;
    public Template? DragPair;
    public HorizontalLayoutGroup? DragPanel;

    public const string TeskCode = "capitalinfo";
    public const string InstructionsCode = "capitalinfoinst";
    /// <summary>Seconds between a right check and the next view.</summary>
    public const float NextWait = 0.75f;

    // Set once a view's check was right (or its explanation was read): nothing more is taken on it.
    bool _viewDone;
    bool _ended;

    protected override void OnCreate()
    {
        base.OnCreate();
        Contents = Node.Find("Contents");
        ContinueButton?.Clicked.Add(Continue);
    }

    public override void Show()
    {
        base.Show();
        Instructions?.Node.SetActive(false);
        Data.Clear();
        CurrentView = -1;
        _ended = false;
        int views = Contents?.ChildCount ?? 0;
        for (int i = 0; i < views; i++)
        {
            string[] slices = Array.Empty<string>();
            _gameController?.GetSlicedTesk(TeskCode + i.ToString(CultureInfo.InvariantCulture), out slices);
            Data.Add(slices);
        }
        Next();
    }

    /// <summary>Shows the next view, or lets the lesson go on after the last.</summary>
    public void Next()
    {
        CurrentView++;
        int views = Contents?.ChildCount ?? 0;
        if (CurrentView >= views)
        {
            if (_ended) return;
            _ended = true;
            Controls.Hide(ContinueButton);
            _gameController?.Next();
            return;
        }
        _viewDone = false;
        if (DragPanel != null) Utils.RemoveAllChildren(DragPanel.Node);
        for (int i = 0; i < views; i++) Contents!.GetChild(i).SetActive(i == CurrentView);
        var view = Contents!.GetChild(CurrentView);
        var data = Data[CurrentView];
        if (Title != null) Title.Text = Utils.GetText(data, 0);
        var body = BodyOf(view);
        if (body != null) body.Text = Utils.GetText(data, 1);

        Answers.Clear();
        Drags.Clear();
        if (CurrentView == 0)
        {
            // The explanation: read it, then continue.
            Controls.Show(ContinueButton);
            return;
        }
        Controls.Hide(ContinueButton);

        var slots = view.GetAllInChildren<CharAnswer>(includeInactive: true);
        for (int i = 0; i < slots.Length; i++)
        {
            if (i + 2 < data.Length)
            {
                slots[i].Node.Name = data[i + 2];
                slots[i].Node.SetActive(true);
            }
            else slots[i].Node.SetActive(false);
        }
        Answers.AddRange(slots.Where(s => s.Node.ActiveSelf));

        if (DragPair != null && DragPanel != null)
        {
            for (int k = 2; k < data.Length; k++)
            {
                var node = DragPair.Instantiate(DragPanel.Node);
                node.SetActive(true);
                var pair = node.Get<DragPair>();
                pair?.Configure(data[k], Answers);
                Utils.Sort(node);
                if (pair != null) Drags.AddRange(pair.Letters);
            }
        }
        // Letters laid out anywhere else under the view are the view's letters too.
        foreach (var d in view.GetAllInChildren<DragChar>(includeInactive: true))
            if (!Drags.Contains(d)) Drags.Add(d);

        string[] inst = Array.Empty<string>();
        _gameController?.GetSlicedTesk(InstructionsCode, out inst);
        int line = data.Length > 3 ? 1 : 0;
        if (Instructions != null && line < inst.Length)
        {
            Instructions.Text = inst[line];
            Instructions.Node.SetActive(true);
        }
        else Instructions?.Node.SetActive(Instructions.Text.Length > 0);
    }

    /// <summary>A letter has filled a slot.</summary>
    public void OnTarget()
    {
        _gameController?.PlayClick();
        if (_viewDone || _ended) return;
        if (Answers.Count > 0 && Answers.All(a => a.IsChanged)) Controls.Show(ContinueButton);
    }

    /// <summary>The continue press: after the explanation the narrator speaks, then the first exercise;
    /// on an exercise, the check.</summary>
    public void Continue()
    {
        if (_viewDone || _ended) return;
        if (CurrentView == 0)
        {
            _viewDone = true;
            Controls.Hide(ContinueButton);
            if (_gameController != null) _gameController.ShowDialog(TypeName + "dialog", _ => Next());
            else Next();
            return;
        }
        bool ok = Answers.All(a => a.IsCorrect);
        _gameController?.PlayFeedback(ok);
        // The slots show it too: the continue button goes away with a right answer.
        foreach (var a in Answers)
            if (ok) AnswerFeedback.Right(a.Node);
            else if (!a.IsCorrect) AnswerFeedback.Wrong(a.Node);
        if (!ok) return;
        _viewDone = true;
        Controls.Hide(ContinueButton);
        foreach (var d in Drags) d.CanDrag = false;
        StartRoutine(Utils.DelayedCallback(NextWait, Next));
    }

    /// <summary>The view's own text: its first label that is not a slot's or a letter's.</summary>
    static TextLabel? BodyOf(Node view) =>
        view.GetAllInChildren<TextLabel>(includeInactive: true)
            .FirstOrDefault(t => t.Node.GetInParent<CharAnswer>() == null && t.Node.GetInParent<DragChar>() == null);

    public override bool Completed() => throw new NotImplementedException();
}

/// <summary>One letter slot: it shows "_" until a letter is dropped on it. Its object's name is the letter it expects.</summary>
public class CharAnswer : Behaviour
{
    public string Value = "_";
    public UiRect? RT;
    public TextLabel? Texto;

    protected override void OnCreate()
    {
        base.OnCreate();
        RT = Rect;
        Texto = Node.GetInChildren<TextLabel>(includeInactive: true);
        if (Texto != null) Texto.Text = Value;
    }

    public void SetText(string text)
    {
        if (Texto == null) return;
        Texto.Color = Utils.Green;
        Texto.Text = text;
    }

    public bool IsChanged => Texto != null && Texto.Text != Value;

    public bool IsCorrect => Texto != null && Texto.Text == Node.Name;

    public UiRect? GetRectTransform() => RT;
}

/// <summary>A letter to drag onto the slots; it fills every slot it is released over and goes back to its pair.</summary>
public class DragChar : DragItem
{
    public List<CharAnswer> Targets = new();
    public CapitalInfo? Manager;

    protected override void OnCreate()
    {
        base.OnCreate();
        Manager = Node.GetInParent<CapitalInfo>();
    }

    /// <summary>The letter it carries: <paramref name="n"/> in upper case when <paramref name="up"/>, else in lower case.</summary>
    public void SetName(string n, bool up)
    {
        Node.Name = up ? n.ToUpper(CultureInfo.InvariantCulture) : n.ToLower(CultureInfo.InvariantCulture);
        var label = Node.GetInChildren<TextLabel>(includeInactive: true);
        if (label != null) label.Text = Node.Name;
    }

    public void SetTargets(List<CharAnswer> targets) => Targets = targets;

    public override void OnEndDrag(PointerEvent e)
    {
        // A letter that could not be dragged fills nothing.
        if (!_isDragging) return;
        base.OnEndDrag(e);
        foreach (var slot in Targets)
        {
            var rt = slot.Exists() && slot.Node.ActiveInHierarchy ? slot.GetRectTransform() : null;
            if (rt == null || !Overlaps(rt)) continue;
            slot.SetText(Node.Name);
            Manager?.OnTarget();
        }
        ResetPosition();
    }
}

/// <summary>The two forms of one letter, upper case first.</summary>
public class DragPair : Behaviour
{
    /// <summary>The letters under the pair, in order.</summary>
    public DragChar[] Letters => Node.GetAllInChildren<DragChar>(includeInactive: true);

    public void Configure(string value, List<CharAnswer> targets)
    {
        var letters = Letters;
        for (int i = 0; i < letters.Length; i++)
        {
            letters[i].SetName(value, Utils.IsPair(i));
            letters[i].Targets = targets;
        }
    }
}

/// <summary>
/// Puts the active letter slots of a view over the blanks of its text: slot k covers the k-th
/// <see cref="Marker"/> of the text wherever wrapping and best fit put it, a little wider than the blank.
/// </summary>
public sealed class SlotsOnText : Behaviour
{
    public TextLabel? Text;
    public string Marker = "__";
    /// <summary>How much wider than its blank a slot is, so no end of the blank shows beside it.</summary>
    public float Overlap = 10;

    (string, Vector2, int) _placed;

    protected override void OnFrame()
    {
        base.OnFrame();
        Place();
    }

    public void Place()
    {
        if (Text?.Rect == null) return;
        var r = Text.Rect;
        var key = (Text.Text, r.Size, Text.FontSize);
        if (key == _placed) return;
        var layout = Text.Layout();
        var slots = Node.GetAllInChildren<CharAnswer>().Where(s => s.Node.ActiveInHierarchy).ToArray();
        var local = r.LocalRect;
        int from = 0;
        foreach (var slot in slots)
        {
            int at = Text.Text.IndexOf(Marker, from, StringComparison.Ordinal);
            if (at < 0 || slot.Rect == null) break;
            from = at + Marker.Length;
            var (x0, top, height, line) = layout.CaretAt(at);
            var (x1, _, _, line1) = layout.CaretAt(from);
            if (line1 != line) x1 = x0 + height * 0.6f;
            var centre = new Vector3(local.XMin + (x0 + x1) / 2, local.YMax - (top + height / 2), 0);
            slot.Rect.SizeDelta = slot.Rect.SizeDelta with { X = x1 - x0 + Overlap };
            slot.Transform.Position = r.TransformPoint(centre);
        }
        _placed = key;
    }
}
