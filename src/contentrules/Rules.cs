using System.Buffers.Binary;
using System.Text;
using System.Text.RegularExpressions;
using NVorbis;

namespace Vorlek.ContentRules;

/// <summary>Content files are strict UTF-8 without a byte-order mark and without control characters other than \n, \r and \t.</summary>
public static class TextRules
{
    /// <summary>The text, or null when the bytes are not UTF-8; every fault goes to <paramref name="findings"/>.</summary>
    public static string? Decode(ReadOnlySpan<byte> bytes, List<Finding> findings)
    {
        int line = 1, col = 1, pos = 0;
        while (pos < bytes.Length)
        {
            var status = Rune.DecodeFromUtf8(bytes[pos..], out var rune, out var used);
            if (status != System.Buffers.OperationStatus.Done)
            {
                findings.Add(new Finding(Fault.NotUtf8, line, Finding.N(col), $"0x{bytes[pos]:X2}"));
                return null;
            }
            int v = rune.Value;
            if (v == 0xFEFF)
                findings.Add(pos == 0 ? new Finding(Fault.ByteOrderMark, line) : new Finding(Fault.StrayByteOrderMark, line, Finding.N(col)));
            else if (v == 0xFFFD)
                findings.Add(new Finding(Fault.Replacement, line, Finding.N(col)));
            else if ((v < 0x20 && v is not ('\n' or '\r' or '\t')) || v == 0x7F || (v >= 0x80 && v <= 0x9F))
                findings.Add(new Finding(Fault.Control, line, Finding.N(col), $"U+{v:X4}"));
            if (v == '\n') { line++; col = 1; } else col++;
            pos += used;
        }
        return Encoding.UTF8.GetString(bytes);
    }
}

/// <summary>
/// A slice cut into what a translator writes and what holds it together: a conversation's bubble kind at the
/// start (<see cref="Key"/>, empty elsewhere), then the fields between the '*' and '&amp;' separators.
/// </summary>
public sealed record SliceParts(string Key, string[] Fields, char[] Separators)
{
    /// <summary>The slice again, with other fields in the same frame.</summary>
    public string Join(IReadOnlyList<string> fields)
    {
        var sb = new StringBuilder(Key);
        for (int i = 0; i < fields.Count; i++)
        {
            if (i > 0) sb.Append(Separators[i - 1]);
            sb.Append(fields[i]);
        }
        return sb.ToString();
    }

    /// <summary>True when <paramref name="other"/> has the same bubble kind and the same separators in the same order.</summary>
    public bool SameFrame(SliceParts other) => Key == other.Key && Separators.AsSpan().SequenceEqual(other.Separators);
}

/// <summary>The rules of tesk files: their own, and a translation's against its Castilian file.</summary>
public static class TeskRules
{
    /// <summary>Slice counts the game's readers need; a file with fewer slices is shown wrongly or not at all.</summary>
    public static readonly IReadOnlyDictionary<string, (int Min, string Layout)> KnownLayouts = new Dictionary<string, (int, string)>
    {
        ["instructions"] = (3, "card title | card text | list of materials"),
        ["book"] = (2, "main text | side text, one pair per page"),
        ["closedbook"] = (2, "book title | book information"),
        ["deliverydialog"] = (2, "two sentences, before and after the card is handed over"),
        ["titlesdialog"] = (2, "sentence after the card turns | hint after a wrong check"),
        ["closedbookdialog"] = (2, "at least two sentences"),
        ["emptygraphicdialog"] = (2, "sentence when the panel is in place | sentence after continue"),
        ["writedialog"] = (3, "two sentences before writing | one after continue"),
        ["order"] = (2, "title | one text per ordering handle"),
        // Lesson Atuq
        ["chocolate"] = (2, "stage one: sentence*instruction*right word*other words | stage two: title*instruction*right card*other cards"),
        ["storyactions"] = (7, "sentence with *space* | three fill-ins | their three answers"),
        ["whatis"] = (4, "question | the right answer | the other answers"),
        ["capitalinfoinst"] = (2, "instruction for one letter slot | for more than one"),
        ["tellingstickers"] = (2, "recommendation | the hint shown on every sheet"),
        ["literales"] = (5, "question | four answers, the right one first; one group of five per question"),
        ["inferenciales"] = (5, "question | four answers, the right one first; one group of five per question"),
        ["charslot"] = (2, "board title | signature"),
        ["synonyminfo"] = (2, "pop-up title | pop-up text"),
        ["paragraphs"] = (3, "title | the paragraphs in their order, two at least"),
        ["sides"] = (2, "caption of side A | caption of side B"),
    };

