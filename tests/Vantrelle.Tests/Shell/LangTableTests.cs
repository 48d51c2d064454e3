/*
 * Tests LangTable.Parse on short texts: how a line splits into key and text, which lines are
 * skipped or warned about, and that parsing adds to the dictionary it is given. Parse needs no
 * host and shares no state, so the class stands outside the Shell collection.
 */
namespace Vantrelle.Tests.Shell;

public class LangTableTests
{
    private static (Dictionary<string, string> table, List<string> warnings) Parse(string text)
    {
        var table = new Dictionary<string, string>();
        var warnings = new List<string>();
        LangTable.Parse(text, "test.txt", table, warnings.Add);
        return (table, warnings);
    }

    /// <summary>
    /// The text ends at a second equals sign, so 7=a=b gives a. One carriage return at the end is
    /// dropped and a second one stays; an empty key or text is allowed.
    /// </summary>
    [Theory]
    [InlineData("7=a=b", "7", "a")]
    [InlineData("12=Hello<br>World", "12", "Hello<br>World")]
    [InlineData("5=", "5", "")]
    [InlineData("5=with\r", "5", "with")]
    [InlineData("5=two\r\r", "5", "two\r")]
    [InlineData("x y=any key", "x y", "any key")]
    [InlineData("=no key", "", "no key")]
    public void Line_forms(string line, string key, string text)
    {
        var (table, warnings) = Parse(line);
        Assert.Equal(text, table[key]);
        Assert.Single(table);
        Assert.Empty(warnings);
    }

    [Fact]
    public void Later_lines_win_empty_lines_are_skipped_and_lines_without_separator_warn_with_file_and_line()
    {
        var (table, warnings) = Parse("1=first\n\n2=two\r\nno separator here\n1=again\n");
        Assert.Equal(new Dictionary<string, string> { ["1"] = "again", ["2"] = "two" }, table);
        var warning = Assert.Single(warnings);
        Assert.Contains("test.txt", warning);
        Assert.Contains("line 4", warning);
    }

    [Fact]
    public void Parsing_adds_to_what_is_there()
    {
        var table = new Dictionary<string, string> { ["9"] = "kept", ["1"] = "old" };
        LangTable.Parse("1=new", "t", table);
        Assert.Equal("kept", table["9"]);
        Assert.Equal("new", table["1"]);
    }
}
