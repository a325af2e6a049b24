using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Chat;

/// <summary>One chat bubble: it lays itself out at the position it is given and says how high it is.</summary>
public abstract class DialogBase : UIEntity
{
    /// <summary>Twice the inner margin of a bubble.</summary>
    public static int _doubleMargin = 80;

    /// <summary>Which speaker the bubble belongs to (0 or 1; −1 for bubbles without an avatar). The
    /// second speaker is the learner, whose bubbles stand on the right.</summary>
    public int Speaker = -1;

    public virtual float Configure(Vector2 anchoredPosition, string content = "", Picture? sprite = null)
    {
        if (Rect != null) Rect.AnchoredPosition = anchoredPosition;
        return Rect?.Height ?? 0;
    }

    protected void SetHeight(float h) => Rect?.SetSizeWithCurrentAnchors(1, h);

    /// <summary>Puts the learner's bubbles on the right: every rectangle below the root is mirrored
    /// left to right and the bubble shapes get the right-hand picture.</summary>
    protected void MirrorForSpeaker()
    {
        if (Speaker != 1 || _mirrored) return;
        _mirrored = true;
        foreach (var child in Node.Children) Mirror(child);
    }

    bool _mirrored;

    static void Mirror(Node n)
    {
        if (n.Rect is UiRect r)
        {
            var (min, max, pivot, pos) = (r.AnchorMin, r.AnchorMax, r.Pivot, r.AnchoredPosition);
            r.AnchorMin = new Vector2(1 - max.X, min.Y);
            r.AnchorMax = new Vector2(1 - min.X, max.Y);
            r.Pivot = new Vector2(1 - pivot.X, pivot.Y);
            r.AnchoredPosition = new Vector2(-pos.X, pos.Y);
        }
        if (n.Name == "Bubble" && n.Get<Image>() is { } img)
            img.Picture = Kit.Load(Style.ChatRight);
        foreach (var c in n.Children) Mirror(c);
    }

    /// <summary>Wires an answer button's label and click; shared by the two question kinds.</summary>
    protected static void WireAnswer(Button button, string answer, Action onClick)
    {
        Utils.Sort(button.Node);
        var label = button.Node.GetInChildren<TextLabel>(includeInactive: true);
        if (label != null) label.Text = answer;
        button.Clicked.Clear();
        button.Clicked.Add(onClick);
    }
}

/// <summary>A plain message; its height is the template's.</summary>
public class TextDialog : DialogBase
{
    /// <summary>Set for the incoming-call line: the template's child "Ring" (a ringing phone) shows.</summary>
    public bool Ringing;

    public override float Configure(Vector2 anchoredPosition, string content = "", Picture? sprite = null)
    {
        base.Configure(anchoredPosition, content, sprite);
        Node.FindDeep("Ring")?.SetActive(Ringing);
        var label = Node.GetInChildren<TextLabel>(includeInactive: true);
        if (label != null) label.Text = content;
        return Height;
    }
}

/// <summary>A picture with an optional caption; without a caption the picture is centred.</summary>
public class ImageDialog : DialogBase
{
    public override float Configure(Vector2 anchoredPosition, string content = "", Picture? sprite = null)
    {
        base.Configure(anchoredPosition, content, sprite);
        var image = FirstImage();
        if (image?.Rect is UiRect ir && string.IsNullOrEmpty(content))
        {
            ir.AnchoredPosition = Vector2.Zero;
            ir.Pivot = new Vector2(0.5f, 0.5f);
        }
        var label = Node.GetInChildren<TextLabel>(includeInactive: true);
        if (label != null) label.Text = content;
        if (image != null)
        {
            image.Picture = sprite;
            image.SetNativeSize();
        }
        return Height;
    }

    /// <summary>The picture: the first image below the root (the root's own background does not count).</summary>
    Image? FirstImage()
    {
        foreach (var child in Node.Children)
        {
            var img = child.GetInChildren<Image>(includeInactive: true);
            if (img != null && child.Name != "Background") return img;
        }
        return null;
    }
}

/// <summary>A message with the speaker's avatar; it grows with its text, never below 128.</summary>
public class SimpleDialog : DialogBase
{
    public override float Configure(Vector2 anchoredPosition, string content = "", Picture? sprite = null)
    {
        base.Configure(anchoredPosition, content, sprite);
        MirrorForSpeaker();
        var avatar = Node.Find("Avatar")?.Get<Image>() ?? Node.GetInChildren<Image>(includeInactive: true);
        if (avatar != null)
        {
            avatar.Picture = sprite;
            avatar.Node.SetActive(sprite != null);
        }
        var label = Node.GetInChildren<TextLabel>(includeInactive: true);
        if (label != null) label.Text = content;
        LayoutSystem.ForceAll();
        var fitter = Node.GetInChildren<SizeFitter>(includeInactive: true);
        float h = fitter?.Rect?.Height ?? 0;
        SetHeight(Math.Max(h + _doubleMargin, _doubleMargin + 48));
        return Height;
    }
}

