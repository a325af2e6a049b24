using System.Globalization;

namespace Vorlek.Localization;

/// <summary>A label for a rich-text text: the translation alone (tags kept), upper case when forced.</summary>
public class LabelTMP : Label
{
    public override void Refresh()
    {
        var label = TextField;
        if (label == null) return;
        string text = Translation;
        label.RichText = true;
        label.Text = _forceUpperCase ? text.ToUpper(CultureInfo.CurrentCulture) : text;
    }
}
