/*
 * Converts a colour between float components, bytes and hex text: TryParseHex builds its result
 * through FromBytes, and ToHex reads the byte properties, which round and clamp in ToByte.
 */
using System.Globalization;

namespace Vorlek.Platform;

/// <summary>RGBA colour with float components 0…1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// t is not limited here: t = 2 from 0.2 to 0.5 gives 0.8, beyond b, while LerpClamped stops at
    /// the ends.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) => new(
        a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color LerpClamped(Color a, Color b, float t) => Lerp(a, b, Math.Clamp(t, 0f, 1f));

    public byte R8 => ToByte(R);
    public byte G8 => ToByte(G);
    public byte B8 => ToByte(B);
    public byte A8 => ToByte(A);

    /// <summary>
    /// Components outside 0…1 land on the ends: 1.2 gives 306, then 255. 0.5 gives 127.5, which
    /// rounds to the even 128.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Parses "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static bool TryParseHex(string text, out Color color)
    {
        color = default;
        var s = text.StartsWith('#') ? text[1..] : text;
        if (s.Length is not (3 or 4 or 6 or 8)) return false;
        foreach (var ch in s) if (!Uri.IsHexDigit(ch)) return false;
        int Nibble(int i) => int.Parse(s.AsSpan(i, 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        int Byte(int i) => int.Parse(s.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        if (s.Length <= 4)
        {
            // Times 17 repeats the digit: 8 becomes 136, the same as hex 88, and F becomes 255.
            // Without an alpha digit the colour is opaque.
            int a = s.Length == 4 ? Nibble(3) * 17 : 255;
            color = FromBytes((byte)(Nibble(0) * 17), (byte)(Nibble(1) * 17), (byte)(Nibble(2) * 17), (byte)a);
        }
        else
        {
            int a = s.Length == 8 ? Byte(6) : 255;
            color = FromBytes((byte)Byte(0), (byte)Byte(2), (byte)Byte(4), (byte)a);
        }
        return true;
    }

    public string ToHex() => $"#{R8:X2}{G8:X2}{B8:X2}{A8:X2}";
}
