using System.Collections;
using Vorlek.Chat;
using Vorlek.Platform;
using Vorlek.Platform.Audio;

namespace Vorlek.Abril;

/// <summary>Grandmother's call: the learner answers with the home button, the conversation runs, and when
/// the lesson moves on the phone slides away and someone knocks at the door.</summary>
public class Dialog : DialogManager
{
    public AudioClip? Knock;

    public const int AwayDistance = 2000;
    public const float KnockWait = 0.5f;

    public override void OnInitialize()
    {
        if (_homeButton != null) Utils.AppearButton(_homeButton);
        // The phone is on the screen now: the narrator says to answer it while its button comes up.
        _gameController?.ShowDialog(TypeName + "dialog");
    }

    public override void OnHome()
    {
        _gameController?.StopDialog();
        if (_homeButton != null) Utils.DisappearButton(_homeButton);
        float ring = _ringClip != null ? AudioManager.instance?.Say(_ringClip) ?? _ringClip.Length : 0f;
        StartRoutine(Utils.DelayedCallback(ring, Next));
    }

    public override void Hide()
    {
        _rectTransform.TweenAnchoredX(_rectTransform.AnchoredX - AwayDistance, SlideTime).SetEase(Ease.InBack)
            .SetTarget(Node).OnComplete(() => StartRoutine(KnockAndGo()));
    }

    IEnumerator KnockAndGo()
    {
        yield return Wait.Seconds(KnockWait);
        float knock = Knock != null ? AudioManager.instance?.Say(Knock) ?? Knock.Length : 0f;
        yield return Wait.Seconds(knock);
        AnimateHide(1600);
    }
}

/// <summary>Grandmother's message: the narrator introduces it, the learner reads it bubble by bubble, and
/// closing it switches scene elements (the phone goes, her photo appears).</summary>
public class GrandmaMessage : DialogManager
{
    public Node? Activate;
    public Node? Deactivate;

    public const string IntroCode = "messagedialog";

    public override void OnInitialize()
    {
        if (_gameController == null) { base.OnInitialize(); return; }
        // The button comes up with the last sentence, the one that says to press it.
        _gameController.GetSlicedTesk(IntroCode, out var sentences);
        int last = sentences.Length - 1;
        _gameController.ShowDialog(IntroCode, _ => base.OnInitialize(), i => { if (i == last - 1) ShowNextButton(); });
        if (last <= 0) ShowNextButton();
    }

    void ShowNextButton()
    {
        if (_nextButton != null && !_nextButton.Interactable) Utils.AppearButton(_nextButton);
    }

    /// <summary>Pressed while the narrator still speaks, the message starts and the narrator stops.</summary>
    public override void OnNext()
    {
        _gameController?.StopDialog();
        base.OnNext();
    }

    public override void Hide()
    {
        Deactivate?.SetActive(false);
        Activate?.SetActive(true);
        AnimateHide(1600);
    }
}
