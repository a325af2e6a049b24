/*
 * Leads the player through a craft made of pieces dropped in a fixed order, with CurrentStep in
 * Necklace as the state the pieces test. A drop that fits its step calls NextStep; any other goes
 * through Refuse, which sends the piece back. Step 2 differs: each Jewel only fills the Sequence,
 * and the Sequence itself calls NextStep after its fourth laying. At step 4 NextStep starts
 * OnComplete, which either puts the pieces back for another necklace or moves the controller on.
 * Initialize chooses between a spoken demonstration, in which the pieces follow the arrow, and
 * immediate play.
 */
using System.Collections;
using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Yanakuq;

/// <summary>
/// The learner makes a bead necklace by drag and drop in four steps: the cord onto the ruler, the cut with
/// the scissors, the pattern of four beads laid four times along the cord, and the clasp. With
/// <see cref="Quantity"/> 1 the hint arrow first acts out the wrong ways, one spoken sentence each, and each
/// right step is then praised; with more the learner makes that many in a row and a counter counts them.
/// </summary>
public class Necklace : Panel
{
    public int NecklaceCount;
    public Counter? Counter;
    /// <summary>
    /// Steps 0 to 3 are the one now expected: cord, cut, beads, clasp. After the clasp it stands at
    /// 4 until OnComplete sets it back to 0 a second later, so pieces dropped in that second are
    /// refused.
    /// </summary>
    public int CurrentStep;
    public int Quantity = 1;
    public Sequence? Sequence;
    public string[]? GoodSteps;
    public string Wrong = "";
    public Image? Craft;
    public DragBase[] Items = Array.Empty<DragBase>();
    public Node? Jewels;
    public Node? PanelBlock;
    public Picture?[] BadFrames = Array.Empty<Picture?>();
    public Picture?[] GoodFrames = Array.Empty<Picture?>();
    /// <summary>
    /// The piece OnFrame keeps at the arrow's position. Example sets it only for the carrying
    /// stretch; left set, it would pull the piece back to the arrow on each frame.
    /// </summary>
    public UiRect? CurrentSimulationTarget;
    public UiRect[] SimulationTargets = Array.Empty<UiRect>();
    public Picture?[] Backgrounds = Array.Empty<Picture?>();
    public Picture? CursorTexture;
    public Vector3 ArrowPos;

    /// <summary>How close the arrow must come to where it goes, in world units.</summary>
    public const float ArrowReach = 0.5f;
    public const float DefaultSentenceTime = 2.5f;
    public const float SayTime = 3f;

    /// <summary>
    /// True while the pointer is hidden or has a picture of its own, so OnDestroyed knows whether
    /// there is anything to restore.
    /// </summary>
    bool _pointerChanged;

    protected override void OnCreate()
    {
        base.OnCreate();
        Counter = Node.FindDeep("Counter")?.Get<Counter>();
        Sequence = Node.FindDeep("Sequence")?.Get<Sequence>();
    }

    public override void Show()
    {
        EntityShow();
        Sequence?.Hide();
        if (Quantity == 1) Counter?.Hide();
        _gameController?.NPC?.SetActive(false);
        if (Backgrounds.Length > 1) _gameController?.ChangeBackground(Backgrounds[1]);
        Wrong = _gameController != null && _gameController.GetTesk("wrong2", out var wrong) ? wrong : "";
        if (_gameController != null && _gameController.GetTesk("goodsteps", out var good)) GoodSteps = good.Split('|');
    }

    /// <summary>
    /// Only a single necklace is preceded by the demonstration. Without the "badsteps" text there
    /// is nothing to act out, so the panel logs a warning and is passed over instead of being
    /// played.
    /// </summary>
    public override void Initialize()
    {
        if (Quantity != 1) { BegineGame(); return; }
        if (_gameController != null && _gameController.GetTesk("badsteps", out var bad))
        {
            StartRoutine(Example(bad.Split('|')));
            return;
        }
        Game.Log.Warn("NO DATA");
        _gameController?.Next();
    }

    public override Vector3 ArrowDesiredPosition => ArrowPos;

