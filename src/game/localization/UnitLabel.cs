using System.Globalization;
using Vorlek.Platform;

namespace Vorlek.Localization;

/// <summary>A unit caption: the upper-case word and the number, the number first in Southern Quechua.</summary>
public class UnitLabel : Label
{
    public override void Refresh()
    {
        var label = TextField;
        if (label == null) return;
        string word = Translation.ToUpper(CultureInfo.CurrentCulture);
        bool suffixFirst = Game.Settings.GetInt(Translator.KEY, 0) == (int)Translator.LANGUAGE.QUECHUA_SUR;
        label.Text = suffixFirst ? _sufix + " " + word : word + " " + _sufix;
    }
}
