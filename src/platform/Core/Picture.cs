namespace Vorlek.Platform;

/// <summary>
/// A picture in memory: RGBA8 pixels, row 0 at the top. Drawing hosts upload it to the GPU and
/// re-upload when <see cref="Version"/> changes. Border is the 9-slice inset in pixels
/// (left, bottom, right, top); Pivot is normalised (0,0 = bottom-left).
/// </summary>
public sealed class Picture
{
    public string Name { get; set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>The pixels; a picture read from a file whose pixels were let go reads them again here.</summary>
    public byte[] Pixels
    {
        get => _pixels ??= Restore();
        private set => _pixels = value;
    }

    byte[]? _pixels;
    Func<byte[]?>? _source;
    public int Version { get; private set; }
    public System.Numerics.Vector4 Border { get; set; }
    public System.Numerics.Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Pixels per reference unit of the interface; 1 means native size equals pixel size.</summary>
    public float PixelsPerUnit { get; set; } = 1f;

    public Picture(int width, int height, byte[]? pixels = null, string name = "")
    {
        if (width < 0 || height < 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer size does not match");
        Name = name;
    }

    Picture(int width, int height, Func<byte[]?> source, string name)
    {
        Width = width;
        Height = height;
        _source = source;
        Name = name;
    }

    /// <summary>A picture of known size whose pixels are decoded when first asked for (drawn, read).</summary>
    public static Picture Deferred(int width, int height, Func<byte[]?> decode, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        ArgumentNullException.ThrowIfNull(decode);
        return new Picture(width, height, decode, name);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R8; Pixels[i + 1] = c.G8; Pixels[i + 2] = c.B8; Pixels[i + 3] = c.A8;
    }

    public void Fill(Color c)
    {
        for (int i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = c.R8; Pixels[i + 1] = c.G8; Pixels[i + 2] = c.B8; Pixels[i + 3] = c.A8;
        }
        Touch();
    }

    /// <summary>Replaces size and pixels (an atlas that grows).</summary>
    public void Reset(int width, int height, byte[] pixels)
    {
        if (pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer size does not match");
        Width = width; Height = height; Pixels = pixels; Touch();
    }

    /// <summary>
    /// Where the pixels can be had again (a file): a drawing host that keeps its own copy on the GPU may then
    /// let go of the ones in memory (<see cref="ReleasePixels"/>).
    /// </summary>
    public void SetSource(Func<byte[]?> decode) => _source = decode;

    /// <summary>Drops the pixels in memory when they can be read again; true when it did.</summary>
    public bool ReleasePixels()
    {
        if (_source == null || _pixels == null) return false;
        _pixels = null;
        return true;
    }

    /// <summary>False while the pixels are let go.</summary>
    public bool HasPixels => _pixels != null;

    byte[] Restore()
    {
        var bytes = _source?.Invoke();
        return bytes != null && bytes.Length == Width * Height * 4 ? bytes : new byte[Width * Height * 4];
    }

    /// <summary>Marks the pixels as changed so hosts upload them again.</summary>
    public void Touch() => Version++;
}
