using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.UI;

namespace Vantrelle;

// The views that share the timeline's beat axis: the tempo track with its base-tempo field, the numbered beat grid,
// the song's waveform and the music-analysis markers behind the event tracks.
public static partial class EditorLayout
{
    public const int WaveformColumns = 8192;
    public const float GridLines = 14f;
    private static readonly Color WaveformBars = new(0.42f, 0.6f, 0.86f, 1f);

    private static void TimelineViews(Timeline t, RectTransform strip, RectTransform content, Image tempoHeader)
    {
        float tracks = TrackHeight * 4;
        float inverse = 1f / Timeline.UnitsPerBeat;

        // Behind the event objects, back to front: the waveform, the analysis markers, the grid.
        var grid = Rect("BeatGrid", content, 0, -30, 1, 30 + tracks + 30);
        grid.gameObject.AddComponent<BeatGrid>().count = GridLines;
        var line = Img("GridLine", grid, 0, 0, 1.5f * inverse, 30 + tracks, new Color(1f, 1f, 1f, 0.13f));
        line.raycastTarget = false;
        var number = Label("Number", line.rectTransform, 4 * inverse, 30 + tracks, 60, 30, 16, "", TextAlignment.MiddleLeft);
        number.raycastTarget = false;
        number.enableWordWrapping = false;
        number.color = Dim;
        number.rectTransform.localScale = new Vector3(inverse, 1f, 1f);
        line.gameObject.SetActive(false);
        grid.SetAsFirstSibling();

        // Six rows of markers squeezed into the four tracks' height.
        var markers = Rect("AnalysisMarkers", content, 0, 0, 1, TrackHeight * Timeline.NoteRows);
        markers.localScale = new Vector3(1f, 4f / Timeline.NoteRows, 1f);
        markers.gameObject.AddComponent<TimelineNoteHolder>();
        var note = Rect("TimelineNoteObj", markers, 0, 0, Timeline.NoteWidth, TrackHeight);
        var body = Img("Body", note, 0, 0, 0, 0, Color.white);
        Stretch(body.rectTransform);
        body.raycastTarget = false;
        note.gameObject.AddComponent<TimelineNoteObj>();
        note.gameObject.SetActive(false);
        t.TimelineNoteObjRef = note.gameObject;
        markers.SetAsFirstSibling();

        var wave = Rect("Waveform", content, 0, 0, 0, tracks);
        var waveImage = wave.gameObject.AddComponent<RawImage>();
        waveImage.raycastTarget = false;
        waveImage.color = new Color(1f, 1f, 1f, 0.5f);
        var waveform = wave.gameObject.AddComponent<WaveformVisual>();
        waveform.image = waveImage;
        waveform.width = WaveformColumns;
        waveform.col = WaveformBars;
        wave.SetAsFirstSibling();

        TempoTrack(strip, content, tempoHeader);
    }

    private static void TempoTrack(RectTransform strip, RectTransform content, Image tempoHeader)
    {
        float inverse = 1f / Timeline.UnitsPerBeat;
        var row = strip.Find("TempoRow") as RectTransform ?? Rect("TempoRow", strip, 0, 0, StripWidth, 30);
        var track = row.gameObject.AddComponent<TempoTimeline>();
        track.rectTransform = row;

        // The markers live in beats, in the scrolling content above track 0.
        var layer = Rect("TempoMarkers", content, 0, -30, 1, 30);
        var marker = Rect("TempoChangeRef", layer, 0, 0, 2.5f * inverse, 30);
        var stem = Img("Stem", marker, 0, 0, 2.5f * inverse, 30, Color.white);
        stem.raycastTarget = false;
        var flag = Img("Flag", marker, 0, 0, 9 * inverse, 9, Color.white);
        flag.raycastTarget = false;
        var label = Label("Tempo", marker, 6 * inverse, 0, 100, 30, 18, "", TextAlignment.MiddleLeft);
        label.raycastTarget = false;
        label.enableWordWrapping = false;
        label.rectTransform.localScale = new Vector3(inverse, 1f, 1f);
        // A click just left of the stem lands on its beat, so the pointer area starts a little before it.
        var hit = Rect("RaycastRect", marker, -7 * inverse, 0, 82 * inverse, 30);
        var obj = marker.gameObject.AddComponent<TempoTimelineObj>();
        obj.rectTransform = marker;
        obj.tempoTXT = label;
        obj.raycastRect = hit;
        marker.gameObject.SetActive(false);
        track.RefTempoChange = obj;

        var field = Img("StartingBPM", tempoHeader.rectTransform, 112, 2, 76, 26, new Color(0.96f, 0.96f, 0.98f, 1f));
        field.gameObject.AddComponent<Button>().targetGraphic = field;
        var value = Label("Value", field.rectTransform, 0, 0, 76, 26, 20, "120", TextAlignment.MiddleCenter);
        value.color = Color.black;
        value.raycastTarget = false;
        track.StartingBPM = field.rectTransform;
    }
}
