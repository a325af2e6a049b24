using Vorlek.Platform;
using Vorlek.Platform.Audio;
using Vorlek.Platform.Ui;

namespace Vorlek.Chat;

/// <summary>A conversation that starts as an incoming call: it rings, shows the caller's picture and name,
/// and once the learner answers with the home button it becomes the ordinary conversation.</summary>
public class CallReceiver : DialogManager
{
    public string InfoCode = "caller";
    public Picture? AvatarSprite;
    public AudioClip? Bgm;
    public Image? Avatar;
    public TextLabel? Info;

    bool _answered;

    /// <summary>True once the learner has answered the call.</summary>
    public bool Answered => _answered;

    protected override void OnCreate()
    {
        base.OnCreate();
        var screen = Node.ChildCount > 0 ? Node.GetChild(0) : null;
        Avatar = screen?.FindDeep("Avatar")?.Get<Image>();
        Info = screen?.FindDeep("Info")?.Get<TextLabel>();
    }

    public override void Show()
    {
        base.Show();
        string text;
        if (_gameController == null || !_gameController.GetTesk(InfoCode, out text)) text = "";
        if (Info != null) Info.Text = text ?? "";
        if (Avatar != null)
        {
            Avatar.Picture = AvatarSprite;
            Avatar.SetNativeSize();
        }
    }

    public override void Initialize()
    {
        base.Initialize();
        if (_ringClip != null) AudioManager.instance?.PlayBgm(_ringClip);
    }

    public override void OnInitialize()
    {
        // The next button stays hidden: the conversation starts only when the call is answered.
        float ring = _ringClip?.Length ?? 0f;
        StartRoutine(Utils.DelayedCallback(ring, () =>
            _gameController?.ShowDialog(TeskCode + "dialog", _ =>
            {
                if (_homeButton != null && !_answered) Utils.AppearButton(_homeButton);
            })));
    }

    bool _callGone;

    public override void OnHome()
    {
        // Once the call screen has gone, home answers later ringing lines as any conversation does.
        if (_callGone) { base.OnHome(); return; }
        // One answer only: the button stops taking presses now, not when its shrinking ends.
        if (_answered) return;
        _answered = true;
        if (_homeButton != null) _homeButton.Interactable = false;
        if (Bgm != null) AudioManager.instance?.PlayBgm(Bgm);
        if (Avatar != null) Utils.Disappear(Avatar.Node, Ease.InQuad, 0.25f);
        if (Info != null) Utils.Disappear(Info.Node, Ease.InQuad, 0.25f, () => { _callGone = true; base.OnHome(); });
        else { _callGone = true; base.OnHome(); }
    }
}
