using System.Reflection;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Raylib;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Bench;

/// <summary>
/// Window screenshots of one paused moment of stage 21 (post pass on, its clock frozen): every quad drawn whole,
/// then with the overdraw trims, then whole again (what the scene itself changes between two drawings), then with
/// the trims and the backend's shortcuts, then the trims alone again, to compare pixel by pixel. Needs a display:
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Vantrelle.Bench -- shots DIR [BEAT].
/// </summary>
internal static class StageShots
{
    public static void Run(string folder, float beat)
    {
        Directory.CreateDirectory(folder);
        using var host = new RaylibHost(seed: 1);
        StageBenchScene.Load(21);
        host.Run(5);
        var gm = GameManager.instance!;
        gm.Stop(beat - 4f);
        gm.Play(beat - 4f);
        while (Conductor.instance!.songPositionInBeats < beat) host.Run(1);
        gm.Pause();
        Time.timeScale = 0f;
        RenderSystem.fixedPostTime = 3.25f;
        host.Run(3);
        // The same moment drawn twice: the queue is built again from the unchanged scene, then put on the screen.
        var renderer = typeof(RaylibHost).GetField("_renderer", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(host)!;
        var type = renderer.GetType();
        var volume = EngineObject.FindObjectOfType<PostProcessVolume>();
        foreach (var (trim, fast, file) in new[] { (false, false, "whole.png"), (true, false, "trimmed.png"), (false, false, "whole-again.png"),
                     (true, true, "shortcuts.png"), (true, false, "trimmed-again.png"), (true, false, "no-post.png"), (true, true, "no-post-shortcuts.png") })
        {
            // the last two without the post pass: the frame copied straight to the window
            if (volume != null) volume.enabled = !file.StartsWith("no-post", StringComparison.Ordinal);
            RenderSystem.trimOverdraw = trim;
            RenderBackend.fastPaths = fast;
            string path = Path.GetFullPath(Path.Combine(folder, file));
            host.Render.Build();
            type.GetField("screenshotPath")!.SetValue(renderer, path);
            type.GetField("screenshotThisFrame")!.SetValue(renderer, true);
            ((IFrameRenderer)renderer).Draw(host.Render.queue);
            type.GetField("screenshotThisFrame")!.SetValue(renderer, false);
            Console.WriteLine($"{path}: {FillCount.Screens(host.Render.queue):0.000} screens filled (queue), post effects {PostShader.FeaturesOf(host.Render.queue.post)}");
        }
        RenderSystem.trimOverdraw = true;
        RenderBackend.fastPaths = true;
        if (volume != null) volume.enabled = true;

        // Each post effect alone and the mix of the window benchmark, over the same queue: the pass with every effect
        // in (post-NAME-all.png), then the pass built for the effects that are on (post-NAME.png).
        var effects = new (string name, Action<PostSettings[]> set)[]
        {
            ("lens", p => p[0].lensDistortion = 0.4f),
            ("shockwave", p => p[0].AddShockwave(new Shockwave { center = new(0.5f, 0.5f), size = 0.2f, force = 0.05f, thickness = 0.1f })),
            ("glitch", p => p[0].digitalGlitch = 0.3f),
            ("jump", p => p[0].verticalJump = 0.2f),
            ("jitter", p => p[0].scanLineJitter = 0.5f),
            ("shake", p => p[0].horizontalShake = 0.3f),
            ("aberration", p => p[0].chromaticAberration = 0.25f),
            ("drift", p => p[0].colorDrift = 0.5f),
            ("hue", p => p[0].hueShift = 12f),
            ("saturation", p => p[0].saturation = -60f),
            ("mix", p => { p[0].chromaticAberration = 0.25f; p[0].hueShift = 12f; p[0].digitalGlitch = 0.2f; p[0].scanLineJitter = 0.3f; }),
            ("window", p => { p[0].chromaticAberration = 0.25f; p[0].hueShift = 12f; p[0].lensDistortion = 0.4f; }),
        };
        host.Render.Build();
        var built = host.Render.queue.post;
        foreach (var (name, set) in effects)
        {
            var post = new[] { new PostSettings { time = built.time, verticalJumpTime = built.verticalJumpTime, colorDriftTime = built.colorDriftTime } };
            set(post);
            // and the pass built for them working out its per-frame values in every pixel (post-NAME-per-pixel.png)
            foreach (var (forced, perPixel, file) in new[] { ((PostFeatures?)PostFeatures.All, false, $"post-{name}-all.png"), (null, false, $"post-{name}.png"),
                         (null, true, $"post-{name}-per-pixel.png") })
            {
                RenderBackend.forcedPostFeatures = forced;
                RenderBackend.perPixelPost = perPixel;
                host.Render.queue.post = post[0];
                type.GetField("screenshotPath")!.SetValue(renderer, Path.GetFullPath(Path.Combine(folder, file)));
                type.GetField("screenshotThisFrame")!.SetValue(renderer, true);
                ((IFrameRenderer)renderer).Draw(host.Render.queue);
                type.GetField("screenshotThisFrame")!.SetValue(renderer, false);
            }
        }
        // The pass with no effect in it (a filtered read at each texel's centre), to set beside no-post-shortcuts.png
        // (the frame copied unfiltered): the two must match.
        RenderBackend.perPixelPost = false;
        RenderBackend.forcedPostFeatures = PostFeatures.None;
        host.Render.queue.post = new PostSettings { saturation = 1e-6f };
        type.GetField("screenshotPath")!.SetValue(renderer, Path.GetFullPath(Path.Combine(folder, "post-none.png")));
        type.GetField("screenshotThisFrame")!.SetValue(renderer, true);
        ((IFrameRenderer)renderer).Draw(host.Render.queue);
        type.GetField("screenshotThisFrame")!.SetValue(renderer, false);
        RenderBackend.forcedPostFeatures = null;
        Console.WriteLine($"post-NAME-all.png and post-NAME.png for {string.Join(", ", effects.Select(e => e.name))}");
    }
}
