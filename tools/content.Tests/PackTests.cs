/*
 * Tests reading and writing of language packs, which are zip archives of texts, voices and a
 * translation table. Zip builds an archive in memory from name and byte pairs, and Read judges it
 * against the fixture's tree, whose Castilian files set which texts, slices and keys a pack may
 * hold. One test reads a good pack, a theory goes through the refusals, and the last writes a pack
 * and reads it back.
 */
using System.IO.Compression;

namespace Vorlek.Content.Tests;

/// <summary>A language pack is read whole and refused with its reason before anything of it is kept.</summary>
public class PackTests
{
    /// <summary>
    /// Two slices, the same number as the fixture's Castilian 0.tesk, so this text is valid there
    /// and faults in other cases come from the name or the companion entries.
    /// </summary>
    static readonly byte[] Good = "Napaykullayki.|Ñawinchasun."u8.ToArray();

    static MemoryStream Zip(params (string Name, byte[] Bytes)[] entries)
    {
        var zip = new MemoryStream();
        // The inner block matters: the zip directory is written only when the archive is disposed,
        // and leaveOpen keeps the memory stream usable after that.
        using (var archive = new ZipArchive(zip, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, bytes) in entries)
            {
                bool link = name.EndsWith("@link", StringComparison.Ordinal);
                var e = archive.CreateEntry(link ? name[..^5] : name);
                // A link as Unix zip tools store it: the link type in the high half of the attributes.
                if (link) e.ExternalAttributes = unchecked((int)(0xA1FFu << 16));
                // Disposed at the end of each pass, since an archive being created allows only one
                // open entry at a time.
                using var s = e.Open();
                s.Write(bytes);
            }
        // Writing leaves the position at the end; the reader has to start from the beginning.
        zip.Position = 0;
        return zip;
    }

    static PackContents Read(ContentFixture f, MemoryStream zip) => Pack.Read(zip, FolderContent.OfRoot(f.Root));

    [Fact]
    public void A_pack_of_texts_voices_and_a_table_in_one_language_is_read()
    {
        using var f = new ContentFixture();
        var pack = Read(f, Zip(("content/quy/l/0.tesk", Good), ("content/quy/l/0/0.wav", ContentFixture.WavBytes(0.1f)),
            ("content/quy/l/0/1.ogg", File.ReadAllBytes(f.Path_("content/spa/l/0/1.ogg"))), ("resources/Localization/quy", "salir=Lluqsiy\n"u8.ToArray())));
        Assert.True(pack.Ok, string.Join("\n", pack.Problems));
        Assert.Equal("quy", pack.Code);
        // Files come back in the order of the archive's entries, so index 2 is the voice 1.ogg and
        // its slice number is 1, taken from its name.
        Assert.Equal([PackKind.Text, PackKind.Voice, PackKind.Voice, PackKind.Table], pack.Files.Select(p => p.Kind));
        Assert.Equal(1, pack.Files[2].Slice);
    }

