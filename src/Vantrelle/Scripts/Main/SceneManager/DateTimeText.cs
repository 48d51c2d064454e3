using System.Globalization;

namespace Vantrelle;

/// <summary>
/// Date-time texts kept in the progress record (the ad timers). They are written in the ISO-8601 round-trip
/// form, so a record reads the same on every machine. Reading also accepts the invariant culture's form and,
/// for records written by older builds, the current culture's; an unreadable text counts as no value.
/// </summary>
public static class DateTimeText
{
    public static string Write(DateTime value) => value.ToString("o", CultureInfo.InvariantCulture);

    public static bool TryRead(string? text, out DateTime value)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out value) ||
            DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out value) ||
            DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out value))
        {
            // A stamp a broken time server once gave (year 9999, year 1) would overflow the timers: no value.
            if (GetNetworkTime.IsBelievable(value)) return true;
            GameDataFiles.LogWarning($"Date-time text \"{text}\" in the progress record is outside the years {GetNetworkTime.FirstYear} to {GetNetworkTime.LastYear}; it counts as no value.");
            value = default;
            return false;
        }
        GameDataFiles.LogWarning($"Unreadable date-time text \"{text}\" in the progress record; it counts as no value.");
        value = default;
        return false;
    }
}
