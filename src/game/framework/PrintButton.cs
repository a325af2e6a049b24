using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek;

/// <summary>Shows its message as a toast when the button on its node is pressed.</summary>
public class PrintButton : Behaviour
{
    public string Sms = "";

    bool _listening;

    protected override void OnCreate() => Listen();
    protected override void OnStart() => Listen();

    void Listen()
    {
        if (_listening || Node.Get<Button>() is not { } button) return;
        button.Clicked.Add(OnClick);
        _listening = true;
    }

    public void OnClick() => Feedback.Print(Sms);
}
