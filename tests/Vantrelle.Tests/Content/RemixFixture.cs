/*
 * Builds in-memory remixes and the context they are checked in. Steady creates its events through
 * Ev and sorts them by beat; a test may then edit them in place. Context works out the song's
 * length from the latest event in the remix it is given, so edits that move that event belong
 * before the call.
 */
using Vantrelle.Tools.RemixCheck;

namespace Vantrelle.Tests.Content;

/// <summary>Builds small stage remixes for the checker's tests: a steady run of notes that passes every rule.</summary>
internal static class RemixFixture
{
    public const float Bpm = 118f;

    public static Beatmap.Entity Ev(double beat, string action, double length, float valA = 0, float valB = 0, string valStr = "", string game = "quorrin") =>
        new() { beat = (float)beat, length = (float)length, valA = valA, valB = valB, valStr = valStr, datamodel = game + "/" + action };

    /// <summary>A credit, a count-in, notes every <paramref name="spacing"/> beats alternating lanes, and a fade-out.</summary>
    public static Beatmap Steady(int notes = 60, double spacing = 2, string game = "quorrin")
    {
        var r = new Beatmap { bpm = Bpm };
        r.entities.Add(Ev(0.5, "Dialog_Credit", 4, valStr: "Song<br>Band", game: game));
        r.entities.Add(Ev(4, "NoteCounter44_Type1", 3, 8, 16, game: game));
        double first = 8;
        for (int i = 0; i < notes; i++)
        {
            double t = first + i * spacing;
            string side = i % 2 == 0 ? "Left" : "Right";
            // Starting 1.5 beats early and lasting 1.5 puts the event's end on t: the first runs
            // from 6.5 to 8.
            r.entities.Add(Ev(t - 1.5, side + "NoteNormal", 1.5, game: game));
        }
        double last = first + (notes - 1) * spacing;
        r.entities.Add(Ev(last + 4, "Volume Low & High", 8, game: game));
        r.entities.Sort((a, b) => a.beat.CompareTo(b.beat));
        return r;
    }

    /// <summary>
    /// With Steady's defaults the last event is on beat 130, so 5 extra seconds give 130 * 60 / 118
    /// + 5, about 71.1 s. Max throws on a remix without events.
    /// </summary>
    public static double SecondsAfter(Beatmap r, double extraSeconds) => r.entities.Max(e => e.beat) * 60.0 / r.bpm + extraSeconds;

    public static RemixContext Context(Beatmap r, float stars, double extraSeconds = 5, bool tutorial = false) =>
        new("test", stars, SecondsAfter(r, extraSeconds), tutorial);
}
