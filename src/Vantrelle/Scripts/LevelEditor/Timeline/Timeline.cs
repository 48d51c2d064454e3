/*
 * Ties the remix's entities to objects on screen and drives the preview from a cursor measured in
 * beats. Init has to run first: it publishes the static instance, builds the objects through
 * LoadRemix and wires the buttons. Each frame Update gathers the drag flags, ticks the event
 * objects, then refreshes the readouts and handles keys, cursor drag and scrolling; LateUpdate
 * sorts the remix if that was asked for. AddEventObject and DestroyEventObject keep the object
 * list, the two lookups and the slot counts in step. Playback runs through PlayCheck into Play,
 * Stop or Pause, which hand over to GameManager, while the song's position is read from Conductor.
 */
using System.Globalization;
using System.Numerics;
using Vantrelle.Engine.Animation;
using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;
using Vantrelle.Engine.UI;
using Vantrelle.Orvane;
using EngineInput = Vantrelle.Engine.Input.Input;

namespace Vantrelle;

/// <summary>
/// The editor's beat timeline: four event tracks on a beat axis, the playback cursor, the preview's play, pause
/// and stop, the metronome and autoplay switches, the playback speed and the three tools. It makes and removes the
/// event objects and keeps them linked to the remix's entities.
/// </summary>
[ExecutionOrder(-10)]
public partial class Timeline : Behaviour
{
    /// <summary>
    /// Null until Init has run and again after OnDestroy, so callers have to check it.
    /// </summary>
    public static Timeline? instance;

