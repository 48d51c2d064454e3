using System.Globalization;
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;
using Vantrelle.Engine.UI;
using Vantrelle.Orvane;
using EngineInput = Vantrelle.Engine.Input.Input;

namespace Vantrelle;

/// <summary>
/// The tempo track above the event tracks: with the tempo tool a click places a tempo change at the base tempo,
/// markers are dragged, retuned with the wheel and deleted with the secondary button, and the wheel over the
/// base-tempo field sets the remix's base tempo. None of it is undoable.
/// </summary>
public class TempoTimeline : Behaviour
{
    public static TempoTimeline? instance;

    /// <summary>The track area the pointer clicks in (the visible tempo row).</summary>
    public RectTransform? rectTransform;
    /// <summary>Template of a marker; markers are made beside it, in beats.</summary>
    public TempoTimelineObj? RefTempoChange;
    /// <summary>Shows and edits the base tempo: child 0 is its label; it carries an image and a button.</summary>
    public RectTransform? StartingBPM;
    public List<TempoTimelineObj> tempoTimelineObjs = new();

    /// <summary>A click lands this far (world units) left of where the new tempo change goes.</summary>
    public const float ClickOffset = 0.08f;

    private static readonly Color White = new(1f, 1f, 1f, 1f);

    [ResetOnHostStart]
    private static void ResetStatics() => instance = null;

    protected override void Awake()
    {
        instance = this;
        rectTransform ??= transform as RectTransform;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start() => RebuildMarkers();

    internal static Beatmap? Remix => GameManager.instance?.Beatmap;

    /// <summary>The tempo tool is active and the song is stopped: the only time tempo edits are taken.</summary>
    internal static bool Editable =>
        Timeline.instance is { } tl && tl.timelineState.tempoChange && !(Conductor.instance != null && Conductor.instance.NotStopped());

    /// <summary>One marker per tempo change of the loaded remix, in list order; the old markers go.</summary>
    public void RebuildMarkers()
    {
        foreach (var m in tempoTimelineObjs)
            if (m != null && m.IsAlive) Destroy(m.gameObject);
        tempoTimelineObjs.Clear();
        var remix = Remix;
        if (remix == null) return;
        foreach (var change in remix.tempoChanges.ToArray()) AddTempoChange(false, change);
    }

    /// <summary>A marker: with <paramref name="create"/> for a new tempo change at the pointer, else for the one given.</summary>
    public TempoTimelineObj? AddTempoChange(bool create, Beatmap.TempoChange? tempoChange)
    {
        var remix = Remix;
        if (RefTempoChange == null || remix == null || (!create && tempoChange == null)) return null;
        if (create && remix.entities.Count + remix.tempoChanges.Count >= Beatmap.MaxEvents)
        {
            Debug.LogWarning($"Tempo track: the remix already holds {Beatmap.MaxEvents} events and tempo changes; no tempo change is added.");
            return null;
        }

        var go = Instantiate(RefTempoChange.gameObject, RefTempoChange.transform.parent);
        go.name = "TempoChange";
        var marker = go.GetComponent<TempoTimelineObj>()!;
        var col = Colors.Hex2RGB(EditorTheme.theme.properties.TempoLayerCol);
        for (int i = 0; i < 3 && i < go.transform.childCount; i++)
            if (go.transform.GetChild(i).GetComponent<Graphic>() is { } g) g.color = col;
        go.SetActive(true);

        if (create)
        {
            var pointer = Editor.PointerWorld();
            var world = go.transform.position;
            go.transform.position = new Vector3(pointer.X + ClickOffset, world.Y, world.Z);
            var local = go.transform.localPosition;
            float beat = Math.Clamp(Mathp.Round2Nearest(local.X, Timeline.SnapInterval()), 0f, Beatmap.MaxBeat);
            go.transform.localPosition = local with { X = beat };
            tempoChange = new Beatmap.TempoChange { beat = beat, tempo = ClampTempo(remix.bpm), length = 0f };
            remix.tempoChanges.Add(tempoChange);
            // The clock walks the tempo changes in beat order.
            GameManager.instance?.SortEventsList();
        }
        else
        {
            var local = go.transform.localPosition;
            go.transform.localPosition = local with { X = tempoChange!.beat };
        }
        marker.tempoChange = tempoChange;
        marker.lastPosX = go.transform.localPosition.X;
        marker.UpdateTempo();
        tempoTimelineObjs.Add(marker);
        return marker;
    }

    protected override void Update()
    {
        var remix = Remix;
        if (remix == null) return;
        ShowBaseTempo(remix);
        var image = StartingBPM != null ? StartingBPM.GetComponent<Image>() : null;
        var button = StartingBPM != null ? StartingBPM.GetComponent<Button>() : null;
        if (!Editable)
        {
            if (image != null) image.enabled = false;
            if (button != null)
            {
                button.enabled = false;
                if (button.targetGraphic != null) button.targetGraphic.color = White;
            }
            return;
        }

        if (rectTransform != null && EngineInput.GetMouseButtonDown(0) && Editor.MouseInRectTransform(rectTransform) && !AnyMarkerUnderPointer())
            AddTempoChange(true, null);

        if (StartingBPM != null && Editor.MouseInRectTransform(StartingBPM))
        {
            float d = EngineInput.mouseScrollDelta.Y;
            if (d != 0f)
            {
                if (EngineInput.GetKey(KeyCode.LeftControl)) d /= 100f;
                remix.bpm = StepTempo(remix.bpm, EngineInput.GetKey(KeyCode.LeftShift) ? d * 5f : d);
                ShowBaseTempo(remix);
            }
        }

        if (image != null) image.enabled = true;
        if (button != null) button.enabled = true;
    }

    // Tested against the pointer now, not the markers' flags of their last update, so a press on a marker made or
    // reached this frame never adds a second one under it.
    private bool AnyMarkerUnderPointer()
    {
        foreach (var m in tempoTimelineObjs)
            if (m != null && m.IsAlive && m.PointerOver()) return true;
        return false;
    }

    private void ShowBaseTempo(Beatmap remix)
    {
        if (StartingBPM == null || StartingBPM.childCount == 0) return;
        if (StartingBPM.GetChild(0).GetComponent<Text>() is { } label)
        {
            string text = remix.bpm.ToString(CultureInfo.CurrentCulture);
            if (label.text != text) label.text = text;
        }
    }

    /// <summary>
    /// A tempo moved by a wheel step: kept within the tempos a remix may hold, and to four decimals so that steps of
    /// 0.01 add up without float noise in the label.
    /// </summary>
    internal static float StepTempo(float tempo, float by) => ClampTempo((float)Math.Round((double)tempo + by, 4, MidpointRounding.ToEven));

    internal static float ClampTempo(float tempo) =>
        float.IsFinite(tempo) ? Math.Clamp(tempo, Beatmap.MinTempo, Beatmap.MaxTempo) : 120f;

    /// <summary>Removes a marker and its tempo change.</summary>
    internal void Delete(TempoTimelineObj marker)
    {
        if (marker.tempoChange != null) Remix?.tempoChanges.Remove(marker.tempoChange);
        tempoTimelineObjs.Remove(marker);
        Destroy(marker.gameObject);
    }

    /// <summary>Whether another marker of the track stands at this local x.</summary>
    internal bool OtherMarkerAt(TempoTimelineObj marker, float x)
    {
        foreach (var m in tempoTimelineObjs)
            if (m != marker && m != null && m.IsAlive && m.transform.localPosition.X == x) return true;
        return false;
    }
}