    /// <summary>The demonstration: the arrow carries each piece to the necklace the wrong way while the
    /// narrator says what went wrong; then the learner plays.</summary>
    public IEnumerator Example(string[] steps)
    {
        _gameController?.ShowArrow();
        PanelBlock?.SetActive(true);
        SetPointer(visible: false, picture: null);
        var arrow = _gameController?.PointingArrow;
        for (int i = 0; i < steps.Length; i++)
        {
            // A sentence without a matching target skips the carrying but is still spoken below.
            if (i < SimulationTargets.Length && SimulationTargets[i] != null && arrow != null)
            {
                var target = SimulationTargets[i];
                var start = target.Transform.Position;
                ArrowPos = start;
                yield return Wait.Until(() => Vector3.Distance(arrow.Transform.Position, ArrowPos) < ArrowReach);
                // The piece is attached only after the arrow has reached it; any earlier and it
                // would jump to wherever the arrow was.
                CurrentSimulationTarget = target;
                // Without a Craft the goal stays at the piece itself, so the second wait has next
                // to nothing to wait for.
                ArrowPos = Craft != null ? Craft.Transform.Position : start;
                var scissors = Items.OfType<Scissors>().FirstOrDefault();
                if (i == 1) scissors?.getDragging(true);
                yield return Wait.Until(() => Vector3.Distance(arrow.Transform.Position, ArrowPos) < ArrowReach);
                // The start position is restored and the piece released with no yield between, so
                // OnFrame cannot move it off again.
                target.Transform.Position = start;
                CurrentSimulationTarget = null;
                scissors?.getDragging(false);
                if (Craft != null && i < BadFrames.Length)
                {
                    Craft.Enabled = true;
                    Craft.Picture = BadFrames[i];
                    Craft.SetNativeSize();
                }
            }
            // The number Play gives back sets both how long the sentence is shown and how long the
            // loop below waits before the next piece; with no controller it is the default 2.5.
            float t = _gameController?.Play("badsteps/" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), DefaultSentenceTime) ?? DefaultSentenceTime;
            _gameController?.Say(steps[i], t);
            while (t > 0)
            {
                yield return null;
                t -= DeltaTime;
            }
            yield return null;
        }
        _gameController?.ShutUp();
        yield return null;
        BegineGame();
    }

    protected override void OnFrame()
    {
        if (CurrentSimulationTarget != null && _gameController != null)
            CurrentSimulationTarget.Transform.Position = _gameController.GetArrowPos();
    }

    public void BegineGame()
    {
        // The demonstration leaves its last wrong result showing on Craft, so it is hidden before
        // the learner begins.
        if (Craft != null) Craft.Enabled = false;
        PanelBlock?.SetActive(false);
        _gameController?.HideArrow();
        SetPointer(visible: true, picture: CursorTexture);
    }

    public void NextStep()
    {
        // The sentence is picked before CurrentStep moves on, so it belongs to the step just done:
        // the cord, step 0, gets GoodSteps[0].
        if (GoodSteps != null && Quantity == 1 && CurrentStep >= 0 && CurrentStep < GoodSteps.Length)
            _gameController?.Say(GoodSteps[CurrentStep], SayTime);
        _gameController?.PlayFeedback(true);
        // The beads are shown by the children of Sequence.Used, so Craft keeps its picture from
        // the cut and GoodFrames[2] is not read.
        if (CurrentStep == 2)
        {
            CurrentStep = 3;
            return;
        }
        if (Craft != null)
        {
            if (CurrentStep < GoodFrames.Length) Craft.Picture = GoodFrames[CurrentStep];
            Craft.SetNativeSize();
            Craft.Enabled = true;
        }
        CurrentStep += 1;
        if (CurrentStep == 2) Sequence?.Show();
        if (CurrentStep == 4)
        {
            NecklaceCount += 1;
            // With Quantity 3, the first and second necklaces pass true and start another round;
            // the third passes false and ends the panel.
            StartRoutine(OnComplete(NecklaceCount < Quantity));
        }
    }

    /// <summary>
    /// Counts from the clasp: the counter starts its pulse at 0.5 s and the board is cleared at 1
    /// s. With reset the pieces return at that moment; otherwise the lesson moves on at 3 s, after
    /// the new number has appeared at about 1.5 s.
    /// </summary>
    public IEnumerator OnComplete(bool reset)
    {
        yield return Wait.Seconds(0.5f);
        Counter?.SetCounter(NecklaceCount);
        yield return Wait.Seconds(0.5f);
        CurrentStep = 0;
        if (Craft != null) Craft.Enabled = false;
        Sequence?.HideJewels();
        if (reset)
        {
            foreach (var item in Items) item?.ResetPosition();
            if (Jewels != null) foreach (var child in Jewels.Children) child.SetActive(false);
            yield break;
        }
        yield return Wait.Seconds(2f);
        _gameController?.Next();
    }

    public void SayWrong() => _gameController?.Say(Wrong, SayTime);

    public override void Hide()
    {
        SetPointer(visible: true, picture: null);
        if (Backgrounds.Length > 0) _gameController?.ChangeBackground(Backgrounds[0]);
        _gameController?.NPC?.SetActive(true);
        EntityHide();
    }

    // A lesson left in the middle of the necklace (the back key) must not take its pointer to the menu.
    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_pointerChanged) SetPointer(visible: true, picture: null);
    }

    void SetPointer(bool visible, Picture? picture)
    {
        var input = Game.Input;
        input.PointerVisible = visible;
        input.SetCursor(picture, Vector2.Zero);
        _pointerChanged = !visible || picture != null;
    }

    public override bool Completed() => throw new NotImplementedException();
}

