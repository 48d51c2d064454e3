/*
 * Computes one curve per attached note and merges them into the points of a single line, drawLine.
 * AddLineToNote activates the object, adds a wave and subscribes to the note's DestroyEvent, whose
 * handler drops that wave. Update samples the waves over xValues, then moves each centre to its
 * note's beatNomalize for the next frame. Start must have filled xValues and drawLine before
 * Update can draw.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle;

/// <summary>
/// A wave line that would follow the attached notes: one Gaussian-times-sine wave per note, moving with the note's
/// progress. Nothing attaches a note in play, so the controller stays inactive.
/// </summary>
public class LineRendererBeatController : Behaviour
{
    public static int numPoints = 1000;

    [ResetOnHostStart]
    private static void ResetStatics() => numPoints = 1000;

    public LineRenderer? lineTemplate;
    public List<NoteLIner> noteLiners = new();
    public NoteLIner? drawLine;
    public float destination = 40f;
    public float[] xValues = Array.Empty<float>();

    /// <summary>One wave, bound to a note (or none for the drawn line).</summary>
    public class NoteLIner
    {
        public float gaussAmp = 9f;
        public float gaussSigma = 1.2f;
        public float sineAmp = 0.5f;
        public float sineFreq = 1f;
        public float gaussMeanNomalize;
        public float[] yValues = new float[numPoints];
        public NoteJudgmentEffect? playNote;
        public LineRenderer? lineRenderer;
    }

    protected override void Start()
    {
        gameObject.SetActive(false);
        xValues = new float[numPoints];
        // Spreads the samples evenly with both ends included: for 1000 points the spacing is 40 /
        // 999, so they run from 0 to 40, the default destination.
        for (int i = 0; i < numPoints; i++) xValues[i] = i * (numPoints * 0.04f / (numPoints - 1));
        drawLine = new NoteLIner { lineRenderer = Line(transform.position.X, transform.position.Y) };
        if (drawLine.lineRenderer != null)
        {
            drawLine.lineRenderer.name = "drawLine";
            drawLine.lineRenderer.useWorldSpace = false;
            drawLine.lineRenderer.positionCount = numPoints;
        }
    }

    private LineRenderer? Line(float x, float y)
    {
        if (lineTemplate == null) return null;
        var copy = Instantiate(lineTemplate, new Vector3(x, y, -0.2f), transform);
        copy.gameObject.SetActive(true);
        return copy;
    }

    public void AddLineToNote(NoteJudgmentEffect note, float x, float y)
    {
        gameObject.SetActive(true);
        var liner = new NoteLIner
        {
            playNote = note,
            gaussMeanNomalize = note.isAlly ? 0f : 1f,
            lineRenderer = Line(x, y),
        };
        noteLiners.Add(liner);
        // Subscribed anew for each note played, because ResetForReuse empties DestroyEvent when a
        // note is pooled.
        note.DestroyEvent.AddListener(DestroyUserRendererByCurrentNote);
        if (noteLiners.Count < 2 && drawLine?.lineRenderer != null)
            drawLine.lineRenderer.transform.position = new Vector3(x, y, -0.2f);
    }

    public void DestroyUserRendererByCurrentNote(NoteJudgmentEffect note)
    {
        // Finish raises DestroyEvent before it recycles or destroys the note, so the note still
        // passes the IsAlive test here.
        var found = noteLiners.FirstOrDefault(l => l.playNote != null && l.playNote.IsAlive && l.playNote.name == note.name);
        if (found != null)
        {
            if (found.lineRenderer != null) Destroy(found.lineRenderer.gameObject);
            noteLiners.Remove(found);
        }
        if (noteLiners.Count > 0) gameObject.SetActive(noteLiners.Count > 1);
    }

    public static float GetAccelerationValue(float n, float d) => (1f - n) * d;

    protected override void Update()
    {
        var line = drawLine?.lineRenderer;
        // xValues is empty until Start has run, and after a change of numPoints neither it nor the
        // line's positionCount would fit the loops below.
        if (line == null || xValues.Length != numPoints) return;
        var ys = new float[numPoints];
        foreach (var wave in noteLiners)
        {
            for (int i = 0; i < numPoints; i++)
            {
                // Distance from the wave's centre: a mean of 0.25 puts the centre at 0.75 * 40 =
                // 30, a mean of 1 at 0. As beatNomalize grows from 0 to 1, an ally's wave travels
                // from 40 to 0 and a rival's from 0 to 40.
                float x = xValues[i] - (1f - wave.gaussMeanNomalize) * destination;
                float y = wave.gaussAmp * Mathf.Exp(-(x * x) / (8f * wave.gaussSigma * wave.gaussSigma))
                          * wave.sineAmp * Mathf.Sin(wave.sineFreq * 2f * Mathf.PI * (xValues[i] + Time.time));
                // Rounding to thousandths turns the far tail into an exact zero, as 0.0004 becomes
                // 0. The test below relies on it: a nonzero sample replaces that of an earlier
                // wave rather than adding to it, and a zero leaves it standing.
                y = (float)Math.Round(y / 0.001f, MidpointRounding.ToEven) * 0.001f;
                wave.yValues[i] = y;
                if (y != 0f) ys[i] = y;
            }
            if (wave.playNote != null && wave.playNote.IsAlive)
                wave.gaussMeanNomalize = wave.playNote.isAlly ? wave.playNote.beatNomalize : 1f - wave.playNote.beatNomalize;
        }
        for (int i = 0; i < numPoints; i++) line.SetPosition(i, new Vector3(-xValues[i], ys[i], -0.2f));
    }
}
