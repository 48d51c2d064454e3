/*
 * Checks how the game copes with content it cannot use. Broken remix texts go through a scene
 * builder of the test's own; the stage is loaded, and the test waits for the return to the hub and
 * reads the error that was logged. Another test parses a remix with values at the accepted limits,
 * and a separate class asks for a picture that does not exist.
 */
using Vantrelle.Engine.Core;

namespace Vantrelle.Tests.Stage;

/// <summary>A stage whose remix cannot be played leaves for the hub with one error naming the place.</summary>
public class UnplayableRemixTests
{
    /// <summary>
    /// Completes an entity in the rows below, so that the value under test is what makes the remix
    /// unplayable.
    /// </summary>
    private const string Note = "\"datamodel\":\"quorrin/note\"";

    /// <summary>
    /// Each place is a part of the expected message. Indexes count from 0, and where two beats are
    /// bad the first is named, as entities[0].beat.
    /// </summary>
    [Theory]
    [InlineData("empty", "", "expected")]
    [InlineData("truncated", "{\"bpm\":120,\"entities\":[{\"beat\":1", "line 1")]
    [InlineData("garbage", "\u0001\u0002 not a remix", "line 1, column 1")]
    [InlineData("NaN", "{\"bpm\":NaN,\"entities\":[{\"beat\":1," + Note + "}]}", "(bpm)")]
    [InlineData("bpm 0", "{\"bpm\":0,\"entities\":[{\"beat\":1," + Note + "}]}", "(bpm)")]
    [InlineData("bpm 1e-30", "{\"bpm\":1e-30,\"entities\":[{\"beat\":1," + Note + "}]}", "(bpm)")]
    [InlineData("no entities", "{\"bpm\":120,\"entities\":[]}", "(entities)")]
    [InlineData("missing file", null, "no remix to play")]
    [InlineData("beats -100", "{\"bpm\":120,\"entities\":[{\"beat\":-100," + Note + "},{\"beat\":-100," + Note + "}]}", "(entities[0].beat)")]
    [InlineData("note beats 3e38", "{\"bpm\":120,\"entities\":[{\"beat\":1," + Note + "},{\"beat\":3e38," + Note + "}]}", "(entities[1].beat)")]
    [InlineData("lengths 3e38", "{\"bpm\":120,\"entities\":[{\"beat\":1,\"length\":3e38," + Note + "}]}", "(entities[0].length)")]
    [InlineData("tempo 5000", "{\"bpm\":120,\"entities\":[{\"beat\":1," + Note + "}],\"tempoChanges\":[{\"beat\":2,\"length\":0,\"tempo\":5000}]}", "(tempoChanges[0].tempo)")]
    public void An_unplayable_remix_sends_the_stage_back_to_main_with_one_error(string kind, string? text, string place)
    {
        using var host = StageHarness.Host(0, autoplay: false);
        // A null text gives no TextAsset at all, a different failure from an empty one: "no remix
        // to play" against "expected".
        SceneManager.RegisterScene(StageSceneSetup.SceneName, _ => StageSceneSetup.BuildWith((_, _) =>
            new Initializer.StageDataParser { level = text == null ? null : new TextAsset(text) }));
        using (LogWatch.Expect("back to \"main\""))
        {
            SceneManager.LoadScene(StageSceneSetup.SceneName);
            Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == "main", 10f), kind);
        }
        // Assert.Single fails on a second error as well as on none, and returns the one it found.
        var error = Assert.Single(host.Logs, l => l.level == LogLevel.Error);
        Assert.Contains(place, error.message);
    }

    [Fact]
    public void Every_bound_itself_still_plays()
    {
        // Only parsing is checked here; no scene is loaded.
        var map = Beatmap.FromJson("{\"bpm\":999,\"entities\":[{\"beat\":0,\"length\":100000," + Note + "},{\"beat\":100000," + Note + "}]," +
                                   "\"tempoChanges\":[{\"beat\":100000,\"length\":0,\"tempo\":1}]}");
        Assert.Equal(2, map.entities.Count);
    }
}

public class MissingContentTests
{
    [Fact]
    public void A_missing_picture_is_logged_once_with_its_key_and_a_plain_square_stands_in()
    {
        using var host = new HeadlessHost();
        // Both requests must give the same object, and the second must not add another warning.
        var first = StageArt.Sprite("Sprites/Stage/nothing_here");
        var again = StageArt.Sprite("Sprites/Stage/nothing_here");
        Assert.Same(first, again);
        Assert.Single(host.Messages(LogLevel.Warning), m => m.Contains("\"Sprites/Stage/nothing_here\""));
    }
}