/// <summary>A piece of the necklace panel: it knows its necklace, and coming back to its start shows it again.</summary>
public abstract class DragBase : DragItem
{
    protected Necklace? _necklace;

    protected override void OnCreate()
    {
        base.OnCreate();
        _necklace = Node.GetInParent<Necklace>();
    }

    /// <summary>
    /// Accepted pieces switch their own node off, so it is switched on here before going back to
    /// its start.
    /// </summary>
    public override void ResetPosition()
    {
        Node.SetActive(true);
        base.ResetPosition();
    }

    protected void Refuse(bool say)
    {
        ResetPosition();
        if (say) _necklace?.SayWrong();
        _gameController?.PlayFeedback(false);
    }
}

/// <summary>A piece that belongs to one step and one place: the cord (step 0) and the clasp (step 3).</summary>
public class SimpleDrop : DragBase
{
    public UiRect? Target;
    /// <summary>
    /// The value of CurrentStep at which this piece is accepted. The default -1 matches no step, so
    /// a piece without a code is always refused.
    /// </summary>
    public int Code = -1;

    public override void OnEndDrag(PointerEvent e)
    {
        base.OnEndDrag(e);
        if (_necklace != null && _necklace.CurrentStep == Code && Target != null && Overlaps(Target))
        {
            _necklace.NextStep();
            Node.SetActive(false);
        }
        else Refuse(say: true);
    }
}

/// <summary>The scissors of step 1: they open and close while carried.</summary>
public class Scissors : DragBase
{
    public UiRect? Target;
    public Picture?[] Frames = Array.Empty<Picture?>();
    public float CurrentTime;
    public int CurrentFrame;
    public Image? Imagen;

    public const float FrameTime = 0.1f;

    protected override void OnCreate()
    {
        base.OnCreate();
        Imagen = Node.Get<Image>();
    }

    protected override void OnFrame()
    {
        if (!_isDragging) return;
        CurrentTime += DeltaTime;
        if (CurrentTime <= FrameTime) return;
        // The remainder is carried over, not dropped: at 0.13 s one frame advances and 0.03 s
        // counts towards the next.
        CurrentTime -= FrameTime;
        CurrentFrame++;
        // Running past the end sets -1 and keeps the last picture, and the next tick shows frame
        // 0. With two frames the ticks give 1, -1, 0, 1, so the last picture stays twice as long.
        if (CurrentFrame >= 0 && CurrentFrame < Frames.Length)
        {
            if (Imagen != null) Imagen.Picture = Frames[CurrentFrame];
        }
        else CurrentFrame = -1;
    }

    // Back on the tray for the next necklace, the scissors lie open again.
    public override void ResetPosition()
    {
        base.ResetPosition();
        CurrentFrame = 0;
        if (Imagen != null && Frames.Length > 0) Imagen.Picture = Frames[0];
    }

    public override void OnEndDrag(PointerEvent e)
    {
        base.OnEndDrag(e);
        if (_necklace != null && _necklace.CurrentStep == 1 && Target != null && Overlaps(Target))
        {
            _necklace.NextStep();
            Node.SetActive(false);
            return;
        }
        Refuse(say: false);
    }
}

/// <summary>A bead, dropped into the pattern.</summary>
public class Jewel : DragBase
{
    public Sequence? Target;
    public Picture? Cuenta;

    public Picture? GetSprite() => Cuenta;

    public override void OnEndDrag(PointerEvent e)
    {
        base.OnEndDrag(e);
        // CurrentStep is tested before AddJewel, because AddJewel changes the pattern as soon as
        // it accepts. A bead dropped outside the pattern, or onto a full one, is refused.
        if (_necklace != null && _necklace.CurrentStep == 2 && Target != null && Target.AddJewel(this))
        {
            Node.SetActive(false);
            return;
        }
        Refuse(say: true);
    }
}

/// <summary>The pattern of four beads. Once full, a press on it takes a copy that the learner lays on the
/// necklace; four layings finish the beads of the necklace.</summary>
public class Sequence : Entity, IPointerDownHandler
{
    public int JewelCount;
    public Image[] Images = Array.Empty<Image>();
    public UiRect? Rt;
    public bool Complete;
    public int RepetitionCount;
    public UiRect? CurrentDrag;
    public UiRect? Used;
    public Template? Prefab;