    /// <summary>Files read in whole groups of slices: what is left after the last group is never shown.</summary>
    public static readonly IReadOnlyDictionary<string, int> GroupedLayouts = new Dictionary<string, int>
    {
        ["literales"] = 5,
        ["inferenciales"] = 5,
    };

    /// <summary>The separators of fields inside a slice (answers after a question, parts of a quiz).</summary>
    public static readonly char[] FieldSeparators = ['*', '&'];

    // The markup the text engine draws; anything else is text.
    static readonly Regex Tag = new(@"</?(?:b|i|color|size)(?:=[^<>]*)?>", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    /// <summary>A conversation slice's bubble kind: its first character, with the avatar digit after 's' and 'd'.</summary>
    public static string ChatKeyOf(string slice)
    {
        if (slice.Length == 0) return "";
        if (slice[0] is 's' or 'd' && slice.Length > 1 && char.IsAsciiDigit(slice[1])) return slice[..2];
        return slice[..1];
    }

    public static SliceParts Split(string slice, bool chat)
    {
        string key = chat ? ChatKeyOf(slice) : "";
        var body = slice[key.Length..];
        var fields = new List<string>();
        var seps = new List<char>();
        int start = 0;
        for (int i = 0; i < body.Length; i++)
        {
            if (Array.IndexOf(FieldSeparators, body[i]) < 0) continue;
            fields.Add(body[start..i]);
            seps.Add(body[i]);
            start = i + 1;
        }
        fields.Add(body[start..]);
        return new SliceParts(key, [.. fields], [.. seps]);
    }

    /// <summary>The markup tags of a text, in lower case and in order.</summary>
    public static List<string> Markup(string text) =>
        Tag.Matches(text).Select(m => m.Value.ToLowerInvariant()).ToList();

    /// <summary>Markup as the messages show it: the tags sorted, or "—" for none.</summary>
    public static string ShowMarkup(IEnumerable<string> tags)
    {
        var list = tags.Order(StringComparer.Ordinal).ToList();
        return list.Count == 0 ? "—" : string.Join(" ", list);
    }

    /// <summary>The rules of a file on its own: no final line break, the slices its reader needs, no empty sentence in a dialog.</summary>
    public static void CheckAlone(string text, string? name, bool dialog, List<Finding> findings)
    {
        var slices = Tesk.Slices(text);
        if (text.EndsWith('\n')) findings.Add(new Finding(Fault.FinalLineBreak, text.Count(c => c == '\n')));
        if (name is not null && KnownLayouts.TryGetValue(name, out var layout) && slices.Length < layout.Min)
            findings.Add(new Finding(Fault.TooFewSlices, 1, Finding.N(layout.Min), layout.Layout, Finding.N(slices.Length)));
        if (name is not null && GroupedLayouts.TryGetValue(name, out var group) && slices.Length % group != 0)
            findings.Add(new Finding(Fault.PartialGroup, 1, Finding.N(slices.Length), Finding.N(slices.Length % group), Finding.N(group)));
        if (!dialog) return;
        int line = 1;
        for (int k = 0; k < slices.Length; k++)
        {
            // A blank sentence (also after a trailing '|') shows an empty bubble that waits for the learner.
            if (slices[k].Trim().Length == 0) findings.Add(new Finding(Fault.EmptySentence, line, Finding.N(k + 1)));
            line += slices[k].Count(c => c == '\n');
        }
    }

    /// <summary>
    /// A translation keeps its Castilian file's frame: as many slices, in each the same bubble kind (in a
    /// conversation), the same fields in the same order, and the same markup tags.
    /// </summary>
    public static void CheckAgainst(string castilian, string text, bool chat, List<Finding> findings)
    {
        var source = Tesk.Slices(castilian);
        var slices = Tesk.Slices(text);
        if (source.Length != slices.Length)
        {
            findings.Add(new Finding(Fault.SliceCount, 1, Finding.N(source.Length), Finding.N(slices.Length)));
            return;
        }
        int line = 1;
        for (int k = 0; k < slices.Length; k++)
        {
            var want = Split(source[k], chat);
            var have = Split(slices[k], chat);
            string n = Finding.N(k + 1);
            if (want.Key != have.Key) findings.Add(new Finding(Fault.ChatKey, line, n, want.Key, have.Key));
            else
                foreach (var sep in FieldSeparators)
                {
                    int a = want.Separators.Count(c => c == sep), b = have.Separators.Count(c => c == sep);
                    if (a != b) findings.Add(new Finding(Fault.FieldCount, line, n, sep.ToString(), Finding.N(a), Finding.N(b)));
                }
            var tagsWanted = Markup(source[k]);
            var tags = Markup(slices[k]);
            if (!tagsWanted.Order(StringComparer.Ordinal).SequenceEqual(tags.Order(StringComparer.Ordinal), StringComparer.Ordinal))
                findings.Add(new Finding(Fault.Markup, line, n, ShowMarkup(tagsWanted), ShowMarkup(tags)));
            line += slices[k].Count(c => c == '\n');
        }
    }

    /// <summary>
    /// Every rule for a tesk file given as bytes: its text, its own rules and, when there is a Castilian file,
    /// the frame it must keep. The text, or null when it is not UTF-8.
    /// </summary>
    public static string? Check(ReadOnlySpan<byte> bytes, string name, bool dialog, string? castilian, List<Finding> findings)
    {
        var text = TextRules.Decode(bytes, findings);
        if (text is null) return null;
        CheckAlone(text, name, dialog, findings);
        if (castilian is not null) CheckAgainst(castilian, text, Tesk.IsChat(name), findings);
        return text;
    }
}

/// <summary>The rules of translation tables.</summary>
public static class TableRules
{
    static readonly Regex Place = new(@"\{\d+\}", RegexOptions.CultureInvariant);

