using Vantrelle.Engine.Core;
using InputState = Vantrelle.Engine.Input.Input;

namespace Vantrelle;

/// <summary>
/// The editor's property panel: one row per parameter of the edited event's registry action, written into the
/// remix's own event as the author edits. A primary press outside the panel closes it; the event picker is hidden
/// while it is open.
/// </summary>
public class EventParameterManager : Behaviour
{
    public const string PropertiesTitle = "Properties for ";
    public const string SelectTitle = "Select game event for ";

    public static EventParameterManager? instance;

    public GameObject? eventSelector;
    public GridGameSelector? gridGameSelector;
    public GameObject? IntegerP;
    public GameObject? FloatP;
    public GameObject? StringP;
    public GameObject? DropdownP;
    public GameObject? ColorP;

    [NonSerialized] public Beatmap.Entity? entity;
    public bool active;
    public int childCountAtStart;
    public bool canDisable = true;

    [ResetOnHostStart]
    private static void ResetStatics() => instance = null;

    protected override void Awake() => instance = this;

    [NonSerialized] private bool counted;

    protected override void Start() => CountFixedChildren();

    // Rows may be asked for in the frame the panel is first made active, before it starts.
    private void CountFixedChildren()
    {
        if (counted) return;
        counted = true;
        childCountAtStart = transform.childCount;
    }

    [NonSerialized] private DisableSelectOnHover? hoverGuard;

    protected override void Update()
    {
        if (!InputState.GetMouseButtonDown(0) || !active) return;
        // Where the pointer is now, not where the last frame left it: a tap or a warped pointer moves and presses
        // in one frame.
        hoverGuard ??= GetComponentInParent<DisableSelectOnHover>();
        if (hoverGuard != null) canDisable = !hoverGuard.PointerOverPanel();
        if (canDisable) Disable();
    }

    /// <summary>Opens the panel and shows the rows for an event; nothing in the game calls it.</summary>
    public void StartParams(Beatmap.Entity entity)
    {
        active = true;
        AddParams(entity);
    }

    /// <summary>Opens the panel for an event of the remix. An action without parameters opens nothing.</summary>
    public void AddParams(Beatmap.Entity entity)
    {
        var action = ActionOf(entity);
        if (action?.parameters == null) return;

        CountFixedChildren();
        if (eventSelector != null) eventSelector.SetActive(false);
        this.entity = entity;
        SetTitle(PropertiesTitle + entity.datamodel);
        DestroyParams();
        foreach (var p in action.parameters) AddParam(p.propertyName, p.parameter, p.propertyCaption);
        active = true;
    }

    private static Minigames.GameAction? ActionOf(Beatmap.Entity entity)
    {
        var caller = EventCaller.instance;
        var game = Datamodel.TrySplit(entity.datamodel, 0);
        var actionName = Datamodel.TrySplit(entity.datamodel, 1);
        if (caller == null || game == null || actionName == null) return null;
        var minigame = caller.GetMinigame(game);
        return minigame == null ? null : caller.GetGameAction(minigame, actionName);
    }

    public void AddParam(string propertyName, object type, string caption)
    {
        var template = type switch
        {
            EntityTypes.Integer => IntegerP,
            EntityTypes.Float => FloatP,
            EntityTypes.String => StringP,
            Enum => DropdownP,
            Color => ColorP,
            _ => IntegerP,
        };
        if (template == null)
        {
            Debug.LogError($"Property panel: no row template for \"{propertyName}\" ({type.GetType().Name}).");
            return;
        }
        var row = Instantiate(template, transform);
        row.SetActive(true);
        // Whole in z as well: a flat scale has no inverse, and the pointer tests on a camera canvas need one.
        row.transform.localScale = System.Numerics.Vector3.One;
        var prefab = row.GetComponent<EventPropertyPrefab>();
        if (prefab == null) return;
        prefab.parameterManager = this;
        prefab.SetProperties(propertyName, type, caption);
    }

    public void Disable()
    {
        active = false;
        if (eventSelector != null) eventSelector.SetActive(true);
        DestroyParams();
        SetTitle(SelectTitle + (gridGameSelector != null ? gridGameSelector.SelectedMinigame : ""));
    }

    public void DestroyParams()
    {
        active = false;
        CountFixedChildren();
        for (int i = transform.childCount - 1; i >= childCountAtStart; i--)
        {
            var child = transform.GetChild(i);
            // Hidden first, so a field still being typed in ends its edit while its row is in the panel; then
            // out of the way, so a rebuild in the same frame lays out only the new rows.
            child.gameObject.SetActive(false);
            child.SetParent(null, false);
            Destroy(child.gameObject);
        }
    }

    /// <summary>Whether a drop-down list of a row is open.</summary>
    public bool AnyListOpen()
    {
        for (int i = childCountAtStart; i < transform.childCount; i++)
        {
            var row = transform.GetChild(i).GetComponent<EventPropertyPrefab>();
            if (row?.dropdown != null && row.dropdown.IsExpanded) return true;
        }
        return false;
    }

    private static void SetTitle(string text) => Editor.instance?.SetGameEventTitle(text);
}
