using System.Collections;
using System.Numerics;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Atuq;

/// <summary>
/// Two stages. First the learner drags the right word into the gap of a sentence and continues. Then a shell
/// game: the cards show answers face up; once the right one is picked they turn face down and are swapped
/// around ten times, and the learner must find it again. A wrong guess shows all cards and shuffles again.
/// </summary>
public class Chocolate : AnimatedPanel, IDragStringDropeable
{
    public Button? ContinueButton;
    public TextLabel? Title1, Instr1;
    public TextLabel? Target;
    public Node? Space;
    public List<DragString> Drags = new();
    public UiRect? DragsPanel;
    public TextLabel? Title2, Instr2;
    public UiRect? TitlePanel;
    public UiRect? ButtonsPanel;
    public TextLabel? Instructions;
    public List<Button> Buttons = new();
    public Picture? CardFront, CardBack;
    public bool Initialized;

    public const string TeskCode = "chocolate";
    public const int Swaps = 10;
    public const float SwapTime = 0.35f;
    public const float FlipHalf = 0.5f;
    public const float MoveTime = 0.5f;

    bool _bound, _ended;
    Routine? _choko;

    public override void Show()
    {
        base.Show();
        Initialized = false;
        _ended = false;
        string[] data = Array.Empty<string>();
        _gameController?.GetSlicedTesk(TeskCode, out data);
        if (Target != null) Target.Text = "";
        Space?.SetActive(true);

        // Stage one.
        var first = Parts(data, 0);
        if (Title1 != null) Title1.Text = Utils.GetText(first, 0);
        if (Instr1 != null) Instr1.Text = Utils.GetText(first, 1);
        for (int i = 0; i < Drags.Count; i++)
        {
            Utils.Sort(Drags[i].Node);
            Drags[i].SetText(Utils.GetText(first, i + 2));
            Drags[i].CanDrag = true;
        }
        LayoutSystem.ForceAll();
        Controls.Hide(ContinueButton);
        if (DragsPanel != null) DragsPanel.AnchoredY -= 100;
        if (!_bound && ContinueButton != null) ContinueButton.Clicked.Add(ValidateFirst);
        // The words keep the shuffled places the row gave them while they leave it and come back.
        var row = Drags.Count > 0 ? Drags[0].Node.Parent?.Get<HorizontalLayoutGroup>() : null;
        if (row != null) row.Enabled = false;

        // Stage two, out of view below.
        Intercatable(false);
        if (TitlePanel != null) TitlePanel.AnchoredY -= 600;
        if (ButtonsPanel != null) ButtonsPanel.AnchoredY -= 600;
        var second = Parts(data, 1);
        if (Title2 != null) Title2.Text = Utils.GetText(second, 0);
        if (Instr2 != null) Instr2.Text = Utils.GetText(second, 1);
        for (int i = 0; i < Buttons.Count; i++)
        {
            var card = Buttons[i];
            Utils.Sort(card.Node);
            if (!_bound)
            {
                int n = i;
                card.Clicked.Add(() => Answer(n));
            }
            var label = card.Node.GetInChildren<TextLabel>(includeInactive: true);
            if (label != null)
            {
                label.Text = Utils.GetText(second, i + 2);
                label.Node.SetActive(true);
            }
            if (card.Node.Get<Image>() is { } face && CardFront != null) face.Picture = CardFront;
        }
        Instructions?.Node.SetActive(true);
        _bound = true;
    }

    static string[] Parts(string[] data, int slice) => slice < data.Length ? data[slice].Split('*') : Array.Empty<string>();

    /// <summary>A word released: over the gap it fills it (a second word replaces the first).</summary>
    public void Drop(DragString item)
    {
        if (Target?.Rect == null || !item.Overlaps(Target.Rect)) return;
        Controls.Show(ContinueButton);
        Target.Text = item.GetText();
        _gameController?.PlayClick();
        Space?.SetActive(false);
    }

    /// <summary>Seconds a wrong word stays in the gap, shaking, before the gap empties.</summary>
    public const float WrongHold = 0.8f;
    bool _holding;

