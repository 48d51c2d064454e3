/*
 * Runs the remix editor's main screen. Start shows the build date; Init, which needs the game
 * objects to exist, connects cameras, game manager, timeline, picker icons, tooltips and buttons.
 * After that LateUpdate turns keys and the end of a drag into calls, and passes deletions and
 * moves to CommandManager so that they can be undone. The static helpers reach the editor camera
 * through the shared instance.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.UI;
using Vantrelle.Orvane;
using EngineInput = Vantrelle.Engine.Input.Input;

namespace Vantrelle;

/// <summary>
/// The remix editor's shell, on the editor scene's start-up object: puts the engine into editor mode, builds the
/// timeline and the picker's icons, routes the game camera into the preview and owns the editor's shortcuts.
/// </summary>
public partial class Editor : Behaviour
{
    public const string BuildDateFile = "BuildDate.txt";
    public const string IconPrefix = "Sprites/Editor/GameIcons/";
    private static readonly Color UndoCol = Colors.Hex2RGB("BD8CFF");
    private static readonly Color RedoCol = Colors.Hex2RGB("FFD800");
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    public static Editor? instance;

    public Initializer? Initializer;
    public Canvas? MainCanvas;
    public Camera? EditorCamera;
    public RenderTexture? ScreenRenderTexture;
    public RawImage? Screen;
    public RectTransform? GridGameSelector;
    public Timeline? Timeline;
    public Text? GameEventSelectorTitle;
    public Button? NewBTN;
    public Button? OpenBTN;
    public Button? SaveBTN;
    public Button? UndoBTN;
    public Button? RedoBTN;
    public Button? MusicSelectBTN;
    public Button? EditorSettingsBTN;
    public Button? EditorThemeBTN;
    public Button? FullScreenBTN;
    public Text? buildDate;
    /// <summary>
    /// Empty until a remix is opened or saved; while it is empty, SaveRemix asks for a path.
    /// </summary>
    public string currentRemixPath = "";
    public string remixName = "";
    public bool fullscreen;
    public bool discordDuringTesting;

    /// <summary>
    /// The frame pointerWorld was worked out for; -1 matches no frame, so the first call computes
    /// it.
    /// </summary>
    private static int pointerFrame = -1;
    private static Vector2 pointerWorld;

    [ResetOnHostStart]
    private static void ResetStatics()
    {
        instance = null;
        pointerFrame = -1;
        pointerWorld = Vector2.Zero;
    }

    protected override void OnDestroy()
    {
        // An editor that has already been replaced must not clear its successor's registration.
        if (instance == this) instance = null;
    }

    private static Camera? GameCam => GameManager.instance?.GameCamera;

    /// <summary>Called by the start-up once the game manager, camera rig and song clock exist.</summary>
    public virtual void Init()
    {
        // Set here as well as in Start, so code called from Init finds the editor whichever of the
        // two runs first.
        instance = this;
        var gameCam = GameCam;
        // The interface's camera comes with the rig, after the interface was built.
        EditorCamera ??= SecondRigCamera(gameCam);
        // A camera already assigned to the canvas is kept.
        if (MainCanvas != null && MainCanvas.renderMode == RenderMode.ScreenSpaceCamera && MainCanvas.worldCamera == null)
            MainCanvas.worldCamera = EditorCamera;
        // The game camera draws into the texture that the Screen image shows, which places the
        // game inside the editor's interface. Fullscreen cuts this link and restores it.
        if (gameCam != null && ScreenRenderTexture != null) gameCam.targetTexture = ScreenRenderTexture;
        if (Screen != null) Screen.texture = ScreenRenderTexture;

        var gm = GameManager.instance;
        if (gm != null)
        {
            gm.txt = null;
            gm.Init(false, true, null);
        }

        Timeline?.Init();

        var caller = EventCaller.instance;
        // The first child serves as the template, so a selector without children gets no icons.
        if (GridGameSelector != null && GridGameSelector.childCount > 0 && caller != null)
        {
            var template = GridGameSelector.GetChild(0).gameObject;
            var picker = GridGameSelector.GetComponent<global::Vantrelle.GridGameSelector>();
            foreach (var game in caller.minigames)
            {
                var icon = Instantiate(template, GridGameSelector);
                var image = icon.GetComponent<Image>();
                // The sprite is looked up by the game's name, while the object below is named
                // after its displayName. A game without an icon file gets a null sprite.
                if (image != null) image.sprite = GameIcon(game.name);
                // Activated explicitly, so the template itself may be inactive in the scene.
                icon.SetActive(true);
                icon.name = game.displayName;
                var selectorGame = icon.GetComponent<GridGameSelectorGame>();
                if (selectorGame != null) selectorGame.GridGameSelector = picker;
            }
        }

        Tip(NewBTN, "New <color=#adadad>[Ctrl+N]</color>");
        Tip(OpenBTN, "Open <color=#adadad>[Ctrl+O]</color>");
        Tip(SaveBTN, "Save Project <color=#adadad>[Ctrl+S]</color>\nSave Project As <color=#adadad>[Ctrl+Alt+S]</color>");
        Tip(UndoBTN, "Undo <color=#adadad>[Ctrl+Z]</color>");
        Tip(RedoBTN, "Redo <color=#adadad>[Ctrl+Y or Ctrl+Shift+Z]</color>");
        Tip(MusicSelectBTN, "Music Select");
        Tip(EditorSettingsBTN, "Editor Settings <color=#adadad>[Ctrl+Shift+O]</color>");
        Tip(EditorThemeBTN, "Editor Theme");
        Tip(FullScreenBTN, "Preview <color=#adadad>[Tab]</color>");

        OpenBTN?.onClick.AddListener(OpenRemix);
        // Saves straight to the known file and opens the panel only when there is none.
        SaveBTN?.onClick.AddListener(() => SaveRemix(false));
        MusicSelectBTN?.onClick.AddListener(SelectMusic);
        FullScreenBTN?.onClick.AddListener(Fullscreen);
        // The manager is looked up at each click, so it need not exist yet when Init runs.
        UndoBTN?.onClick.AddListener(() => CommandManager.instance?.Undo());
        RedoBTN?.onClick.AddListener(() => CommandManager.instance?.Redo());

        UpdateEditorStatus(true);
    }

    private static void Tip(Component? target, string text)
    {
        // A button the scene does not provide simply gets no tooltip.
        if (target != null) Tooltip.AddTooltip(target.gameObject, text);
    }

    protected override void Start()
    {
        instance = this;
        Initializer = GetComponent<Initializer>();
        // Trimming first gives exactly one slash: "/app/" and "/app" both lead to
        // "/app/BuildDate.txt".
        string path = AppContext.BaseDirectory.TrimEnd('/', '\\') + "/" + BuildDateFile;
        try
        {
            using var reader = new StreamReader(path);
            string? line = reader.ReadLine();
            // ReadLine returns null for an empty file, and the label then keeps its text.
            if (buildDate != null && line != null) buildDate.text = "Build Date : " + line;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Editor: the build date cannot be read from \"{path}\" ({e.Message}).");
        }
    }

    // ---- helpers every editor view uses ----

    /// <summary>Whether the pointer lies inside the rectangle as seen through the editor camera.</summary>
    public static bool MouseInRectTransform(RectTransform rect)
    {
        // A hidden rectangle never counts as hit, even with the pointer over its place.
        if (rect == null || !rect.gameObject.activeInHierarchy) return false;
        var p = EngineInput.mousePosition;
        return RectTransformUtility.RectangleContainsScreenPoint(rect, new Vector2(p.X, p.Y), instance?.EditorCamera);
    }

    /// <summary>The pointer's world position through the editor camera (depth 0), worked out once a frame.</summary>
    public static Vector2 PointerWorld()
    {
        // Later callers in the same frame share the first result, so a camera moved in between
        // shows only in the next frame.
        if (pointerFrame == Time.frameCount) return pointerWorld;
        var p = EngineInput.mousePosition;
        var cam = instance?.EditorCamera;
        // Without an editor camera the screen position is returned unchanged.
        pointerWorld = cam != null ? ToVector2(cam.ScreenToWorldPoint(new Vector3(p.X, p.Y, 0f))) : new Vector2(p.X, p.Y);
        pointerFrame = Time.frameCount;
        return pointerWorld;
    }

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);

    /// <summary>True while a text field has the keyboard: the editor's keys then type instead of acting.</summary>
    public static bool TextFieldFocused()
    {
        var focused = EventSystem.current.currentSelectedGameObject;
        // Being selected is not enough: the object must carry an input field that is focused.
        return focused != null && focused.GetComponent<InputField>() is { isFocused: true };
    }

    /// <summary>
    /// Builds a sprite from the icon file of a game, or returns null when the file is missing or
    /// does not load. Each call creates a new sprite, so callers should keep the result.
    /// </summary>
    public static Sprite? GameIcon(string name)
    {
        string key = IconPrefix + name;
        // Looking for the file first lets a game without an icon return before a load is tried.
        if (Resources.FindFile(key, ".png") == null) return null;
        var tex = Resources.Load<Texture2D>(key);
        if (tex == null) return null;
        // The rectangle covers the whole texture and the pivot lies at its centre.
        var sprite = Sprite.Create(tex, new Rect(0, 0, tex.width, tex.height), new Vector2(0.5f, 0.5f), 100f);
        sprite.name = name;
        return sprite;
    }

    public void SetGameEventTitle(string txt)
    {
        if (GameEventSelectorTitle != null) GameEventSelectorTitle.text = txt;
    }

    public void UpdateEditorStatus(bool updateTime)
    {
        // With GameDataManager.isEditor set, the activity is sent only if discordDuringTesting is
        // on.
        if (discordDuringTesting || !GameDataManager.isEditor)
            DiscordRPC.UpdateActivity("In Editor", remixName ?? "", updateTime);
    }

    // ---- preview ----

    public void Fullscreen()
    {
        var gameCam = GameCam;
        var second = SecondRigCamera(gameCam);
        if (!fullscreen)
        {
            if (MainCanvas != null) MainCanvas.enabled = false;
            if (EditorCamera != null) EditorCamera.enabled = false;
            // Without a target texture the camera draws to the screen itself.
            if (gameCam != null) gameCam.targetTexture = null;
            // This can be the same camera as EditorCamera, because Init falls back to it; setting
            // it twice to the same value does no harm.
            if (second != null) second.enabled = false;
            fullscreen = true;
        }
        else
        {
            if (MainCanvas != null) MainCanvas.enabled = true;
            if (EditorCamera != null) EditorCamera.enabled = true;
            if (gameCam != null) gameCam.targetTexture = ScreenRenderTexture;
            if (second != null) second.enabled = true;
            fullscreen = false;
        }
    }

    /// <summary>
    /// Finds the camera on the second child of the game camera's parent. The result is null when
    /// there is no parent, fewer than two children or no camera on that child.
    /// </summary>
    private static Camera? SecondRigCamera(Camera? gameCam)
    {
        var rig = gameCam != null ? gameCam.transform.parent : null;
        return rig != null && rig.childCount > 1 ? rig.GetChild(1).GetComponent<Camera>() : null;
    }

    public void ToggleDebugCam()
    {
        var game = GameManager.instance?.currentGameO;
        if (game == null || !game.IsAlive) return;
        // Each camera flips on its own, inactive ones included, so a mixed set stays mixed.
        foreach (var cam in game.GetComponentsInChildren<FreeCam>(true)) cam.enabled = !cam.enabled;
    }

    // ---- shortcuts, after every per-frame update ----

    protected override void LateUpdate()
    {
        // Typing holds back Delete and the undo, redo and debug camera keys; Tab, open and save
        // work regardless.
        bool typing = TextFieldFocused();
        bool ctrl = EngineInput.GetKey(KeyCode.LeftControl);
        bool shift = EngineInput.GetKey(KeyCode.LeftShift);
        bool alt = EngineInput.GetKey(KeyCode.LeftAlt);
        var commands = CommandManager.instance;

        if (EngineInput.GetKeyDown(KeyCode.Tab)) Fullscreen();

        // The command gets its own copy of the selection, because it deselects objects while
        // walking its list and needs that list again for undo.
        if (EngineInput.GetKeyDown(KeyCode.Delete) && !typing && Selections.instance is { } s && commands != null)
        {
            // Nothing selected records nothing, so a stray Delete keeps the redo history.
            if (s.eventsSelected.Count > 0) commands.Execute(new Deletion(new List<TimelineEventObj>(s.eventsSelected)));
        }

        if (commands != null)
        {
            // The colours follow the stacks alone, so a button can look active while the song
            // plays and undo is refused.
            Timeline.SetIconColor(UndoBTN, commands.canUndo() ? UndoCol : Grey);
            Timeline.SetIconColor(RedoBTN, commands.canRedo() ? RedoCol : Grey);
        }

        if (ctrl && !typing)
        {
            if (EngineInput.GetKeyDown(KeyCode.Z))
            {
                if (shift) commands?.Redo();
                else commands?.Undo();
            }
            else if (EngineInput.GetKeyDown(KeyCode.Y)) commands?.Redo();
            if (shift && EngineInput.GetKeyDown(KeyCode.D)) ToggleDebugCam();
        }

        // Any release in selection mode may come here, since CommitDrag returns when no object is
        // moving.
        if (Timeline != null && Timeline.timelineState.selected && EngineInput.GetMouseButtonUp(0)) CommitDrag();

        if (ctrl)
        {
            if (EngineInput.GetKeyDown(KeyCode.O)) OpenRemix();
            else if (EngineInput.GetKeyDown(KeyCode.S))
            {
                if (alt) SaveRemixFilePanel();
                else SaveRemix(false);
            }
        }
    }

    /// <summary>
    /// The primary release that ends a drag: objects on a free slot drop (a moved group becomes one move, a new
    /// object its placement); objects released where they cannot drop go back to where the drag began.
    /// </summary>
    private void CommitDrag()
    {
        var timeline = Timeline;
        var selections = Selections.instance;
        if (timeline == null || selections == null) return;
        bool dragging = false;
        foreach (var o in timeline.eventObjs)
            if (o.moving) { dragging = true; break; }
        // A plain click ends here, so it leaves no empty move in the history.
        if (!dragging) return;
        // While the song plays nothing drops; the drag ends where it began.
        bool stopped = Conductor.instance == null || !Conductor.instance.NotStopped();

        // The objects are sorted into lists before any is changed, because timeline.eventObjs must
        // not be altered while it is being enumerated.
        var dropping = new List<TimelineEventObj>();
        var returning = new List<TimelineEventObj>();
        foreach (var o in timeline.eventObjs)
        {
            if (!selections.Contains(o)) continue;
            // Decided per object: of three dragged objects with two on free slots, those two drop
            // and form one Move, and the third goes back.
            if (stopped && o.eligibleToMove) dropping.Add(o);
            else returning.Add(o);
        }
        // Collected before OnUp runs, so the choice does not depend on what OnUp does to
        // isCreating.
        var moved = new List<TimelineEventObj>();
        foreach (var o in dropping)
            if (!o.isCreating) moved.Add(o);
        foreach (var o in dropping) o.OnUp();
        // Move reads each object's current position as the drop point, so it is built after OnUp.
        // Its Execute does nothing; this call only records the move.
        if (moved.Count > 0) CommandManager.instance?.Execute(new Move(moved));

        foreach (var o in returning)
        {
            if (o.isCreating)
            {
                // A new event that found no free slot is not placed at all.
                selections.Deselect(o);
                var entity = timeline.EntityOf(o);
                if (entity != null) timeline.DestroyEventObject(entity);
            }
            else o.ReturnToDragStart();
        }
        // A flag left set would make the next release count as the end of a drag.
        foreach (var o in timeline.eventObjs) o.moving = false;
    }
}
