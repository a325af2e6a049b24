using System.Globalization;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Atuq;

/// <summary>
/// Sentences shown word by word in lower case: the learner taps the words that must begin with a capital
/// (a tap turns the first letter up or down) and checks. Each exercise of "capital" is one slice; its
/// lines ('*') go into the rows of the child "Container", its words are separated by blanks.
/// </summary>
public class CapitalLetters : AnimatedPanel
{
    public Template? CapitalPrefab;
    public List<Capital> Capitals = new();
    public List<string> Data = new();
    public int Current = -1;
    /// <summary>The check control; a press runs <see cref="Validate"/>.</summary>
    public Button? CheckButton;

    public const string TeskCode = "capital";

    bool _ended;

    protected override void OnCreate()
    {
        base.OnCreate();
        CheckButton?.Clicked.Add(Validate);
    }

    public override void Show()
    {
        base.Show();
        _ended = false;
        Current = -1;
        Controls.Hide(CheckButton);
        if (_gameController == null || !_gameController.GetTesk(TeskCode, out var text)) return;
        Data = text.Split('|').ToList();
        Next();
    }

    /// <summary>The check comes once the words are in place.</summary>
    public override void OnInitialize()
    {
        if (!_ended) Controls.PopIn(CheckButton);
    }

    /// <summary>Builds the next exercise, or lets the lesson go on after the last.</summary>
    public void Next()
    {
        Current++;
        if (Current >= Data.Count)
        {
            End();
            return;
        }
        foreach (var c in Capitals) if (c.Exists()) c.Node.Destroy();
        Capitals.Clear();
        var container = Node.Find("Container");
        if (container == null || CapitalPrefab == null) return;
        var lines = Data[Current].Split('*');
        for (int k = 0; k < lines.Length; k++)
        {
            if (k >= container.ChildCount)
            {
                Game.Log.Warn($"{TeskCode} exercise {Current}: line {k} has no row to stand in");
                break;
            }
            var row = container.GetChild(k);
            // Blanks and line breaks separate words; two blanks in a row make no empty word.
            foreach (var word in lines[k].Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
            {
                var node = CapitalPrefab.Instantiate(row);
                node.SetActive(true);
                var capital = node.Get<Capital>() ?? node.GetInChildren<Capital>(true);
                if (capital == null) continue;
                capital.Configure(word);
                Capitals.Add(capital);
            }
        }
    }

    /// <summary>Seconds the checked words stay as they are, marked, before the next exercise comes or every
    /// tap is undone: the capitals made right turn green, the words with the wrong case shake.</summary>
    public const float Hold = 0.9f;
    bool _holding;

    /// <summary>Right when every word shows the case the content gives it; wrong undoes every tap.</summary>
    public void Validate()
    {
        if (_ended || _holding) return;
        bool ok = Capitals.All(c => c.IsCorrect());
        _gameController?.PlayFeedback(ok);
        var words = Capitals.ToArray();
        foreach (var c in words)
        {
            if (!ok && !c.IsCorrect()) AnswerFeedback.Wrong(c.Node);
            if (c.Node.Get<Button>() is { } b) b.Interactable = false;
            if (ok && c.IsUpper) AnswerFeedback.Right(c.Node);
        }
        _holding = true;
        StartRoutine(Utils.DelayedCallback(Hold, () =>
        {
            _holding = false;
            foreach (var c in words.Where(c => c.Exists()))
                if (c.Node.Get<Button>() is { } b) b.Interactable = true;
            if (!ok)
            {
                foreach (var c in words.Where(c => c.Exists())) c.ResetText();
                return;
            }
            Next();
            // The check comes back with the new words, so a double press does not check them untouched.
            if (!_ended) Controls.PopIn(CheckButton);
        }));
    }

    void End()
    {
        if (_ended) return;
        _ended = true;
        Controls.Hide(CheckButton);
        _gameController?.Next();
    }

    public override bool Completed() => throw new NotImplementedException();
}

/// <summary>One word to tap: its first letter turns between lower and upper case; its button sizes itself to its text.</summary>
public class Capital : ResizeLikeChild
{
    /// <summary>The word as the content writes it, with the case it must end with.</summary>
    public string OriginalText = "";
    public bool IsUpper;
    public TextLabel? Texto;

    protected override void OnCreate()
    {
        base.OnCreate();
        Texto = Node.GetInChildren<TextLabel>(includeInactive: true);
        Node.Get<Button>()?.Clicked.Add(Toggle);
    }

    public void Configure(string originalText)
    {
        OriginalText = originalText ?? "";
        ResetText();
    }

    /// <summary>The whole word in lower case.</summary>
    public void ResetText()
    {
        Texto ??= Node.GetInChildren<TextLabel>(includeInactive: true);
        if (Texto != null) Texto.Text = OriginalText.ToLower(CultureInfo.InvariantCulture);
        IsUpper = false;
    }

    public bool IsCorrect() => Texto != null && string.Equals(Texto.Text, OriginalText, StringComparison.Ordinal);

    /// <summary>A tap: the first letter up, or down again.</summary>
    public void Toggle()
    {
        IsUpper = !IsUpper;
        if (Texto == null || string.IsNullOrEmpty(Texto.Text)) return;
        string text = Texto.Text;
        string first = text[..1];
        first = IsUpper ? first.ToUpper(CultureInfo.InvariantCulture) : first.ToLower(CultureInfo.InvariantCulture);
        Texto.Text = first + text[1..];
    }
}