    /// <summary>Parent units per beat: the content's horizontal scale.</summary>
    public const float UnitsPerBeat = 100f;
    /// <summary>Beats shown in the strip.</summary>
    public const float WindowBeats = 10.563f;
    /// <summary>Where the playing position stays, in parent units from the strip's left edge.</summary>
    public const float PlayingInset = 200f;

    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);
    private static readonly Color PlayGreen = new(0f, 1f, 0f, 1f);
    private static readonly Color PauseBlue = new(0f, 0f, 1f, 1f);
    private static readonly Color StopRed = new(1f, 0f, 0f, 1f);

    public Text? SongBeat;
    public Text? SongPos;
    public Text? CurrentTempo;
    public Text? PlayingBPM;
    public Text? TimelinePlaybackBeat;
    public GameObject? ObjectBeat;
    /// <summary>
    /// The beat of the last cursor drag; DragCursor compares against it so that the conductor is
    /// told about a change of beat and not about every frame.
    /// </summary>
    public float lastBeatPos;
    /// <summary>
    /// The pointer in the content's local space, so X counts beats and not parent units.
    /// </summary>
    public Vector2 lastMousePos;
    /// <summary>
    /// In creation order, which is also the order of their ticks. An object being dragged in is
    /// listed here before it has an entity.
    /// </summary>
    public List<TimelineEventObj> eventObjs = new();
    public int LayerCount = 4;
    /// <summary>
    /// True from a secondary press on the grid until that button is released, so a drag goes on
    /// when the pointer leaves the grid.
    /// </summary>
    public bool movingPlayback;
    public CurrentTimelineState timelineState = new();
    /// <summary>
    /// In beats: 0.25 places the cursor on quarter beats.
    /// </summary>
    public float snapInterval = 0.25f;
    /// <summary>
    /// The cursor. Its local X is the beat itself, because the content's horizontal scale does the
    /// stretching.
    /// </summary>
    public RectTransform? TimelineSlider;
    public RectTransform? TimelineGridSelect;
    public RectTransform? TimelineContent;
    public RectTransform? LayersRect;
    /// <summary>
    /// The template that Play clones; the clone in TimelineSongPosLine lives from Play to Stop and
    /// survives a pause.
    /// </summary>
    public RectTransform? TimelineSongPosLineRef;
    public RectTransform? TimelineSongPosLine;
    /// <summary>
    /// The template for event objects; clones go under the template's own parent. Without it
    /// AddEventObject returns null.
    /// </summary>
    public TimelineEventObj? TimelineEventObjRef;
    public GameObject? TimelineNoteObjRef;
    public Button? PlayBTN;
    public Button? PauseBTN;
    public Button? StopBTN;
    public Button? MetronomeBTN;
    /// <summary>The autoplay switch; its animator has the states "Idle", "Disabled" and "Ace".</summary>
    public GameObject? AutoplayBTN;
    public Button? SelectionsBTN;
    public Button? TempoChangeBTN;
    public Button? MusicVolumeBTN;
    public Slider? PlaybackSpeed;

    /// <summary>Set at the start of each frame's updates (and by a press that starts a drag): some object is in drag state.</summary>
    internal bool anyMoving;
    /// <summary>
    /// Gathered together with anyMoving from the objects' own flags before they tick, so it starts
    /// each frame from the state the last one left.
    /// </summary>
    internal bool anyResizing;
    internal bool anyInResizeRegion;

    // The entity each object shows, kept by add and destroy so no frame searches the remix.
    private readonly Dictionary<TimelineEventObj, Beatmap.Entity> entities = new();
    /// <summary>
    /// Ordinal comparison keeps identifiers that differ in letter case apart.
    /// </summary>
    private readonly Dictionary<string, TimelineEventObj> byId = new(StringComparer.Ordinal);

    // Slots held by entities (beat and track), built at the first slot check of a frame and kept up to date by the
    // write-backs of that frame.
    private readonly Dictionary<(float beat, int track), int> slots = new();
    /// <summary>
    /// The frame the slot counts belong to. -1 matches no frame, so it forces a recount at the next
    /// check.
    /// </summary>
    private int slotsFrame = -1;

    [ResetOnHostStart]
    private static void ResetStatics() => instance = null;

    /// <summary>
    /// The instance is cleared if it is still this timeline, so one that has already taken over
    /// keeps its place. The parking object has no parent and would outlive the timeline, so it is
    /// destroyed by hand.
    /// </summary>
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (parking != null && parking.IsAlive) Destroy(parking.gameObject);
    }

    private static Conductor? Con => Conductor.instance;

    private static bool NotStopped => Con != null && Con.NotStopped();

    private static bool IsPlaying => Con != null && Con.isPlaying;

    // ---- set-up ----

    public void Init()
    {
        // Has to come before the SetState call below, which finds the tool buttons through this
        // instance; otherwise the flags would be set but no icon tinted.
        instance = this;
        LoadRemix();

        // Passes false while paused, so PlayCheck resumes at the song line; in other cases it
        // passes true, which starts a stopped song at the cursor.
        PlayBTN?.onClick.AddListener(() => PlayCheck(!(Con != null && Con.isPaused)));
        PauseBTN?.onClick.AddListener(() =>
        {
            // PlayCheck(false) starts a song that is not playing, so the check keeps this button
            // from acting as a play button.
            if (Con != null && Con.isPlaying && !Con.isPaused) PlayCheck(false);
        });
        StopBTN?.onClick.AddListener(() =>
        {
            // PlayCheck(true) is a toggle too: without this check a press on a stopped song would
            // start it.
            if (NotStopped) PlayCheck(true);
        });
        MetronomeBTN?.onClick.AddListener(ToggleMetronome);
        AutoplayBTN?.GetComponent<Button>()?.onClick.AddListener(ToggleAutoplay);
        SelectionsBTN?.onClick.AddListener(() => timelineState.SetState(true, false, false));
        TempoChangeBTN?.onClick.AddListener(() => timelineState.SetState(false, true, false));
        MusicVolumeBTN?.onClick.AddListener(() => timelineState.SetState(false, false, true));
        if (PlaybackSpeed != null)
        {
            PlaybackSpeed.onValueChanged.AddListener(SetPlaybackSpeed);
            var reset = PlaybackSpeed.gameObject.GetComponent<EventTrigger>() ?? PlaybackSpeed.gameObject.AddComponent<EventTrigger>();
            // The trigger fires for a press of any button; ResetPlaybackSpeed itself checks for
            // the secondary one.
            reset.Add(EventTriggerType.PointerDown, _ => ResetPlaybackSpeed());
        }

        Tip(SongBeat, "Current Beat");
        Tip(SongPos, "Current Time");
        Tip(CurrentTempo, "Current Tempo (BPM)");
        Tip(PlayBTN, "Play <color=#adadad>[Space]</color>");
        Tip(PauseBTN, "Pause <color=#adadad>[Shift + Space]</color>");
        Tip(StopBTN, "Stop <color=#adadad>[Space]</color>");
        Tip(MetronomeBTN, "Metronome");
        if (AutoplayBTN != null) Tooltip.AddTooltip(AutoplayBTN, "Autoplay");
        Tip(SelectionsBTN, "Tool: Selection <color=#adadad>[1]</color>");
        Tip(TempoChangeBTN, "Tool: Tempo Change <color=#adadad>[2]</color>");
        Tip(MusicVolumeBTN, "Tool: Music Volume <color=#adadad>[3]</color>");
        Tip(PlaybackSpeed, "The preview's playback speed. Right click to reset to 1.0");

        // The stopped state: play can be pressed, pause and stop cannot.
        SetTimeButtonColors(true, false, false);
        SetIconColor(MetronomeBTN, Grey);
        timelineState.SetState(true, false, false);
        AutoBtnUpdate();
    }

    private static void Tip(Component? target, string text)
    {
        if (target != null) Tooltip.AddTooltip(target.gameObject, text);
    }

    /// <summary>
    /// Expects the icon as the button's first child and an optional caption as the icon's first
    /// child; where one is absent, its tinting is skipped.
    /// </summary>
    internal static void SetIconColor(Component? button, Color color)
    {
        if (button == null || button.transform.childCount == 0) return;
        var iconObj = button.transform.GetChild(0);
        if (iconObj.GetComponent<Graphic>() is { } icon) icon.color = color;
        // a caption drawn on the icon stays readable: light on the dark tints (the pause button's blue), dark on the rest
        if (iconObj.childCount > 0 && iconObj.GetChild(0).GetComponent<Text>() is { } caption)
        {
            // Weights the channels by how bright they look. Pure blue gives 0.0722 and pure red
            // 0.2126, both under 0.35, so their captions are light; pure green gives 0.7152 and
            // mid grey 0.5, so theirs are dark.
            float luminance = 0.2126f * color.r + 0.7152f * color.g + 0.0722f * color.b;
            caption.color = luminance < 0.35f ? new Color(0.96f, 0.96f, 1f, 1f) : new Color(0.08f, 0.08f, 0.1f, 1f);
        }
    }

    // ---- geometry ----

    // Asked by every event object every frame; the rectangle's height walks up its parents, so it is kept a frame.
    private float layerHeight;
    /// <summary>
    /// -1 matches no frame, so the first call measures.
    /// </summary>
    private int layerHeightFrame = -1;

    /// <summary>
    /// A quarter of the layers' height, or 60 without a rectangle: 240 units give tracks of 60. A
    /// resize later in the same frame shows from the next frame on, since the first result is kept.
    /// </summary>
    public float LayerHeight()
    {
        if (layerHeightFrame == Time.frameCount) return layerHeight;
        layerHeight = LayersRect != null ? LayersRect.rect.height / 4f : 60f;
        layerHeightFrame = Time.frameCount;
        return layerHeight;
    }

    public static float SnapInterval() => instance != null ? instance.snapInterval : 0.25f;

    /// <summary>
    /// 128 characters make a repeat practically impossible, which matters because byId holds one
    /// object per identifier.
    /// </summary>
    public static string RandomID() => Orvane.Random.Strings.RandomString(StringType.Alphanumeric, 128);

    /// <summary>The first beat in view: the content's left edge.</summary>
    public float FirstBeatInView() => TimelineContent != null ? -TimelineContent.localPosition.X / UnitsPerBeat : 0f;

    /// <summary>The cursor's beat.</summary>
    public float CursorBeat => TimelineSlider != null ? TimelineSlider.localPosition.X : 0f;

    /// <summary>
    /// Gives minutes, seconds and milliseconds, cutting off and not rounding: 75.25 seconds has s =
    /// 75, so 1 minute, 15 seconds and a rest of 0.25, shown as 01:15:250.
    /// </summary>
    public static string FormatTime(float time)
    {
        int s = (int)time;
        int minutes = s / 60;
        int seconds = s % 60;
        int milliseconds = (int)((time - minutes * 60 - seconds) * 1000);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:000}", minutes, seconds, milliseconds);
    }

    // ---- every frame ----

    protected override void Update()
    {
        // Cleared and gathered anew before the objects tick, so a tick sees the flags of all
        // objects and not just of those ticked before it.
        anyMoving = anyResizing = anyInResizeRegion = false;
        foreach (var o in eventObjs)
        {
            anyMoving |= o.moving;
            anyResizing |= o.resizing;
            anyInResizeRegion |= o.inResizeRegion;
        }
        UpdateEventObjects();

        var con = Con;
        var inv = CultureInfo.InvariantCulture;
        // While the song is not stopped the readouts follow its clock. When stopped they follow
        // the cursor, whose beat the conductor converts to a time.
        if (con != null && con.NotStopped())
        {
            SetText(SongBeat, "Beat " + con.songPositionInBeats.ToString("0.000", inv));
            SetText(SongPos, FormatTime(con.songPosition));
        }
        else
        {
            SetText(SongBeat, "Beat " + CursorBeat.ToString("0.000", inv));
            SetText(SongPos, FormatTime(con != null ? con.GetSongPosFromBeat(CursorBeat) : 0f));
        }
        SetText(TimelinePlaybackBeat, "Beat " + CursorBeat.ToString("0.000", inv));
        if (TimelineSongPosLine != null && con != null && TimelineContent != null)
        {
            // The local X is the song's beat, as for the cursor. The inverse scale cancels the
            // content's stretch so the line keeps its width: a content scale of 100 gives 0.01. A
            // scale of zero falls back to 1 to avoid dividing by it.
            var p = TimelineSongPosLine.localPosition;
            TimelineSongPosLine.localPosition = new Vector3(con.songPositionInBeats, p.Y, p.Z);
            var s = TimelineSongPosLine.localScale;
            float sx = TimelineContent.localScale.X != 0 ? 1f / TimelineContent.localScale.X : 1f;
            if (s.X != sx) TimelineSongPosLine.localScale = new Vector3(sx, s.Y, s.Z);
        }

        // Space alone starts at the cursor or stops; with left shift held it pauses or resumes.
        // Typing a space into a text field does neither.
        if (EngineInput.GetKeyDown(KeyCode.Space) && !Editor.TextFieldFocused())
            PlayCheck(!EngineInput.GetKey(KeyCode.LeftShift));

        // Dragging and key scrolling come before the content is placed below, so the limit there
        // also holds for this frame's scrolling.
        DragCursor();
        ScrollByKeys();

        if (TimelineContent != null)
        {
            // While playing, the content slides so that the song's beat stays at the inset, but X
            // is held at 0 or less so nothing before beat 0 shows. At beat 1 the sum is 200 - 100
            // = 100, held at 0; from beat 2 on it scrolls, and beat 5 gives -300.
            var c = TimelineContent.localPosition;
            float x = c.X;
            if (IsPlaying && con != null) x = PlayingInset - UnitsPerBeat * con.songPositionInBeats;
            x = Math.Min(x, 0f);
            if (x != c.X) TimelineContent.localPosition = new Vector3(x, c.Y, c.Z);
        }

        // The content may have moved since the objects ticked, so the parking place is lined up
        // once more.
        PlaceParking();
        if (con != null) SetText(CurrentTempo, "            = " + con.songBpm.ToString(inv));

        if (!Editor.TextFieldFocused())
        {
            if (EngineInput.GetKeyDown(KeyCode.Alpha1)) timelineState.SetState(true, false, false);
            else if (EngineInput.GetKeyDown(KeyCode.Alpha2)) timelineState.SetState(false, true, false);
            else if (EngineInput.GetKeyDown(KeyCode.Alpha3)) timelineState.SetState(false, false, true);
        }

        // The measured tempo is shown once the song is loaded and a tempo above zero was found;
        // until then the label keeps its text.
        if (ObjectBeat != null && ObjectBeat.GetComponent<DataExample>() is { isLoad: true }
            && ObjectBeat.GetComponent<MusicAnalysisPlayer>() is { bpm: > 0f } analysis)
            SetText(PlayingBPM, analysis.bpm.ToString(CultureInfo.CurrentCulture));
    }

    /// <summary>The content's children drawn over the events (the cursor and the song-position line).</summary>
    internal int ContentOverlays => (TimelineSlider != null ? 1 : 0) + (TimelineSongPosLineRef != null ? 1 : 0) + (TimelineSongPosLine != null ? 1 : 0);

    /// <summary>
    /// Made on the first read of Parking, and again if it was destroyed.
    /// </summary>
    private RectTransform? parking;

    /// <summary>Where event objects out of view wait: off the interface, standing where the content stands.</summary>
    internal RectTransform? Parking
    {
        get
        {
            if (TimelineContent == null) return null;
            if (parking == null || !parking.IsAlive)
            {
                var go = new GameObject("TimelineOutOfView");
                // Being inactive, it hides whatever is put under it. Anchors, pivot and size are
                // copied from the content so that an object's local position means the same place
                // under either parent.
                go.SetActive(false);
                parking = go.AddComponent<RectTransform>();
                parking.anchorMin = TimelineContent.anchorMin;
                parking.anchorMax = TimelineContent.anchorMax;
                parking.pivot = TimelineContent.pivot;
                parking.sizeDelta = TimelineContent.rect.size;
            }
            return parking;
        }
    }

    /// <summary>
    /// Does nothing until a parking object exists, and writes position and scale just when they
    /// differ.
    /// </summary>
    private void PlaceParking()
    {
        if (parking == null || !parking.IsAlive || TimelineContent == null) return;
        var p = TimelineContent.position;
        if (parking.position != p) parking.position = p;
        // The parking object has no parent, so its local scale is its world scale and has to take
        // the content's whole accumulated scale.
        var s = TimelineContent.lossyScale;
        if (parking.localScale != s) parking.localScale = s;
    }

    // The event objects' updates: before the box and the editor's commit, in creation order. A copy, since an update
    // may add or remove objects.
    private readonly List<TimelineEventObj> ticking = new();

    private void UpdateEventObjects()
    {
        PlaceParking();
        ticking.Clear();
        ticking.AddRange(eventObjs);
        // An object destroyed by an earlier tick of this pass is skipped, and one added during the
        // pass gets its first tick in the next frame.
        foreach (var o in ticking)
            if (o != null && o.IsAlive) o.Tick();
        // Emptied so that the list does not hold on to removed objects between frames.
        ticking.Clear();
    }

    /// <summary>
    /// Compares first, because Update calls this each frame and an unchanged label should not be
    /// written again.
    /// </summary>
    private static void SetText(Text? label, string text)
    {
        if (label != null && label.text != text) label.text = text;
    }

    private void DragCursor()
    {
        // The press has to be on the grid with the song not playing. Once it has begun, the drag
        // is ended by the button's release and not by where the pointer is.
        if (EngineInput.GetMouseButton(1) && !IsPlaying && TimelineGridSelect != null && Editor.MouseInRectTransform(TimelineGridSelect))
            movingPlayback = true;
        else if (EngineInput.GetMouseButtonUp(1))
        {
            movingPlayback = false;
            return;
        }
        if (!movingPlayback || TimelineContent == null || TimelineSlider == null) return;
        var pointer = Editor.PointerWorld();
        var local = TimelineContent.InverseTransformPoint(new Vector3(pointer.X, pointer.Y, TimelineContent.position.Z));
        lastMousePos = new Vector2(local.X, local.Y);
        // The offset moves the rounding to the right: at a snap of 0.25, local X 1.1 becomes 1.22
        // and lands on 1.25, where plain rounding would give 1. The result is held at beat 0 or
        // later.
        float beat = Math.Max(0f, Mathp.Round2Nearest(local.X + 0.12f, snapInterval));
        if (beat != lastBeatPos) Con?.SetBeat(beat);
        lastBeatPos = beat;
        var p = TimelineSlider.localPosition;
        TimelineSlider.localPosition = new Vector3(beat, p.Y, p.Z);
    }

    private void ScrollByKeys()
    {
        if (TimelineContent == null || Editor.TextFieldFocused()) return;
        // In parent units per second: 750 is 7.5 beats per second, and left shift doubles it.
        // Moving the content right shows earlier beats, and the left key wins if both are held.
        float speed = EngineInput.GetKey(KeyCode.LeftShift) ? 1500f : 750f;
        var c = TimelineContent.localPosition;
        if (EngineInput.GetKey(KeyCode.LeftArrow)) TimelineContent.localPosition = c with { X = c.X + speed * Time.deltaTime };
        else if (EngineInput.GetKey(KeyCode.RightArrow)) TimelineContent.localPosition = c with { X = c.X - speed * Time.deltaTime };
    }

    // ---- playback ----

    public void PlayCheck(bool fromStart)
    {
        ObjectBeat?.GetComponent<DataExample>()?.OnSongInit();
        var con = Con;
        bool notStopped = con != null && con.NotStopped();
        // True switches between stopped and playing from the cursor; false switches between
        // playing and paused.
        if (fromStart)
        {
            if (notStopped)
            {
                Stop(CursorBeat);
                // The analysis markers are rebuilt at each stop made through here, after
                // GameManager has been told to stop.
                LoadNotes(true);
            }
            else Play(false, CursorBeat);
        }
        else
        {
            // A paused song resumes at the song line's beat, because the cursor does not follow
            // the song and may stand elsewhere. Without a pause, or without a line, it starts at
            // the cursor.
            if (con == null || !con.isPlaying)
                Play(false, TimelineSongPosLine != null && con != null && con.isPaused ? TimelineSongPosLine.localPosition.X : CursorBeat);
            else Pause();
        }
        var clip = con?.musicSource?.clip;
        var analysis = ObjectBeat != null ? ObjectBeat.GetComponent<MusicAnalysisPlayer>() : null;
        // The player may already hold the clip (it shares the song's source); it analyses each clip once.
        if (analysis != null && clip != null) analysis.song = clip;
        // The second source gets the same clip, and is left alone when it already holds it.
        var target = Initializer.Find()?.audioSourceTarget;
        if (target != null && clip != null && !ReferenceEquals(target.clip, clip)) target.clip = clip;
    }

    /// <summary>
    /// The time given is a beat: PlayCheck passes the X of the cursor or of the song line, and both
    /// count beats.
    /// </summary>
    public void Play(bool fromStart, float time)
    {
        _ = fromStart;
        var con = Con;
        // When resuming from a pause the existing line is kept, since it marks the beat to go on
        // from. In other cases an old line is removed before a new one is cloned, so two do not
        // show together.
        if (!(con != null && con.isPaused) && TimelineSongPosLineRef != null)
        {
            if (TimelineSongPosLine != null) Destroy(TimelineSongPosLine.gameObject);
            var line = Instantiate(TimelineSongPosLineRef.gameObject, TimelineSongPosLineRef.parent);
            line.name = "TimelineSongPosLine";
            line.SetActive(true);
            TimelineSongPosLine = (RectTransform)line.transform;
        }
        GameManager.instance?.Play(time);
        SetTimeButtonColors(false, true, true);
    }

    /// <summary>
    /// The time is a beat here as well: PlayCheck passes the cursor's.
    /// </summary>
    public void Stop(float time)
    {
        if (TimelineSongPosLine != null)
        {
            Destroy(TimelineSongPosLine.gameObject);
            // Cleared at once, so that Update and PlayCheck do not go on using the destroyed line.
            TimelineSongPosLine = null;
        }
        GameManager.instance?.Stop(time);
        SetTimeButtonColors(true, false, false);
    }

    /// <summary>
    /// Play stays enabled so that it can resume, and stop so that the preview can be ended from the
    /// pause.
    /// </summary>
    public void Pause()
    {
        GameManager.instance?.Pause();
        SetTimeButtonColors(true, false, true);
    }

    public void SetTimeButtonColors(bool playEnabled, bool pauseEnabled, bool stopEnabled)
    {
        SetButton(PlayBTN, playEnabled, PlayGreen);
        SetButton(PauseBTN, pauseEnabled, PauseBlue);
        SetButton(StopBTN, stopEnabled, StopRed);
    }

    /// <summary>
    /// Sets the tint along with the enabled state, so a grey icon means that the button cannot be
    /// pressed.
    /// </summary>
    private static void SetButton(Button? button, bool enabled, Color on)
    {
        if (button == null) return;
        button.interactable = enabled;
        SetIconColor(button, enabled ? on : Grey);
    }

    /// <summary>
    /// Icon and flag change together; without a conductor neither does, so the icon does not show a
    /// state that was not set.
    /// </summary>
    private void ToggleMetronome()
    {
        var con = Con;
        if (con == null) return;
        if (con.metronome)
        {
            SetIconColor(MetronomeBTN, Grey);
            con.metronome = false;
        }
        else
        {
            SetIconColor(MetronomeBTN, Colors.Hex2RGB("009FC6"));
            con.metronome = true;
        }
    }

    private void ToggleAutoplay()
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        // Runs before the flag is flipped, so it plays the state being entered: autoplay on now
        // means it is about to be off, hence "Disabled". AutoBtnUpdate reads the same flag the
        // other way round because it leaves it unchanged.
        PlayAutoplayState(gm.autoplay ? "Disabled" : "Idle");
        gm.autoplay = !gm.autoplay;
    }

    /// <summary>
    /// Brings the switch in line with the current flag without changing it, as Init needs at the
    /// start.
    /// </summary>
    public void AutoBtnUpdate()
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        PlayAutoplayState(gm.autoplay ? "Idle" : "Disabled");
    }

    private void PlayAutoplayState(string state)
    {
        var animator = AutoplayBTN != null ? AutoplayBTN.GetComponent<Animator>() : null;
        animator?.Play(state);
    }

    /// <summary>Shows an autoplay hit on the autoplay switch.</summary>
    public void PlayAutoplayAce() => PlayAutoplayState("Ace");

    /// <summary>
    /// Snaps to quarter steps and writes the result back to the slider: 1.1 becomes 1, and 0.05
    /// rounds to 0 and is raised to 0.25. If that write calls this listener again, the second pass
    /// finds the value already equal and the chain ends.
    /// </summary>
    public void SetPlaybackSpeed(float speed)
    {
        // Never 0: a stopped song clock would look like a hung preview.
        float snapped = Math.Max(0.25f, Mathp.Round2Nearest(speed, 0.25f));
        // The label is expected as the slider's fourth child; with fewer children the speed is
        // still applied, just not shown.
        if (PlaybackSpeed != null && PlaybackSpeed.transform.childCount > 3 && PlaybackSpeed.transform.GetChild(3).GetComponent<Text>() is { } label)
            label.text = string.Format(CultureInfo.InvariantCulture, "Playback Speed: {0}x", snapped);
        Con?.SetMusicPitch(snapped);
        if (PlaybackSpeed != null && PlaybackSpeed.value != snapped) PlaybackSpeed.value = snapped;
    }

    public void ResetPlaybackSpeed()
    {
        // Reached by a press of any button, so other presses are turned away here and stay free
        // for dragging the slider.
        if (!EngineInput.GetMouseButton(1) || PlaybackSpeed == null) return;
        if (PlaybackSpeed.transform.childCount > 3 && PlaybackSpeed.transform.GetChild(3).GetComponent<Text>() is { } label)
            label.text = "Playback Speed: 1x";
        // The pitch is not set here: the change of value reaches SetPlaybackSpeed through the
        // listener Init added, and that passes it to the conductor.
        PlaybackSpeed.value = 1f;
    }

    // ---- event objects ----

    /// <summary>The entity an object shows, none once it is removed.</summary>
    public Beatmap.Entity? EntityOf(TimelineEventObj obj) => entities.TryGetValue(obj, out var e) ? e : null;

    /// <summary>Whether the object is one of the timeline's (not yet removed).</summary>
    internal bool Holds(TimelineEventObj obj) => entities.ContainsKey(obj) || eventObjs.Contains(obj);

    /// <summary>The live object with this identifier.</summary>
    public TimelineEventObj? FindByID(string? id) =>
        id != null && byId.TryGetValue(id, out var o) && o != null && o.IsAlive ? o : null;

    /// <summary>
    /// Reads the objects directly, so it also sees a drag that began after this frame's flags were
    /// gathered.
    /// </summary>
    public bool InteractingWithEvents()
    {
        foreach (var o in eventObjs)
            if (o.moving || o.resizing) return true;
        return false;
    }

    public bool IsMouseAboveEvents()
    {
        foreach (var o in eventObjs)
            if (o.mouseHovering) return true;
        return false;
    }

    public bool CheckIfMouseInTimeline()
    {
        if (!gameObject.activeInHierarchy || TimelineContent == null) return false;
        // Tests the content's parent, the visible strip, since the content itself scrolls and
        // reaches out of view.
        return TimelineContent.parent is RectTransform strip && Editor.MouseInRectTransform(strip);
    }

    /// <summary>
    /// Tracks run downwards from 0, so Y is zero or negative. With tracks of 60 and four layers,
    /// -100 goes to -120, the third track, and -400 is held at -180, the last one.
    /// </summary>
    public float SnapToLayer(float y)
    {
        float h = LayerHeight();
        return Math.Clamp(Mathp.Round2Nearest(y, h), -(LayerCount - 1) * h, 0f);
    }

    public void Move()
    {
    }

    public void Undo()
    {
    }

    /// <summary>Whether an entity of the remix has this beat and track.</summary>
    /// <summary>Whether an entity holds the beat and track; <paramref name="except"/> is not counted there.</summary>
    internal bool SlotTaken(float beat, int track, Beatmap.Entity? except = null)
    {
        // The remix is counted once, at the first check of a frame; later checks in that frame are
        // plain lookups. Without a GameManager the counts stay empty and each slot is free.
        if (slotsFrame != Time.frameCount)
        {
            slots.Clear();
            var gm = GameManager.instance;
            if (gm != null)
                foreach (var e in gm.Beatmap.entities) Count(e.beat, e.track, 1);
            slotsFrame = Time.frameCount;
        }
        int held = slots.TryGetValue((beat, track), out int n) ? n : 0;
        // Takes away the excepted entity's own share if it stands on this slot. Alone there it
        // leaves 0, so the slot is free to it; with a second entity on the same slot 1 remains,
        // and the slot is taken.
        if (except != null && except.beat == beat && except.track == track) held--;
        return held > 0;
    }

    /// <summary>
    /// Has to be told about each change of beat or track made after the count. If nothing was
    /// counted in this frame there is nothing to correct, as the next check reads the entities
    /// anew.
    /// </summary>
    internal void SlotMoved(float oldBeat, int oldTrack, float beat, int track)
    {
        if (slotsFrame != Time.frameCount || (oldBeat == beat && oldTrack == track)) return;
        Count(oldBeat, oldTrack, -1);
        Count(beat, track, 1);
    }

    /// <summary>
    /// A missing slot starts at 0. A count that falls back to 0 stays in the table and reads as
    /// free.
    /// </summary>
    private void Count(float beat, int track, int by)
    {
        slots.TryGetValue((beat, track), out int n);
        slots[(beat, track)] = n + by;
    }

    /// <summary>
    /// Makes the next check recount even within the same frame, for when entities were added,
    /// removed or replaced.
    /// </summary>
    private void SlotsChanged() => slotsFrame = -1;

    /// <summary>
    /// Several requests within one frame end in a single sort.
    /// </summary>
    private bool sortPending;

    /// <summary>Asks for the remix to be sorted after this frame's updates.</summary>
    internal void SortSoon() => sortPending = true;

    protected override void LateUpdate()
    {
        if (!sortPending) return;
        // Cleared before sorting, so that a request made during the sort is kept for the next
        // frame.
        sortPending = false;
        GameManager.instance?.SortEventsList();
    }

    public void LoadRemix()
    {
        // The panel's event leaves with the old remix; edits must not go on into it unseen.
        if (EventParameterManager.instance is { active: true } panel) panel.Disable();
        // Objects, list and both lookups go together, and the selection is dropped with them, so
        // nothing still refers to the old remix when the new objects are made.
        foreach (var o in eventObjs)
            if (o != null && o.IsAlive) Destroy(o.gameObject);
        eventObjs.Clear();
        entities.Clear();
        byId.Clear();
        Selections.instance?.DeselectAll();
        SlotsChanged();
        // The tempo track shows the tempo changes of the remix now loaded.
        TempoTimeline.instance?.RebuildMarkers();
        var gm = GameManager.instance;
        if (gm == null) return;
        float h = LayerHeight();
        // Walks a copy, so the loop does not depend on the remix's list staying unchanged. The
        // entities are already in the remix, so addEvent is false and they are just linked to new
        // objects.
        foreach (var e in gm.Beatmap.entities.ToArray())
            AddEventObject(e.datamodel ?? "", false, new Vector3(e.beat, -e.track * h, 0f), e, false, RandomID());
    }

    /// <summary>
    /// Serves three cases: an entity of the remix gets its object (entity given, addEvent false), a
    /// new event follows the pointer (dragNDrop), or an event is also put into the remix
    /// (addEvent), with an entity made if none is given. Returns null without a template.
    /// </summary>
    public TimelineEventObj? AddEventObject(string eventName, bool dragNDrop, Vector3 pos, Beatmap.Entity? entity, bool addEvent, string eventId)
    {
        if (TimelineEventObjRef == null) return null;
        var go = Instantiate(TimelineEventObjRef.gameObject, TimelineEventObjRef.transform.parent);
        var obj = go.GetComponent<TimelineEventObj>()!;
        go.transform.localPosition = pos;
        float h = LayerHeight();

        // The name is split at slashes into game, action and an optional third part; missing parts
        // become empty strings so the lookups below need no length checks.
        string[] parts = (eventName ?? "").Split('/');
        string seg0 = parts[0], seg1 = parts.Length > 1 ? parts[1] : "", seg2 = parts.Length > 2 ? parts[2] : "";
        if (obj.label != null) obj.label.text = seg1;
        // A game switch shows the icon of the game it switches to, its third part, and not that of
        // the first.
        if (obj.Icon != null) obj.Icon.sprite = Editor.GameIcon(seg1 == "switchGame" ? seg2 : seg0);

        var caller = EventCaller.instance;
        var game = caller?.GetMinigame(seg0);
        var action = game != null ? caller!.GetGameAction(game, seg1) : null;
        var rt = obj.rectTransform!;
        if (action != null)
        {
            float width;
            if (action.resizable)
            {
                obj.resizable = true;
                // Widths are in beats, like the content's local X. A stored length is used for an
                // entity that is not being dragged in; a new or dragged object starts at the
                // action's default.
                width = entity == null || entity.length == action.defaultLength || dragNDrop ? action.defaultLength : entity.length;
            }
            else
            {
                width = action.defaultLength;
                obj.length = action.defaultLength;
            }
            rt.sizeDelta = new Vector2(width, h);
        }

        go.SetActive(true);

        if (dragNDrop)
        {
            var pointer = Editor.PointerWorld();
            go.transform.position = new Vector3(pointer.X, pointer.Y, go.transform.position.Z);
            Selections.instance?.ClickSelect(obj);
            // Held by its vertical middle: the drag keeps the grab point half a track above the object's top, so a
            // new event lands on the track under the pointer rather than the one below it.
            obj.startPosX = 0f;
            // See the grab point rule above: startPosX stays 0, so there is no offset along the
            // beats.
            obj.startPosY = -TimelineEventObj.GrabDrop;
            // No slot yet: its first place on the timeline is checked, also beat 0 on track 0 (where a fresh
            // object's last position already stands).
            obj.lastPos = new Vector3(float.NegativeInfinity, float.NegativeInfinity, 0f);
            obj.moving = true;
            // Raised here as well, because the flags are gathered at the start of a frame and
            // would miss this drag until the next one.
            anyMoving = true;
        }
        else if (entity != null)
        {
            entity.eventObj = obj;
            // Reads the track back from the height: -120 with tracks of 60 gives 2. The cast cuts
            // towards zero, so the position has to lie on a track line; -119 would give 1.
            entity.track = -(int)(go.transform.localPosition.Y / h);
        }

        if (addEvent)
        {
            var gm = GameManager.instance;
            bool made = entity == null;
            if (made)
            {
                entity = new Beatmap.Entity { datamodel = eventName, valStr = "" };
                entity.eventObj = obj;
            }
            else entity!.eventObj = obj;
            if (gm != null)
            {
                gm.Beatmap.entities.Add(entity);
                gm.SortEventsList();
                // Has to follow the sort, since the dispatcher's index is corrected by the place
                // the entity ends up at.
                RepointAfterInsert(gm, entity);
            }
            // An entity that was passed in keeps its own values; defaults are written just for one
            // made here.
            if (made) WriteDefaults(entity, parts, game);
        }

        if (entity != null)
        {
            // An object dragged in without an entity skips this block, so EntityOf gives null for
            // it although eventObjs holds it.
            entities[obj] = entity;
            obj.entity = entity;
            // An action of fixed size uses its default length even if the entity stores another
            // one.
            if (!dragNDrop) obj.length = action != null && !action.resizable ? action.defaultLength : entity.length;
        }
        eventObjs.Add(obj);
        obj.eventObjID = eventId;
        byId[eventId] = obj;
        SlotsChanged();
        return obj;
    }

    /// <summary>
    /// Fills a new entity with the default of each parameter its action declares; an unknown game,
    /// a name without an action part or an action without parameters leaves it as it is.
    /// </summary>
    private static void WriteDefaults(Beatmap.Entity entity, string[] parts, Minigames.Minigame? game)
    {
        if (game == null || parts.Length < 2) return;
        // The action is looked up without its game: a/b/c becomes b/c. A game switch carries its
        // target as a third part, so it is cut back to the bare action name.
        string name = parts.Length > 2 ? parts[1] + "/" + parts[2] : parts[1];
        if (name.Contains("switchGame", StringComparison.Ordinal)) name = "switchGame";
        // A game that is not null was found through this same instance, so the instance exists.
        var action = EventCaller.instance!.GetGameAction(game, name);
        if (action?.parameters == null) return;
        foreach (var p in action.parameters)
        {
            // The ranged number and text types describe a parameter, so their inner default is
            // stored; values of other types are stored as they are.
            entity[p.propertyName] = p.parameter switch
            {
                EntityTypes.Integer i => i.val,
                EntityTypes.Float f => f.val,
                EntityTypes.String s => s.str,
                var other => other,
            };
        }
    }

    /// <summary>The secondary press on an event object: the property panel opens for its entity.</summary>
    public void OpenPropertyPanel(Beatmap.Entity entity)
    {
        var panel = EventParameterManager.instance;
        if (panel == null) return;
        // The panel's object is made active before it is given the entity to show.
        panel.gameObject.SetActive(true);
        panel.AddParams(entity);
    }

    /// <summary>
    /// Takes the event out of the panel, the lookups and the remix before its object is destroyed,
    /// so none of them is left pointing at a dead object. An entity without an object is still
    /// removed from the remix.
    /// </summary>
    public void DestroyEventObject(Beatmap.Entity entity)
    {
        if (EventParameterManager.instance is { active: true } panel && panel.entity == entity) panel.Disable();
        var gm = GameManager.instance;
        var obj = entity.eventObj;
        if (obj != null)
        {
            eventObjs.Remove(obj);
            entities.Remove(obj);
            // The identifier is released if it still belongs to this object, so another object
            // registered under it later stays findable.
            if (byId.TryGetValue(obj.eventObjID, out var same) && same == obj) byId.Remove(obj.eventObjID);
        }
        if (gm != null)
        {
            // An entity that is not in the remix gives -1 and leaves the dispatcher's index alone.
            int index = gm.Beatmap.entities.IndexOf(entity);
            if (index >= 0)
            {
                gm.Beatmap.entities.RemoveAt(index);
                // The dispatcher's next event keeps its place: nothing is skipped and the index stays in range.
                if (index < gm.currentEvent) gm.currentEvent--;
                // The count itself is allowed and means that no event is left. For a removal in
                // front of the index, 5 with index 2 removed becomes 4, which is the same event as
                // before.
                gm.currentEvent = Math.Clamp(gm.currentEvent, 0, Math.Max(0, gm.Beatmap.entities.Count));
            }
        }
        if (obj != null && obj.IsAlive) Destroy(obj.gameObject);
        gm?.SortEventsList();
        SlotsChanged();
    }

    /// <summary>An event added while the song plays must not shift the dispatcher past the next event.</summary>
    private static void RepointAfterInsert(GameManager gm, Beatmap.Entity added)
    {
        // The correction applies just while the song is not stopped.
        if (Con == null || !Con.NotStopped()) return;
        int index = gm.Beatmap.entities.IndexOf(added);
        // With the next event at 5, an insert at 2 moves it to 6. An insert at 5 itself changes
        // nothing, so the added event becomes the next one.
        if (index >= 0 && index < gm.currentEvent) gm.currentEvent++;
    }
}
