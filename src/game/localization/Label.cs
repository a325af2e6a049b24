/*
 * Looks up a key in the current translation table, adds a suffix, applies a letter case and writes
 * the result to the text on the same node. Enabling a label refreshes it, and a language change
 * refreshes the enabled ones through RefreshAll.
 */
using System.Globalization;
using Vorlek.Platform;
using Vorlek.Platform.Ui;

namespace Vorlek.Localization;

/// <summary>Fills the text on its node from the translation table by key.</summary>
public class Label : Behaviour
{
    public enum STRING_CASE { DEFAULT = 0, UPPER_CASE = 1, LOWER_CASE = 2, FIRS_TO_UPPER = 3 }

    public string key = "";
    public string _sufix = "";
    public bool _forceUpperCase;
    public STRING_CASE _stringCase;

    public string Translation => Translator.Instance.GetText(key);

    protected TextLabel? TextField => Node.Get<TextLabel>();

    protected override void OnCreate()
    {
        // Copied once here, so this class's Refresh reads only _stringCase; the flag overrides any
        // case set before.
        if (_forceUpperCase) _stringCase = STRING_CASE.UPPER_CASE;
    }

    protected override void OnStart()
    {
        Translator.Initialize();
        Refresh();
    }

    protected override void OnEnabled() => Refresh();

    public virtual void Refresh()
    {
        var label = TextField;
        if (label == null) return;
        // Joined before the casing, so the suffix is recased too; an unknown key comes back as its
        // own text.
        string text = Translation + _sufix;
        var culture = CultureInfo.CurrentCulture;
        text = _stringCase switch
        {
            STRING_CASE.UPPER_CASE => text.ToUpper(culture),
            STRING_CASE.LOWER_CASE => text.ToLower(culture),
            STRING_CASE.FIRS_TO_UPPER => Utils.FirstLetterToUpperCaseOrConvertNullToEmptyString(text.ToLower(culture)),
            _ => text,
        };
        label.Text = text;
    }

    /// <summary>Every live, enabled label of the loaded scenes shows its text again.</summary>
    public static void RefreshAll()
    {
        // Disabled labels can be skipped because OnEnabled refreshes them later.
        foreach (var label in Game.Scenes.FindAll<Label>())
            if (label.IsActiveAndEnabled) label.Refresh();
    }
}
