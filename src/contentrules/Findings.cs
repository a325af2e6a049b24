using System.Globalization;

namespace Vorlek.ContentRules;

/// <summary>
/// What can be wrong with a content file. Each kind says what its <see cref="Finding.Args"/> hold, in order;
/// the content tool prints <see cref="Finding.Describe"/>, the studio shows the translation of the key
/// <see cref="Finding.Key"/> with the same arguments in its {0}, {1} … places.
/// </summary>
public enum Fault
{
    /// <summary>Column, the byte in hexadecimal.</summary>
    NotUtf8,
    /// <summary>No arguments.</summary>
    ByteOrderMark,
    /// <summary>Column.</summary>
    StrayByteOrderMark,
    /// <summary>Column.</summary>
    Replacement,
    /// <summary>Column, the character as U+XXXX.</summary>
    Control,
    /// <summary>No arguments.</summary>
    FinalLineBreak,
    /// <summary>Slices needed, what they hold, slices there are.</summary>
    TooFewSlices,
    /// <summary>Slices there are, slices left over, slices of one group.</summary>
    PartialGroup,
    /// <summary>Sentence number (from 1).</summary>
    EmptySentence,
    /// <summary>Slices of the Castilian file, slices of this one.</summary>
    SliceCount,
    /// <summary>Slice number (from 1), the separator, how many the Castilian slice has, how many this one has.</summary>
    FieldCount,
    /// <summary>Slice number (from 1), the Castilian bubble kind, this slice's.</summary>
    ChatKey,
    /// <summary>Slice number (from 1), the Castilian markup, this slice's.</summary>
    Markup,
    /// <summary>No arguments.</summary>
    NoCastilian,
    /// <summary>No arguments.</summary>
    TableNoSeparator,
    /// <summary>No arguments.</summary>
    TableEmptyKey,
    /// <summary>The key.</summary>
    TableDuplicateKey,
    /// <summary>The key.</summary>
    TableUnknownKey,
    /// <summary>The key, the Castilian places, this value's.</summary>
    TablePlaces,
    /// <summary>The key, the Castilian markup, this value's.</summary>
    TableMarkup,
    /// <summary>No arguments.</summary>
    VoiceName,
    /// <summary>The text file's name.</summary>
    VoiceWithoutText,
    /// <summary>Slice number (from 0, as in the file name), the text file's name, its slices.</summary>
    VoiceBeyondSlices,
    /// <summary>What the decoder said.</summary>
    VoiceUnreadable,
    /// <summary>No arguments.</summary>
    VoiceSilent,
    /// <summary>No arguments.</summary>
    PackNotZip,
    /// <summary>No arguments.</summary>
    PackEmpty,
    /// <summary>No arguments: the name would lead out of the pack or the data folder.</summary>
    PackOutside,
    /// <summary>No arguments: a name that is no file of a pack.</summary>
    PackUnknownName,
    /// <summary>No arguments.</summary>
    PackLink,
    /// <summary>The limit in megabytes.</summary>
    PackTooLarge,
    /// <summary>The limit.</summary>
    PackTooMany,
    /// <summary>The pack's language, this file's.</summary>
    PackMixed,
    /// <summary>No arguments.</summary>
    PackCastilian,
    /// <summary>No arguments.</summary>
    PackDuplicate,
}

