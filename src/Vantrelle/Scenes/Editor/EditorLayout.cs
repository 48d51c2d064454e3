/*
 * Builds the editor's object tree in code, with no scene asset to load it from. Build makes the
 * canvas, then runs the section builders in turn; siblings draw in order, so later sections lie
 * over earlier ones. The references needed afterwards gather in a Parts object, and its Apply
 * copies them to the Editor's fields once Build has returned. The sections rest on the small
 * builders at the end, which turn top-left coordinates into anchors and offsets. Inside the
 * timeline's content the horizontal unit is a beat, so whatever must keep a fixed width there is
 * scaled back by 1 / UnitsPerBeat.
 */
using System.Numerics;
using Vantrelle.Engine.Animation;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>
/// The editor's interface at the canvas's 1920x1080 units: the toolbar along the top, the event picker on the left,
/// the preview in the middle, the timeline with its controls along the bottom. Positions are given from the top left.
/// </summary>
public static partial class EditorLayout
{
    public static readonly Color Background = new(0.10f, 0.10f, 0.13f, 1f);
    private static readonly Color Panel = new(0.15f, 0.15f, 0.19f, 1f);
    private static readonly Color PanelDark = new(0.12f, 0.12f, 0.155f, 1f);
    private static readonly Color ButtonCol = new(0.22f, 0.22f, 0.28f, 1f);
    private static readonly Color TextCol = new(0.9f, 0.9f, 0.94f, 1f);
    private static readonly Color Dim = new(0.62f, 0.63f, 0.7f, 1f);

    /// <summary>
    /// Four tracks make 240 units; with the 30-unit tempo and music rows the strip comes to 300.
    /// The headers on the left are placed from the same constant, so they stay level with their
    /// lanes when it changes.
    /// </summary>
    public const float TrackHeight = 60f;
    /// <summary>
    /// Seven rows fill the list: 7 * 48 = 336, from y 258 to 594. The hint below ends at 620,
    /// exactly the picker's height, so a taller row pushes the hint out of the panel.
    /// </summary>
    public const float RowHeight = 48f;
    /// <summary>
    /// The strip starts at x 208 and the song info at x 1280, so a width over 1072 would run
    /// underneath the info panel.
    /// </summary>
    public const float StripWidth = Timeline.WindowBeats * Timeline.UnitsPerBeat;

    /// <summary>What the builder made, handed to the editor's fields.</summary>
    public sealed class Parts
    {
        /// <summary>
        /// The null! fields are empty until the section builders have run, so read them only from
        /// the object Build returns.
        /// </summary>
        public Canvas canvas = null!;
        public Timeline timeline = null!;
        public RawImage screen = null!;
        public RenderTexture screenTexture = null!;
        public RectTransform grid = null!;
        public Text title = null!;
        public Text buildDate = null!;
        /// <summary>
        /// Keyed by the captions listed in Toolbar, which serve as lookup key, caption and object
        /// name prefix alike.
        /// </summary>
        public readonly Dictionary<string, Button> toolbar = new();

        /// <summary>
        /// Call it with a Parts that came from Build. The lookups use literal captions, so renaming
        /// a button in Toolbar without changing it here ends in a KeyNotFoundException.
        /// </summary>
        public void Apply(Editor e)
        {
            e.MainCanvas = canvas;
            e.Screen = screen;
            e.ScreenRenderTexture = screenTexture;
            e.GridGameSelector = grid;
            e.Timeline = timeline;
            e.GameEventSelectorTitle = title;
            e.buildDate = buildDate;
            e.NewBTN = toolbar["New"];
            e.OpenBTN = toolbar["Open"];
            e.SaveBTN = toolbar["Save"];
            e.UndoBTN = toolbar["Undo"];
            e.RedoBTN = toolbar["Redo"];
            e.MusicSelectBTN = toolbar["Music"];
            e.EditorSettingsBTN = toolbar["Settings"];
            e.EditorThemeBTN = toolbar["Theme"];
            e.FullScreenBTN = toolbar["Preview"];
        }
    }

