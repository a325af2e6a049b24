using System.Globalization;
using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Willakuq;

/// <summary>
/// The newspaper's page again, with some words marked by buttons over the text. A marked word opens a
/// pop-up of three words; the one with the same meaning takes the word's place, in bold on green. When
/// every marked word is done the next control shows.
/// </summary>
public class Synonyms : Panel
{
    public Template? SynonymPrefab;
    public List<Synonym> SynonymsList = new();
    public List<TextLabel> Texts = new();
    public Synonym? CurrentSynonym;
    public Node? NextButton;
    public Node? PanelA, PanelB;
    public Node? PopUp;
    public string Answer = "";

    public const string NewspaperFile = "newspaper";
    /// <summary>Slices before this index go on side A, the rest on side B.</summary>
    public const int SideASlices = 3;
    public const float PopTime = 0.75f;

    bool _bound;

    protected override void OnCreate()
    {
        base.OnCreate();
        NextButton = Node.Find("NextButton");
        PopUp = Node.Find("Synonyms");
        PanelA = Node.Find("A");
        PanelB = Node.Find("B");
        if (PopUp != null)
            foreach (var selector in PopUp.GetAllInChildren<SynonymSelector>(true)) selector.Configure(this);
        PopUp?.SetActive(false);
        NextButton?.SetActive(false);
    }

    public override void Show()
    {
        base.Show();
        var slices = Array.Empty<string>();
        _gameController?.GetSlicedTesk(NewspaperFile, out slices);
        for (int k = 0; k < Texts.Count; k++)
            if (Texts[k] != null) Texts[k].Text = k < slices.Length ? slices[k] : "";
        var marks = Array.Empty<string>();
        _gameController?.GetSlicedTesk(TypeName, out marks);
        if (marks.Length > 0 && SynonymPrefab != null)
        {
            PanelA?.SetActive(true);
            PanelB?.SetActive(true);
            for (int i = 0; i < marks.Length; i++)
            {
                if (!TryParse(marks[i], out var words, out var position, out var size))
                {
                    Game.Log.Warn($"Synonyms: slice {i} of \"{TypeName}\" is not word,synonym,wrong,wrong,x,y,width,height; skipped");
                    continue;
                }
                var side = i < SideASlices ? PanelA : PanelB;
                var node = SynonymPrefab.Instantiate(side ?? Node);
                node.SetActive(true);
                var synonym = node.Get<Synonym>() ?? node.Add<Synonym>();
                synonym.PrepareNow();
                SynonymsList.Add(synonym);
                synonym.Configure(this, words);
                if (node.Rect is { } rect)
                {
                    rect.SizeDelta = size;
                    rect.AnchoredPosition = position;
                }
            }
            PanelB?.SetActive(false);
        }
        if (NextButton?.Get<Button>() is { } next && !_bound)
        {
            next.Clicked.Add(Hide);
            _bound = true;
        }
    }

    /// <summary>Reads one marked word: eight ','-separated fields (the word, its synonym, two wrong words,
    /// the button's x, y, width and height). Numbers are written with a point whatever the language of the
    /// machine; a slice that breaks the rule is left out rather than stopping the lesson.</summary>
    public static bool TryParse(string slice, out string[] words, out Vector2 position, out Vector2 size)
    {
        words = Array.Empty<string>();
        position = size = Vector2.Zero;
        var fields = slice.Split(',');
        if (fields.Length < 8) return false;
        var numbers = new float[4];
        for (int f = 0; f < 4; f++)
            if (!float.TryParse(fields[4 + f].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out numbers[f]) || !float.IsFinite(numbers[f]))
                return false;
        if (numbers[2] <= 0 || numbers[3] <= 0) return false;
        words = new[] { fields[0].Trim(), fields[1].Trim(), fields[2].Trim(), fields[3].Trim() };
        if (Array.Exists(words, w => w.Length == 0)) return false;
        position = new Vector2(numbers[0], numbers[1]);
        size = new Vector2(numbers[2], numbers[3]);
        return true;
    }

    /// <summary>Opens the pop-up for one marked word, its choices in a random order.</summary>
    public void ShowOptions(Synonym current, List<string> options)
    {
        if (options.Count == 0 || PopUp == null) return;
        Answer = options[0];
        Utils.Shuffle(options);
        CurrentSynonym = current;
        PopUp.SetAsLastSibling();
        Utils.Appear(PopUp, Ease.OutBounce, PopTime);
        var choices = PopUp.GetAllInChildren<SynonymSelector>(true);
        for (int k = 0; k < options.Count && k < choices.Length; k++) choices[k].Text = options[k];
    }

