using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;
using Vorlek.Platform.World;

namespace Vorlek
{
    /// <summary>
    /// The syllable game: a list of words on the left, their syllables floating in bubbles; the child taps the
    /// syllables of the current word in any order, each fills its slot, and a finished word is checked off.
    /// The word list is the content root's syllables.tesk, the same for every language.
    /// </summary>
    public class SyllableBubbles : Activity
    {
        /// <summary>One word of the list: its entry on screen, its syllables, and which are still to be found.</summary>
        public sealed class WordItem
        {
            public ListItem? MainWord;
            public List<string> Sylables = new();
            public List<bool> States = new();
        }

        public const string WordsFile = "syllables.tesk";

        public Template? ListItemPrefab;
        public Template? SyllablePrefab;
        public Template? BubblePrefab;
        public List<WordItem> WordItems = new();
        public int CurrentWordPosition = -1;
        public WordItem? CurrentWord;
        public Node? Container;
        public Node? Syllables;

        /// <summary>Where new bubbles are spread out, in world units (the scene sets it to the room inside its walls).</summary>
        public RectF BubbleArea = new(-5, -3, 10, 6);

        readonly List<TextLabel?> _slots = new();
        WordItem? _slotsFor;

        /// <summary>The word the slot row was made for (none while a new word's slots are still to come).</summary>
        public WordItem? SlotsShownFor => _slotsFor;

        protected override void OnCreate()
        {
            base.OnCreate();
            Syllables = Node.Find("Syllables");
        }

        /// <summary>Starts the game: reads the word list and builds the board from it.</summary>
        public void Initialize() => StartRoutine(Utils.Load(WordsFile, OnLoad));

        public void OnLoad(LoadedRequest www, bool error)
        {
            if (error) return;
            var left = Node.Find("Left");
            var all = new List<string>();
            foreach (var entry in www.Text.Split('|'))
            {
                // A file ends with a line break, and writers put one between words: spaces around a field are not part of it.
                var fields = entry.Split(',').Select(f => f.Trim()).ToArray();
                if (fields.Length == 0 || fields.All(f => f.Length == 0)) continue;
                var word = new WordItem();
                if (ListItemPrefab != null && left != null)
                {
                    word.MainWord = ListItemPrefab.Instantiate(left).Get<ListItem>();
                    word.MainWord?.SetText(fields[0]);
                }
                for (int i = 1; i < fields.Length; i++)
                {
                    if (fields[i].Length == 0) continue;
                    word.Sylables.Add(fields[i]);
                    word.States.Add(true);
                    all.Add(fields[i]);
                }
                WordItems.Add(word);
            }
            if (BubblePrefab != null && Container != null)
            {
                var places = Places(all.Count);
                for (int i = 0; i < all.Count; i++)
                {
                    var bubble = BubblePrefab.Instantiate(Container);
                    bubble.SetActive(true);
                    var mb = bubble.Get<MovingBubble>();
                    mb?.SetText(all[i]);
                    mb?.SetPosition(places[i]);
                }
            }
            NextWord(true);
        }

