/*
 * Walks the RIFF chunks once, noting the sample layout from "fmt " and the byte range of "data" in
 * whichever order they come, then checks the layout and converts the samples to floats. Failure is
 * reported by returning false with samples null, but channels and rate may already hold values
 * from the header, so callers must look at the result first. The input array is only read, and the
 * returned samples are a new array.
 */
using System.Buffers.Binary;

namespace Vorlek.Platform.Audio;

/// <summary>Reads RIFF/WAVE data into interleaved floats; anything it does not understand is "not a WAV".</summary>
internal static class WavReader
{
    const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    public static bool TryRead(byte[]? bytes, out int channels, out int rate, out float[]? samples)
    {
        channels = rate = 0;
        samples = null;
        if (bytes == null || bytes.Length < 12) return false;
        var b = bytes.AsSpan();
        if (!b[..4].SequenceEqual("RIFF"u8) || !b.Slice(8, 4).SequenceEqual("WAVE"u8)) return false;

        int format = -1, bits = 0, blockAlign = 0;
        int pos = 12;
        ReadOnlySpan<byte> data = default;
        bool haveData = false;
        while (pos + 8 <= b.Length)
        {
            var id = b.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(pos + 4, 4));
            int body = pos + 8;
            // Writers that stream often leave the data size at 0 or too large: take what is there.
            int avail = (int)Math.Min(size, (uint)(b.Length - body));
            if (id.SequenceEqual("fmt "u8))
            {
                if (avail < 16) return false;
                var f = b.Slice(body, avail);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == FormatExtensible && avail >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]); // first two bytes of the sub-format GUID
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = b.Slice(body, size == 0 ? b.Length - body : avail);
                haveData = true;
            }
            if (haveData && format >= 0) break;
            // Computed as long because a 32-bit size can exceed int. A 5-byte chunk with its body
            // at 20 puts the next header at 26.
            long next = (long)body + size + (size & 1); // chunks are padded to even sizes
            if (next > b.Length) break;
            pos = (int)next;
        }
        if (!haveData || format < 0 || channels < 1 || rate < 1) return false;
        int bytesPer = bits / 8;
        // Rules out packed or padded sample layouts, and makes blockAlign nonzero for the division
        // below.
        if (bytesPer < 1 || blockAlign != bytesPer * channels) return false;
        bool ok = (format == FormatPcm && bits is 8 or 16 or 24 or 32) || (format == FormatFloat && bits is 32 or 64);
        if (!ok) return false;

        // Dividing first drops a trailing partial frame: 10 bytes of 16-bit stereo give 10 / 4 = 2
        // frames, so 4 samples.
        int count = data.Length / blockAlign * channels;
        var s = new float[count];
        for (int i = 0; i < count; i++)
        {
            var v = data.Slice(i * bytesPer, bytesPer);
            // Integer samples are scaled so the lowest value becomes -1. 8-bit is unsigned with
            // silence at 128; in 24-bit the sbyte cast carries the sign, so bytes 00 00 80 give
            // -8388608 and thus -1. Float samples pass through unclamped.
            s[i] = (format, bits) switch
            {
                (FormatPcm, 8) => (v[0] - 128) / 128f,
                (FormatPcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(v) / 32768f,
                (FormatPcm, 24) => ((v[0] | v[1] << 8 | (sbyte)v[2] << 16)) / 8388608f,
                (FormatPcm, 32) => (float)(BinaryPrimitives.ReadInt32LittleEndian(v) / 2147483648.0),
                (FormatFloat, 32) => BinaryPrimitives.ReadSingleLittleEndian(v),
                _ => (float)BinaryPrimitives.ReadDoubleLittleEndian(v),
            };
        }
        samples = s;
        return true;
    }
}
