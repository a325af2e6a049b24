using System.Collections;
using System.Globalization;
using System.Numerics;
using Vorlek.Localization;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Willakuq;

/// <summary>
/// A slot machine of vowels: a word is laid out on sticky notes, its consonants still and its vowels
/// spinning. From left to right the learner taps each spinning note when it shows the right vowel; a right
/// tap freezes it, a wrong one starts the word again. After the last word the lesson moves on.
/// </summary>
public class CharSlot : Panel
{
    public Template? SlotPrefab;
    public UiRect? Bg;
    public List<Slot> Slots = new();
    public List<string> Words = new();
    public int CurrentWord = -1;
    public int CurrentSlot = -1;

    static readonly PerRun<List<char>> _vocals = new(() => new List<char>(Utils.Vocals));
    /// <summary>The vowels that spin, shared by every slot machine of the run.</summary>
    public static List<char> Vocals { get => _vocals.Value; set => _vocals.Value = value; }

    public const string Information = "synonyminfo";
    public const string Dialog = "charslotdialog";
    public const string WordsFile = "words";
    public const float BoardOutX = -2000f;
    public const float BoardX = -290f;
    public const float BoardTime = 1f;
    public const float RowHeight = 100f;
    /// <summary>Where the arrow stands from the note to tap: below and to the right of it.</summary>
    public static readonly Vector2 ArrowOffset = new(50, -75);

    HorizontalLayoutGroup? _row;

    protected override void OnCreate()
    {
        base.OnCreate();
        Bg = Node.Find("Bg")?.Rect;
        if (Bg != null) Bg.AnchoredX = BoardOutX;
        _row = Node.GetInChildren<HorizontalLayoutGroup>(true);
    }

    public override void Show()
    {
        base.Show();
        var vocals = new List<char>(Utils.Vocals);
        if (StoredLanguageCode() == "cni") vocals.RemoveAt(vocals.Count - 1);
        Vocals = vocals;
        StartRoutine(InformationRoutine());
    }

    static string StoredLanguageCode()
    {
        int n = Game.Settings.GetInt(Translator.KEY, 0);
        return n >= 0 && n < Translator.Codes.Length ? Translator.Codes[n] : Translator.Codes[0];
    }

    IEnumerator InformationRoutine()
    {
        _gameController?.ShowInformation(Information);
        PointAtTitle(Talk.Instance.CurrentInformation);
        yield return Wait.Until(() => !Talk.Instance.HaveInformation);
        _gameController?.ShowDialog(Dialog, _ =>
        {
            if (_gameController.GetTesk(WordsFile, out var text))
            {
                Words = new List<string>(text.Split('|'));
                Slots = new List<Slot>();
                if (Bg != null) Bg.TweenAnchoredX(BoardX, BoardTime).SetTarget(Node).OnComplete(NextWord);
                else NextWord();
            }
            _gameController.GetSlicedTesk(TypeName, out var board);
            if (board.Length >= 2 && Bg != null)
            {
                if (Utils.GetComponentInChild<TextLabel>(Bg.Node, "Title") is { } title) title.Text = board[0];
                if (Utils.GetComponentInChild<TextLabel>(Bg.Node, "Signature") is { } signature) signature.Text = board[1];
            }
        });
    }

    /// <summary>The pop-up shows only its title until the title is touched: a hand bobs under it until then,
    /// so a child who does not read yet knows where to touch.</summary>
    static void PointAtTitle(Node? popup)
    {
        if (!popup.Exists() || Utils.GetComponentInChild<Button>(popup!, "Title") is not { } title) return;
        var hand = popup!.Picture("TitleHand", Style.Hand, 130)
            .Place(Anchor.Top, new Vector2(0, -Style.ButtonHeight - 4), Anchor.Top);
        hand.Node.Add<PointingHand>().Target = title;
    }

    /// <summary>Builds the next word (or moves the lesson on after the last one). A word without a spinning
    /// vowel could never be played, so it is passed over.</summary>
    public void NextWord()
    {
        while (true)
        {
            ClearRow();
            CurrentWord++;
            if (CurrentWord >= Words.Count)
            {
                if (WordPicture != null) WordPicture.Enabled = false;
                _gameController?.HideArrow();
                _gameController?.Next();
                return;
            }
            BuildWord(Words[CurrentWord].Trim().ToUpper(CultureInfo.CurrentCulture));
            if (Slots.Count > 0) break;
        }
        ShowWordPicture();
        _gameController?.ShowArrow();
        CurrentSlot = -1;
        NextSlot();
    }

    /// <summary>A picture of each word, in the order of "words", shown left of its notes, so a child knows
    /// which word the spinning vowels belong to (the sun for "sol", not "sal").</summary>
    public Picture?[] WordPictures = Array.Empty<Picture?>();
    public Image? WordPicture;
    public const float WordPictureGap = 24f;

    void ShowWordPicture()
    {
        if (WordPicture == null) return;
        var picture = CurrentWord >= 0 && CurrentWord < WordPictures.Length ? WordPictures[CurrentWord] : null;
        WordPicture.Picture = picture;
        WordPicture.Enabled = picture != null;
        if (_row?.Rect is { } row && WordPicture.Rect is { } r)
            r.AnchoredPosition = new Vector2(row.AnchoredPosition.X - row.SizeDelta.X / 2 - WordPictureGap - r.SizeDelta.X / 2,
                row.AnchoredPosition.Y);
    }

    void ClearRow()
    {
        foreach (var slot in Slots) if (slot.Exists()) slot.StopAnimation();
        if (_row != null) Utils.RemoveAllChildren(_row.Node);
        Slots.Clear();
    }

