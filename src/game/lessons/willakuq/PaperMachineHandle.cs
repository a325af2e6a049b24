using System.Collections;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Willakuq;

/// <summary>
/// The printing press: it rises into view, the learner pulls its handle (a press on the panel), the handle
/// goes down frame by frame, the press prints with the win sound, and after a while it sinks away and the
/// lesson moves on.
/// </summary>
public class PaperMachineHandle : Panel
{
    public Image? Imagen;
    /// <summary>The handle being pulled, in order.</summary>
    public List<Picture> Sprites = new();
    public AnimatedImage? NewspaperMachine;

    public const float Drop = 700f;
    public const float RiseTime = 1f;
    public const float ElasticTime = 3f;
    public const float RiseDelay = 1f;
    public const float FrameTime = 0.1f;
    public const float PrintTime = 5f;
    public const float SinkTime = 0.5f;

    Button? _button;
    bool _pulled;

    /// <summary>True once the handle has been pulled.</summary>
    public bool Pulled => _pulled;

    protected override void OnCreate()
    {
        base.OnCreate();
        Imagen = Node.Get<Image>();
        _button = Node.Get<Button>();
        _button?.Clicked.Add(() =>
        {
            if (_button != null) _button.Interactable = false;
            Pull();
        });
    }

    public override void Show()
    {
        base.Show();
        Rise(RiseTime, Ease.OutCubic);
    }

    /// <summary>Pulls the handle and lets the press rise again with a spring.</summary>
    public void PlayHandle()
    {
        if (_pulled) return;
        Pull();
        Rise(ElasticTime, Ease.OutElastic);
    }

    void Rise(float time, Ease ease)
    {
        _rectTransform.AnchoredPosition = _initPosition - new System.Numerics.Vector2(0, Drop);
        _rectTransform.TweenAnchoredY(_initPosition.Y, time).SetEase(ease).SetDelay(RiseDelay).SetTarget(Node);
    }

    // One pull prints once: a second one would move the lesson on twice.
    void Pull()
    {
        if (_pulled) return;
        _pulled = true;
        StartRoutine(HandleRoutine());
    }

    IEnumerator HandleRoutine()
    {
        yield return Wait.EndOfFrame;
        // The learner has done what the narrator asked: the instruction stops.
        _gameController?.StopDialog();
        foreach (var sprite in Sprites)
        {
            if (Imagen != null) Imagen.Picture = sprite;
            yield return Wait.Seconds(FrameTime);
        }
        NewspaperMachine?.Play();
        _gameController?.PlayWin(true);
        yield return Wait.Seconds(PrintTime);
        _rectTransform.TweenAnchoredY(_rectTransform.AnchoredY - Drop, SinkTime).SetEase(Ease.InBack).SetTarget(Node)
            .OnComplete(() => _gameController?.Next());
    }

    public override bool Completed() => throw new NotImplementedException();
}
