using System.Globalization;
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.UI;
using Vantrelle.Tests.LevelEditor;
using Vantrelle.Tests.Popups;

namespace Vantrelle.Tests.EditorPanel;

/// <summary>
/// The property panel in the editor scene as the app builds it: events are put on the timeline and the panel is
/// opened with a secondary press on their objects; pointer and keys enter where the backend's do.
/// </summary>
internal sealed class PanelKit : IDisposable
{
    public readonly EditorKit Editor;
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public PanelKit(string cultureName = "en-US")
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(cultureName);
        Editor = new EditorKit();
    }

    public HeadlessHost Host => Editor.host;
    public SimulatedInput Input => Editor.input;
    public EventParameterManager Panel => EventParameterManager.instance!;
    public GameObject Picker => Panel.eventSelector!;
    public Text Title => Editor.Editor.GameEventSelectorTitle!;

    /// <summary>A remix of these events, one beat apart from beat 1 on track 0, with their values set.</summary>
    public List<Beatmap.Entity> Remix(params (string datamodel, Action<Beatmap.Entity>? values)[] events)
    {
        Editor.Open(events.Select((e, i) => (1f + 2 * i, 0, e.datamodel)).ToArray());
        var list = Editor.Entities.OrderBy(e => e.beat).ToList();
        for (int i = 0; i < events.Length; i++) events[i].values?.Invoke(list[i]);
        return list;
    }

    public Beatmap.Entity Event(string datamodel, Action<Beatmap.Entity>? values = null) => Remix((datamodel, values))[0];

    /// <summary>The secondary press on the event's object on the timeline.</summary>
    public void Open(Beatmap.Entity entity)
    {
        Editor.Click(ObjectCentre(entity), button: 1);
        Canvas.ForceUpdateCanvases();
    }

    public Vector2 ObjectCentre(Beatmap.Entity entity) => Editor.ScreenOf(entity.beat + entity.length / 2, entity.track + 0.5f);

    public List<EventPropertyPrefab> Rows()
    {
        var list = new List<EventPropertyPrefab>();
        var t = Panel.transform;
        for (int i = Panel.childCountAtStart; i < t.childCount; i++)
            if (t.GetChild(i).GetComponent<EventPropertyPrefab>() is { } row) list.Add(row);
        return list;
    }

    public EventPropertyPrefab Row(string caption) => Rows().Single(r => r.caption!.text == caption);

    public void Click(Component target) => PointerClicks.Click(Host, Input, target);

    /// <summary>A primary press and release at a screen point.</summary>
    public void ClickAt(Vector2 screen) => Editor.Click(screen);

    /// <summary>A point at fractions of a rectangle, in screen pixels.</summary>
    public static Vector2 At(RectTransform rt, float fx, float fy)
    {
        Canvas.ForceUpdateCanvases();
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        var p = corners[0] + (corners[2] - corners[0]) * new Vector3(fx, fy, 0);
        var canvas = rt.GetComponentInParent<Canvas>()?.rootCanvas;
        var camera = canvas is { renderMode: RenderMode.ScreenSpaceCamera } ? canvas.worldCamera : null;
        return RectTransformUtility.WorldToScreenPoint(camera, p);
    }

    /// <summary>Presses on a slider's track at a fraction of its length and drags through the others.</summary>
    public void Drag(Slider slider, params float[] fractions)
    {
        var area = (RectTransform)slider.handleRect!.parent!;
        Input.MovePointer(At(area, fractions[0], 0.5f));
        Host.Step();
        Input.PressButton(0);
        Host.Step();
        foreach (var f in fractions.Skip(1))
        {
            Input.MovePointer(At(area, f, 0.5f));
            Host.Step();
        }
        Input.ReleaseButton(0);
        Host.Step();
    }

    /// <summary>Clicks into a field, replaces its text by typing, and ends the edit with Return.</summary>
    public void TypeInto(InputField field, string text)
    {
        Click(field);
        for (int i = field.text.Length; i > 0; i--) Key(KeyCode.Backspace);
        Input.Type(text);
        Host.Step();
        Key(KeyCode.Return);
    }

    public void Key(KeyCode key)
    {
        Input.Press(key);
        Host.Step();
        Input.Release(key);
        Host.Step();
    }

    public IEnumerable<string> Errors => Host.Messages(LogLevel.Error);

    public void Dispose()
    {
        Editor.Dispose();
        CultureInfo.CurrentCulture = culture;
    }
}
