/*
 * Reads a remix from JSON and tests it against the level rules, gathering a message for each
 * breach instead of stopping at the first. Control runs from the text overload of Check to the
 * Beatmap overload, which walks the events in file order, then the notes, count-ins, final event,
 * credit and density, and ends with the autoplay simulation. It returns early only where later
 * steps would have nothing to work on. Notes, NotesPerBar and AutoplayRatio are filled in along
 * the way, so they keep 0 in a report that returned before reaching them.
 */
using System.Globalization;

namespace Vantrelle.Tools.RemixCheck;

/// <summary>What a remix is checked against: its stage's stars, its song's length and whether it is the tutorial.</summary>
public sealed record RemixContext(string Name, float Stars, double SongSeconds, bool Tutorial = false);

public sealed class RemixReport
{
    public required string Name { get; init; }
    public List<string> Errors { get; } = new();
    public int Notes { get; set; }
    public double NotesPerBar { get; set; }
    public double AutoplayRatio { get; set; }
    /// <summary>
    /// Computed from Errors on each read, so a report turns bad as soon as one message is added.
    /// </summary>
    public bool Ok => Errors.Count == 0;
    public override string ToString() => Ok ? $"{Name}: ok" : $"{Name}: " + string.Join("; ", Errors);
}

/// <summary>
/// Checks a stage or tutorial remix against the level rules: one tempo, positive lengths, known events, note
/// targets strictly increasing and half a beat apart (two-lane pairs only at 4.5 stars and more), hopping notes
/// starting after the previous target, count-ins apart, a lone final note or effect at least 1 s after the last
/// note with 3 s of song after it, density by stars, at least 30 notes and an autoplay score of 0.85 of the maximum.
/// </summary>
public static class RemixValidator
{
    public const double MinAutoplayRatio = 0.85;
    public const int MinNotes = 30;

    /// <summary>Expected notes per bar for a star rating: about one at 1.0, notes on most beats at 5.0.</summary>
    public static double ExpectedNotesPerBar(float stars) => 1.0 + (stars - 1f) * 0.625;

    /// <summary>
    /// Turns an exception from parsing into a report with one error, so a caller handles broken
    /// text and broken rules the same way.
    /// </summary>
    public static RemixReport Check(string json, RemixContext ctx)
    {
        Beatmap remix;
        try { remix = Beatmap.FromJson(json); }
        catch (Exception ex)
        {
            var bad = new RemixReport { Name = ctx.Name };
            bad.Errors.Add("unreadable remix text: " + ex.Message);
            return bad;
        }
        return Check(remix, ctx);
    }

