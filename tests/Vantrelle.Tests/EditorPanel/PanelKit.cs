using System.Globalization;
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;
using Vantrelle.Engine.UI;
using Vantrelle.Tests.Popups;

namespace Vantrelle.Tests.EditorPanel;

/// <summary>
/// The property panel in a small editor-like canvas: the picker it hides with its title, the panel's area, and a
/// strip standing in for the timeline; the registry is the game's own. Pointer and keys enter where the
/// backend's do.
/// </summary>
internal sealed class PanelKit : IDisposable
{
    public readonly HeadlessHost Host = new(seed: 3);
    public readonly SimulatedInput Input;
    public readonly EventParameterManager Panel;
    public readonly GameObject Picker;
    public readonly Text Title;
    public readonly Image Outside;
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public PanelKit(string cultureName = "en-US")
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(cultureName);
        Minigames.UseBuilders(QuorrinRegistry.Builders());
        Input = Vantrelle.Engine.Input.Input.Simulate();
        new GameObject("EventCaller").AddComponent<EventCaller>().Init("");

        var canvas = ShellUi.Canvas("EditorCanvas", 0, null, out _);
        Title = ShellUi.Label("Title", canvas.transform, new Vector2(400, 460), new Vector2(900, 60), 30, text: "Select game event for Game Manager");
        var area = ShellUi.Image("EventArea", canvas.transform, new Vector2(400, 60), new Vector2(900, 740), new Color(0.2f, 0.2f, 0.25f, 1));
        Picker = ShellUi.Image("EventSelector", area.transform, Vector2.Zero, Vector2.Zero, new Color(0.3f, 0.3f, 0.3f, 1), stretch: true).gameObject;
        Outside = ShellUi.Image("Timeline", canvas.transform, new Vector2(-500, -400), new Vector2(800, 200), new Color(0.1f, 0.1f, 0.1f, 1));
        Panel = PropertyPanelLayout.Build(area.transform, Picker, Title);
        Panel.selectedMinigame = () => "Game Manager";
        Host.RunFrames(2);
    }

    public static Beatmap.Entity Event(string datamodel, Action<Beatmap.Entity>? values = null)
    {
        var e = new Beatmap.Entity { datamodel = datamodel, beat = 4, length = 2 };
        values?.Invoke(e);
        return e;
    }

    public void Open(Beatmap.Entity entity)
    {
        Panel.gameObject.SetActive(true);
        Panel.AddParams(entity);
        Host.Step();
        Canvas.ForceUpdateCanvases();
    }

    public List<EventPropertyPrefab> Rows() =>
        Panel.GetComponentsInChildren<EventPropertyPrefab>().Where(r => r.parameterManager == Panel && r.propertyName.Length > 0).ToList();

    public EventPropertyPrefab Row(string caption) => Rows().Single(r => r.caption!.text == caption);

    public void Click(Component target) => PointerClicks.Click(Host, Input, target);

    /// <summary>A primary press and release at a screen point.</summary>
    public void ClickAt(Vector2 screen)
    {
        Input.MovePointer(screen);
        Host.Step();
        Input.PressButton(0);
        Host.Step();
        Input.ReleaseButton(0);
        Host.Step();
    }

    /// <summary>A point at fractions of a rectangle, in screen pixels.</summary>
    public static Vector2 At(RectTransform rt, float fx, float fy)
    {
        Canvas.ForceUpdateCanvases();
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        var p = corners[0] + (corners[2] - corners[0]) * new Vector3(fx, fy, 0);
        return RectTransformUtility.WorldToScreenPoint(null, p);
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
        Host.Dispose();
        CultureInfo.CurrentCulture = culture;
    }
}
