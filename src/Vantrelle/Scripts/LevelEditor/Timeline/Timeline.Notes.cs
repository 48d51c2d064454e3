using System.Numerics;
using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;

namespace Vantrelle;

public partial class Timeline
{
    /// <summary>Rows of the analysis markers: beats, onsets low, middle, high and whole, changes.</summary>
    public const int NoteRows = 6;
    public const float NoteWidth = 0.1f;

    /// <summary>The analysis markers, in the order they were made.</summary>
    public List<TimelineNoteObj> noteObjs = new();

    /// <summary>
    /// Rebuilds the analysis markers from the analysis player's results for the song (after a stop). An analysis
    /// frame is 1470 samples of the song, so frame k lies at k × 1470 / rate seconds, placed at the current tempo.
    /// </summary>
    public void LoadNotes(bool isStart)
    {
        if (!isStart) return;
        foreach (var n in noteObjs)
            if (n != null && n.IsAlive) Destroy(n.gameObject);
        noteObjs.Clear();

        var player = ObjectBeat != null ? ObjectBeat.GetComponent<MusicAnalysisPlayer>() : null;
        var analysis = player != null && player.isSongLoaded ? player.analysis : null;
        if (analysis == null || analysis.sampleRate <= 0 || TimelineNoteObjRef == null) return;
        float tempo = Con != null ? Con.songBpm : 0f;
        float h = LayerHeight();
        for (int k = 0; k < analysis.frameCount; k++)
        {
            float x = NoteBeat(tempo, k, analysis.sampleRate);
            if (analysis.IsBeat(k)) AddNote(x, 0, h);
            if (analysis.IsOnset(MusicAnalysis.BandLow, k)) AddNote(x, 1, h);
            if (analysis.IsOnset(MusicAnalysis.BandMiddle, k)) AddNote(x, 2, h);
            if (analysis.IsOnset(MusicAnalysis.BandHigh, k)) AddNote(x, 3, h);
            if (analysis.IsOnset(MusicAnalysis.BandAll, k)) AddNote(x, 4, h);
            if (analysis.GetChange(k) > 0f) AddNote(x, 5, h);
        }
    }

    /// <summary>The beat of analysis frame <paramref name="frame"/> at <paramref name="tempo"/> for a song of <paramref name="rate"/> Hz.</summary>
    public static float NoteBeat(float tempo, int frame, int rate) =>
        (float)(tempo * (double)frame * MusicAnalysis.FrameSamples / rate / 60.0);

    private void AddNote(float x, int row, float h) => AddNoteObject("", false, new Vector3(x, -row * h, 0f), null, false, RandomID());

    /// <summary>Makes one analysis marker at <paramref name="pos"/>; the other arguments are those of an event object's and are not used.</summary>
    public TimelineNoteObj? AddNoteObject(string eventName, bool dragNDrop, Vector3 pos, Beatmap.Entity? entity, bool addEvent, string eventId)
    {
        _ = (eventName, dragNDrop, entity, addEvent);
        if (TimelineNoteObjRef == null) return null;
        var go = Instantiate(TimelineNoteObjRef, TimelineNoteObjRef.transform.parent);
        go.transform.localPosition = pos;
        if (go.transform is RectTransform rt) rt.sizeDelta = new Vector2(NoteWidth, LayerHeight());
        go.SetActive(true);
        var note = go.GetComponent<TimelineNoteObj>() ?? go.AddComponent<TimelineNoteObj>();
        noteObjs.Add(note);
        note.eventObjID = eventId;
        return note;
    }
}
