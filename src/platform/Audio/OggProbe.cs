using System.Buffers.Binary;

namespace Vorlek.Platform.Audio;

/// <summary>
/// Reads what a clip needs to exist — channels, rate, length — straight from the Ogg pages of a
/// Vorbis file, in microseconds: the decoder's own set-up (codebooks) costs about a millisecond
/// per file and is left to the thread that decodes.
/// </summary>
internal static class OggProbe
{
    const int PageHeader = 27;

    public static bool TryRead(ReadOnlySpan<byte> b, out int channels, out int rate, out long frames)
    {
        channels = rate = 0;
        frames = 0;
        if (!TryPage(b, 0, out int bodyStart, out int pageEnd) || (b[5] & 0x02) == 0) return false; // first page opens the stream
        uint serial = BinaryPrimitives.ReadUInt32LittleEndian(b[14..]);

        // Identification header: 0x01 "vorbis", version 0, channels, rate, three bitrates, block sizes, framing bit.
        var id = b[bodyStart..pageEnd];
        if (id.Length < 30 || id[0] != 1 || !id.Slice(1, 6).SequenceEqual("vorbis"u8)) return false;
        if (BinaryPrimitives.ReadUInt32LittleEndian(id[7..]) != 0) return false;
        channels = id[11];
        rate = BinaryPrimitives.ReadInt32LittleEndian(id[12..]);
        int small = id[28] & 0x0F, large = id[28] >> 4;
        if (channels < 1 || rate < 1 || small < 6 || large > 13 || small > large || (id[29] & 1) == 0) return false;

        if (!CrcOk(b, 0, pageEnd)) return false;

        // The comment and set-up headers follow on the next pages, whole and intact (the decoder
        // drops pages that fail their checksum, so a damaged header would only show later).
        if (!TryPage(b, pageEnd, out int secondBody, out _) || b.Length < secondBody + 7
            || b[secondBody] != 3 || !b.Slice(secondBody + 1, 6).SequenceEqual("vorbis"u8)) return false;
        int ended = 0, at0 = pageEnd;
        while (ended < 2)
        {
            if (!TryPage(b, at0, out _, out int end) || !CrcOk(b, at0, end)) return false;
            int segments = b[at0 + 26];
            for (int i = 0; i < segments && ended < 2; i++)
                if (b[at0 + PageHeader + i] < 255) ended++;
            at0 = end;
        }

        // Length: the granule position of the stream's last page that ends a packet.
        for (int at = b.Length - PageHeader; at > pageEnd - PageHeader; at--)
        {
            if (b[at] != (byte)'O' || !TryPage(b, at, out _, out _)) continue;
            if (BinaryPrimitives.ReadUInt32LittleEndian(b[(at + 14)..]) != serial) continue;
            TryPage(b, at, out _, out int lastEnd);
            if (!CrcOk(b, at, lastEnd)) continue;
            long granule = BinaryPrimitives.ReadInt64LittleEndian(b[(at + 6)..]);
            if (granule < 0) continue;
            frames = granule;
            return true;
        }
        return false;
    }

    /// <summary>A complete page header at <paramref name="at"/>, with where its body starts and the page ends.</summary>
    static bool TryPage(ReadOnlySpan<byte> b, int at, out int bodyStart, out int pageEnd)
    {
        bodyStart = pageEnd = 0;
        if (at < 0 || at + PageHeader > b.Length || !b.Slice(at, 4).SequenceEqual("OggS"u8) || b[at + 4] != 0) return false;
        int segments = b[at + 26];
        if (at + PageHeader + segments > b.Length) return false;
        int body = 0;
        for (int i = 0; i < segments; i++) body += b[at + PageHeader + i];
        bodyStart = at + PageHeader + segments;
        pageEnd = bodyStart + body;
        return pageEnd <= b.Length;
    }

    static readonly uint[] CrcTable = MakeCrcTable();

    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint r = i << 24;
            for (int k = 0; k < 8; k++) r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04C11DB7 : r << 1;
            t[i] = r;
        }
        return t;
    }

    /// <summary>Ogg's page checksum: CRC-32 (polynomial 0x04C11DB7, not reflected) with the checksum field taken as zero.</summary>
    static bool CrcOk(ReadOnlySpan<byte> b, int at, int end)
    {
        uint stored = BinaryPrimitives.ReadUInt32LittleEndian(b[(at + 22)..]);
        uint crc = 0;
        for (int i = at; i < end; i++)
        {
            byte x = i >= at + 22 && i < at + 26 ? (byte)0 : b[i];
            crc = (crc << 8) ^ CrcTable[(byte)(crc >> 24) ^ x];
        }
        return crc == stored;
    }
}