/// <summary>A question with answer buttons; the first answer of the slice is the right one.</summary>
public class QuestionDialog : DialogBase
{
    public Button[] Buttons = Array.Empty<Button>();
    public UiRect? Title;
    public UiRect? Content;

    protected override void OnCreate()
    {
        base.OnCreate();
        Buttons = Node.GetAllInChildren<Button>(includeInactive: true);
        Title = Node.Find("Title")?.Rect;
        Content = Node.Find("Content")?.Rect;
    }

    public override float Configure(Vector2 anchoredPosition, string content = "", Picture? sprite = null)
    {
        base.Configure(anchoredPosition, content, sprite);
        var fields = (content ?? "").Split('*');
        Utils.Split(fields, 1, out var question, out var answers);
        var title = Title?.Node.Get<TextLabel>();
        if (title != null) title.Text = question.Length > 0 ? question[0] : "";
        for (int i = 0; i < Buttons.Length; i++)
        {
            var b = Buttons[i];
            if (i < answers.Length)
            {
                bool ok = i == 0;
                string answer = answers[i];
                WireAnswer(b, answer, () => AsnwerQuestion(ok, answer));
            }
            else b.Node.SetActive(false);
        }
        LayoutSystem.ForceAll();
        float m = _doubleMargin / 2f;
        float titleH = Title?.Height ?? 0, contentH = Content?.Height ?? 0;
        if (Title != null) Title.AnchoredPosition = new Vector2(0, -m);
        if (Content != null) Content.AnchoredPosition = new Vector2(0, -(titleH + 2 * m));
        SetHeight(titleH + contentH + 3 * m);
        return Height;
    }

    /// <summary>The answer step of a button.</summary>
    public void AsnwerQuestion(bool ok, string answer)
    {
        _gameController?.PlayFeedback(ok);
        if (!ok) return;
        Disable();
        Node.GetInParent<DialogManager>()?.Next(answer);
    }

    public void Disable()
    {
        foreach (var b in Buttons) b.Interactable = false;
    }
}

/// <summary>A question with the speaker's avatar and a blank ("_____") that the right answer fills in green.</summary>
public class ActivityDialog : DialogBase
{
    public UiRect? Up;
    public Node? DownPanel;
    public DialogManager? Manager;
    public TextLabel? Title;
    public Image? Avatar;
    public Button[] Answers = Array.Empty<Button>();

    public const string Blank = "_____";
    bool _answered;

    protected override void OnCreate()
    {
        base.OnCreate();
        Up = Node.Find("Up")?.Rect;
        DownPanel = Node.Find("Down");
        Manager = Node.GetInParent<DialogManager>();
    }

    public override float Configure(Vector2 anchoredPosition, string content = "", Picture? sprite = null)
    {
        base.Configure(anchoredPosition, content, sprite);
        MirrorForSpeaker();
        var fields = (content ?? "").Split('*');
        if (Avatar != null) Avatar.Picture = sprite;
        if (fields.Length >= 2)
        {
            if (Title != null) Title.Text = fields[0];
            for (int i = 0; i < Answers.Length; i++)
            {
                var b = Answers[i];
                if (i + 1 < fields.Length)
                {
                    bool ok = i == 0;
                    string answer = fields[i + 1];
                    WireAnswer(b, answer, () => Answer(ok, answer));
                }
                else b.Node.SetActive(false);
            }
        }
        SetHeight(GetDesiredSize(200));
        return Height;
    }

    public float GetDesiredSize(float extra = 0)
    {
        LayoutSystem.ForceAll();
        var fitter = Node.GetInChildren<SizeFitter>(includeInactive: true);
        float h = fitter?.Rect?.Height ?? 0;
        Up?.SetSizeWithCurrentAnchors(1, Math.Max(h + _doubleMargin, 100));
        return (Up?.Height ?? 0) + extra;
    }

    /// <summary>The answer as it fills the blank: a dark green, bold, that reads on both bubbles (5:1 on the
    /// learner's light teal, 6:1 on white); the light green of a right button was too pale on the teal.</summary>
    public static string Filled(string answer) => "<b><color=#23701c>" + answer + "</color></b>";

    void Answer(bool ok, string answer)
    {
        if (_answered) return;
        Manager ??= Node.GetInParent<DialogManager>();
        _gameController?.PlayFeedback(ok);
        if (!ok) return;
        _answered = true;
        foreach (var b in Answers) b.Interactable = false;
        if (DownPanel != null)
        {
            // Gone from the layout at once, destroyed at the end of the frame.
            DownPanel.SetActive(false);
            DownPanel.Destroy();
        }
        float a = GetDesiredSize(0);
        Manager?.ReduceGap(Height - a);
        if (Title != null) Title.Text = Title.Text.Replace(Blank, Filled(answer));
        if (Rect == null) { Manager?.Next(answer); return; }
        var manager = Manager;
        Rect.TweenSize(new Vector2(Rect.SizeDelta.X, a), 0.5f)
            .OnComplete(() => manager?.Next(answer));
    }
}
