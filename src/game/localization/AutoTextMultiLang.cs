using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Localization;

/// <summary>A text given per language.</summary>
[Serializable]
public class CustomText
{
    public Translator.LANGUAGE lang;
    public string text = "";

    public CustomText() { }
    public CustomText(Translator.LANGUAGE lang, string text) { this.lang = lang; this.text = text; }
}

/// <summary>Shows the text written for the stored language whenever its node is enabled.</summary>
public class AutoTextMultiLang : Behaviour
{
    public CustomText[] Texts = Array.Empty<CustomText>();

    protected override void OnEnabled()
    {
        int stored = Game.Settings.GetInt(Translator.KEY, 0);
        foreach (var t in Texts)
        {
            if ((int)t.lang != stored) continue;
            if (Node.Get<TextLabel>() is { } label) label.Text = t.text;
            return;
        }
    }
}
