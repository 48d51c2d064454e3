/*
 * Checks how the editor's colour theme is read and applied. Text that cannot be read as a theme is
 * parsed under a headless host and must give the built-in colours plus an error naming the source.
 * The shipped theme is read through an EditorKit, which brings up the editor, and its colours are
 * compared with those on the track headers.
 */
using Vantrelle.Engine.Core;

namespace Vantrelle.Tests.LevelEditor;

public class EditorThemeTests
{
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"name\":\"x\"}")]
    [InlineData("{\"name\":\"x\",\"properties\":{\"Layer1Col\":\"zz\"}}")]
    [InlineData("")]
    public void A_theme_that_does_not_read_falls_back_to_the_built_in_theme_with_a_logged_error(string json)
    {
        using var host = new HeadlessHost();
        Theme theme;
        // The expectation must be open while Parse runs, since that call logs the error; the name
        // passed in is what ties the message to this source.
        using (LogWatch.Expect("broken.json")) theme = EditorTheme.Parse(json, "broken.json");
        var builtIn = EditorTheme.BuiltIn();
        // In the "zz" case the property is present but is no colour, so equality here shows that a
        // bad value does not reach the theme.
        Assert.Equal(builtIn.properties.Layer1Col, theme.properties.Layer1Col);
        Assert.Equal(builtIn.properties.BoxSelectionOutlineCol, theme.properties.BoxSelectionOutlineCol);
        Assert.Contains(host.Logs, l => l.level == LogLevel.Error && l.message.Contains("broken.json", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_theme_has_its_twelve_colours_and_the_headers_take_them()
    {
        using var kit = new EditorKit();
        var p = EditorTheme.theme.properties;
        foreach (var c in new[] { p.TempoLayerCol, p.MusicLayerCol, p.Layer1Col, p.Layer2Col, p.Layer3Col, p.Layer4Col, p.EventSelectedCol,
                     p.EventNormalCol, p.BeatMarkerCol, p.CurrentTimeMarkerCol, p.BoxSelectionCol, p.BoxSelectionOutlineCol })
            Assert.Matches("^[0-9A-F]{6}$", c);
        Assert.Equal("Default", EditorTheme.theme.name);
        for (int i = 1; i <= 4; i++)
        {
            var header = GameObject.Find("Track" + i)!;
            // Header names count from 1 and LayerColor from 0, so Track1 takes LayerColor(0) and
            // Track4 takes LayerColor(3).
            Assert.Equal(EditorTheme.LayerColor(i - 1), header.GetComponent<Vantrelle.Engine.UI.Image>()!.color);
            Assert.Equal("Track " + i, header.transform.GetChild(0).GetComponent<Vantrelle.Engine.UI.Text>()!.text);
        }
        Assert.DoesNotContain(kit.host.Logs, l => l.level == LogLevel.Error);
    }
}