    void BuildWord(string word)
    {
        if (_row == null || SlotPrefab == null) return;
        var letters = TextElements(word);
        float width = 0;
        foreach (var letter in letters)
        {
            var note = SlotPrefab.Instantiate(_row.Node);
            if (width == 0) width = note.Rect?.SizeDelta.X ?? 0;
            note.SetActive(true);
            var slot = note.Get<Slot>() ?? note.Add<Slot>();
            slot.PrepareNow();
            if (letter.Length == 1 && Vocals.Contains(letter[0]))
            {
                slot.StartAnimation(letter[0]);
                Slots.Add(slot);
            }
            else slot.SetChar(letter);
        }
        if (_row.Rect is { } row) row.SizeDelta = new Vector2(width * letters.Count, RowHeight);
    }

    // Letters as the learner sees them: a letter with its combining marks is one note.
    static List<string> TextElements(string word)
    {
        var list = new List<string>();
        var e = StringInfo.GetTextElementEnumerator(word);
        while (e.MoveNext())
        {
            string s = e.GetTextElement();
            if (!string.IsNullOrWhiteSpace(s)) list.Add(s);
        }
        return list;
    }

    /// <summary>The next spinning note becomes the one to tap; after the last, the next word.</summary>
    public void NextSlot()
    {
        CurrentSlot++;
        if (CurrentSlot >= Slots.Count)
        {
            NextWord();
            return;
        }
        Slots[CurrentSlot].Configure(OnSlotClick);
    }

    public void OnSlotClick(bool succes)
    {
        _gameController?.PlayFeedback(succes);
        if (succes)
        {
            if (CurrentSlot >= 0 && CurrentSlot < Slots.Count) Slots[CurrentSlot].StopAnimation();
            NextSlot();
        }
        else
        {
            CurrentWord--;
            NextWord();
        }
    }

    public override void OnEnd()
    {
        foreach (var slot in Slots) if (slot.Exists()) slot.StopAnimation(true);
    }

    /// <summary>Below and right of the note to tap; with no such note (none yet, or past the last) the
    /// panel's plain arrow place.</summary>
    public override Vector3 ArrowDesiredPosition
    {
        get
        {
            if (CurrentSlot < 0 || CurrentSlot >= Slots.Count || !Slots[CurrentSlot].Exists()) return base.ArrowDesiredPosition;
            float scale = _gameController?.canvasScale ?? 1f;
            return Slots[CurrentSlot].Transform.Position + new Vector3(ArrowOffset * scale, 0);
        }
    }

    public override bool Completed() => throw new NotImplementedException();
}

/// <summary>One sticky note of the slot machine: a still letter, or a vowel that spins until it is stopped.</summary>
public class Slot : Behaviour
{
    /// <summary>The callback of a tap: whether the note showed its right vowel.</summary>
    public delegate void EventHandler(bool succes);

    public List<Picture> PostIts = new();
    public TextLabel? TextField;
    public char Value;
    public int CurrentChar;
    public bool IsAnimation;

    public const float StepTime = 0.75f;

    Routine? _spin;
    Button? _button;
    bool _prepared;

    protected override void OnCreate()
    {
        base.OnCreate();
        PrepareNow();
    }

    /// <summary>The creation steps, for a note that is used in the frame it was made.</summary>
    public void PrepareNow()
    {
        if (_prepared) return;
        _prepared = true;
        TextField = Node.GetInChildren<TextLabel>(true);
        if (PostIts.Count > 0 && Node.Get<Image>() is { } image)
            image.Picture = PostIts[Game.Random.Range(0, PostIts.Count)];
    }

    public void SetChar(char c) => SetChar(c.ToString());

    public void SetChar(string c)
    {
        if (TextField != null) TextField.Text = c;
    }

    /// <summary>The shown letter; a blank for none.</summary>
    public string Shown => TextField?.Text ?? "";

    public void StartAnimation(char value)
    {
        Value = value;
        var vocals = CharSlot.Vocals;
        CurrentChar = Game.Random.Range(-1, Math.Max(0, vocals.Count - 1));
        IsAnimation = true;
        if (_spin != null) StopRoutine(_spin);
        _spin = StartRoutine(Spin());
    }

    IEnumerator Spin()
    {
        while (IsAnimation)
        {
            var vocals = CharSlot.Vocals;
            if (vocals.Count == 0) yield break;
            CurrentChar++;
            if (CurrentChar >= vocals.Count) CurrentChar = 0;
            SetChar(vocals[CurrentChar]);
            yield return Wait.Seconds(StepTime);
        }
    }

    /// <summary>The note becomes a button: a tap reports whether it shows <see cref="Value"/>.</summary>
    public void Configure(EventHandler onClick)
    {
        _button ??= Node.Get<Button>() ?? Node.Add<Button>();
        _button.Interactable = true;
        _button.Clicked.Clear();
        _button.Clicked.Add(() => onClick(Shown == Value.ToString()));
    }

    /// <summary>Stops the spin (only while spinning) and the note is no longer a button; with
    /// <paramref name="clear"/> it shows a blank.</summary>
    public void StopAnimation(bool clear = false)
    {
        if (!IsAnimation) return;
        IsAnimation = false;
        if (_spin != null) StopRoutine(_spin);
        _spin = null;
        if (_button != null)
        {
            _button.Clicked.Clear();
            // The note keeps its own colour: no pressed or disabled tint stays on it.
            _button.TintTarget = null;
            _button.Interactable = false;
            _button.DestroySelf();
            _button = null;
        }
        if (clear) SetChar(' ');
    }
}