    public static readonly Color EmptySlot = Color.FromBytes(201, 134, 82, 255);
    public const int Slots = 4;
    public const int Layings = 4;

    protected override void OnCreate()
    {
        base.OnCreate();
        Rt = Node.Rect;
        Images = Node.Children.Select(c => c.Get<Image>()).Where(i => i != null).Select(i => i!).ToArray();
    }

    public override void Show()
    {
        base.Show();
        for (int i = 0; i < Images.Length && i < Slots; i++) Images[i].Color = EmptySlot;
        Transform.LocalScale = Vector3.Zero;
        Transform.TweenScale(1f, 1f).SetEase(Ease.OutElastic).SetTarget(Node);
    }

    public bool AddJewel(Jewel jewel)
    {
        if (Complete || Rt == null || jewel?.Rect == null || !jewel.Overlaps(Rt)) return false;
        if (JewelCount < Images.Length)
        {
            Images[JewelCount].Color = Color.White;
            Images[JewelCount].Picture = jewel.GetSprite();
        }
        // With JewelCount at 3 this is the fourth bead: the pattern becomes Complete, which blocks
        // further beads and lets OnPointerDown hand out copies. The count returns to 0 for the
        // next necklace.
        if (JewelCount == Slots - 1)
        {
            Complete = true;
            JewelCount = 0;
        }
        else JewelCount += 1;
        return true;
    }

    public void OnPointerDown(PointerEvent e)
    {
        // One copy at a time, and only of a full pattern.
        if (!Complete || Prefab == null || Node.Parent == null || CurrentDrag != null) return;
        var copy = Prefab.Instantiate(Node.Parent);
        copy.SetActive(true);
        copy.SetAsLastSibling();
        CurrentDrag = copy.Rect;
        var images = copy.GetAllInChildren<Image>(includeInactive: true);
        for (int i = 0; i < images.Length && i < Images.Length; i++) images[i].Picture = Images[i].Picture;
    }

    protected override void OnFrame()
    {
        if (CurrentDrag == null) return;
        var p = Game.Input.PointerPosition;
        CurrentDrag.Transform.Position = new Vector3(p.X, p.Y, 0);
        if (!Game.Input.PointerWentUp) return;
        if (Used != null && Utils.Overlaps(CurrentDrag, Used))
        {
            _gameController?.PlayFeedback(true);
            for (int k = 0; k < Slots; k++)
            {
                // Each laying fills the next four children of Used: with RepetitionCount 2 the
                // places are 8 to 11. If Used has fewer children the loop stops early, but the
                // laying still counts.
                int place = Slots * RepetitionCount + k;
                if (place >= Used.Node.ChildCount) break;
                var bead = Used.Node.GetChild(place);
                bead.SetActive(true);
                if (bead.Get<Image>() is { } img && k < Images.Length) img.Picture = Images[k].Picture;
            }
            RepetitionCount += 1;
            if (RepetitionCount > Layings - 1)
            {
                Node.GetInParent<Necklace>()?.NextStep();
                // Cleared for the next necklace, whose Show resets the colours but not the
                // pictures.
                foreach (var img in Images) img.Picture = null;
                Complete = false;
                RepetitionCount = 0;
                Node.SetActive(false);
            }
        }
        // The copy goes whether or not it landed; after a miss the pattern is still full and can
        // be pressed again.
        CurrentDrag.Node.Destroy();
        CurrentDrag = null;
    }

    /// <summary>
    /// Zero scale matches the state from which Show grows the pattern.
    /// </summary>
    public void HideJewels()
    {
        if (Used != null) foreach (var child in Used.Node.Children) child.SetActive(false);
        Transform.LocalScale = Vector3.Zero;
    }
}

/// <summary>How many necklaces are finished, with a little pulse each time.</summary>
public class Counter : Entity
{
    public TextLabel? Texto;

    protected override void OnCreate()
    {
        base.OnCreate();
        Texto = Node.ChildCount > 0 ? Node.GetChild(0).Get<TextLabel>() ?? Node.GetChild(0).GetInChildren<TextLabel>(true) : null;
    }

    /// <summary>
    /// The number is written only when both halves of the pulse are over, one second after the
    /// call.
    /// </summary>
    public void SetCounter(int value)
    {
        Transform.TweenScale(1.2f, 0.5f).SetTarget(Node).OnComplete(() =>
            Transform.TweenScale(1f, 0.5f).SetTarget(Node).OnComplete(() =>
            {
                if (Texto != null) Texto.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }));
    }
}
