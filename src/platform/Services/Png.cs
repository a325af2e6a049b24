using StbImageSharp;
using StbImageWriteSharp;

namespace Vorlek.Platform.Services;

public enum PngChannels
{
    /// <summary>Red, green, blue and alpha.</summary>
    Rgba,
    /// <summary>24-bit colour without alpha (screen captures); alpha is dropped on writing.</summary>
    Rgb,
}

/// <summary>PNG files to and from <see cref="Picture"/> (RGBA8, row 0 at the top in both).</summary>
public static class Png
{
    /// <summary>Larger images are refused before decoding: a tiny file can claim a huge size.</summary>
    public const int MaxSide = 16384;

    /// <summary>The picture as PNG; empty when there is nothing to encode (a 0×0 picture).</summary>
    public static byte[] Encode(Picture picture, PngChannels channels = PngChannels.Rgba)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (picture.Width == 0 || picture.Height == 0) return [];
        byte[] data = picture.Pixels;
        var components = StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha;
        if (channels == PngChannels.Rgb)
        {
            components = StbImageWriteSharp.ColorComponents.RedGreenBlue;
            data = new byte[picture.Width * picture.Height * 3];
            var src = picture.Pixels;
            for (int s = 0, d = 0; d < data.Length; s += 4, d += 3)
            {
                data[d] = src[s]; data[d + 1] = src[s + 1]; data[d + 2] = src[s + 2];
            }
        }
        using var output = new MemoryStream();
        new ImageWriter().WritePng(data, picture.Width, picture.Height, components, output);
        return output.ToArray();
    }

    /// <summary>
    /// The PNG as an RGBA picture (a file without alpha gets alpha 255), or null when the data is
    /// not a PNG or is damaged.
    /// </summary>
    public static Picture? Decode(byte[]? data, string name = "")
    {
        if (data == null || data.Length < 8) return null;
        // Only PNG: the decoder would also take other formats, which nothing here ships.
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!data.AsSpan(0, 8).SequenceEqual(signature)) return null;
        try
        {
            using (var probe = new MemoryStream(data, writable: false))
            {
                var info = ImageInfo.FromStream(probe);
                if (info == null || info.Value.Width <= 0 || info.Value.Height <= 0
                    || info.Value.Width > MaxSide || info.Value.Height > MaxSide) return null;
            }
            var image = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (image?.Data == null || image.Data.Length != image.Width * image.Height * 4) return null;
            return new Picture(image.Width, image.Height, image.Data, name);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports damage with several exception types; all mean "not readable".
            return null;
        }
    }

    /// <summary>Width and height from the PNG's header, without decoding it; false when it is no PNG of a size we take.</summary>
    public static bool ReadSize(byte[]? data, out int width, out int height)
    {
        width = height = 0;
        if (data == null || data.Length < 8) return false;
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!data.AsSpan(0, 8).SequenceEqual(signature)) return false;
        try
        {
            using var probe = new MemoryStream(data, writable: false);
            var info = ImageInfo.FromStream(probe);
            if (info == null || info.Value.Width <= 0 || info.Value.Height <= 0 || info.Value.Width > MaxSide || info.Value.Height > MaxSide) return false;
            (width, height) = (info.Value.Width, info.Value.Height);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException) { return false; }
    }

    /// <summary>Sets every alpha to 255, as a 24-bit capture has none.</summary>
    public static Picture MakeOpaque(Picture picture)
    {
        var px = picture.Pixels;
        for (int i = 3; i < px.Length; i += 4) px[i] = 255;
        picture.Touch();
        return picture;
    }
}