        /// <summary>Spots on a loose grid over the bubble area, in a random order, so no two bubbles start on each other.</summary>
        List<Vector2> Places(int count)
        {
            var spots = new List<Vector2>();
            if (count == 0) return spots;
            var a = BubbleArea;
            int cols = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(count * a.Width / MathF.Max(a.Height, 0.01f))));
            int rows = Math.Max(1, (int)MathF.Ceiling(count / (float)cols));
            float cw = a.Width / cols, ch = a.Height / rows;
            for (int r = 0; r < rows; r++)
                for (int c = 0; c < cols; c++)
                    spots.Add(new Vector2(a.X + (c + 0.5f) * cw + Game.Random.Range(-0.15f, 0.15f) * cw,
                        a.Y + (r + 0.5f) * ch + Game.Random.Range(-0.15f, 0.15f) * ch));
            Utils.Shuffle(spots);
            return spots.GetRange(0, count);
        }

        /// <summary>Makes the next word current, or ends the game when the list is done.</summary>
        public void NextWord(bool firstTime = false)
        {
            StartRoutine(Utils.DelayedCallback(0.2f, Test));
            CurrentWordPosition++;
            if (CurrentWordPosition >= WordItems.Count)
            {
                Game.Log.Info("FIN");
                OnEnd(true);
                return;
            }
            CurrentWord = WordItems[CurrentWordPosition];
            if (firstTime && _arrow != null)
            {
                ShowArrow();
                _arrow.Rotate(100);
                _arrow.velocity = 1000;
                // A place on the 1920×1080 reference screen, wherever the window is.
                var canvas = Node.GetInParent<Canvas>();
                var at = new Vector2(450, 902.5f);
                var screen = canvas != null ? canvas.CanvasToScreen(at) : at;
                _arrow.Transform.Position = new Vector3(screen, 0);
            }
        }

        /// <summary>Rebuilds the row of slots for the current word.</summary>
        public void Test()
        {
            if (Syllables != null) Utils.RemoveAllChildren(Syllables);
            _slots.Clear();
            _slotsFor = null;
            if (!_isGame || CurrentWord == null || Syllables == null || SyllablePrefab == null) return;
            foreach (var _ in CurrentWord.Sylables)
                _slots.Add(SyllablePrefab.Instantiate(Syllables).GetInChildren<TextLabel>(includeInactive: true));
            _slotsFor = CurrentWord;
        }

        /// <summary>A bubble was tapped.</summary>
        public void AddSyllable(MovingBubble btn, string value)
        {
            if (!_isGame) return;
            // Between two words the old row is still up and the new one not yet made: such a tap counts for nothing.
            var word = CurrentWord;
            if (word == null || _slotsFor != word) return;
            int i = -1;
            for (int k = 0; k < word.Sylables.Count; k++)
                if (word.States[k] && word.Sylables[k] == value) { i = k; break; }
            if (i < 0)
            {
                PlayFeedback(false);
                btn.Refuse();
                return;
            }
            word.States[i] = false;
            btn.Hide();
            if (i < _slots.Count && _slots[i] is { } slot)
            {
                slot.Text = value;
                AnswerFeedback.Right(slot.Node.Parent);   // the slot it fills turns green, seen without sound
            }
            PlayFeedback(true);
            if (!word.States.Contains(true))
            {
                word.MainWord?.Complete();
                NextWord(false);
            }
        }

        public override Vector3 ArrowDesiredPosition =>
            CurrentWord?.MainWord is { } item && item.Exists() ? item.ArrowPosition() : Vector3.Zero;

        /// <summary>Minutes and seconds, counted up to the whole second, so the clock reads 3:00 at the start
        /// and 0:00 only when the time is over: hundredths of three minutes mean nothing to a child.</summary>
        protected override string CountdownText(float time)
        {
            int seconds = (int)MathF.Ceiling(MathF.Max(0f, time));
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}:{1:00}", seconds / 60, seconds % 60);
        }
    }

    /// <summary>A floating syllable: a body in the 2D world that drifts, speeds up and turns when it hits something.</summary>
    public class MovingBubble : Entity, ICollisionEnter2D, ITap2D
    {
        public Text2D? Word;
        public Vector2 Direction;
        public List<Picture> Bgs = new();
        public Body2D? rb;

        protected override void OnCreate()
        {
            base.OnCreate();
            rb = Node.Get<Body2D>();
            Word ??= Node.GetInChildren<Text2D>(includeInactive: true);
            Direction = Utils.RandomDirection() * 0.5f;
            var sprite = Node.Get<Sprite2D>();
            if (sprite != null && Bgs.Count > 0) sprite.Picture = Bgs[Game.Random.Range(0, Bgs.Count)];
        }

        public void SetText(string text) { if (Word != null) Word.Text = text; }

        public string Text => Word?.Text ?? "";

        /// <summary>Puts the bubble at a place of the world.</summary>
        public void SetPosition(Vector2 position) => Transform.Position = new Vector3(position, Transform.Position.Z);

        /// <summary>Seconds a refused bubble wobbles and blushes.</summary>
        public const float RefuseTime = 0.6f;
        float _refused;
        Vector2 _size;

        /// <summary>True while the bubble shows that it is not the syllable wanted.</summary>
        public bool Refused => _refused > 0;

        /// <summary>Not a syllable of the word: the bubble wobbles and blushes coral for a moment (its picture
        /// only: the body and its collider keep their size).</summary>
        public void Refuse()
        {
            var sprite = Node.Get<Sprite2D>();
            if (sprite == null) return;
            if (_refused <= 0) _size = sprite.Size;
            _refused = RefuseTime;
        }

        protected override void OnFrame()
        {
            if (rb != null) rb.Velocity += Direction * DeltaTime;
            if (_refused > 0 && Node.Get<Sprite2D>() is { } sprite)
            {
                _refused = MathF.Max(0, _refused - DeltaTime);
                float p = 1f - _refused / RefuseTime;
                sprite.Size = _size * (1f + 0.12f * MathF.Sin(p * MathF.PI * 6f) * (1f - p));
                sprite.Color = Color.Lerp(Style.Coral, Color.White, p * p);
                if (_refused <= 0) { sprite.Size = _size; sprite.Color = Color.White; }
            }
        }

        public void OnCollisionEnter2D(Collision2D collision) => Direction = Utils.RandomDirection() * 0.5f;

        public void OnTap2D(Tap2D tap) => (_gameController as SyllableBubbles)?.AddSyllable(this, Text);
    }

    /// <summary>The screen-space kind of bubble: a picture with a syllable on the interface (the game makes none).</summary>
    public class Bubble : Entity
    {
        public TextLabel? Word;
        public List<Picture> Bgs = new();

        protected override void OnCreate()
        {
            base.OnCreate();
            Word ??= Node.GetInChildren<TextLabel>(includeInactive: true);
            var image = Node.Get<Image>();
            if (image != null && Bgs.Count > 0) image.Picture = Bgs[Game.Random.Range(0, Bgs.Count)];
        }

        public void SetText(string text) { if (Word != null) Word.Text = text; }

        public void SetPosition(Vector2 position) { if (Node.Rect != null) Node.Rect.AnchoredPosition = position; }
    }
}

/// <summary>A word's entry in the list on screen, with a check mark shown when the word is done.</summary>
public class ListItem : Behaviour
{
    public TextLabel? Word;
    public Node? Check;

    protected override void OnCreate()
    {
        Check = Node.Find("Check");
        Check?.SetActive(false);
        Word = Node.GetInChildren<TextLabel>(includeInactive: true);
    }

    public void SetText(string text) { if (Word != null) Word.Text = text; }

    public override string ToString() => Word?.Text ?? "";

    public void Complete() => Check?.SetActive(true);

    public bool IsComplete => Check is { ActiveSelf: true };

    public Vector3 ArrowPosition() => Check?.Transform.Position ?? Transform.Position;
}