    /// <summary>
    /// Returns the filled Parts without touching an Editor; the caller hands them over with Apply.
    /// The order of the section calls is also the drawing order, which is why the selection box and
    /// the tooltip come last.
    /// </summary>
    public static Parts Build()
    {
        var parts = new Parts();
        var root = new GameObject("EditorCanvas");
        // Added before anything else because the cast below needs the root's transform to be a
        // RectTransform.
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.planeDistance = 10f;
        root.AddComponent<CanvasScaler>();
        parts.canvas = canvas;
        var rt = (RectTransform)root.transform;

        root.AddComponent<CommandManager>();
        root.AddComponent<Selections>();

        // Made first so that it lies behind the other sections, and kept out of raycasts so that
        // empty areas don't count as a hit.
        Img("Background", rt, 0, 0, 1920, 1080, Background).raycastTarget = false;
        Toolbar(rt, parts);
        Picker(rt, parts);
        Preview(rt, parts);
        TimelinePanel(rt, parts);
        BoxAndTooltip(rt);
        return parts;
    }

    // ---- toolbar ----

    private static void Toolbar(RectTransform canvas, Parts parts)
    {
        Img("Toolbar", canvas, 0, 0, 1920, 64, Panel);
        string[] names = { "New", "Open", "Save", "Undo", "Redo", "Music", "Settings", "Theme", "Preview" };
        float x = 10;
        foreach (var name in names)
        {
            // The x positions run 10, 112, 214, then 330 after the wider step behind Save, and so
            // on to Preview at 882. That one ends at 978, just short of the title at 1000, so
            // another button needs the title moved.
            parts.toolbar[name] = IconButton(name + "BTN", canvas, x, 6, 96, 52, name, new Color(0.85f, 0.86f, 0.92f, 1f));
            // A step is the 96-unit button plus a gap: 6 units within a group, 20 after the last
            // button of a group.
            x += name is "Save" or "Redo" or "Music" or "Theme" ? 116 : 102;
        }
        var title = Label("EditorTitle", canvas, 1000, 8, 460, 48, 30, "Vantrelle Remix Editor", TextAlignment.MiddleRight);
        title.color = Dim;
        parts.buildDate = Label("BuildDate", canvas, 1480, 8, 430, 48, 20, "Build Date : unknown", TextAlignment.MiddleRight);
        parts.buildDate.color = Dim;
    }

    /// <summary>A button whose child 0 is its icon (tinted by the editor), with the caption drawn on the icon.</summary>
    private static Button IconButton(string name, RectTransform parent, float x, float y, float w, float h, string caption, Color iconColor)
    {
        var image = Img(name, parent, x, y, w, h, ButtonCol);
        var button = image.gameObject.AddComponent<Button>();
        // Must stay the first child: the autoplay button's look fetches its icon with GetChild(0).
        var icon = Img("Icon", image.rectTransform, 4, 4, w - 8, h - 8, iconColor);
        // Icon and caption ignore the pointer, so that a click lands on the button's own image
        // below them.
        icon.raycastTarget = false;
        var label = Label("Caption", icon.rectTransform, 0, 0, w - 8, h - 8, 22, caption, TextAlignment.MiddleCenter);
        label.color = new Color(0.08f, 0.08f, 0.1f, 1f);
        label.raycastTarget = false;
        // a light rim keeps the caption readable on the dark icon colours (the pause button's blue)
        var rim = label.gameObject.AddComponent<Outline>();
        rim.effectColor = new Color(1f, 1f, 1f, 0.55f);
        rim.effectDistance = new Vector2(1f, -1f);
        return button;
    }

    // ---- event picker ----

