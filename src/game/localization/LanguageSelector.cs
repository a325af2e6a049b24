using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Localization;

/// <summary>The language chooser: option v of the dropdown on its node is language v + 1.</summary>
public class LanguageSelector : Behaviour
{
    public const string KEY = "LANGUAGE";

    public Dropdown? Combo;

    protected override void OnCreate()
    {
        Combo = Node.Get<Dropdown>();
        if (Combo == null) return;
        int option = Game.Settings.GetInt(KEY, 1) - 1;
        // Set before listening, so showing the stored choice changes nothing.
        Combo.SetValueWithoutNotify(Math.Clamp(option, 0, Math.Max(Combo.Options.Count - 1, 0)));
        Combo.ValueChanged.Add(OnChange);
    }

    public void OnChange(int v)
    {
        Translator.Instance.SetLanguage(v + 1);
        if (Combo != null && v >= 0 && v < Combo.Options.Count) Feedback.Print(Combo.Options[v].Text);
    }
}
