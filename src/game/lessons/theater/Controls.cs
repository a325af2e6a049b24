using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Theater;

/// <summary>
/// The "next" button of a theater: it shows while a performance is on and skips the rest of it. One press
/// closes the act once; the button comes back with the next performance.
/// </summary>
public class SkipAct : Behaviour
{
    public Theater? Theater;
    public Button? Button;

    Act? _skipped;

    protected override void OnCreate()
    {
        Button ??= Get<Button>();
        Button?.Clicked.Add(Skip);
    }

    public void Skip()
    {
        if (Theater == null || !Shows(out var act)) return;
        _skipped = act;
        Theater.Next();
    }

    bool Shows(out Act act)
    {
        act = null!;
        if (Theater == null || !Theater.Enabled || Theater.Acts.Length == 0) return false;
        int i = Theater.CurrentActIndex;
        if (i < 0 || i >= Theater.Acts.Length) return false;
        act = Theater.Acts[i];
        return act is Performance && act.Node.ActiveSelf && act != _skipped && !Theater.IsClosing;
    }

    // It follows the theater, whose routines bring the frames.
    protected override double NextChange => Due.Never;

    protected override void OnFrame()
    {
        bool on = Shows(out _);
        foreach (var child in Node.Children) if (child.ActiveSelf != on) child.SetActive(on);
    }
}

/// <summary>The button that opens a plain theater's first act: it shows once the play is ready and goes for good
/// when pressed.</summary>
public class OpenCurtain : Behaviour
{
    public Theater? Theater;
    public Playbill? Playbill;
    public Button? Button;

    bool _pressed;

    protected override void OnCreate()
    {
        Button ??= GetInChildren<Button>(includeInactive: true);
        Button?.Clicked.Add(Press);
    }

    public void Press()
    {
        if (_pressed || Theater == null || Playbill is not { Ready: true }) return;
        _pressed = true;
        AudioManager.instance?.ShutUp();
        Theater.Initialize(0);
    }

    /// <summary>Goes without opening anything (the play was opened another way).</summary>
    public void Dismiss() => _pressed = true;

    protected override double NextChange => Due.Never;

    protected override void OnFrame()
    {
        bool on = !_pressed && Playbill is { Ready: true } && Theater is { Enabled: true };
        foreach (var child in Node.Children) if (child.ActiveSelf != on) child.SetActive(on);
    }
}

/// <summary>
/// Opens a theater at one of its acts, for looking at it (the app's --panel option, 1 for the first act): a plain theater opens it
/// as soon as its play is ready; a Tarpuq's introduction is cut short and that act opens instead.
/// </summary>
public class StartAtAct : Behaviour
{
    public int Act;
    public Theater? Theater;
    public Playbill? Playbill;
    public OpenCurtain? Curtain;

    protected override void OnFrame()
    {
        if (Theater == null || Playbill is not { Ready: true } || !Theater.Enabled) return;
        if (Theater is Tarpuq && AudioManager.instance?.DialogSource is { IsPlaying: false }) return;   // until it speaks
        Enabled = false;
        Curtain?.Dismiss();
        Theater.StopAllRoutines();
        AudioManager.instance?.ShutUp();
        Theater.OpenAct(Math.Clamp(Act, 0, Theater.Acts.Length - 1));
    }
}
