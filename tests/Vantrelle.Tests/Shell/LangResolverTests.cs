/*
 * Checks how LangResolver loads a language table, looks texts up by key and refreshes labels.
 * Build sets up a resolver with small tables and one label; assigning LangResolver.Language then
 * loads the matching table and updates the label. The resolved texts are static, so tests of this
 * collection must not run side by side.
 */
using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;

namespace Vantrelle.Tests.Shell;

[Collection("Shell")]
public class LangResolverTests
{
    /// <summary>
    /// Slot 0 holds the English table and slot 1 the Korean one; a table left out keeps its slot as
    /// it was. The label shows no text from the tables until a test assigns the language.
    /// </summary>
    private static (LangResolver resolver, Text label) Build(string key, string? english = null, string? korean = null)
    {
        var go = new GameObject("LangResolver");
        var resolver = go.AddComponent<LangResolver>();
        if (english != null) resolver.langText[0] = new TextAsset(english);
        if (korean != null) resolver.langText[1] = new TextAsset(korean);
        var labelObject = new GameObject("Label");
        var label = labelObject.AddComponent<Text>();
        labelObject.AddComponent<LangText>().Identifier = key;
        return (resolver, label);
    }

    [Fact]
    public void Look_ups_turn_br_into_line_feeds_while_refreshed_labels_keep_it()
    {
        using var h = new HeadlessHost();
        // The doubled backslash in the C# literal puts a backslash and a t into the table, not a
        // tab; turning the pair into a tab is the resolver's work.
        var (_, label) = Build("12", english: "12=Hello<br>World\n13=Tab\\tbed");
        LangResolver.Language = SystemLanguage.English;
        Assert.Equal("Hello\nWorld", LangResolver.GetLangStr(12));
        Assert.Equal("Hello<br>World", label.text);

        var other = new GameObject("Other").AddComponent<Text>();
        other.gameObject.SetActive(false);
        other.gameObject.AddComponent<LangText>().Identifier = "13";
        LangResolver.ReadProperties(true);
        Assert.Equal("Tab\tbed", other.text);      // refreshed while inactive: escapes resolved
        other.gameObject.SetActive(true);
        Assert.Equal("Tab\\tbed", other.text);      // enabled later: the text as stored
    }

    [Fact]
    [ExpectsError("9999 value not found")]
    public void A_missing_key_logs_and_yields_the_key()
    {
        using var h = new HeadlessHost();
        // The label uses key 1, which exists, so the error for 9999 can only come from the
        // look-ups below.
        Build("1", english: "1=one");
        LangResolver.Language = SystemLanguage.English;
        Assert.Equal("9999", LangResolver.GetLangStr(9999));
        Assert.Equal("9999", LangResolver.GetLangStr(9999));
        LangResolver.ResolveTexts();
        // Once per key, however often it is asked for.
        Assert.Single(h.Messages(LogLevel.Error), m => m == "9999 value not found");
    }

    [Fact]
    public void A_language_without_a_table_loads_english()
    {
        using var h = new HeadlessHost();
        Build("1", english: "1=one", korean: "1=하나");
        // French has no table, and the property afterwards reports English, the language really
        // loaded, not the one asked for.
        LangResolver.Language = SystemLanguage.French;
        Assert.Equal(SystemLanguage.English, LangResolver.Language);
        Assert.Equal("one", LangResolver.GetLangStr(1));
    }

    [Fact]
    public void Switching_languages_keeps_keys_only_the_earlier_table_had()
    {
        using var h = new HeadlessHost();
        var (_, label) = Build("2", english: "1=one", korean: "1=하나\n2=둘");
        LangResolver.Language = SystemLanguage.Korean;
        Assert.Equal("둘", label.text);
        // Loading English overwrites key 1 but does not clear the dictionary first, so key 2,
        // which the English table lacks, still gives the Korean text.
        LangResolver.Language = SystemLanguage.English;
        Assert.Equal("one", LangResolver.GetLangStr(1));
        Assert.Equal("둘", LangResolver.GetLangStr(2));
    }

    [Fact]
    public void Bad_escapes_and_bad_lines_are_kept_or_skipped_with_warnings()
    {
        using var h = new HeadlessHost();
        // The table reads 5=C:\qux\ on its first line. Neither \q nor the backslash at the end is
        // a known escape, so both stay as written and a warning names key 5; the second line has
        // no separator and is skipped with a warning of its own.
        var (_, label) = Build("5", english: "5=C:\\qux\\\nno equals sign\n6=fine");
        LangResolver.Language = SystemLanguage.English;
        Assert.Equal("C:\\qux\\", label.text);
        Assert.Equal("fine", LangResolver.GetLangStr(6));
        Assert.Contains(h.Messages(LogLevel.Warning), w => w.Contains("key 5"));
        Assert.Contains(h.Messages(LogLevel.Warning), w => w.Contains("en.txt") && w.Contains("line 2"));
    }
}
