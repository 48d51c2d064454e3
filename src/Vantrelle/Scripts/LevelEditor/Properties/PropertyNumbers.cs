using System.Globalization;

namespace Vantrelle;

/// <summary>
/// How the property panel shows and reads numbers: in the current culture, whole numbers rounded with ties to
/// even, decimals kept to four places (ties to even) and shown with at most four significant digits.
/// </summary>
internal static class PropertyNumbers
{
    public static string ShowWhole(float value) => value.ToString(CultureInfo.CurrentCulture);

    public static string ShowDecimal(float value) => value.ToString("G4", CultureInfo.CurrentCulture);

    public static float RoundWhole(double value) => (float)Math.Round(value, MidpointRounding.ToEven);

    /// <summary>Four decimal places, ties to the even digit as the number is written in decimal.</summary>
    public static float RoundDecimal(double value)
    {
        // Through decimal, so a float that reads as a tie (0.12345) is rounded as one.
        if (Math.Abs(value) < 1e15)
            return (float)Math.Round((decimal)(float)value, 4, MidpointRounding.ToEven);
        return (float)Math.Round(value, 4, MidpointRounding.ToEven);
    }

    /// <summary>
    /// The text as a finite number: in the current culture first, then, for text with a single '.', in the
    /// invariant one (an author in a comma culture who types "0.5" means a half).
    /// </summary>
    public static bool TryRead(string? text, out double value)
    {
        value = 0;
        if (string.IsNullOrWhiteSpace(text)) return false;
        const NumberStyles style = NumberStyles.Float;
        if (double.TryParse(text, style, CultureInfo.CurrentCulture, out value) && double.IsFinite(value)) return true;
        if (text.Count(c => c == '.') == 1 &&
            double.TryParse(text, style, CultureInfo.InvariantCulture, out value) && double.IsFinite(value)) return true;
        value = 0;
        return false;
    }

    /// <summary>A stored number field's value as a double; anything that is not a number is none.</summary>
    public static double? AsNumber(object? value) => value switch
    {
        float f => f,
        double d => d,
        int i => i,
        long l => l,
        short s => s,
        byte b => b,
        Enum e => Convert.ToInt64(e, CultureInfo.InvariantCulture),
        _ => null,
    };
}
