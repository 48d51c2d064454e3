/*
 * Measures how many pixels the stage fills with overdraw trimming off and then on, and requires
 * clear savings for the screen rim, the beam and the whole picture. The clock does not advance
 * between the two builds, so both describe the same moment of the song.
 */
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.UI;

namespace Vantrelle.Tests.Stage;

public class StageOverdrawTests
{
    [Fact]
    public void The_stage_draws_its_beams_and_screen_rim_only_where_they_show()
    {
        using var host = StageHarness.Host(21, autoplay: true);
        SceneManager.LoadScene(StageSceneSetup.SceneName);
        Assert.True(host.RunUntil(() => Conductor.instance is { songPositionInBeats: >= 80f }, 120f));
        var edge = GameObject.Find("EdgeGradient")!.GetComponent<Image>()!;
        edge.color = Color.white;   // shown, as after a hit
        var glow = GameObject.Find("Glow")!.GetComponent<SpriteRenderer>()!;

        (double all, double rim, double beam) Fill(bool trim)
        {
            // The switch takes effect when the queue is built, so it must be set before Build.
            // FillCount then also splits the total by source object.
            RenderSystem.trimOverdraw = trim;
            host.Render.Build();
            var bySource = new Dictionary<object, double>();
            double all = FillCount.Pixels(host.Render.queue, bySource);
            return (all, bySource[edge], bySource[glow]);
        }

        var whole = Fill(false);
        var trimmed = Fill(true);
        // One screen's worth of pixels, the unit for the total saving: trimming must spare at
        // least 0.3 of a screen.
        double screen = host.Render.queue.screenSize.X * (double)host.Render.queue.screenSize.Y;
        Assert.True(trimmed.rim < 0.7 * whole.rim, $"rim {trimmed.rim / screen:0.00} of {whole.rim / screen:0.00} screens");
        Assert.True(trimmed.beam < 0.8 * whole.beam, $"beam {trimmed.beam:0} of {whole.beam:0} pixels");
        Assert.True(whole.all - trimmed.all > 0.3 * screen, $"{trimmed.all / screen:0.00} of {whole.all / screen:0.00} screens");
    }
}
