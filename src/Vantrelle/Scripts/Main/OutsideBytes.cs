using System.Text;

namespace Vantrelle;

/// <summary>What a request for bytes came back with (a bundle, a ranking): ok with a success status, else the reason.</summary>
public readonly record struct OutsideBytes(bool ok, int status, byte[] body, string error)
{
    public string text => Encoding.UTF8.GetString(body);

    public static OutsideBytes Failed(string error, int status = 0) => new(false, status, Array.Empty<byte>(), error);
}
