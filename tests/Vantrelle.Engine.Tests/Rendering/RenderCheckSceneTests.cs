/*
 * Loads the check and bench scenes on a headless host and judges them by the commands left in the
 * render queue, not by pixels. Both tests register the scenes, load one by name, run the host and
 * then read the queue of RenderSystem.current.
 */
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Engine.Tests.Rendering;

public class RenderCheckSceneTests : IDisposable
{
    readonly HeadlessHost host = new(seed: 2);
    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("default", false)]
    [InlineData("none", true)]
    [InlineData("hue", false)]
    public void CheckSceneBuildsEveryKindOfDrawingHeadless(string post, bool identity)
    {
        LaunchOptions.Set(new[] { "--post", post });
        RenderCheckScene.Register();
        SceneManager.LoadScene(RenderCheckScene.CheckScene);
        host.RunSeconds(1.5f);
        Assert.DoesNotContain(host.Logs, l => l.level == LogLevel.Error);
        var q = RenderSystem.current!.queue;
        // The Component arm must come first, since the second arm matches any non-null source and
        // would give a type name instead of the object's name.
        var sources = q.DrawCommands().Select(c => c.source switch { Component comp => comp.gameObject.name, { } o => o.GetType().Name, _ => "" }).ToHashSet();
        foreach (var name in new[] { "RedPatch", "LightCone", "Wave", "Sparks", "Texts" })
            Assert.Contains(name, sources);
        Assert.True(sources.Any(s => s.StartsWith("FlatEffect", StringComparison.Ordinal)), string.Join(",", sources));
        // The preview camera's canvas lands in the preview texture, at its bottom-left corner in texture pixels.
        RenderTexture? target = null;
        foreach (var c in q.commands)
        {
            // Remembers the latest target, so that the label's triangles can be tied to the
            // surface they are drawn into.
            if (c.kind == RenderCommandKind.SetTarget) target = c.target;
            if (c.kind != RenderCommandKind.Triangles || c.source is not Component { gameObject.name: "PreviewLabel" }) continue;
            Assert.NotNull(target);
            Assert.Equal((256, 144), (target!.width, target.height));
            var v = q.VerticesOf(c).ToArray();
            Assert.Equal(8f, v.Min(p => p.position.X), 2);
            Assert.Equal(28f, v.Max(p => p.position.Y), 2);
        }
        Assert.Contains("PreviewLabel", sources);
        Assert.Equal(identity, q.post.isIdentity);
        // Text in the five languages comes out as glyph quads from the atlas.
        int glyphs = q.DrawCommands().Where(c => c.source?.GetType().Name == "TextOverlay").Sum(c => c.indexCount / 6);
        // Tags and white space are left out because they need no quad, which makes this a lower
        // bound. Six indices make one quad, so a command with 60 indices counts as 10 glyphs.
        int expected = RenderCheckScene.SampleLines.Sum(l => RichText.StripTags(l).Count(ch => !char.IsWhiteSpace(ch)));
        Assert.True(glyphs >= expected, $"{glyphs} glyph quads for {expected} characters");
    }

    [Fact]
    public void BenchSceneHasTwoThousandSpritesAndItsPostPass()
    {
        RenderCheckScene.Register();
        SceneManager.LoadScene(RenderCheckScene.BenchScene);
        host.RunFrames(3);
        var q = RenderSystem.current!.queue;
        Assert.Equal(2000, q.DrawCommands().Count(c => c.source is SpriteRenderer));
        // An identity here would mean the scene's post settings never reached the queue.
        Assert.False(q.post.isIdentity);
    }
}