    /// <summary>The {0}, {1} … places of a value, sorted.</summary>
    public static List<string> Places(string value) => Place.Matches(value).Select(m => m.Value).Order(StringComparer.Ordinal).ToList();

    /// <summary>
    /// Checks a table's text; with <paramref name="castilian"/> (the Castilian entries) every key must be one
    /// of them and keep its value's {n} places and markup. The keys found, or null when it is not UTF-8.
    /// </summary>
    public static HashSet<string>? Check(ReadOnlySpan<byte> bytes, IReadOnlyList<Entry>? castilian, List<Finding> findings)
    {
        var text = TextRules.Decode(bytes, findings);
        return text is null ? null : Check(text, castilian, findings);
    }

    public static HashSet<string> Check(string text, IReadOnlyList<Entry>? castilian, List<Finding> findings)
    {
        var ignored = new List<int>();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        var source = castilian?.GroupBy(e => e.Key, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.First().Value, StringComparer.Ordinal);
        foreach (var e in Translation.Parse(text, ignored))
        {
            if (e.Key.Length == 0) findings.Add(new Finding(Fault.TableEmptyKey, e.Line));
            else if (!keys.Add(e.Key)) findings.Add(new Finding(Fault.TableDuplicateKey, e.Line, e.Key));
            else if (source is null) continue;
            else if (!source.TryGetValue(e.Key, out var value)) findings.Add(new Finding(Fault.TableUnknownKey, e.Line, e.Key));
            else
            {
                var want = Places(value);
                var have = Places(e.Value);
                if (!want.SequenceEqual(have, StringComparer.Ordinal))
                    findings.Add(new Finding(Fault.TablePlaces, e.Line, e.Key, Show(want), Show(have)));
                var tagsWanted = TeskRules.Markup(value).Order(StringComparer.Ordinal).ToList();
                var tags = TeskRules.Markup(e.Value).Order(StringComparer.Ordinal).ToList();
                if (!tagsWanted.SequenceEqual(tags, StringComparer.Ordinal))
                    findings.Add(new Finding(Fault.TableMarkup, e.Line, e.Key, TeskRules.ShowMarkup(tagsWanted), TeskRules.ShowMarkup(tags)));
            }
        }
        foreach (var line in ignored) findings.Add(new Finding(Fault.TableNoSeparator, line));
        findings.Sort((a, b) => a.Line.CompareTo(b.Line));
        return keys;
    }

