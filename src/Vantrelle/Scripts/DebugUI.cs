/*
 * Start clones a template into two columns of text rows and fills the ones that do not change,
 * such as the operating system. Update then rewrites the others each frame from the live Conductor
 * and GameManager. Rows are stacked by one counter per column, so the order of the creation calls
 * in Start is the order on screen. A row that could not be made is held as null, which SetText
 * ignores.
 */
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>On-screen text rows of the song clock's and the dispatcher's state, for testing.</summary>
public class DebugUI : Behaviour
{
    /// <summary>A row: a text whose first child is the label.</summary>
    public GameObject? Template;
    /// <summary>
    /// Next free slot in the left and right columns; a slot is 34 units high.
    /// </summary>
    private int indexL;
    private int indexR;

    private Text? Title, SongPosBeats, SecPerBeat, SongPos, BPM, currEvent, eventLength, eventType, currentGame;
    private Text? graphicsDeviceName, operatingSystem, fps;
    /// <summary>
    /// Running average of the frame time, starting at 60 frames per second.
    /// </summary>
    private float smoothedDelta = 1f / 60f;

    protected override void Start()
    {
        Title = CreateDebugUI("Title", false);
        SetText(Title, "Cadmora v1.0");
        SongPosBeats = CreateDebugUI("SongPosBeats", false);
        SongPos = CreateDebugUI("SongPos", false);
        SecPerBeat = CreateDebugUI("SecPerBeat", false);
        BPM = CreateDebugUI("BPM", false);
        Separate(false);
        currEvent = CreateDebugUI("currEvent", false);
        eventLength = CreateDebugUI("eventLength", false);
        eventType = CreateDebugUI("eventType", false);
        currentGame = CreateDebugUI("currentGame", false);

        operatingSystem = CreateDebugUI("operatingSystem", true);
        SetText(operatingSystem, RuntimeInformation.OSDescription);
        graphicsDeviceName = CreateDebugUI("graphicsDeviceName", true);
        SetText(graphicsDeviceName, GraphicsDeviceName());
        fps = CreateDebugUI("fps", true);

        var canvas = transform.childCount > 0 ? transform.GetChild(0).GetComponent<Canvas>() : null;
        // The canvas is looked up on the first child only, and gets the same camera that the
        // cursor uses.
        if (canvas != null) canvas.worldCamera = GameManager.instance?.CursorCam;
    }

    private static string GraphicsDeviceName() =>
        EngineHost.Current is HeadlessHost ? "Headless" : "OpenGL (raylib)";

    /// <summary>A copy of the template row in the left or right column; returns its label.</summary>
    public Text? CreateDebugUI(string label, bool right)
    {
        if (Template == null) return null;
        var row = Instantiate(Template, Template.transform.parent);
        row.name = label;
        row.SetActive(true);
        var t = Template.transform.localPosition;
        var text = row.GetComponent<Text>();
        var child = row.transform.childCount > 0 ? row.transform.GetChild(0).GetComponent<Text>() : null;
        if (right)
        {
            // Only the height comes from the template here; x is fixed. With indexR at 2 the row
            // sits 68 units below the template.
            row.transform.localPosition = new Vector3(322.69f, t.Y - 34f * indexR, 0f);
            if (text != null) text.alignment = TextAlignment.UpperRight;
            if (child != null) child.alignment = TextAlignment.UpperRight;
            indexR++;
        }
        else
        {
            row.transform.localPosition = new Vector3(t.X, t.Y - 34f * indexL, 0f);
            indexL++;
        }
        return child;
    }

    /// <summary>The row shows the text on a dark grey band.</summary>
    public void SetText(Text? label, string text)
    {
        if (label == null) return;
        var parent = label.transform.parent?.GetComponent<Text>();
        // The parent row repeats the label's text inside mark tags, so its band grows and shrinks
        // with the text. Both must be set together.
        if (parent != null)
            parent.text = "<mark=#3d3d3d padding=\"44.9301, 44.9301, 44.9301, 44.9301\">" + text + "</mark>";
        label.text = text;
    }

    public void Separate(bool right)
    {
        // Skipping a slot leaves an empty row as a gap before the next one.
        if (right) indexR++;
        else indexL++;
    }

    private static string N(float v) => v.ToString(CultureInfo.CurrentCulture);

    protected override void Update()
    {
        var con = Conductor.instance;
        var gm = GameManager.instance;
        // Each frame moves a tenth of the way to the new frame time, so one slow frame barely
        // shows: from 1/60 s, a frame 0.01 s longer adds 0.001 s and the display drops from 60 to
        // about 56.6.
        smoothedDelta += (Time.unscaledDeltaTime - smoothedDelta) * 0.1f;
        if (con != null)
        {
            SetText(BPM, "BPM: " + N(con.songBpm));
            SetText(SongPosBeats, "Song Position In Beats: " + N(con.songPositionInBeats));
            SetText(SongPos, "Song Position: " + N(con.songPosition));
            SetText(SecPerBeat, "Seconds Per Beat: " + N(con.secPerBeat));
        }
        SetText(fps, "FPS: " + N(smoothedDelta > 0f ? 1f / smoothedDelta : 0f));
        // The clock and frame rate rows above still update without a game manager.
        if (gm == null) return;
        SetText(currentGame, "Current Game: " + gm.currentGame);
        var list = gm.Beatmap.entities;
        // With no events the event rows keep their previous text.
        if (list.Count == 0) return;
        // Shows the event just before the cursor: cursor 5 shows entity 4, and cursor 0 shows
        // entity 0. The clamp keeps the index valid if the list has become shorter than the
        // cursor.
        int k = gm.currentEvent - 1 >= 0 ? gm.currentEvent - 1 : gm.currentEvent;
        k = Math.Clamp(k, 0, list.Count - 1);
        var e = list[k];
        SetText(currEvent, "CurrentEvent: " + e.datamodel);
        SetText(eventLength, "Event Length: " + N(e.length));
        SetText(eventType, "Event Type: " + e.type.ToString(CultureInfo.CurrentCulture));
    }
}
