using System.Globalization;
using Vantrelle.Engine.Core;

namespace Vantrelle.Orvane;

public static class Colors
{
    /// <summary>Six upper-case hexadecimal digits for red, green and blue (alpha is not written).</summary>
    public static string Color2Hex(Color color) =>
        string.Concat(ToByte(color.r).ToString("X2", CultureInfo.InvariantCulture),
            ToByte(color.g).ToString("X2", CultureInfo.InvariantCulture),
            ToByte(color.b).ToString("X2", CultureInfo.InvariantCulture));

    // Ties go to the even number: 127.5 gives 128, 0.5 gives 0.
    private static byte ToByte(float channel)
    {
        float c = channel < 0f ? 0f : channel > 1f ? 1f : channel;
        if (float.IsNaN(c)) c = 0f;
        return (byte)MathF.Round(c * 255f, MidpointRounding.ToEven);
    }

    /// <summary>
    /// "RRGGBB" or "RRGGBBAA" (after removing "0x" and "#") to a colour; anything unreadable is opaque black.
    /// </summary>
    public static Color Hex2RGB(string? hex)
    {
        var black = new Color(0f, 0f, 0f, 1f);
        if (string.IsNullOrEmpty(hex)) return black;
        // Every "0x", then every "#", taken out on the stack: the judgement colours are read on every hit.
        if (hex.Length > 64) return Parse(hex.Replace("0x", "", StringComparison.Ordinal).Replace("#", "", StringComparison.Ordinal), black);
        Span<char> buffer = stackalloc char[64];
        int n = 0;
        for (int i = 0; i < hex.Length; i++)
        {
            if (hex[i] == '0' && i + 1 < hex.Length && hex[i + 1] == 'x') { i++; continue; }
            buffer[n++] = hex[i];
        }
        int m = 0;
        for (int i = 0; i < n; i++)
            if (buffer[i] != '#') buffer[m++] = buffer[i];
        return Parse(buffer[..m], black);
    }

    private static Color Parse(ReadOnlySpan<char> h, Color black)
    {
        if (h.Length < 6) return black;
        if (!Pair(h, 0, out byte r) || !Pair(h, 2, out byte g) || !Pair(h, 4, out byte b)) return black;
        byte a = 255;
        if (h.Length == 8 && !Pair(h, 6, out a)) return black;
        return new Color(r / 255f, g / 255f, b / 255f, a / 255f);
    }

    private static bool Pair(ReadOnlySpan<char> h, int at, out byte value) =>
        byte.TryParse(h.Slice(at, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out value);
}