    /// <summary>
    /// Each case gives a label, the entries and the fault expected. Many differ from a valid pack
    /// in one point: "a slice lost" has one slice where Castilian has two, "a voice past the last
    /// slice" is numbered 5 where only 0 and 1 exist, and "too large" is one byte over the limit.
    /// </summary>
    public static TheoryData<string, (string, byte[])[], Fault> Refused => new()
    {
        { "climbs out", [("content/quy/l/../../../../settings.json", Good)], Fault.PackOutside },
        { "climbs out at once", [("../x.tesk", Good)], Fault.PackOutside },
        { "absolute", [("/content/quy/l/0.tesk", Good)], Fault.PackOutside },
        { "backslashes", [("content\\quy\\l\\0.tesk", Good)], Fault.PackOutside },
        { "a drive", [("C:/content/quy/l/0.tesk", Good)], Fault.PackOutside },
        { "a control character", [("content/quy/l/0.tesk\0.ogg", Good)], Fault.PackOutside },
        { "a link", [("content/quy/l/0.tesk@link", "/etc/passwd"u8.ToArray())], Fault.PackLink },
        { "twice", [("content/quy/l/0.tesk", Good), ("content/quy/l/0.tesk", Good)], Fault.PackDuplicate },
        { "Castilian", [("content/spa/l/0.tesk", Good)], Fault.PackCastilian },
        { "two languages", [("content/quy/l/0.tesk", Good), ("content/cbt/l/words.tesk", "a|b"u8.ToArray())], Fault.PackMixed },
        { "no such code", [("content/xyz/l/0.tesk", Good)], Fault.PackUnknownName },
        { "another file", [("notes.txt", Good)], Fault.PackUnknownName },
        { "a file Castilian lacks", [("content/quy/l/nada.tesk", Good)], Fault.NoCastilian },
        { "a lesson Castilian lacks", [("content/quy/otra/0.tesk", Good)], Fault.NoCastilian },
        { "a voice without its text", [("content/quy/l/0/0.wav", ContentFixture.WavBytes(0.1f))], Fault.VoiceWithoutText },
        { "a voice past the last slice", [("content/quy/l/0.tesk", Good), ("content/quy/l/0/5.wav", ContentFixture.WavBytes(0.1f))], Fault.VoiceBeyondSlices },
        { "a voice named oddly", [("content/quy/l/0.tesk", Good), ("content/quy/l/0/01.wav", ContentFixture.WavBytes(0.1f))], Fault.VoiceName },
        { "a voice that is no sound", [("content/quy/l/0.tesk", Good), ("content/quy/l/0/0.wav", "RIFF....WAVEjunk"u8.ToArray())], Fault.VoiceUnreadable },
        { "a slice lost", [("content/quy/l/0.tesk", "Napaykullayki."u8.ToArray())], Fault.SliceCount },
        { "not UTF-8", [("content/quy/l/0.tesk", [0x41, 0xFF, 0x7C, 0x42])], Fault.NotUtf8 },
        { "a key Castilian lacks", [("resources/Localization/quy", "salri=Lluqsiy\n"u8.ToArray())], Fault.TableUnknownKey },
        { "too large", [("content/quy/l/0.tesk", new byte[(int)Pack.MaxFileBytes + 1])], Fault.PackTooLarge },
        { "empty", [], Fault.PackEmpty },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_bad_pack_is_refused_with_its_reason(string why, (string, byte[])[] entries, Fault fault)
    {
        using var f = new ContentFixture();
        var pack = Read(f, Zip(entries));
        Assert.False(pack.Ok, why);
        // The expected fault only has to be among the problems, since one bad entry may give rise
        // to others. The label is shown if the pack is wrongly accepted.
        Assert.Contains(pack.Problems, p => p.Finding.Fault == fault);
    }

    [Fact]
    public void Bytes_that_are_no_zip_are_refused()
    {
        using var f = new ContentFixture();
        // The bytes begin with PK as a zip does, so the two letters alone must not be enough to
        // pass.
        var pack = Read(f, new MemoryStream("PK not really a zip"u8.ToArray()));
        Assert.Equal(Fault.PackNotZip, Assert.Single(pack.Problems).Finding.Fault);
    }

    [Fact]
    public void A_pack_written_is_read_back_the_same()
    {
        using var f = new ContentFixture();
        var files = new (string, byte[])[] { ("content/quy/l/0.tesk", Good), ("content/quy/l/0/0.wav", ContentFixture.WavBytes(0.2f)) };
        using var zip = new MemoryStream();
        Pack.Write(zip, files);
        // Write leaves the stream open at its end, so it is rewound before reading.
        zip.Position = 0;
        var pack = Read(f, zip);
        Assert.True(pack.Ok, string.Join("\n", pack.Problems));
        // Compares the bytes of each file in turn, so both content and order must survive the
        // round trip.
        Assert.Equal(files.Select(x => x.Item2), pack.Files.Select(p => p.Bytes));
    }
}
