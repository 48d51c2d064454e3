using System.Runtime.InteropServices;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Bench;

/// <summary>
/// Writes one line a frame for stage 21 headless from beat 60: a hash of the drawing queue (vertices, indices,
/// commands), the score, lives, combo and the shockwave rings, to compare two builds frame by frame:
/// `dotnet run -c Release --project bench/Vantrelle.Bench -- trace FILE FRAMES` (TAPS=1 taps Z instead of the
/// autoplay: one note on time, one late, one early, one let pass; DETAIL=N lists frame N's commands).
/// </summary>
internal static class StageQueueTrace
{
    static int Stable(string s) { int h = 17; foreach (char ch in s) h = h * 31 + ch; return h; }

    public static void Run(string file, int frames)
    {
        using var host = new HeadlessHost(seed: 1);
        StageBenchScene.Load(21);
        if (!host.RunUntil(() => Conductor.instance != null && Conductor.instance.songPositionInBeats >= 60f, 120f))
            throw new InvalidOperationException("no passage");
        using var w = new StreamWriter(file);
        bool taps = Environment.GetEnvironmentVariable("TAPS") != null;
        var qg = quorrin.instance!;
        var tapper = new PassageTaps(Vantrelle.Engine.Input.Input.Simulate());
        if (taps)
        {
            GameManager.instance!.autoplay = false;
            qg.isAuto = false;
        }
        for (int f = 0; f < frames; f++)
        {
            if (taps) tapper.Next(qg);
            host.Step();
            var q = host.Render.queue;
            ulong h = 1469598103934665603UL;
            void Mix(ReadOnlySpan<byte> b) { foreach (var x in b) { h ^= x; h *= 1099511628211UL; } }
            Mix(MemoryMarshal.AsBytes(q.Vertices));
            Mix(MemoryMarshal.AsBytes(q.Indices));
            foreach (var c in q.commands)
            {
                int[] k = { (int)c.kind, (int)c.blend, c.vertexCount, c.indexCount, Stable(c.texture?.name ?? "") };
                Mix(MemoryMarshal.AsBytes(k.AsSpan()));
            }
            if (f == int.Parse(Environment.GetEnvironmentVariable("DETAIL") ?? "-1", System.Globalization.CultureInfo.InvariantCulture))
                foreach (var c in q.commands)
                {
                    ulong g = 1469598103934665603UL;
                    foreach (var x in MemoryMarshal.AsBytes(q.VerticesOf(c))) { g ^= x; g *= 1099511628211UL; }
                    string src = c.source is Vantrelle.Engine.Core.Component co ? co.gameObject.name + ":" + co.GetType().Name : c.source?.GetType().Name ?? "-";
                    w.WriteLine($"   {c.kind} {c.texture?.name} v{c.vertexCount} {g:x16} {src} {c.color}");
                    if (Environment.GetEnvironmentVariable("VERTS") == src) foreach (var v in q.VerticesOf(c)) w.WriteLine($"      {v.position} {v.uv} {v.color}");
                }
            string rings = "";
            for (int i = 0; i < q.post.shockwaveCount; i++)
            {
                var s = q.post.shockwaves[i];
                rings += $" [{s.center.X:F4},{s.center.Y:F4} {s.size:F4} {s.force:F4} {s.thickness:F4}]";
            }
            var run = StageGameInfo.Find();
            w.WriteLine($"{f} beat {Conductor.instance!.songPositionInBeats:F3} cmds {q.commands.Count} hash {h:x16} score {run?.totalScore} lives {qg.lifeRange} combo {qg.perfectCounter}{rings}");
        }
    }
}
