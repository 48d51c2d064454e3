using System.Buffers.Binary;
using System.Text;
using System.Text.Json;

namespace Vantrelle.Engine.Services;

/// <summary>
/// One message of the chat application's IPC: a little-endian 32-bit op code, a little-endian 32-bit length and
/// that many bytes of UTF-8 JSON.
/// </summary>
public readonly record struct ChatIpcFrame(ChatIpcFrame.Op Code, string Json)
{
    public enum Op
    {
        Handshake = 0,
        Frame = 1,
        Close = 2,
        Ping = 3,
        Pong = 4,
    }

    /// <summary>Far above any answer the chat application gives; a longer one means the peer is not speaking the protocol.</summary>
    public const int MaxBody = 64 * 1024;

    public const int HeaderSize = 8;

    public static byte[] Encode(Op code, string json)
    {
        int length = Encoding.UTF8.GetByteCount(json);
        var bytes = new byte[HeaderSize + length];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, (int)code);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), length);
        Encoding.UTF8.GetBytes(json, bytes.AsSpan(HeaderSize));
        return bytes;
    }

    /// <summary>Reads one whole frame; a bad length or a body that is not JSON is an <see cref="InvalidDataException"/>.</summary>
    public static ChatIpcFrame Read(Stream stream)
    {
        Span<byte> header = stackalloc byte[HeaderSize];
        stream.ReadExactly(header);
        int code = BinaryPrimitives.ReadInt32LittleEndian(header);
        int length = BinaryPrimitives.ReadInt32LittleEndian(header[4..]);
        if (length < 0 || length > MaxBody) throw new InvalidDataException($"the chat application sent a frame of {length} bytes");
        var body = new byte[length];
        stream.ReadExactly(body);
        string json;
        try
        {
            json = new UTF8Encoding(false, true).GetString(body);
            using var _ = JsonDocument.Parse(json);
        }
        catch (Exception e) when (e is DecoderFallbackException or JsonException)
        {
            throw new InvalidDataException("the chat application sent a frame that is not JSON");
        }
        return new ChatIpcFrame((Op)code, json);
    }

    public static void Write(Stream stream, Op code, string json) => stream.Write(Encode(code, json));
}
