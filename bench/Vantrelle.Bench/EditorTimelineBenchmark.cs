using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;
using Vantrelle.Engine.UI;

namespace Vantrelle.Bench;

/// <summary>
/// One headless frame of the editor scene with 5,000 events on its timeline (about 160 in view, the rest scrolled
/// away): idle, and with 100 or all 5,000 events selected and dragged along by the pointer, a slot change each frame.
/// </summary>
[MemoryDiagnoser]
public class EditorTimelineBenchmark
{
    public const int Events = 5000;

    private HeadlessHost _host = null!;
    private SimulatedInput _input = null!;
    private Vector2 _a, _b;
    private bool _flip;

    [Params(0, 100, Events)]
    public int Dragged;

    private bool Dragging => Dragged > 0;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 1);
        Debug.consoleOutput = false;
        ShellScenes.Register();
        _input = Input.Simulate();
        _input.MovePointer(new Vector2(5, 5));
        SceneManager.LoadScene(EditorSceneSetup.SceneName);
        _host.RunFrames(3);
        var gm = GameManager.instance!;
        gm.Beatmap = new Beatmap { bpm = 120f };
        string[] names = { "gameManager/end", "gameManager/flash", "quorrin/bop", "gameManager/skill star" };
        for (int i = 0; i < Events; i++)
            gm.Beatmap.entities.Add(new Beatmap.Entity { beat = i / 4 * 1f, track = i % 4, datamodel = names[i % 4], length = 1f });
        var timeline = Timeline.instance!;
        timeline.LoadRemix();
        _host.RunFrames(3);
        if (!Dragging) return;

        // the pressed event (beat 2, track 1) first, then the others in creation order
        var pressed = timeline.eventObjs[9];
        Selections.instance!.DragSelect(pressed);
        foreach (var o in timeline.eventObjs)
            if (Selections.instance.eventsSelected.Count < Dragged) Selections.instance.DragSelect(o);
        Canvas.ForceUpdateCanvases();
        var cam = Editor.instance!.EditorCamera!;
        Vector2 Screen(float beat, float track)
        {
            var w = timeline.TimelineContent!.TransformPoint(new Vector3(beat, -track * timeline.LayerHeight(), 0));
            var s = cam.WorldToScreenPoint(w);
            return new Vector2(s.X, s.Y);
        }
        // a press on a selected event puts the whole selection in drag state
        _a = Screen(2.5f, 1.5f);
        _b = Screen(3.5f, 1.5f);
        _input.MovePointer(_a);
        _host.Step();
        _input.PressButton(0);
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void EditorFrame()
    {
        if (Dragging)
        {
            _flip = !_flip;
            _input.MovePointer(_flip ? _b : _a);
        }
        _host.Step();
    }
}
