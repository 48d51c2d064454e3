/*
 * Builds a PNG in memory from raw RGBA bytes: the signature, then the IHDR, IDAT and IEND chunks
 * in that order. Encode compresses the rows and hands each payload to Chunk, which frames it and
 * adds a checksum from the shared table. The input needs at least width * height * 4 bytes, top
 * row first.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Vantrelle.Engine.Rendering;

/// <summary>Writes 8-bit RGBA PNG files (no filtering; zlib-compressed rows).</summary>
internal static class PngEncoder
{
    static readonly uint[] crcTable = MakeTable();

    public static byte[] Encode(byte[] rgbaTopRowFirst, int width, int height)
    {
        using var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; header[9] = 6; // 8 bits, RGBA
        Chunk(png, "IHDR", header);
        using (var raw = new MemoryStream())
        {
            // Disposing this stream writes the last compressed block and the zlib checksum, so its
            // scope must end before raw is read.
            using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            {
                int stride = width * 4;
                for (int y = 0; y < height; y++)
                {
                    // PNG expects a filter type byte ahead of each row; 0 means the row is stored
                    // unfiltered.
                    z.WriteByte(0);
                    z.Write(rgbaTopRowFirst, y * stride, stride);
                }
            }
            Chunk(png, "IDAT", raw.ToArray());
        }
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>
    /// The length field counts the data alone, while the CRC covers the type and the data.
    /// </summary>
    static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = 0xFFFFFFFF;
        foreach (var b in typeBytes) crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        foreach (var b in data) crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        BinaryPrimitives.WriteUInt32BigEndian(len, crc ^ 0xFFFFFFFF);
        s.Write(len);
    }

    static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Eight shift steps of the reflected CRC-32 polynomial, precomputed for each byte
            // value.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