    /// <summary>The check of stage one: right with the text of word 0, whatever its place on screen.</summary>
    public void ValidateFirst()
    {
        if (Initialized || _ended || _holding) return;
        bool ok = Drags.Count > 0 && Target != null && Target.Text == Drags[0].GetText();
        Controls.Hide(ContinueButton);
        _gameController?.PlayFeedback(ok);
        // The gap shows it too: the continue button goes away either way.
        AnswerFeedback.Show(ok, Target?.Node.Parent);
        if (!ok)
        {
            _holding = true;
            foreach (var d in Drags) d.CanDrag = false;
            StartRoutine(Utils.DelayedCallback(WrongHold, () =>
            {
                _holding = false;
                foreach (var d in Drags) d.CanDrag = true;
                if (Target != null) Target.Text = "";
                Space?.SetActive(true);
            }));
            return;
        }
        foreach (var d in Drags) d.CanDrag = false;
        DragsPanel?.TweenAnchoredY(75, MoveTime).SetEase(Ease.Flash).SetTarget(Node);
        if (TitlePanel == null) { CardsIn(); return; }
        TitlePanel.TweenAnchoredY(0, MoveTime).SetEase(Ease.Flash).SetTarget(Node).OnComplete(CardsIn);
    }

    void CardsIn()
    {
        if (ButtonsPanel == null) { Intercatable(true); return; }
        ButtonsPanel.TweenAnchoredY(0, MoveTime).SetEase(Ease.Flash).SetDelay(2f).SetTarget(Node)
            .OnComplete(() => Intercatable(true));
    }

    /// <summary>A press on card <paramref name="n"/>; card 0 is the right one.</summary>
    public void Answer(int n)
    {
        if (_ended) return;
        _gameController?.PlayFeedback(n == 0);
        if (!Initialized)
        {
            if (n != 0) return;
            Instructions?.Node.SetActive(false);
            Intercatable(false);
            Initialized = true;
            Shuffle();
            return;
        }
        Intercatable(false);
        foreach (var card in Buttons) Flip(card, up: true);
        StartRoutine(Utils.DelayedCallback(2f, () =>
        {
            if (n == 0) End();
            else Shuffle();
        }));
    }

    public void Shuffle()
    {
        if (_choko != null) StopRoutine(_choko);
        _choko = StartRoutine(Choko());
    }

    public void Intercatable(bool value)
    {
        foreach (var card in Buttons) card.Interactable = value;
    }

    public void End()
    {
        if (_ended) return;
        _ended = true;
        _gameController?.Next();
    }

    /// <summary>Turns a card over: narrower to nothing, the other face, wide again.</summary>
    void Flip(Button card, bool up)
    {
        var t = card.Transform;
        Game.Tweens.KillTweensOf(card.Node);
        t.TweenScaleX(0f, FlipHalf).SetTarget(card.Node).OnComplete(() =>
        {
            if (card.Node.Get<Image>() is { } face) face.Picture = up ? CardFront : CardBack;
            card.Node.GetInChildren<TextLabel>(includeInactive: true)?.Node.SetActive(up);
            t.TweenScaleX(1f, FlipHalf).SetTarget(card.Node);
        });
    }

    /// <summary>The shuffle: the cards turn face down and trade places ten times, one card jumping over the other.</summary>
    public IEnumerator Choko()
    {
        yield return Wait.Seconds(1f);
        foreach (var card in Buttons) Flip(card, up: false);
        yield return Wait.Seconds(1.5f);
        // The row stops placing the cards: from now on their places are the ones the swaps give them.
        if (ButtonsPanel?.Node.Get<LayoutGroup>() is { } row) row.Enabled = false;
        // With fewer than two cards there is nothing to trade places with.
        if (Buttons.Count >= 2)
        {
            for (int s = 0; s < Swaps; s++)
            {
                int a = Game.Random.Range(0, Buttons.Count);
                int b = Game.Random.Range(0, Buttons.Count - 1);
                if (b >= a) b++;
                var ta = Buttons[a].Transform;
                var tb = Buttons[b].Transform;
                var pa = ta.Position;
                var pb = tb.Position;
                float t = 0;
                while (t < 1)
                {
                    yield return null;
                    t = MathF.Min(1, t + Game.Clock.Delta / SwapTime);
                    ta.Position = Vector3.Lerp(pa, pb, t);
                    tb.Position = Vector3.Lerp(pb, pa, t);
                    float scale = t < 0.5f ? Lerp(1f, 1.2f, 2 * t) : Lerp(1.2f, 1f, 2 * t - 1);
                    ta.LocalScale = new Vector3(scale, scale, 1);
                }
                ta.Position = pb;
                tb.Position = pa;
                ta.LocalScale = Vector3.One;
            }
        }
        foreach (var card in Buttons)
            if (card.Node.Get<Image>() is { } face) face.TweenColor(Color.White, 0.5f);
        yield return Wait.Seconds(0.5f);
        Intercatable(true);
        _choko = null;
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0, 1);

    public override bool Completed() => throw new NotImplementedException();
}
