/*
 * Checks the PNG codec from both sides: reading files it did not write, and reading back its own
 * output. HandMadePng assembles a valid file through Chunk and Crc32 without touching the codec,
 * so an error shared by encoder and decoder cannot cancel itself out. The same hand-made bytes,
 * cut short or overwritten, supply the damaged inputs that must decode to null instead of
 * throwing.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Vorlek.Platform.Services;

namespace Vorlek.Platform.Tests.Services;

public class PngTests
{
    /// <summary>A PNG built by hand (RGB, 8 bit, no filter), independent of the codec under test.</summary>
    static byte[] HandMadePng(int width, int height, Func<int, int, (byte R, byte G, byte B)> pixel)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // A PNG row starts with its filter byte, and 0 means the samples follow unchanged, so
            // a row takes 1 + 3 * width bytes.
            raw.WriteByte(0);
            for (int x = 0; x < width; x++) { var (r, g, b) = pixel(x, y); raw.Write([r, g, b]); }
        }
        var compressed = new MemoryStream();
        // The using must end before compressed is read: disposing the ZLibStream writes the last
        // block and the checksum.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw.ToArray());

        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; ihdr[9] = 2;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the CRC covers the type and the data. Swapping these
    /// ranges would make the file invalid.
    /// </summary>
    static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        s.Write(head);
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(head, Crc32(typed));
        s.Write(head);
    }

    /// <summary>
    /// Bitwise CRC-32 in the reflected form that PNG prescribes: start with all ones, shift right,
    /// invert at the end.
    /// </summary>
    static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    [Fact]
    public void Decoding_keeps_row_zero_at_the_top_and_gives_opaque_rgba()
    {
        // Top row red, bottom row blue, right column brighter green.
        var png = HandMadePng(3, 2, (x, y) => (y == 0 ? (byte)255 : (byte)0, (byte)(x * 100), y == 1 ? (byte)255 : (byte)0));
        var picture = Png.Decode(png, "drawn");

        Assert.NotNull(picture);
        Assert.Equal((3, 2, "drawn"), (picture.Width, picture.Height, picture.Name));
        Assert.Equal(Color.FromBytes(255, 0, 0), picture.GetPixel(0, 0));
        Assert.Equal(Color.FromBytes(255, 200, 0), picture.GetPixel(2, 0));
        Assert.Equal(Color.FromBytes(0, 100, 255), picture.GetPixel(1, 1));
    }

    [Fact]
    public void Rgba_pictures_round_trip_exactly()
    {
        var picture = new Picture(5, 3);
        // The fixed seed keeps runs repeatable. Random alpha, zero included, shows that colour is
        // not altered by its own transparency.
        var rng = new Random(7);
        rng.NextBytes(picture.Pixels);

        var back = Png.Decode(Png.Encode(picture));

        Assert.NotNull(back);
        Assert.Equal((5, 3), (back.Width, back.Height));
        Assert.Equal(picture.Pixels, back.Pixels);
    }

    [Fact]
    public void The_rgb_option_writes_24_bit_colour_and_reads_back_opaque()
    {
        var picture = new Picture(2, 2);
        // Alpha must be dropped, not blended in: red at 0.2 comes back as full red.
        picture.SetPixel(0, 0, new Color(1, 0, 0, 0.2f));
        picture.SetPixel(1, 1, Color.FromBytes(10, 20, 30, 0));

        var png = Png.Encode(picture, PngChannels.Rgb);
        Assert.Equal(2, png[25]); // IHDR colour type: truecolour without alpha
        var back = Png.Decode(png)!;

        Assert.Equal(Color.FromBytes(255, 0, 0), back.GetPixel(0, 0));
        Assert.Equal(Color.FromBytes(10, 20, 30), back.GetPixel(1, 1));
        Assert.Equal(Color.FromBytes(0, 0, 0), back.GetPixel(1, 0));
    }

    /// <summary>
    /// The signature and IHDR fill bytes 0 to 32 and the IDAT type ends at byte 40. The cut at 40
    /// therefore breaks off inside that type, and overwriting from byte 41 spoils the compressed
    /// data and all that follows it.
    /// </summary>
    public static TheoryData<byte[]?> NotPictures => new()
    {
        null,
        Array.Empty<byte>(),
        Encoding.UTF8.GetBytes("Uno|Dos|Tres"),
        HandMadePng(4, 4, (_, _) => (1, 2, 3))[..40],
        HandMadePng(4, 4, (_, _) => (1, 2, 3)).Select((b, i) => i > 40 ? (byte)0x5A : b).ToArray(),
        OversizedHeader(),
    };

    static byte[] OversizedHeader()
    {
        var png = HandMadePng(1, 1, (_, _) => (0, 0, 0));
        // Width sits at byte 16 and height at 20. The claimed 10,000,000,000 pixels exceed the
        // range of an int.
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 100_000);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 100_000);
        return png;
    }

    [Theory]
    [MemberData(nameof(NotPictures))]
    public void Damaged_or_foreign_data_decodes_to_null(byte[]? data) => Assert.Null(Png.Decode(data));

    [Fact]
    public void An_empty_picture_encodes_to_no_data()
    {
        Assert.Empty(Png.Encode(new Picture(0, 0)));
        Assert.Empty(Png.Encode(new Picture(4, 0), PngChannels.Rgb));
    }
}
