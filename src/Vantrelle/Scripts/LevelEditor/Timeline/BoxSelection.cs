using System.Globalization;
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;
using Vantrelle.Engine.UI;
using Vantrelle.Orvane;
using EngineInput = Vantrelle.Engine.Input.Input;

namespace Vantrelle;

/// <summary>The timeline's rubber-band box: a drag on the strip selects the events it touches.</summary>
/// <remarks>Runs before the event objects, so the release that ends a resize still finds it under way.</remarks>
[ExecutionOrder(-5)]
public class BoxSelection : Behaviour
{
    public static BoxSelection? instance;

    public RectTransform? boxVisual;
    public RectTransform? timelineContent;
    /// <summary>x-min, y-min, width, height in world units.</summary>
    public Rect selectionBox;
    public Vector2 startPosition;
    public Vector2 endPosition;
    public bool clickedInTimeline;
    public Text? sizeText;

    private readonly Vector3[] corners = new Vector3[4];

    // The box saw this gesture's press: a press that started a drag or a resize is not the box's, and its release
    // (a resize ends in the pointer's own release handler) must not clear the selection.
    private bool armed;

    [ResetOnHostStart]
    private static void ResetStatics() => instance = null;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        DrawVisual();
        var p = EditorTheme.theme.properties;
        if (boxVisual != null && boxVisual.GetComponent<Image>() is { } fill)
        {
            var c = Colors.Hex2RGB(p.BoxSelectionCol);
            fill.color = new Color(c.r, c.g, c.b, 0.3f);
        }
        if (boxVisual != null && boxVisual.childCount > 0)
            foreach (var part in boxVisual.GetChild(0).GetComponentsInChildren<Image>(true))
                part.color = Colors.Hex2RGB(p.BoxSelectionOutlineCol);
    }

    protected override void Update()
    {
        var timeline = Timeline.instance;
        var selections = Selections.instance;
        bool busy = selections != null && selections.eventsSelected.Count > 0 && timeline != null && timeline.InteractingWithEvents();
        bool notStopped = Conductor.instance != null && Conductor.instance.NotStopped();
        if (busy || notStopped || timeline == null || !timeline.timelineState.selected)
        {
            startPosition = endPosition = Vector2.Zero;
            DrawVisual();
            armed = false;
            return;
        }

        if (sizeText != null)
        {
            float w = BoxWidth();
            sizeText.text = w >= 0.5f ? w.ToString("0.000", CultureInfo.InvariantCulture) : "";
        }

        if (EngineInput.GetMouseButtonDown(0))
        {
            armed = true;
            clickedInTimeline = timeline.CheckIfMouseInTimeline();
            startPosition = Editor.PointerWorld();
            endPosition = startPosition;
            selectionBox = new Rect(0, 0, 0, 0);
        }
        if (EngineInput.GetMouseButton(0) && clickedInTimeline)
        {
            endPosition = Editor.PointerWorld();
            DrawVisual();
            selectionBox = new Rect(Math.Min(startPosition.X, endPosition.X), Math.Min(startPosition.Y, endPosition.Y),
                Math.Abs(endPosition.X - startPosition.X), Math.Abs(endPosition.Y - startPosition.Y));
        }
        if (EngineInput.GetMouseButtonUp(0))
        {
            startPosition = endPosition = Vector2.Zero;
            if (armed) SelectEvents(timeline);
            DrawVisual();
            clickedInTimeline = false;
            armed = false;
        }
    }

    /// <summary>The box's width in world units, as the size label shows it.</summary>
    private float BoxWidth() => Math.Abs(endPosition.X - startPosition.X);

    private void DrawVisual()
    {
        if (boxVisual == null) return;
        var mid = (startPosition + endPosition) / 2f;
        boxVisual.position = new Vector3(mid.X, mid.Y, boxVisual.position.Z);
        var parent = boxVisual.parent;
        float scale = parent != null && parent.lossyScale.X != 0 ? parent.lossyScale.X : 1f;
        var size = new Vector2(Math.Abs(endPosition.X - startPosition.X), Math.Abs(endPosition.Y - startPosition.Y)) / scale;
        if (boxVisual.sizeDelta != size) boxVisual.sizeDelta = size;
    }

    private void SelectEvents(Timeline timeline)
    {
        var selections = Selections.instance;
        if (selections == null) return;
        bool shift = EngineInput.GetKey(KeyCode.LeftShift);
        if (!shift && !timeline.InteractingWithEvents()) selections.DeselectAll();
        if (!clickedInTimeline) return;
        // A Shift-click already toggled the object under it; a box of no size must not toggle it back.
        if (shift && selectionBox.width == 0 && selectionBox.height == 0) return;
        var gm = GameManager.instance;
        if (gm == null) return;
        foreach (var entity in gm.Beatmap.entities)
        {
            var obj = entity.eventObj;
            if (obj == null || !obj.IsAlive || obj.rectTransform == null) continue;
            obj.rectTransform.GetWorldCorners(corners);
            float xMin = Math.Min(corners[0].X, corners[2].X), xMax = Math.Max(corners[0].X, corners[2].X);
            float yMin = Math.Min(corners[0].Y, corners[2].Y), yMax = Math.Max(corners[0].Y, corners[2].Y);
            bool overlap = xMin < selectionBox.xMax && selectionBox.xMin < xMax && yMin < selectionBox.yMax && selectionBox.yMin < yMax;
            if (overlap) selections.DragSelect(obj);
        }
    }
}
