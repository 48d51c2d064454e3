/*
 * Checks that DateTimeText writes a time in one culture-independent form and reads it back under
 * other cultures, that it still reads texts in the current culture's own format, and that it
 * reports unreadable text by returning false. InCulture runs each call under a chosen culture and
 * restores the earlier one even when the call throws.
 */
using System.Globalization;

namespace Vantrelle.Tests.Shell;

[Collection("Shell")]
public class DateTimeTextTests
{
    private static T InCulture<T>(string name, Func<T> body)
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
        try { return body(); }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>
    /// The kind is Local, so the round-trip form ends in the machine's own UTC offset; that is why
    /// the literal check below compares only the start of the text.
    /// </summary>
    private static readonly DateTime Sample = new(2026, 12, 27, 15, 4, 5, 123, DateTimeKind.Local);

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("ko-KR")]
    public void Written_text_is_the_same_round_trip_form_in_every_culture(string culture)
    {
        string text = InCulture(culture, () => DateTimeText.Write(Sample));
        Assert.Equal(Sample.ToString("o", CultureInfo.InvariantCulture), text);
        Assert.StartsWith("2026-12-27T15:04:05.1230000", text);
        foreach (var reader in new[] { "en-US", "de-DE", "ko-KR" })
        {
            // Tuple elements are evaluated left to right, so back is already assigned when it is
            // read. DateTime equality compares ticks and ignores the kind.
            Assert.True(InCulture(reader, () => (DateTimeText.TryRead(text, out var back), back)) is (true, var v) && v == Sample);
        }
    }

    [Theory]
    [InlineData("en-US", "12/27/2026 3:04:05 PM")]
    [InlineData("de-DE", "27.12.2026 15:04:05")]
    [InlineData("ko-KR", "2026. 12. 27. 오후 3:04:05")]
    public void Texts_of_older_builds_in_the_current_culture_still_read(string culture, string text)
    {
        var (ok, value) = InCulture(culture, () => (DateTimeText.TryRead(text, out var v), v));
        Assert.True(ok);
        Assert.Equal(new DateTime(2026, 12, 27, 15, 4, 5), value);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("next tuesday-ish")]
    [InlineData("2026-13-45T99:00:00")]
    public void Missing_or_unreadable_text_is_no_value(string? text)
    {
        Assert.False(InCulture("de-DE", () => DateTimeText.TryRead(text, out _)));
    }
}
