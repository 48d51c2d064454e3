using System.Diagnostics;
using System.Runtime.InteropServices;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Raylib;
using Vantrelle.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Vantrelle.Bench;

/// <summary>
/// Where a stage window frame's time goes (stage 21's dense passage, post pass on, uncapped), each case with the
/// backend's shortcuts off and on: the floor of an empty frame (window clear and swap), the frame target's clear
/// and a plain copy to the window, the same with only the post pass (an empty queue carrying the stage's post
/// settings), the post pass with one effect at a time, and the whole frame, once split at GPU syncs into the window
/// clear, the queue's drawing into the frame target, the copy to the window and the swap. Cases take turns in
/// blocks; each prints wall and CPU time (all threads, the rasteriser's included) a frame. Needs a display:
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Vantrelle.Bench -- window-probe [ROUNDS].
/// </summary>
internal static class StageWindowProbe
{
    [DllImport("libGL.so.1")]
    static extern void glFinish();

    enum Mode { Empty, BlitOnly, PostOnly, Full, FullSynced }

    public static void Run(int rounds)
    {
        using var host = StageBenchScene.WindowInDensePassage();

        var renderer = host.FrameRenderer;
        var backend = renderer.backend!;
        var mode = Mode.Full;
        var empty = new RenderQueue();
        // the split of a synced whole frame: window clear, queue into the frame target, copy to the window, swap
        var split = new double[4];
        int splitFrames = 0;
        void Draw()
        {
            var queue = host.Render.queue;
            int ww = RL.GetScreenWidth(), wh = RL.GetScreenHeight();
            switch (mode)
            {
                case Mode.Full:
                    ((IFrameRenderer)renderer).Draw(queue);
                    return;
                case Mode.Empty:
                    RL.BeginDrawing();
                    RL.ClearBackground(Raylib_cs.Color.Black);
                    RL.EndDrawing();
                    return;
                case Mode.BlitOnly or Mode.PostOnly:
                    empty.Reset(queue.screenSize);
                    empty.SetTarget(null);
                    empty.ClearTarget(Color.black);
                    if (mode == Mode.PostOnly) empty.post = queue.post;
                    RL.BeginDrawing();
                    RenderBackend.ClearWindow(renderer.view, ww, wh);
                    backend.Draw(empty, renderer.view, wh);
                    RL.EndDrawing();
                    return;
                case Mode.FullSynced:
                    glFinish();
                    long t0 = Stopwatch.GetTimestamp();
                    RL.BeginDrawing();
                    RenderBackend.ClearWindow(renderer.view, ww, wh);
                    Raylib_cs.Rlgl.DrawRenderBatchActive();
                    glFinish();
                    long t1 = Stopwatch.GetTimestamp(), tq = t1;
                    backend.probeAfterQueue = () => { glFinish(); tq = Stopwatch.GetTimestamp(); };
                    backend.Draw(queue, renderer.view, wh);
                    backend.probeAfterQueue = null;
                    glFinish();
                    long t2 = Stopwatch.GetTimestamp();
                    RL.EndDrawing();
                    glFinish();
                    long t3 = Stopwatch.GetTimestamp();
                    double ms = 1000.0 / Stopwatch.Frequency;
                    split[0] += (t1 - t0) * ms;
                    split[1] += (tq - t1) * ms;
                    split[2] += (t2 - tq) * ms;
                    split[3] += (t3 - t2) * ms;
                    splitFrames++;
                    return;
            }
        }
        FrameProbe.Wrap(host, (_, run) => run, name => name == "draw" ? Draw : null);

        var configs = new List<(string name, Mode mode, bool fast, PostFeatures? force, bool perPixel)>();
        foreach (bool fast in new[] { false, true })
        {
            string tag = fast ? "fast" : "long";
            configs.Add(($"empty frame", Mode.Empty, fast, null, false));
            configs.Add(($"clear + copy, {tag}", Mode.BlitOnly, fast, null, false));
            configs.Add(($"post only, {tag}", Mode.PostOnly, fast, null, false));
            configs.Add(($"whole frame, {tag}", Mode.Full, fast, null, false));
            configs.Add(($"whole synced, {tag}", Mode.FullSynced, fast, null, false));
        }
        // the post pass working out its per-frame values in every pixel, as it once did
        configs.Add(("post only, fast, per pixel", Mode.PostOnly, true, null, true));
        configs.Add(("whole frame, fast, per pixel", Mode.Full, true, null, true));
        foreach (var f in new[] { PostFeatures.None, PostFeatures.Lens, PostFeatures.Shockwaves, PostFeatures.DigitalGlitch,
                     PostFeatures.VerticalJump, PostFeatures.ScanLineJitter, PostFeatures.HorizontalShake, PostFeatures.ChannelSplit,
                     PostFeatures.HueShift, PostFeatures.Saturation, PostFeatures.All })
            configs.Add(($"post only, {f}", Mode.PostOnly, true, f, false));

        const int block = 60;
        var times = configs.Select(_ => new List<double>()).ToArray();
        var cpu = configs.Select(_ => new List<double>()).ToArray();
        var splits = configs.Select(_ => new double[5]).ToArray();
        var features = new HashSet<PostFeatures>();
        var proc = Process.GetCurrentProcess();
        for (int r = 0; r < rounds; r++)
            for (int k = 0; k < configs.Count; k++)
            {
                int c = (k + r) % configs.Count;
                mode = configs[c].mode;
                RenderBackend.fastPaths = configs[c].fast;
                RenderBackend.forcedPostFeatures = configs[c].force;
                RenderBackend.perPixelPost = configs[c].perPixel;
                StageBenchScene.KeepInDensePassage(host);
                Array.Clear(split);
                splitFrames = 0;
                proc.Refresh();
                var cpu0 = proc.TotalProcessorTime;
                long start = Stopwatch.GetTimestamp();
                host.Run(block);
                times[c].Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds / block);
                proc.Refresh();
                cpu[c].Add((proc.TotalProcessorTime - cpu0).TotalMilliseconds / block);
                for (int i = 0; i < 4; i++) splits[c][i] += split[i];
                splits[c][4] += splitFrames;
                features.Add(PostShader.FeaturesOf(host.Render.queue.post));
            }
        RenderBackend.fastPaths = true;
        RenderBackend.forcedPostFeatures = null;
        RenderBackend.perPixelPost = false;
        double Median(List<double> x) { var s = x.OrderBy(v => v).ToList(); return s[s.Count / 2]; }
        Console.WriteLine($"post effects seen at block ends: {string.Join("; ", features)}");
        mode = Mode.Full;
        host.Run(1);
        Console.WriteLine($"last frame: {host.Render.queue.commands.Count} commands, {host.Render.queue.vertexTotal} vertices, {backend.opaqueRanges} triangle lists drawn unblended");
        for (int c = 0; c < configs.Count; c++)
        {
            double m = Median(times[c]);
            string line = $"{configs[c].name,-28} {m,6:0.00} ms a frame ({1000 / m,4:0} fps), {Median(cpu[c]),6:0.0} ms CPU";
            var sp = splits[c];
            if (sp[4] > 0)
                line += $"; window clear {sp[0] / sp[4]:0.00}, queue {sp[1] / sp[4]:0.00}, copy {sp[2] / sp[4]:0.00}, swap {sp[3] / sp[4]:0.00} ms";
            Console.WriteLine(line);
        }
    }
}
