/*
 * Lists the events of one minigame as rows and turns the highlighted row into a timeline event.
 * SelectGame looks the game up, rebuilds the rows and resets the highlight; UpdateIndex then moves
 * the highlight and scroll for keys, wheel and presses, and SetColors repaints the labels. Drag
 * reads currentEventIndex, asks DatamodelOfRow for the event's name and hands it to the Timeline.
 * The methods share mg, eventsParent and currentEventIndex, so eventsParent has to be set before a
 * game is selected, or no rows are made.
 */
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;
using Vantrelle.Engine.Tweening;
using Vantrelle.Engine.UI;
using Vantrelle.Orvane;
using EngineInput = Vantrelle.Engine.Input.Input;

namespace Vantrelle;

/// <summary>
/// The event picker: one icon per registry minigame and the list of the selected minigame's events, whose
/// highlighted row a drag onto the timeline places.
/// </summary>
public class GridGameSelector : Behaviour
{
    public const float EaseTime = 0.35f;
    public const string SwitchRow = "switchGame";

    public string SelectedMinigame = "";
    public GameObject? EventRef;
    public GameObject? CurrentSelected;
    public RectTransform? eventsParent;
    public Minigames.Minigame? mg;
    public bool gameOpen;
    public int currentEventIndex;
    /// <summary>
    /// Latch for one drag gesture: Drag places an event only at 0 and then raises it, and a release
    /// or Drop while the conductor is stopped sets it back.
    /// </summary>
    public int dragTimes;

    private static bool NotStopped => Conductor.instance != null && Conductor.instance.NotStopped();

    protected override void Start()
    {
        // The row container is the third child of the template's parent, hence the need for more
        // than two children; with fewer, eventsParent keeps the value it had.
        if (EventRef != null && EventRef.transform.parent is { childCount: > 2 } content)
            eventsParent = content.GetChild(2) as RectTransform;
        SelectGame("Game Manager", 1);
        // SelectGame moves the highlight without repainting, so the first colours are applied
        // here.
        SetColors(0);
    }

    private int RowCount => eventsParent != null ? eventsParent.childCount : 0;

    private float RowHeight => EventRef != null && EventRef.transform is RectTransform rt ? rt.rect.height : 30f;

    private Transform? ScrollContent => EventRef != null ? EventRef.transform.parent : null;

    public void SelectGame(string gameName, int index)
    {
        // Cleared first, so a name that matches no minigame leaves mg null: no rows are added and
        // DatamodelOfRow answers null.
        mg = null;
        var caller = EventCaller.instance;
        if (caller != null)
            foreach (var m in caller.minigames)
                if (m.displayName == gameName) { mg = m; break; }
        SelectedMinigame = gameName;
        gameOpen = true;
        DestroyEvents();
        AddEvents();
        // Has to follow DestroyEvents, which switches off the first child of every icon; an index
        // out of range leaves them all off.
        if (index >= 0 && index < transform.childCount && transform.GetChild(index).childCount > 0)
            transform.GetChild(index).GetChild(0).gameObject.SetActive(true);
        currentEventIndex = 0;
        UpdateIndex(0, false);
        Editor.instance?.SetGameEventTitle("Select game event for " + gameName);
    }

    public void DestroyEvents()
    {
        for (int i = 0; i < transform.childCount; i++)
        {
            var icon = transform.GetChild(i);
            if (icon.childCount > 0) icon.GetChild(0).gameObject.SetActive(false);
        }
        if (eventsParent == null) return;
        // Runs backwards because detaching a row shortens the child list and would shift the rows
        // still to come.
        for (int i = eventsParent.childCount - 1; i >= 0; i--)
        {
            var row = eventsParent.GetChild(i).gameObject;
            // Out of the list at once: the rows are counted again before the destruction at the frame's end.
            row.transform.SetParent(null, false);
            Destroy(row);
        }
    }

    public void AddEvents()
    {
        if (mg == null || EventRef == null || eventsParent == null) return;
        // A game that is not effects-only gets the switch row at index 0, the row DatamodelOfRow
        // answers with the game switch.
        if (!IsFxOnly(mg))
        {
            var row = AddRow(SwitchRow);
            if (row != null) row.color = Colors.Hex2RGB(EditorTheme.theme.properties.EventSelectedCol);
        }
        // The switch action is passed over here, so it never appears a second time below the row
        // added above.
        foreach (var action in mg.actions)
            if (action.actionName != SwitchRow) AddRow(action.actionName);
    }

    private Text? AddRow(string caption)
    {
        var row = Instantiate(EventRef!, eventsParent!);
        row.name = caption;
        if (row.transform is RectTransform rt)
        {
            // The new row is already counted as a child, so its own index is the count less one:
            // with a height of 30 the third row sits at -60.
            int i = eventsParent!.childCount - 1;
            rt.anchoredPosition = new System.Numerics.Vector2(rt.anchoredPosition.X, -i * RowHeight);
        }
        var label = row.GetComponent<Text>() ?? row.GetComponentInChildren<Text>(true);
        if (label != null) label.text = caption;
        row.SetActive(true);
        return label;
    }

    private static bool IsFxOnly(Minigames.Minigame game)
    {
        foreach (var m in EventCaller.FXOnlyGames())
            if (m.name == game.name) return true;
        return false;
    }

