using Vorlek.Chat;
using Vorlek.Platform;

namespace Vorlek.Atuq;

/// <summary>A phone call: the phone rings before it slides in, the narrator says who is calling, and the
/// learner answers with the home button; then the conversation runs as any chat does.</summary>
public class Dialog : DialogManager
{
    /// <summary>What the phone's screen shows while it rings (who is calling); it goes when the call is answered.</summary>
    public Node? Caller;

    public const string DialogCode = "chatdialog";
    /// <summary>A press of next this soon after the one before is the second half of a double press.</summary>
    public const float DoublePress = 0.4f;

    bool _answered;
    bool _leaving;
    double _lastNext = double.NegativeInfinity;

    public override void Show()
    {
        _leaving = false;
        base.Show();
    }

    public override void Initialize()
    {
        float ring = _ringClip != null ? AudioManager.instance?.Say(_ringClip) ?? _ringClip.Length : 0f;
        StartRoutine(Utils.DelayedCallback(ring, () => { if (!_leaving) base.Initialize(); }));
    }

    /// <summary>In place: the narrator says who calls and the home button comes — unless the lesson has
    /// moved on meanwhile (the narrator then speaks what comes after the call).</summary>
    public override void OnInitialize()
    {
        if (_leaving) return;
        _gameController?.ShowDialog(DialogCode);
        if (_homeButton != null) Utils.AppearButton(_homeButton);
    }

    public override void Hide()
    {
        _leaving = true;
        base.Hide();
    }

    /// <summary>The learner answers: the narrator's dialog ends (all of it, not only the sentence that is
    /// speaking) and the first bubble comes.</summary>
    public override void OnHome()
    {
        if (_answered) return;
        _answered = true;
        if (_homeButton != null) Utils.DisappearButton(_homeButton);
        Caller?.SetActive(false);
        if (_gameController != null) _gameController.StopDialog();
        Next();
    }

    public override void OnNext()
    {
        double now = Game.Clock.Time;
        if (now - _lastNext < DoublePress) return;
        _lastNext = now;
        base.OnNext();
    }
}