    public static RemixReport Check(Beatmap remix, RemixContext ctx)
    {
        var r = new RemixReport { Name = ctx.Name };
        void Err(string s) => r.Errors.Add(s);
        string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

        // Written as a negated comparison so that NaN is refused too. It returns at once because
        // both the seconds per beat and the autoplay frame step are worked out from bpm.
        if (!(remix.bpm > 0)) { Err($"bpm {remix.bpm} is not above 0"); return r; }
        if (remix.tempoChanges.Count != 0) Err($"{remix.tempoChanges.Count} tempo changes (one tempo per song)");
        if (remix.entities.Count == 0) { Err("no events"); return r; }
        double secPerBeat = 60.0 / remix.bpm;
        string game = ctx.Tutorial ? Vocabulary.TutorialGame : Vocabulary.StageGame;

        var ev = remix.entities;
        for (int i = 0; i < ev.Count; i++)
        {
            var e = ev[i];
            // Action() gives "" for a null datamodel, so this event would only add misleading
            // messages below; the loop moves on, and later passes don't count it as a note or
            // count-in.
            if (e.datamodel == null) { Err($"event {i} at beat {F(e.beat)} has no datamodel"); continue; }
            if (e.Game() != game || !Vocabulary.IsKnown(e.Action())) Err($"event {i} at beat {F(e.beat)}: unknown \"{e.datamodel}\"");
            if (!(e.length > 0)) Err($"event {i} \"{e.Action()}\" at beat {F(e.beat)} has length {F(e.length)}");
            if (e.beat < 0) Err($"event {i} at negative beat {F(e.beat)}");
            // File order matters beyond this loop: the note and count-in passes compare neighbours
            // in the list without sorting, and the final event is taken as the last one in it.
            if (i > 0 && e.beat < ev[i - 1].beat) Err($"event {i} at beat {F(e.beat)} comes before the previous event's beat {F(ev[i - 1].beat)}");
            if (i > 0 && e.beat == ev[i - 1].beat) Err($"events {i - 1} and {i} share beat {F(e.beat)}");
            if ((Vocabulary.IsNote(e.Action()) || Vocabulary.IsCountIn(e.Action())) && (e.valA < 0 || e.valA > 24 || e.valB < 0 || e.valB > 24))
                Err($"event {i} \"{e.Action()}\": valA/valB outside 0..24");
            // Effects whose range is null take no value, and the pattern "range is { } rg" skips
            // them.
            if (Vocabulary.Effects.TryGetValue(e.Action(), out var range) && range is { } rg && (e.valA < rg.min || e.valA > rg.max))
                Err($"event {i} \"{e.Action()}\": valA {F(e.valA)} outside {rg.min}..{rg.max}");
            // NumberStyles.None accepts digits alone, so "2000" passes while "+2000", " 2000" and
            // a missing text all fail.
            if ((e.Action() == "Dialog_Left" || e.Action() == "Dialog_Right") &&
                !(int.TryParse(e.valStr, NumberStyles.None, CultureInfo.InvariantCulture, out int key) && key >= 2000))
                Err($"event {i} \"{e.Action()}\": text key \"{e.valStr}\" is not a banter key from 2000 up");
        }

        // notes
        var notes = ev.Where(e => Vocabulary.IsNote(e.Action())).ToList();
        r.Notes = notes.Count;
        if (notes.Count < MinNotes && !ctx.Tutorial) Err($"{notes.Count} notes, fewer than {MinNotes}");
        // Even a tutorial, which is excused from the minimum count, needs one note: notes[0] and
        // notes.Max below throw on an empty list.
        if (notes.Count == 0) { Err("no notes"); return r; }
        bool pairsAllowed = ctx.Stars >= 4.5f;
        for (int i = 1; i < notes.Count; i++)
        {
            var a = notes[i - 1];
            var b = notes[i];
            float gap = b.Target() - a.Target();
            if (!(gap > 0)) { Err($"note targets not increasing at beat {F(b.Target())}"); continue; }
            // A gap from 0.25 up to but not including 0.5 passes only as a two-lane pair. A third
            // close note is refused through partOfPair: targets 10, 10.25 and 10.5 fail at the
            // last one, while 10, 10.25 and 10.75 are fine because the final gap is a full half
            // beat.
            if (gap < 0.5f)
            {
                bool lanesDiffer = Vocabulary.IsLeft(a.Action()) != Vocabulary.IsLeft(b.Action());
                bool partOfPair = i >= 2 && notes[i - 1].Target() - notes[i - 2].Target() < 0.5f;
                if (!pairsAllowed || !lanesDiffer || gap < 0.25f || partOfPair)
                    Err($"notes at targets {F(a.Target())} and {F(b.Target())} are {F(gap)} beats apart");
            }
            // The comparison is between this note's start and the previous note's target, so a
            // hopping note with a long length can fail even when the two targets are far apart.
            if (Vocabulary.Hops(b) && !(b.beat > a.Target()))
                Err($"hopping note at beat {F(b.beat)} starts before the previous note's target {F(a.Target())}");
        }
        foreach (var n in notes)
            if (Vocabulary.NoteType(n.Action()) == 1 && Vocabulary.Hops(n) && n.valA >= n.valB)
                Err($"44 note at beat {F(n.beat)} hops out of order ({F(n.valA)}, {F(n.valB)})");

        // count-ins
        var counts = ev.Where(e => Vocabulary.IsCountIn(e.Action())).ToList();
        // Measured from the end of the previous count-in: one at beat 8 with length 4 ends at 12,
        // so the next may start at 12.25 or later.
        for (int i = 1; i < counts.Count; i++)
            if (counts[i].beat < counts[i - 1].Target() + 0.25f)
                Err($"count-in at beat {F(counts[i].beat)} starts within a quarter beat of the previous one's end {F(counts[i - 1].Target())}");

        // the final event
        var last = ev[^1];
        float maxBeat = ev.Max(e => e.beat);
        // Two separate conditions: the largest beat must belong to a single event, and that event
        // must also stand last in the file.
        if (ev.Count(e => e.beat == maxBeat) != 1) Err($"the final beat {F(maxBeat)} holds more than one event");
        if (last.beat != maxBeat) Err("the last event in the file is not on the largest beat");
        if (!(Vocabulary.IsNote(last.Action()) || Vocabulary.IsEffect(last.Action())))
            Err($"the final event \"{last.Action()}\" is neither a note nor an effect (the run would never end)");
        if (ctx.Tutorial && last.Action() != "Dialog_Credit") Err("the tutorial's final event is not \"Dialog_Credit\"");
        float lastTarget = notes.Max(n => n.Target());
        // The gap is in seconds, so the beats needed grow with tempo: 2 beats at 120 bpm, 3 at
        // 180. The 1e-6 lets a gap of exactly one second through despite rounding.
        if (!Vocabulary.IsNote(last.Action()) && (last.beat - lastTarget) * secPerBeat < 1.0 - 1e-6)
            Err($"the final event at beat {F(last.beat)} is less than 1 s after the last note's target {F(lastTarget)}");
        double finalSeconds = last.beat * secPerBeat;
        if (ctx.SongSeconds < finalSeconds + 3.0)
            Err($"the song ({ctx.SongSeconds:0.00} s) ends less than 3 s after the final event ({finalSeconds:0.00} s)");

        // credits (stages)
        if (!ctx.Tutorial)
        {
            var credit = ev.Where(e => e.Action() == "Dialog_Credit").ToList();
            // The count is tested first, so credit[0] is read only when there is exactly one. Beat
            // 16 itself is still accepted.
            if (credit.Count != 1 || !credit[0].valStr.Contains("<br>", StringComparison.Ordinal) || credit[0].beat > 16)
                Err("the stage needs one \"Dialog_Credit\" \"Title<br>Artist\" within its first 16 beats");
        }

        // density
        float first = notes[0].Target();
        // Bars of four beats between the first and last targets. The floor of 1 keeps a single
        // note, whose span is 0, from dividing by zero.
        double bars = Math.Max(1.0, (lastTarget - first) / 4.0);
        r.NotesPerBar = notes.Count / bars;
        if (!ctx.Tutorial)
        {
            double expect = ExpectedNotesPerBar(ctx.Stars);
            // The band is lopsided, from 30% under to 45% over. At 3.0 stars the expected value is
            // 1 + 2 * 0.625 = 2.25, so about 1.58 to 3.26 notes a bar pass.
            if (r.NotesPerBar < expect * 0.7 || r.NotesPerBar > expect * 1.45)
                Err($"{r.NotesPerBar:0.00} notes a bar; {ctx.Stars:0.0} stars expect about {expect:0.00}");
            if (ctx.Stars >= 3f)
            {
                double leftShare = notes.Count(n => Vocabulary.IsLeft(n.Action())) / (double)notes.Count;
                if (leftShare < 0.25 || leftShare > 0.75) Err($"lanes unbalanced ({leftShare:P0} on the player's lane)");
            }
        }

        // autoplay from the first frame of play, and on average over the frame grid's phases
        var auto = Autoplay.Run(remix);
        double mean = Autoplay.MeanRatio(remix);
        // Takes the worse of the phase 0 run and the eight-phase mean, so a remix can't pass on a
        // lucky alignment with the frame grid. Misses are counted in the phase 0 run only.
        r.AutoplayRatio = Math.Min(auto.Ratio, mean);
        if (auto.Misses > 0) Err($"autoplay misses {auto.Misses} notes");
        if (r.AutoplayRatio < MinAutoplayRatio) Err($"autoplay reaches {r.AutoplayRatio:0.000} of the maximum, below {MinAutoplayRatio}");
        return r;
    }
}