    private static void Picker(RectTransform canvas, Parts parts)
    {
        // The title hangs on this area and not on the inner panel, so it stays visible when the
        // property panel hides the picker.
        var area = Img("EventPicker", canvas, 8, 72, 436, 620, Panel).rectTransform;
        parts.title = Label("GameEventSelectorTitle", area, 12, 6, 412, 44, 24, "Select game event", TextAlignment.MiddleLeft);
        // The picker's own parts, which the property panel hides while it shows in their place under the title.
        var panel = Rect("EventSelector", area, 0, 0, 436, 620);

        var grid = Rect("GridGameSelector", panel, 12, 54, 412, 200);
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        // Four columns fill the width exactly (4 * 94 + 3 * 12 = 412) and two rows take 198 of the
        // 200 units in height. A third row would run into the event list at y 258.
        layout.cellSize = new Vector2(94, 94);
        layout.spacing = new Vector2(12, 10);
        var template = Img("GameIconTemplate", grid, 0, 0, 94, 94, Color.white);
        // Four units larger than the icon on all sides (94 + 2 * 4 = 102), so the gold edges
        // surround the picture instead of covering it.
        var frame = Rect("SelectionFrame", template.rectTransform, -4, -4, 102, 102);
        var gold = new Color(1f, 0.85f, 0.3f, 1f);
        Edge(frame, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 4), gold);
        Edge(frame, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 4), gold);
        Edge(frame, new Vector2(0, 0), new Vector2(0, 1), new Vector2(4, 0), gold);
        Edge(frame, new Vector2(1, 0), new Vector2(1, 1), new Vector2(4, 0), gold);
        frame.gameObject.SetActive(false);
        template.gameObject.AddComponent<Button>();
        template.gameObject.AddComponent<GridGameSelectorGame>();
        // Kept inactive, so the template itself doesn't show up as a game in the grid.
        template.gameObject.SetActive(false);
        parts.grid = grid;
        var selector = grid.gameObject.AddComponent<GridGameSelector>();

        // the list: seven rows in view, the content scrolling by whole rows
        var view = Img("EventList", panel, 12, 258, 412, RowHeight * 7, PanelDark).rectTransform;
        // Cuts off the rows that scroll beyond the seven in view.
        view.gameObject.AddComponent<RectMask2D>();
        view.gameObject.AddComponent<GridGameSelectorList>().selector = selector;
        var content = Rect("Content", view, 0, 0, 412, RowHeight * 7);
        var row = Label("EventRef", content, 0, 0, 412, RowHeight, 26, "", TextAlignment.MiddleLeft);
        row.raycastTarget = false;
        row.gameObject.SetActive(false);
        // Created before the Events holder, so the translucent bar lies behind the event names and
        // doesn't tint them.
        var bar = Img("CurrentSelected", content, 0, 0, 412, RowHeight, new Color(1f, 1f, 1f, 0.16f));
        bar.raycastTarget = false;
        Rect("Events", content, 16, 0, 396, RowHeight * 7);
        selector.EventRef = row.gameObject;
        selector.CurrentSelected = bar.gameObject;

        var hint = Label("PickerHint", panel, 12, 258 + RowHeight * 7 + 2, 412, 24, 17,
            "Up/Down or the wheel pick a row; drag it out", TextAlignment.MiddleLeft);
        hint.color = Dim;

        // Takes the same place under the title as the picker's panel, and is handed that panel's
        // object so it can hide it. It needs the selector too, so this step follows the grid's
        // setup.
        var properties = PropertyPanelLayout.Build(Rect("PropertyPanelArea", area, 12, 54, 412, 560), panel.gameObject);
        properties.gridGameSelector = selector;
    }

    // ---- preview ----

    private static void Preview(RectTransform canvas, Parts parts)
    {
        // Leaves a black margin of 8 units to the left and right of the screen; top and bottom are
        // flush with it.
        Img("PreviewFrame", canvas, 452, 72, 1118, 620, Color.black).raycastTarget = false;
        // The texture is 16:9 and so, to within a fraction of a unit, is the 1102 by 620 image
        // that shows it. Change both together or the preview looks stretched.
        parts.screenTexture = new RenderTexture(1280, 720);
        var go = Rect("Screen", canvas, 460, 72, 1102, 620).gameObject;
        parts.screen = go.AddComponent<RawImage>();
        parts.screen.raycastTarget = false;
    }

    // ---- timeline ----

    private static void TimelinePanel(RectTransform canvas, Parts parts)
    {
        var panel = Img("TimelinePanel", canvas, 0, 700, 1920, 380, Panel).rectTransform;
        var go = panel.gameObject;
        var t = go.AddComponent<Timeline>();
        parts.timeline = t;

        // controls row
        t.PlayBTN = IconButton("PlayBTN", panel, 10, 8, 80, 48, "Play", Color.white);
        t.PauseBTN = IconButton("PauseBTN", panel, 96, 8, 80, 48, "Pause", Color.white);
        t.StopBTN = IconButton("StopBTN", panel, 182, 8, 80, 48, "Stop", Color.white);
        t.MetronomeBTN = IconButton("MetronomeBTN", panel, 282, 8, 96, 48, "Metro", Color.white);
        var auto = IconButton("AutoplayBTN", panel, 384, 8, 96, 48, "Auto", Color.white);
        var animator = auto.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = AutoplayController();
        var look = auto.gameObject.AddComponent<AutoplayLook>();
        look.animator = animator;
        // Child 0 is the icon IconButton made; the animator and this component sit on the button
        // itself.
        look.icon = auto.transform.GetChild(0).GetComponent<Graphic>();
        t.AutoplayBTN = auto.gameObject;
        t.SelectionsBTN = IconButton("SelectionsBTN", panel, 500, 8, 96, 48, "Select", Color.white);
        t.TempoChangeBTN = IconButton("TempoChangeBTN", panel, 602, 8, 96, 48, "Tempo", Color.white);
        t.MusicVolumeBTN = IconButton("MusicVolumeBTN", panel, 704, 8, 96, 48, "Volume", Color.white);
        t.PlaybackSpeed = SpeedSlider(panel, 820, 8, 300, 48);
        t.TimelinePlaybackBeat = Label("TimelinePlaybackBeat", panel, 1140, 8, 200, 48, 24, "Beat 0.000", TextAlignment.MiddleLeft);

        // headers
        var theme = go.AddComponent<EditorTheme>();
        theme.ThemeTXT = ThemeText();
        // The header rows repeat the strip's division: tempo from y 72 to 102, tracks to 342,
        // music to 372. This one is also passed on to TimelineViews, which puts the starting tempo
        // field in its right half.
        var tempoHeader = Img("TempoLayer", panel, 8, 72, 192, 30, Color.white);
        Label("Caption", tempoHeader.rectTransform, 8, 0, 176, 30, 20, "Tempo", TextAlignment.MiddleLeft).color = Color.black;
        var layers = Rect("LayerHeaders", panel, 8, 102, 192, TrackHeight * 4);
        var stack = layers.gameObject.AddComponent<VerticalLayoutGroup>();
        stack.spacing = 0;
        var layerTemplate = Img("LayerTemplate", layers, 0, 0, 192, TrackHeight, Color.white);
        Label("Caption", layerTemplate.rectTransform, 8, 0, 176, TrackHeight, 22, "Track", TextAlignment.MiddleLeft).color = Color.black;
        var musicHeader = Img("MusicLayer", panel, 8, 102 + TrackHeight * 4, 192, 30, Color.white);
        Label("Caption", musicHeader.rectTransform, 8, 0, 176, 30, 20, "Music", TextAlignment.MiddleLeft).color = Color.black;
        theme.layer = layerTemplate;
        theme.tempoLayer = tempoHeader;
        theme.musicLayer = musicHeader;

        // the strip: a tempo row, the four tracks, a music row; the content scrolls in it at 100 units a beat
        float stripHeight = 30 + TrackHeight * 4 + 30;
        var strip = Img("TimelineStrip", panel, 208, 72, StripWidth, stripHeight, PanelDark).rectTransform;
        // The content is moved sideways under the strip, and the mask hides what leaves the
        // window.
        strip.gameObject.AddComponent<RectMask2D>();
        t.TimelineGridSelect = strip;
        // TempoTrack looks this row up by its name to attach the tempo component. Under another
        // name it would make a second, empty row instead, so keep the two strings equal and create
        // this before TimelineViews runs.
        Img("TempoRow", strip, 0, 0, StripWidth, 30, new Color(0.18f, 0.16f, 0.14f, 1f)).raycastTarget = false;
        // Starts below the tempo row, so a y of 0 inside it is the top of the first track.
        var layersRect = Rect("LayersRect", strip, 0, 30, StripWidth, TrackHeight * 4);
        for (int i = 0; i < 4; i++)
            Img("Lane" + (i + 1), layersRect, 0, i * TrackHeight, StripWidth, TrackHeight,
                i % 2 == 0 ? new Color(0.16f, 0.16f, 0.2f, 1f) : new Color(0.13f, 0.13f, 0.17f, 1f)).raycastTarget = false;
        t.LayersRect = layersRect;
        Img("MusicRow", strip, 0, 30 + TrackHeight * 4, StripWidth, 30, new Color(0.12f, 0.16f, 0.18f, 1f)).raycastTarget = false;

        var content = Rect("TimelineContent", strip, 0, 30, 1, TrackHeight * 4);
        // One local unit across becomes one beat, so children take their x and width straight in
        // beats; heights stay in canvas units. At 100 units a beat, a child at x 2.5 stands 250
        // units from the content's origin.
        content.localScale = new Vector3(Timeline.UnitsPerBeat, 1f, 1f);
        t.TimelineContent = content;

        t.TimelineEventObjRef = EventTemplate(content);
        // Must come before the cursor and the position line, so that these two draw over the tempo
        // markers. The grid, analysis markers and waveform move themselves to the back, behind the
        // event template made above.
        TimelineViews(t, strip, content, tempoHeader);

        // The content begins 30 below the strip's top, so -30 brings the line up to the tempo row,
        // and its height carries it down through the music row.
        var cursor = Img("TimelineSlider", content, 0, -30, 3, stripHeight, new Color(1f, 1f, 1f, 0.85f));
        cursor.raycastTarget = false;
        // Centres the line on its beat; with the builder's left pivot it would start there and lie
        // to the right.
        cursor.rectTransform.pivot = new Vector2(0.5f, 1f);
        // Cancels the content's scale, so the line stays 3 canvas units wide instead of 3 beats.
        cursor.rectTransform.localScale = new Vector3(1f / Timeline.UnitsPerBeat, 1f, 1f);
        t.TimelineSlider = cursor.rectTransform;

        var line = Img("TimelineSongPosLineRef", content, 0, -30, 3, stripHeight, new Color(1f, 0.3f, 0.3f, 1f));
        line.raycastTarget = false;
        line.rectTransform.pivot = new Vector2(0.5f, 1f);
        line.rectTransform.localScale = new Vector3(1f / Timeline.UnitsPerBeat, 1f, 1f);
        line.gameObject.SetActive(false);
        t.TimelineSongPosLineRef = line.rectTransform;

        // the song's place
        var info = Img("SongInfo", panel, 1280, 72, 632, stripHeight, PanelDark).rectTransform;
        t.SongBeat = Label("SongBeat", info, 16, 8, 600, 44, 30, "Beat 0.000", TextAlignment.MiddleLeft);
        t.SongPos = Label("SongPos", info, 16, 56, 600, 44, 30, "00:00:000", TextAlignment.MiddleLeft);
        t.CurrentTempo = Label("CurrentTempo", info, 16, 104, 600, 44, 30, "", TextAlignment.MiddleLeft);
        Label("TempoCaption", info, 16, 104, 140, 44, 30, "BPM", TextAlignment.MiddleLeft).color = Dim;
        t.PlayingBPM = Label("PlayingBPM", info, 16, 152, 600, 44, 24, "", TextAlignment.MiddleLeft);
        t.PlayingBPM.color = Dim;
        var help = Label("Keys", info, 16, 196, 600, 100, 18,
            "Space play/stop · Shift+Space pause · Tab preview · Delete · Ctrl+Z/Y\nRight-drag the strip moves the cursor · arrows scroll (Shift faster)",
            TextAlignment.UpperLeft);
        help.color = Dim;
    }

    /// <summary>
    /// The bar runs from y 30 to 40 and the handle from 25 to 45, so both are centred on 35, with
    /// the label above them.
    /// </summary>
    private static Slider SpeedSlider(RectTransform parent, float x, float y, float w, float h)
    {
        var root = Rect("PlaybackSpeed", parent, x, y, w, h);
        var back = Img("Background", root, 0, 30, w, 10, new Color(0.3f, 0.3f, 0.36f, 1f));
        back.raycastTarget = true;
        var fillArea = Rect("Fill Area", root, 0, 30, w, 10);
        var fill = Img("Fill", fillArea, 0, 0, w, 10, new Color(0.45f, 0.6f, 0.95f, 1f));
        fill.raycastTarget = false;
        var handleArea = Rect("Handle Slide Area", root, 0, 25, w, 20);
        var handle = Img("Handle", handleArea, 0, 0, 14, 20, Color.white);
        var label = Label("Label", root, 0, 0, w, 28, 20, "Playback Speed: 1x", TextAlignment.MiddleLeft);
        label.raycastTarget = false;
        var slider = root.gameObject.AddComponent<Slider>();
        // The fill gives up its own size and takes its extent from its anchors within the fill
        // area.
        slider.fillRect = Stretch(fill.rectTransform);
        slider.handleRect = handle.rectTransform;
        slider.targetGraphic = handle;
        slider.minValue = 0f;
        slider.maxValue = 2f;
        // Starts at normal speed without raising a change event, so building the slider can't
        // alter the playback speed.
        slider.SetValueWithoutNotify(1f);
        return slider;
    }

    /// <summary>
    /// Makes a rectangle fill its parent and follow its size. It overwrites the position and size
    /// given at creation, which is why callers pass zeros there, and returns the same transform so
    /// it can be used inline.
    /// </summary>
    private static RectTransform Stretch(RectTransform rt)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        return rt;
    }

    /// <summary>
    /// The clips hold no sprites, so the states change no picture by themselves; what they offer is
    /// their names and which one is current. Idle is kept in a variable because it has to be set as
    /// the default.
    /// </summary>
    private static AnimatorController AutoplayController()
    {
        var controller = new AnimatorController("Autoplay");
        var empty = Array.Empty<Sprite>();
        var idle = controller.AddState("Idle", new AnimationClip("Idle", empty, 1f, true));
        controller.AddState("Disabled", new AnimationClip("Disabled", empty, 1f, true));
        controller.AddState("Ace", new AnimationClip("Ace", empty, 1f, true));
        controller.defaultState = idle;
        return controller;
    }

    /// <summary>
    /// Gives null when the built-in theme text isn't found, and the theme component then receives
    /// null; otherwise the text is wrapped as UTF-8 bytes.
    /// </summary>
    private static TextAsset? ThemeText()
    {
        var text = Resources.LoadText(EditorTheme.BuiltInKey);
        return text == null ? null : new TextAsset("Default", System.Text.Encoding.UTF8.GetBytes(text));
    }

    /// <summary>
    /// The event object's template: 0 body, 1 resize handles, 2 icon, 3 label, 4 selection highlight, 5 outline. The
    /// icon and label undo the content's beat scale so they draw at the canvas's own size.
    /// </summary>
    private static TimelineEventObj EventTemplate(RectTransform content)
    {
        // One beat wide and one track high. Its children are created in the order the summary
        // lists, so insert new ones only at the end.
        var rt = Rect("TimelineEventObj", content, 0, 0, 1, TrackHeight);
        var obj = rt.gameObject.AddComponent<TimelineEventObj>();
        obj.rectTransform = rt;
        float inverse = 1f / Timeline.UnitsPerBeat;

        var body = Img("Body", rt, 0, 0, 0, 0, Color.white);
        Stretch(body.rectTransform);

        var resize = Stretch(Rect("ResizeGraphic", rt, 0, 0, 0, 0));
        obj.resizeGraphic = resize;
        obj.leftDrag = Handle(resize, obj, left: true);
        obj.rightDrag = Handle(resize, obj, left: false);
        var grip = Img("Grip", resize, 0, 0, 0, 0, Color.white);
        grip.raycastTarget = false;
        // Anchored along the bottom edge, it spans the event's full width at a height of 4 units.
        grip.rectTransform.anchorMin = new Vector2(0f, 0f);
        grip.rectTransform.anchorMax = new Vector2(1f, 0f);
        grip.rectTransform.pivot = new Vector2(0.5f, 0f);
        grip.rectTransform.sizeDelta = new Vector2(0f, 4f);
        grip.rectTransform.anchoredPosition = Vector2.Zero;

        var icon = Img("Icon", rt, 0, 0, 40, 40, Color.white);
        icon.raycastTarget = false;
        // The offset is in beats: 0.05 is 5 canvas units at 100 a beat. With its 40 units of width
        // the icon ends at 45, and the label starts at 0.5 beats, or 50.
        Anchor(icon.rectTransform, new Vector2(0f, 0.5f), new Vector2(0.05f, 0f));
        icon.rectTransform.localScale = new Vector3(inverse, 1f, 1f);
        obj.Icon = icon;

        var label = Label("Label", rt, 0, 0, 100, TrackHeight, 22, "", TextAlignment.MiddleLeft);
        label.raycastTarget = false;
        label.enableWordWrapping = false;
        label.color = new Color(0.05f, 0.05f, 0.08f, 1f);
        Anchor(label.rectTransform, new Vector2(0f, 0.5f), new Vector2(0.5f, 0f));
        label.rectTransform.localScale = new Vector3(inverse, 1f, 1f);
        obj.label = label;

        var highlight = Img("Selected", rt, 0, 0, 0, 0, new Color(1f, 1f, 1f, 0.28f));
        Stretch(highlight.rectTransform);
        highlight.raycastTarget = false;
        highlight.gameObject.SetActive(false);
        obj.selectedImage = highlight;

        var outline = Stretch(Rect("Outline", rt, 0, 0, 0, 0));
        Edge(outline, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 2));
        Edge(outline, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 2));
        // The side edges are scaled back to 2 canvas units to match the top and bottom ones; a
        // plain 2 would be two beats wide.
        Edge(outline, new Vector2(0, 0), new Vector2(0, 1), new Vector2(2 * inverse, 0));
        Edge(outline, new Vector2(1, 0), new Vector2(1, 1), new Vector2(2 * inverse, 0));
        obj.outline = outline;

        rt.gameObject.SetActive(false);
        return obj;
    }

    /// <summary>
    /// The anchor and pivot share a side, so the handle grows inward from its end of the event over
    /// the full height. It is 0.12 beats wide, 12 canvas units at 100 a beat; on an event shorter
    /// than 0.24 beats the two overlap, and the right one, made later, lies on top.
    /// </summary>
    private static RectTransform Handle(RectTransform parent, TimelineEventObj owner, bool left)
    {
        var image = Img(left ? "LeftDrag" : "RightDrag", parent, 0, 0, 0, 0, Color.white);
        var rt = image.rectTransform;
        rt.anchorMin = new Vector2(left ? 0f : 1f, 0f);
        rt.anchorMax = new Vector2(left ? 0f : 1f, 1f);
        rt.pivot = new Vector2(left ? 0f : 1f, 0.5f);
        rt.sizeDelta = new Vector2(0.12f, 0f);
        rt.anchoredPosition = Vector2.Zero;
        var handle = image.gameObject.AddComponent<TimelineEventHandle>();
        handle.owner = owner;
        handle.left = left;
        return rt;
    }

    /// <summary>
    /// Draws one side of a frame. On the axis where min and max agree the pivot sits on that side,
    /// so the thickness grows inward; on the other axis the line stretches. For the top, (0,1) to
    /// (1,1) with size (0,4) gives pivot (0.5,1): full width, 4 units down from the top. The exact
    /// float comparison relies on callers passing the same literals.
    /// </summary>
    private static void Edge(RectTransform parent, Vector2 min, Vector2 max, Vector2 size, Color? color = null)
    {
        var image = Img("Edge", parent, 0, 0, 0, 0, color ?? new Color(0f, 0f, 0f, 0.2f));
        image.raycastTarget = false;
        var rt = image.rectTransform;
        rt.anchorMin = min;
        rt.anchorMax = max;
        rt.pivot = new Vector2(min.X == max.X ? min.X : 0.5f, min.Y == max.Y ? min.Y : 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// Pins the left middle of a rectangle to one point of its parent, keeping its size. Unlike the
    /// top-left builders, a positive y here moves it up.
    /// </summary>
    private static void Anchor(RectTransform rt, Vector2 anchor, Vector2 position)
    {
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = new Vector2(0f, 0.5f);
        rt.anchoredPosition = position;
    }

    // ---- selection box and tooltip ----

    private static void BoxAndTooltip(RectTransform canvas)
    {
        var box = Img("BoxSelection", canvas, 0, 0, 0, 0, new Color(0.3f, 0.55f, 0.9f, 0.3f));
        box.raycastTarget = false;
        // Measures the box from the canvas's centre instead of its top left. Its frame is
        // stretched over it, so the edges follow when the box changes size.
        box.rectTransform.anchorMin = box.rectTransform.anchorMax = new Vector2(0.5f, 0.5f);
        box.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        var outline = Stretch(Rect("Outline", box.rectTransform, 0, 0, 0, 0));
        Edge(outline, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 2));
        Edge(outline, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 2));
        Edge(outline, new Vector2(0, 0), new Vector2(0, 1), new Vector2(2, 0));
        Edge(outline, new Vector2(1, 0), new Vector2(1, 1), new Vector2(2, 0));
        var size = Label("Size", box.rectTransform, 0, 0, 160, 30, 20, "", TextAlignment.MiddleCenter);
        size.raycastTarget = false;
        var selection = box.gameObject.AddComponent<BoxSelection>();
        selection.boxVisual = box.rectTransform;
        selection.sizeText = size;

        var tipRoot = new GameObject("Tooltip");
        tipRoot.transform.SetParent(canvas, false);
        var tipRt = tipRoot.AddComponent<RectTransform>();
        // Anchored at the canvas's bottom left, so the position counts right and up from there,
        // and the background extends up and right from that point.
        tipRt.anchorMin = tipRt.anchorMax = Vector2.Zero;
        tipRt.pivot = Vector2.Zero;
        tipRt.sizeDelta = Vector2.Zero;
        var group = tipRoot.AddComponent<CanvasGroup>();
        // Without this the tooltip could catch the pointer and take the hover away from the
        // element it describes.
        group.blocksRaycasts = false;
        group.interactable = false;
        var back = Img("Background", tipRt, 0, 0, 10, 10, new Color(0.05f, 0.05f, 0.07f, 0.95f));
        back.raycastTarget = false;
        back.rectTransform.anchorMin = back.rectTransform.anchorMax = Vector2.Zero;
        back.rectTransform.pivot = Vector2.Zero;
        back.rectTransform.anchoredPosition = Vector2.Zero;
        var text = Label("Text", back.rectTransform, 0, 0, 10, 10, 22, "", TextAlignment.MiddleCenter);
        text.raycastTarget = false;
        text.enableWordWrapping = false;
        text.rectTransform.anchorMin = text.rectTransform.anchorMax = Vector2.Zero;
        text.rectTransform.pivot = Vector2.Zero;
        text.rectTransform.anchoredPosition = Vector2.Zero;
        var tip = tipRoot.AddComponent<Tooltip>();
        tip.canvasRect = canvas;
        tip.background = back.rectTransform;
        tip.text = text;
        tip.group = group;
        // Hidden through its alpha and not by deactivating it, so the object and its component
        // stay active.
        group.alpha = 0f;
    }

    // ---- small builders: rectangles from the top left of their parent ----

    private static RectTransform Rect(string name, RectTransform parent, float x, float y, float w, float h)
    {
        // Anchor and pivot both go to the top left. Anchored positions grow upward, so y is
        // negated: a y of 6 becomes -6, six units below the parent's top, while -30 ends up 30
        // units above it.
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = new Vector2(0f, 1f);
        rt.pivot = new Vector2(0f, 1f);
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, -y);
        return rt;
    }

    /// <summary>
    /// Leaves the raycast setting at the component's default, so purely decorative images have to
    /// switch it off at the call.
    /// </summary>
    private static Image Img(string name, RectTransform parent, float x, float y, float w, float h, Color color)
    {
        var image = Rect(name, parent, x, y, w, h).gameObject.AddComponent<Image>();
        image.color = color;
        return image;
    }

    /// <summary>
    /// Applies the common text colour; callers that want another set it on the returned label.
    /// </summary>
    private static Text Label(string name, RectTransform parent, float x, float y, float w, float h, float size, string text, TextAlignment alignment)
    {
        var label = Rect(name, parent, x, y, w, h).gameObject.AddComponent<Text>();
        label.fontSize = size;
        label.alignment = alignment;
        label.color = TextCol;
        label.text = text;
        return label;
    }
}