    static string Show(List<string> places) => places.Count == 0 ? "—" : string.Join(" ", places);
}

/// <summary>The rules of voice files: named by their slice, and sound the game can decode.</summary>
public static class VoiceRules
{
    /// <summary>"3.ogg" or "3.wav" (a number as written, without leading zeros): slice 3 and its ending.</summary>
    public static bool TryParseName(string fileName, out int slice, out string ending)
    {
        slice = -1;
        ending = Path.GetExtension(fileName);
        var stem = Path.GetFileNameWithoutExtension(fileName);
        if (Array.IndexOf(Tesk.VoiceEndings, ending) < 0 || stem.Length == 0 || stem.Length > 6 || !stem.All(char.IsAsciiDigit)) return false;
        if (stem.Length > 1 && stem[0] == '0') return false;
        slice = int.Parse(stem, System.Globalization.CultureInfo.InvariantCulture);
        return true;
    }

    /// <summary>Null when the bytes are sound the game plays: OGG Vorbis, or WAV in PCM or float samples.</summary>
    public static Finding? Check(byte[] bytes, string ending) => ending switch
    {
        ".ogg" => CheckOgg(bytes),
        ".wav" => CheckWav(bytes),
        _ => new Finding(Fault.VoiceName, 0),
    };

    static Finding? CheckOgg(byte[] bytes)
    {
        try
        {
            using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
            var buffer = new float[4096];
            long frames = 0;
            int n;
            while ((n = reader.ReadSamples(buffer, 0, buffer.Length)) > 0) frames += n / reader.Channels;
            return frames == 0 ? new Finding(Fault.VoiceSilent, 0) : null;
        }
        catch (Exception e) { return new Finding(Fault.VoiceUnreadable, 0, e.Message); }
    }

    /// <summary>The chunks the game's reader needs: "fmt " with PCM 8/16/24/32-bit or float 32/64-bit, and "data" with sound.</summary>
    static Finding? CheckWav(byte[] bytes)
    {
        var b = bytes.AsSpan();
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b.Slice(8, 4).SequenceEqual("WAVE"u8))
            return new Finding(Fault.VoiceUnreadable, 0, "no RIFF/WAVE header");
        int format = -1, channels = 0, rate = 0, align = 0, bits = 0;
        long data = -1;
        int pos = 12;
        while (pos + 8 <= b.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(pos + 4, 4));
            int body = pos + 8;
            long avail = Math.Min(size, (uint)(b.Length - body));
            if (b.Slice(pos, 4).SequenceEqual("fmt "u8) && avail >= 16)
            {
                var f = b.Slice(body, 16);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                align = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == 0xFFFE && avail >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 24, 2));
            }
            else if (b.Slice(pos, 4).SequenceEqual("data"u8)) data = size == 0 ? b.Length - body : avail;
            if (data >= 0 && format >= 0) break;
            long next = (long)body + size + (size & 1);
            if (next > b.Length) break;
            pos = (int)next;
        }
        bool known = (format == 1 && bits is 8 or 16 or 24 or 32) || (format == 3 && bits is 32 or 64);
        if (format < 0 || !known || channels < 1 || rate < 1 || align != bits / 8 * channels)
            return new Finding(Fault.VoiceUnreadable, 0, "not PCM or float samples the game reads");
        if (data < 0) return new Finding(Fault.VoiceUnreadable, 0, "no data chunk");
        return data < align ? new Finding(Fault.VoiceSilent, 0) : null;
    }
}