/// <summary>One fault in one file: its kind, the 1-based line (0 when the whole file is meant) and its arguments.</summary>
public readonly record struct Finding(Fault Fault, int Line, params string[] Args)
{
    /// <summary>The translation key of the fault's message for the studio ("regla: " and the kind in lower case).</summary>
    public string Key => "regla: " + Fault.ToString().ToLowerInvariant();

    string Arg(int i) => i < Args.Length ? Args[i] : "";

    /// <summary>The message in English, for the content tool.</summary>
    public string Describe() => Fault switch
    {
        Fault.NotUtf8 => $"column {Arg(0)}: not valid UTF-8 (byte {Arg(1)}); save the file as UTF-8",
        Fault.ByteOrderMark => "starts with a byte-order mark; save as UTF-8 without BOM (the game would show it as part of the first slice)",
        Fault.StrayByteOrderMark => $"column {Arg(0)}: stray byte-order mark U+FEFF",
        Fault.Replacement => $"column {Arg(0)}: replacement character U+FFFD (the text was damaged by a wrong encoding)",
        Fault.Control => $"column {Arg(0)}: control character {Arg(1)}",
        Fault.FinalLineBreak => "ends with a line break, which the game shows as part of the last slice (save without a final newline)",
        Fault.TooFewSlices => $"needs at least {Arg(0)} slices separated by '|' ({Arg(1)}), has {Arg(2)}",
        Fault.PartialGroup => $"has {Arg(0)} slices: the last {Arg(1)} do not make a whole question of {Arg(2)} and are never asked",
        Fault.EmptySentence => $"dialog sentence {Number(Arg(0), -1)} is empty",
        Fault.SliceCount => $"has {Arg(1)} slices where the Castilian file has {Arg(0)}: a translation keeps every '|'",
        Fault.FieldCount => $"slice {Arg(0)} (counting from 1) has {Arg(3)} '{Arg(1)}' where the Castilian one has {Arg(2)}: a translation keeps every field",
        Fault.ChatKey => $"slice {Arg(0)} (counting from 1) opens with '{Arg(2)}' where the Castilian one opens with '{Arg(1)}' (the bubble's kind stays)",
        Fault.Markup => $"slice {Arg(0)} (counting from 1) has the markup {Arg(2)} where the Castilian one has {Arg(1)}",
        Fault.NoCastilian => "has no Castilian file of that name to translate",
        Fault.TableNoSeparator => "line has neither '=' nor a tab; the game ignores it",
        Fault.TableEmptyKey => "empty key",
        Fault.TableDuplicateKey => $"key '{Arg(0)}' appears twice",
        Fault.TableUnknownKey => $"key '{Arg(0)}' is not in the Castilian table (a typo?)",
        Fault.TablePlaces => $"key '{Arg(0)}' has the places {Arg(2)} where the Castilian value has {Arg(1)}",
        Fault.TableMarkup => $"key '{Arg(0)}' has the markup {Arg(2)} where the Castilian value has {Arg(1)}",
        Fault.VoiceName => "voice files are named <slice number>.ogg or .wav",
        Fault.VoiceWithoutText => $"voice without text: {Arg(0)}{Tesk.Extension} does not exist",
        Fault.VoiceBeyondSlices => $"voice for slice {Arg(0)}, but {Arg(1)}{Tesk.Extension} has {Arg(2)} slice(s)",
        Fault.VoiceUnreadable => $"not a decodable voice (OGG Vorbis or WAV): {Arg(0)}",
        Fault.VoiceSilent => "the voice holds no sound",
        Fault.PackNotZip => "not a zip file",
        Fault.PackEmpty => "the pack holds no texts, voices or table",
        Fault.PackOutside => "the name would lead out of the pack or the data folder",
        Fault.PackUnknownName => "not a file of a language pack (content/<lang>/<lesson>/<name>.tesk, its voices <name>/<k>.ogg|.wav, resources/Localization/<lang>)",
        Fault.PackLink => "a link, not a file",
        Fault.PackTooLarge => $"larger than a pack may be ({Arg(0)} MB)",
        Fault.PackTooMany => $"more than {Arg(0)} files",
        Fault.PackMixed => $"a pack holds one language: this is {Arg(1)}, the pack is {Arg(0)}",
        Fault.PackCastilian => "Castilian is the source and is not changed by a pack",
        Fault.PackDuplicate => "appears twice in the pack",
        _ => Fault.ToString(),
    };

    // Sentence numbers are counted from 1 for people; the tool's messages have always counted slices from 0.
    static string Number(string fromOne, int shift) =>
        int.TryParse(fromOne, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? (n + shift).ToString(CultureInfo.InvariantCulture) : fromOne;

    public static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
}