    /// <summary>The learner's choice: right when it is the synonym, whatever its letter case.</summary>
    public void SelectOption(string text)
    {
        PopUp?.SetActive(false);
        bool right = CurrentSynonym != null && string.Equals(text.ToLower(CultureInfo.CurrentCulture), Answer.ToLower(CultureInfo.CurrentCulture), StringComparison.Ordinal);
        if (right)
        {
            CurrentSynonym!.Complete();
            if (SynonymsList.TrueForAll(s => s.Ok)) NextButton?.SetActive(true);
        }
        CurrentSynonym = null;
        _gameController?.PlayFeedback(right);
    }

    public override void Hide() => AnimateHide(1600);

    public override bool Completed() => throw new NotImplementedException();
}

/// <summary>A marked word on the synonyms page: a button over the word that opens its choices.</summary>
public class Synonym : Behaviour
{
    public Synonyms? SynonymPanel;
    /// <summary>The choices; entry 0 is the right one.</summary>
    public List<string> Options = new();
    public Button? Btn;
    public TextLabel? Label;
    public bool Ok;

    /// <summary>The colour of a word once its synonym is in.</summary>
    public static readonly Color Done = Style.Leaf;

    bool _prepared;

    protected override void OnCreate()
    {
        base.OnCreate();
        PrepareNow();
    }

    /// <summary>The creation steps, for a word used in the frame it was made.</summary>
    public void PrepareNow()
    {
        if (_prepared) return;
        _prepared = true;
        Btn = Node.Get<Button>();
        Label = Node.GetInChildren<TextLabel>(true);
        Btn?.Clicked.Add(() =>
        {
            if (SynonymPanel != null && Options.Count > 0) SynonymPanel.ShowOptions(this, new List<string>(Options));
        });
    }

    public void Configure(Synonyms newspaper, string[] words)
    {
        SynonymPanel = newspaper;
        if (Label != null && words.Length > 0) Label.Text = words[0];
        Options = words.Skip(1).ToList();
    }

    /// <summary>The synonym takes the word's place: bold on green, no longer a button, as wide as it needs.</summary>
    public void Complete()
    {
        Ok = true;
        if (Label != null && Options.Count > 0) Label.Text = Options[0];
        if (Btn != null)
        {
            // Done, not disabled: the green must not be greyed by the button's disabled look.
            Btn.Looks = Btn.Looks with { Disabled = Color.White };
            Btn.Interactable = false;
        }
        if (Node.Get<Image>() is { } image) image.Color = Done;
        if (Label != null)
        {
            Label.Color = Color.Black;
            Label.Style = Platform.Text.FontStyle.Bold;
        }
        LayoutSystem.ForceAll();
        if (Node.Get<HorizontalLayoutGroup>() is { } layout)
        {
            layout.Enabled = false;
            layout.Enabled = true;
        }
        FitLabel();
        LayoutSystem.ForceAll();
    }

    // A longer synonym widens the button about its centre; it never shrinks below the word it covers.
    void FitLabel()
    {
        if (Label == null || Node.Rect is not { } rect) return;
        float padding = Node.Get<HorizontalLayoutGroup>() is { } layout ? layout.Padding.Left + layout.Padding.Right : 0;
        // Measured at the label's own size: best fit would only shrink the word into the old width.
        bool fit = Label.BestFit;
        Label.BestFit = false;
        float needed = Label.PreferredWidth + padding;
        Label.BestFit = fit;
        if (needed > rect.SizeDelta.X) rect.SizeDelta = rect.SizeDelta with { X = needed };
    }
}

/// <summary>One choice of the synonyms pop-up: a press hands its word to the panel.</summary>
public class SynonymSelector : Behaviour
{
    public Synonyms? SynonymPanel;
    public TextLabel? Label;

    protected override void OnCreate()
    {
        base.OnCreate();
        Label ??= Node.GetInChildren<TextLabel>(true);
        Node.Get<Button>()?.Clicked.Add(() =>
        {
            if (SynonymPanel != null && Label != null) SynonymPanel.SelectOption(Label.Text);
        });
    }

    /// <summary>The word this choice shows (its label is found on first use).</summary>
    public string Text
    {
        get => Label?.Text ?? "";
        set
        {
            Label ??= Node.GetInChildren<TextLabel>(true);
            if (Label != null) Label.Text = value;
        }
    }

    public void Configure(Synonyms newspaper) => SynonymPanel = newspaper;
}
