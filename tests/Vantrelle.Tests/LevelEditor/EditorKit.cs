using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;
using Vantrelle.Engine.UI;
using Vantrelle.Tests.Popups;

namespace Vantrelle.Tests.LevelEditor;

/// <summary>
/// The editor scene as the app builds it (--scene editor), driven by scripted keys and pointer that enter where the
/// window's input does.
/// </summary>
internal sealed class EditorKit : IDisposable
{
    public readonly HeadlessHost host;
    public readonly SimulatedInput input;

    public EditorKit()
    {
        host = new HeadlessHost(seed: 11);
        ShellScenes.Register();
        input = Input.Simulate();
        input.MovePointer(new Vector2(5, 5));
        SceneManager.LoadScene(EditorSceneSetup.SceneName);
        host.RunFrames(3);
    }

    public void Dispose() => host.Dispose();

    public Vantrelle.Editor Editor => Vantrelle.Editor.instance!;
    public Timeline Timeline => Timeline.instance!;
    public GameManager Game => GameManager.instance!;
    public Conductor Clock => Conductor.instance!;
    public GridGameSelector Picker => EngineObject.FindObjectOfType<GridGameSelector>()!;
    public Selections Selections => Selections.instance!;
    public CommandManager Commands => CommandManager.instance!;
    public List<Beatmap.Entity> Entities => Game.Beatmap.entities;

    public void Step(int frames = 1) => host.RunFrames(frames);

    /// <summary>A key pressed for a few frames and released.</summary>
    public void Key(KeyCode key, params KeyCode[] held)
    {
        foreach (var h in held) input.Press(h);
        input.Press(key);
        host.RunFrames(2);
        input.Release(key);
        host.Step();
        foreach (var h in held) input.Release(h);
        host.Step();
    }

    /// <summary>The screen point of a beat and a height inside the tracks (0 top of track 0, 1 its bottom edge).</summary>
    public Vector2 ScreenOf(float beat, float trackY)
    {
        Canvas.ForceUpdateCanvases();
        var content = Timeline.TimelineContent!;
        var world = content.TransformPoint(new Vector3(beat, -trackY * Timeline.LayerHeight(), 0));
        var s = Editor.EditorCamera!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The middle of a rectangle on screen.</summary>
    public static Vector2 Centre(Component c) => PointerClicks.ScreenCentre((RectTransform)c.transform);

    public void MoveTo(Vector2 p, int frames = 1)
    {
        input.MovePointer(p);
        host.RunFrames(frames);
    }

    public void Click(Vector2 p, int button = 0, params KeyCode[] held)
    {
        foreach (var h in held) input.Press(h);
        MoveTo(p);
        input.PressButton(button);
        host.Step();
        input.ReleaseButton(button);
        host.Step();
        foreach (var h in held) input.Release(h);
        host.Step();
    }

    public void Click(Component c, int button = 0) => Click(Centre(c), button);

    /// <summary>Press at one point, move there in steps, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int button = 0, int steps = 6, bool release = true, params KeyCode[] held)
    {
        foreach (var h in held) input.Press(h);
        MoveTo(from);
        input.PressButton(button);
        host.Step();
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        host.Step();
        if (release)
        {
            input.ReleaseButton(button);
            host.Step();
        }
        foreach (var h in held) input.Release(h);
        host.Step();
    }

    /// <summary>Picks the row of the picker's list and drags it onto the timeline at the beat and track.</summary>
    public TimelineEventObj? PlaceFromPicker(int row, float beat, int track)
    {
        var rows = Picker.eventsParent!;
        var rowCentre = Centre(rows.GetChild(row));
        int before = Timeline.eventObjs.Count;
        // dropped where a person aims: a little right of the beat, in the middle of the track
        Drag(rowCentre, ScreenOf(beat + 0.1f, track + 0.5f), steps: 8);
        return Timeline.eventObjs.Count > before ? Timeline.eventObjs[^1] : null;
    }

    /// <summary>Opens a remix in the editor as the file commands do: the game manager's remix, then the timeline rebuilt.</summary>
    public void Open(params (float beat, int track, string datamodel)[] events) =>
        Open(events.Select(e => new Beatmap.Entity { beat = e.beat, track = e.track, datamodel = e.datamodel, length = 1f }).ToArray());

    /// <summary>Opens a remix of whole events (their values and lengths as given).</summary>
    public void Open(params Beatmap.Entity[] events)
    {
        Game.Beatmap = new Beatmap { bpm = 120f };
        Game.Beatmap.entities.AddRange(events);
        Game.SortEventsList();
        Timeline.LoadRemix();
        Commands.Clear();
        Step(2);
    }

    public TimelineEventObj ObjectAt(float beat, int track) =>
        Entities.Single(e => e.beat == beat && e.track == track).eventObj!;
}
