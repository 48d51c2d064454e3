using System.Buffers.Binary;

namespace Vantrelle.Engine.Audio;

/// <summary>Walking and checksumming the pages of an Ogg stream (the decoder here and the tools' encoder use it).</summary>
public static class OggPages
{
    /// <summary>Walks the Ogg pages; returns the offsets of every page header.</summary>
    public static List<int> Offsets(byte[] b)
    {
        var pages = new List<int>();
        int pos = 0;
        while (pos + 27 <= b.Length && b.AsSpan(pos, 4).SequenceEqual("OggS"u8))
        {
            int segments = b[pos + 26];
            if (pos + 27 + segments > b.Length) break;
            int body = 0;
            for (int i = 0; i < segments; i++) body += b[pos + 27 + i];
            pages.Add(pos);
            pos += 27 + segments + body;
        }
        return pages;
    }

    /// <summary>The granule position (total frames) of the last page, or -1.</summary>
    public static long LastGranule(byte[] b)
    {
        // Scan back for the last capture pattern rather than walking every page.
        for (int pos = b.Length - 27; pos >= 0 && pos >= b.Length - 70000; pos--)
            if (b[pos] == (byte)'O' && b[pos + 1] == (byte)'g' && b[pos + 2] == (byte)'g' && b[pos + 3] == (byte)'S')
                return BinaryPrimitives.ReadInt64LittleEndian(b.AsSpan(pos + 6, 8));
        return -1;
    }

    static readonly uint[] CrcTable = BuildCrcTable();

    static uint[] BuildCrcTable()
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

    /// <summary>The page checksum (over the page with its checksum field zeroed).</summary>
    public static uint Crc(ReadOnlySpan<byte> data)
    {
        uint crc = 0;
        foreach (byte x in data) crc = (crc << 8) ^ CrcTable[((crc >> 24) ^ x) & 0xFF];
        return crc;
    }
}
