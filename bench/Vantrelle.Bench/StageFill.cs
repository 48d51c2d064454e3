using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Bench;

/// <summary>
/// Prints the pixels the stage's frames fill (stage 21's dense passage, headless), as screens per frame, in all and
/// by the object that drew them: `dotnet run -c Release --project bench/Vantrelle.Bench -- fill`.
/// </summary>
internal static class StageFill
{
    public static void Run()
    {
        using var host = new HeadlessHost(seed: 1);
        StageBenchScene.Load(21);
        if (!host.RunUntil(() => Conductor.instance != null && Conductor.instance.songPositionInBeats >= 80f, 120f))
            throw new InvalidOperationException("the stage never reached its dense passage");
        const int frames = 240;
        var bySource = new Dictionary<object, double>();
        double total = 0;
        var queue = host.Render.queue;
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            total += FillCount.Pixels(queue, bySource);
        }
        double screen = queue.screenSize.X * (double)queue.screenSize.Y * frames;
        Console.WriteLine($"{total / screen:0.000} screens filled per frame ({queue.screenSize.X}x{queue.screenSize.Y})");
        var byName = new Dictionary<string, double>();
        foreach (var (source, px) in bySource)
        {
            string name = source is Component c ? PathOf(c.transform) + " (" + c.GetType().Name + ")" : source.ToString() ?? "?";
            byName[name] = byName.TryGetValue(name, out var v) ? v + px : px;
        }
        foreach (var (name, px) in byName.OrderByDescending(p => p.Value).Take(30))
            Console.WriteLine($"{px / screen,8:0.000}  {name}");
    }

    static string PathOf(Transform t) => t.parent == null ? t.name : PathOf(t.parent) + "/" + t.name;
}
