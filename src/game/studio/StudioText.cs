using System.Globalization;
using Vorlek.ContentRules;
using Vorlek.Localization;

namespace Vorlek.Studio;

/// <summary>The studio's words: captions from the translation table, with their {0}, {1} … places filled.</summary>
public static class StudioText
{
    /// <summary>Keys of the six languages' names, in the order of their codes.</summary>
    public static readonly string[] LanguageKeys = ["castellano", "quechua sureño", "quechua central", "shipibo-konibo", "asháninka", "shawi"];

    public static string LanguageName(string code) =>
        Array.IndexOf(Languages.Codes, code) is var i and >= 0 ? Get(LanguageKeys[i]) : code;

    public static string Get(string key) => Translator.Instance.GetText(key);

    /// <summary>The caption with its places filled; a caption whose places do not fit is shown as it is.</summary>
    public static string Get(string key, params object[] args)
    {
        var format = Get(key);
        try { return string.Format(CultureInfo.InvariantCulture, format, args); }
        catch (FormatException) { return format; }
    }

    /// <summary>A fault as the teacher reads it, after the file or caption it is in when there is one.</summary>
    public static string Describe(string where, Finding f)
    {
        var text = Get(f.Key, [.. f.Args]);
        if (text == f.Key) text = f.Describe(); // a table without the caption: the developer's words are better than none
        return where.Length > 0 ? where + ": " + text : text;
    }

    /// <summary>Seconds as the studio shows them: one decimal, after a comma as Peru writes it.</summary>
    public static string Seconds(float s) => s.ToString("0.0", CultureInfo.InvariantCulture).Replace('.', ',');
}
