/*
 * Draws the same number of full-screen layers in several ways into an off-screen target and prints
 * the median cost of one layer. Run creates the textures and shaders, then times 30 frames of each
 * case in each of 8 rounds, with glFinish closing every frame. The first case only clears the
 * target, and its time is subtracted from the others. Layer draws the textured cases and switches
 * blending off and on again around the opaque ones.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vantrelle.Bench;

/// <summary>
/// What one full-screen layer costs the software rasteriser, by the way it is drawn (blended or not, filtered or
/// not, picture size, shader), in a bare raylib window: wall and CPU time per layer.
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Vantrelle.Bench -- fill-probe.
/// </summary>
internal static class FillProbe
{
    /// <summary>
    /// Blocks until the GL commands issued so far have completed; without it the timings could
    /// cover little more than queuing the work.
    /// </summary>
    [DllImport("libGL.so.1")]
    static extern void glFinish();

    public static void Run()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(1280, 720, "fill probe");
        var target = RL.LoadRenderTexture(1280, 720);
        // The image in main memory is freed once its pixels are uploaded. With alpha set, the
        // gradient runs between alpha 128 and 200, otherwise it is opaque.
        Texture2D Make(int w, int h, bool alpha)
        {
            var img = RL.GenImageGradientLinear(w, h, 45, new Color(200, 40, 90, alpha ? 128 : 255), new Color(30, 180, 220, alpha ? 200 : 255));
            var t = RL.LoadTextureFromImage(img);
            RL.UnloadImage(img);
            RL.SetTextureFilter(t, TextureFilter.Bilinear);
            return t;
        }
        var same = Make(1280, 720, false);
        var big = Make(1920, 1080, false);
        var atlas = Make(2048, 2048, false);
        var translucent = Make(1280, 720, true);
        // Multiplies the texel by the vertex colour, whereas the copy shader below outputs the
        // texel alone; the gap between them includes that multiplication.
        var plain = RL.LoadShaderFromMemory(null, "#version 330\nin vec2 fragTexCoord;\nin vec4 fragColor;\nuniform sampler2D texture0;\nout vec4 finalColor;\nvoid main() { finalColor = texture(texture0, fragTexCoord) * fragColor; }\n");
        var copy = RL.LoadShaderFromMemory(null, "#version 330\nin vec2 fragTexCoord;\nuniform sampler2D texture0;\nout vec4 finalColor;\nvoid main() { finalColor = texture(texture0, fragTexCoord); }\n");
        // Entry 0 must stay the bare clear, as the report uses it as the baseline. Cases that
        // switch the shared texture to point filtering set it back to bilinear, or later cases
        // would measure the wrong filter.
        var cases = new (string name, Action<int> draw)[]
        {
            ("clear only", _ => { }),
            ("1:1 blended bilinear", _ => Layer(same, true)),
            ("1:1 opaque bilinear", _ => Layer(same, false)),
            ("1:1 blended point", _ => { RL.SetTextureFilter(same, TextureFilter.Point); Layer(same, true); RL.SetTextureFilter(same, TextureFilter.Bilinear); }),
            ("1:1 opaque point", _ => { RL.SetTextureFilter(same, TextureFilter.Point); Layer(same, false); RL.SetTextureFilter(same, TextureFilter.Bilinear); }),
            ("translucent blended", _ => Layer(translucent, true)),
            ("1920 scaled blended", _ => Layer(big, true)),
            ("1920 scaled opaque", _ => Layer(big, false)),
            ("atlas part blended", _ => Layer(atlas, true, 512)),
            ("plain shader blended", _ => { RL.BeginShaderMode(plain); Layer(same, true); RL.EndShaderMode(); }),
            ("copy shader opaque", _ => { RL.BeginShaderMode(copy); Layer(same, false); RL.EndShaderMode(); }),
            ("copy shader opaque point", _ => { RL.SetTextureFilter(same, TextureFilter.Point); RL.BeginShaderMode(copy); Layer(same, false); RL.EndShaderMode(); RL.SetTextureFilter(same, TextureFilter.Bilinear); }),
            ("untextured blended", _ => RL.DrawRectangle(0, 0, 1280, 720, new Color(255, 255, 255, 100))),
        };
        const int layers = 4, frames = 30;
        var proc = Process.GetCurrentProcess();
        var wall = new List<double>[cases.Length];
        var cpu = new List<double>[cases.Length];
        for (int i = 0; i < cases.Length; i++) { wall[i] = new(); cpu[i] = new(); }
        for (int round = 0; round < 8; round++)
            for (int k = 0; k < cases.Length; k++)
            {
                // Starts each round one case further on, so a case does not always follow the same
                // amount of earlier work: round 0 begins with case 0, round 1 with case 1.
                int c = (k + round) % cases.Length;
                // Finishes pending work first, so the previous case's drawing is not charged to
                // this one.
                glFinish();
                // Process caches its figures, so it is refreshed before each reading of the CPU
                // time. That time sums all threads and can exceed the wall time.
                proc.Refresh();
                var c0 = proc.TotalProcessorTime;
                long t0 = Stopwatch.GetTimestamp();
                for (int f = 0; f < frames; f++)
                {
                    RL.BeginTextureMode(target);
                    RL.ClearBackground(Color.Black);
                    for (int l = 0; l < layers; l++) cases[c].draw(l);
                    RL.EndTextureMode();
                    glFinish();
                }
                wall[c].Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds / frames);
                proc.Refresh();
                cpu[c].Add((proc.TotalProcessorTime - c0).TotalMilliseconds / frames);
            }
        // With an even count this takes the upper middle value: of 8 samples, the fifth smallest.
        static double Median(List<double> x) { var s = x.OrderBy(v => v).ToList(); return s[s.Count / 2]; }
        double w0 = Median(wall[0]), c0m = Median(cpu[0]);
        Console.WriteLine($"clear of the target: {w0:0.00} ms wall, {c0m:0.0} ms CPU");
        // Removes the clear's cost, then divides by the 4 layers: 9 ms a frame against a 1 ms
        // clear gives 2 ms a layer.
        for (int c = 1; c < cases.Length; c++)
            Console.WriteLine($"{cases[c].name,-26} {(Median(wall[c]) - w0) / layers,6:0.00} ms wall, {(Median(cpu[c]) - c0m) / layers,6:0.0} ms CPU a layer");
        RL.CloseWindow();
    }

    static void Layer(Texture2D t, bool blend, int? part = null)
    {
        // raylib batches quads and draws them later under the GL state of that moment. The batch
        // is therefore flushed before blending goes off, and again before it returns, so only this
        // quad is drawn opaque.
        if (!blend) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableColorBlend(); }
        // A part of 512 takes a 16:9 region about 910 x 512 from (100, 100), stretched over the
        // whole target.
        var src = part is int p ? new Rectangle(100, 100, p * 16 / 9f, p) : new Rectangle(0, 0, t.Width, t.Height);
        RL.DrawTexturePro(t, src, new Rectangle(0, 0, 1280, 720), Vector2.Zero, 0, Color.White);
        if (!blend) { Rlgl.DrawRenderBatchActive(); Rlgl.EnableColorBlend(); }
    }
}