    /// <summary>
    /// Steps past either end wrap to the other: with 10 rows, -1 becomes 9 and 10 becomes 0. An
    /// overshoot of several rows lands on the same end row, not further in. With updateCol false
    /// the labels keep their colours.
    /// </summary>
    public void UpdateIndex(int amount, bool updateCol)
    {
        currentEventIndex = amount;
        var content = ScrollContent;
        // Running tweens are stopped first, so an earlier move does not pull against the new one.
        content?.DOKill();
        CurrentSelected?.transform.DOKill();
        int n = RowCount;
        if (currentEventIndex < 0) currentEventIndex = n - 1;
        else if (currentEventIndex > n - 1) currentEventIndex = 0;

        float h = RowHeight;
        // Lists under 8 rows never scroll. With 12 rows of height 30, rows 0 to 2 give 0, row 3
        // gives 30, row 7 gives 150, and rows 8 to 11 stay at 150, so the scroll stops at the
        // list's end.
        float target = currentEventIndex < 3 || n < 8 ? 0f : currentEventIndex < n - 4 ? h * (currentEventIndex - 2) : h * (n - 7);
        content?.DOLocalMoveY(target, EaseTime).SetEase(Ease.OutExpo);
        // An empty list can leave the index at 0 or -1, so the range is checked before the row is
        // fetched.
        if (CurrentSelected != null && eventsParent != null && currentEventIndex >= 0 && currentEventIndex < n)
        {
            float rowY = eventsParent.GetChild(currentEventIndex).localPosition.Y;
            // The row's Y is relative to eventsParent, so that container's own offset is added.
            CurrentSelected.transform.DOLocalMoveY(rowY + eventsParent.localPosition.Y, EaseTime).SetEase(Ease.OutExpo);
        }
        if (updateCol) SetColors(currentEventIndex);
    }

    public void SetColors(int index)
    {
        var p = EditorTheme.theme.properties;
        var selectedCol = Colors.Hex2RGB(p.EventSelectedCol);
        var normal = Colors.Hex2RGB(p.EventNormalCol);
        // Only the hue comes from the theme; the bar keeps its own alpha.
        if (CurrentSelected != null && CurrentSelected.GetComponent<Graphic>() is { } bar)
            bar.color = new Color(selectedCol.r, selectedCol.g, selectedCol.b, bar.color.a);
        if (eventsParent == null) return;
        for (int i = 0; i < eventsParent.childCount; i++)
            if (RowLabel(i) is { } label) label.color = i == index ? selectedCol : normal;
    }

    /// <summary>
    /// Looks for the label just as AddRow does, on the row and then in its children; callers must
    /// have checked eventsParent.
    /// </summary>
    private Text? RowLabel(int i)
    {
        var row = eventsParent!.GetChild(i).gameObject;
        return row.GetComponent<Text>() ?? row.GetComponentInChildren<Text>(true);
    }

    protected override void Update()
    {
        bool typing = Editor.TextFieldFocused();
        if (gameOpen && !typing)
        {
            if (EngineInput.GetKeyDown(KeyCode.DownArrow)) UpdateIndex(currentEventIndex + 1, true);
            else if (EngineInput.GetKeyDown(KeyCode.UpArrow)) UpdateIndex(currentEventIndex - 1, true);
        }
        float d = EngineInput.mouseScrollDelta.Y;
        // A positive delta moves up the list. Halves round to even, so 0.5 moves nothing and 1.5
        // moves two rows.
        if (d != 0f) UpdateIndex(currentEventIndex - (int)Math.Round(d, MidpointRounding.ToEven), true);

        // Every release while stopped ends a drag gesture, wherever it was released.
        if (EngineInput.GetMouseButtonUp(0) && !NotStopped) dragTimes = 0;
    }

    /// <summary>A press on a row highlights it, so the row dragged is the row pressed.</summary>
    public void PressRow(int index)
    {
        // The range check keeps a bad index from wrapping, and pressing the highlighted row does
        // not restart its tweens.
        if (index >= 0 && index < RowCount && index != currentEventIndex) UpdateIndex(index, true);
    }

    public void Drag()
    {
        if (NotStopped) return;
        var timeline = Timeline.instance;
        // Checked before the latch is set, so a drag that has not yet reached the timeline can
        // still place its event on a later call.
        if (timeline == null || !timeline.timelineState.selected || !timeline.CheckIfMouseInTimeline()) return;
        if (dragTimes > 0) return;
        // Raised before the lookup, so a row without a datamodel uses up the gesture too.
        dragTimes++;
        string? datamodel = DatamodelOfRow(currentEventIndex);
        if (datamodel == null) return;
        var obj = timeline.AddEventObject(datamodel, true, System.Numerics.Vector3.Zero, null, true, Timeline.RandomID());
        if (obj != null) obj.isCreating = true;
    }

    /// <summary>The event a row places: the game switch to this minigame, or the action whose name the row shows.</summary>
    public string? DatamodelOfRow(int r)
    {
        if (mg == null) return null;
        bool fx = IsFxOnly(mg);
        if (r == 0 && !fx) return "gameManager/switchGame/" + mg.name;
        int a = mg.actions.Count > 0 && mg.actions[0].actionName == SwitchRow ? r + 1 : fx ? r : r - 1;
        // An index outside the action list gives null, on which Drag places nothing.
        if (a < 0 || a >= mg.actions.Count) return null;
        return mg.name + "/" + mg.actions[a].actionName;
    }

    public void Drop()
    {
        if (!NotStopped) dragTimes = 0;
    }
}
