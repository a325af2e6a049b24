using System.Collections;
using System.Globalization;
using Vorlek.Platform;
using Vorlek.Platform.Audio;
using Vorlek.Platform.Ui;

namespace Vorlek.Willakuq;

/// <summary>
/// The learner reads aloud into the microphone: a microphone bounces into view, the record control starts
/// a spoken 3, 2, 1, then the microphone records while the lesson's timer runs down. The recording stays in
/// memory; once it is done the learner may play it back before going on. Without a microphone the panel
/// says so and everything else happens as usual.
/// </summary>
public class VoiceRecorder : Panel
{
    /// <summary>The recording started by the countdown; null until then (and without a microphone).</summary>
    public AudioClip? Audio;
    public Image? Bg;
    public Node? RecBtn;
    public UiRect? Mic;
    /// <summary>Seconds of recording and of the lesson's timer.</summary>
    public int Duration = 15;

    /// <summary>The note that tells the learner there is no microphone (shown only then).</summary>
    public Node? NoMicrophone;
    /// <summary>Plays the recording back; shown once it is done.</summary>
    public Button? PlayButton;
    /// <summary>Goes on after listening (calls <see cref="SaveRecord"/>); shown with the play control.</summary>
    public Button? ContinueButton;

    public const int Frequency = 44100;
    public const float BgAlpha = 0.4f;
    public const float FadeTime = 2f;
    public const float BounceTime = 1.5f;
    public const float MicDrop = 400f;
    public const int CountSize = 200;
    /// <summary>The closing dialog, and the hint spoken when the recording can be heard.</summary>
    public const string ClosingDialog = "voicerecorder";
    public const string ListenDialog = "listendialog";

    bool _pressed, _ended;
    string? _device;

    /// <summary>True once the record control has been pressed (later presses are ignored).</summary>
    public bool Pressed => _pressed;

    protected override void OnCreate()
    {
        Mic = Node.Find("Mic")?.Rect;
        RecBtn = Node.Find("Record");
        Bg = Node.Get<Image>();
        RecBtn?.SetActive(false);
        base.OnCreate();
        if (Bg != null) Bg.Color = Utils.Transparent;
        if (Mic != null) Mic.AnchoredY -= MicDrop;
        RecBtn?.Get<Button>()?.Clicked.Add(Record);
        PlayButton?.Clicked.Add(Listen);
        ContinueButton?.Clicked.Add(() => SaveRecord(true));
    }

    public override void Show()
    {
        base.Show();
        PlayButton?.Node.SetActive(false);
        ContinueButton?.Node.SetActive(false);
        NoMicrophone?.SetActive(FirstDevice() == null);
    }

    public override void Initialize()
    {
        if (Bg == null) { Bounce(); return; }
        Bg.TweenAlpha(BgAlpha, FadeTime).SetTarget(Node).OnComplete(Bounce);
    }

    void Bounce()
    {
        Mic?.TweenAnchoredY(0f, BounceTime).SetEase(Ease.OutBounce).SetTarget(Node);
        RecBtn?.SetActive(true);
    }

    /// <summary>The record control: starts the countdown. Only the first press counts — a second one would
    /// start a second countdown and move the lesson on twice.</summary>
    public void Record()
    {
        if (_pressed) return;
        _pressed = true;
        if (RecBtn?.Get<Button>() is { } button) button.Interactable = false;
        // The countdown takes the narrator's bubble: an instruction still being spoken would cover it.
        _gameController?.StopDialog();
        StartRoutine(RequestMicrophoneAuthorization());
    }

    IEnumerator RequestMicrophoneAuthorization()
    {
        for (int i = 3; i > 0; i--)
        {
            string number = i.ToString(CultureInfo.InvariantCulture);
            if (_gameController != null && _gameController.Dialogs.TryGetValue("count/" + number, out var clip))
                AudioManager.instance?.Say(clip);
            _gameController?.Say(number, 1, CountSize);
            yield return Wait.Seconds(1);
        }
        _device = FirstDevice();
        if (_device != null)
        {
            Audio = Game.Audio.Microphone!.Start(_device, true, Duration, Frequency);
            if (Audio == null)
            {
                // The device is listed but would not open: the learner reads aloud all the same.
                Game.Log.Warn($"VoiceRecorder: the microphone \"{_device}\" did not start");
                _device = null;
                NoMicrophone?.SetActive(true);
            }
        }
        _gameController?.CUE(Duration);
    }

    static string? FirstDevice()
    {
        var devices = Game.Audio.Microphone?.Devices;
        return devices is { Length: > 0 } ? devices[0] : null;
    }

    public override void OnEnd()
    {
        if (_ended) return;
        _ended = true;
        if (_device != null) Game.Audio.Microphone?.End(_device);
        _gameController?.ShowDialog(ClosingDialog, _ =>
        {
            if (Audio == null) { _gameController?.Next(); return; }
            PlayButton?.Node.SetActive(true);
            ContinueButton?.Node.SetActive(true);
            _gameController?.ShowDialog(ListenDialog);
        });
    }

    /// <summary>Plays the recording once, with the music lowered.</summary>
    public void Listen()
    {
        if (Audio == null) return;
        _gameController?.StopDialog();
        AudioManager.instance?.Say(Audio);
    }

    /// <summary>Goes on to the next panel (the value is not used).</summary>
    public void SaveRecord(bool value)
    {
        if (ContinueButton != null) ContinueButton.Interactable = false;
        if (PlayButton != null) PlayButton.Interactable = false;
        _gameController?.Next();
    }

    public override bool Completed() => throw new NotImplementedException();
}
