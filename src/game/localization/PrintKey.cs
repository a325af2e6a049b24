using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Localization;

/// <summary>Shows the translation of <see cref="key"/> in the chosen language as a toast when the button on
/// its node is pressed (a <see cref="PrintButton"/> whose message follows the language).</summary>
public sealed class PrintKey : Behaviour
{
    public string key = "";

    protected override void OnCreate() => Node.Get<Button>()?.Clicked.Add(OnClick);

    public void OnClick() => Feedback.Print(Translator.Instance.GetText(key));
}
