/*
 * Wraps a file's raw bytes and decodes them to text on the first read of text, which ToString
 * shares.
 */
using System.Text;

namespace Vantrelle.Engine.Core;

/// <summary>A text (or raw) file under assets/.</summary>
public sealed class TextAsset : EngineObject
{
    private string? _text;
    private readonly byte[] _bytes;
    private string _name;

    public TextAsset(string name, byte[] bytes)
    {
        _name = name;
        _bytes = bytes;
    }

    /// <summary>
    /// Seeds the cached text, so this string is returned as given and never decoded from the bytes.
    /// </summary>
    public TextAsset(string text) : this("", Encoding.UTF8.GetBytes(text)) => _text = text;

    public override string name { get => _name; set => _name = value; }
    public byte[] bytes => _bytes;
    /// <summary>
    /// Decoded once and then kept, so later writes to the byte array don't show here.
    /// </summary>
    public string text => _text ??= DecodeText(_bytes);

    /// <summary>UTF-8 text with a leading byte-order mark removed.</summary>
    internal static string DecodeText(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    public override string ToString() => text;
}
