/*
 * Turns an arrangement into a playable Beatmap in one pass through Chart. It first picks target
 * beats from the arrangement's cues, then adds count-ins, then a note event per target that starts
 * early enough to land on it, and last the effects, which move aside for beats already taken. That
 * order matters: notes look at the count-ins' beats, effects at both, and the closing event is
 * placed from the last target. Draft collects the events in the order they are added, and Chart
 * sorts them by beat at the end.
 */
using Vantrelle.Tools.RemixCheck;

namespace Vantrelle.Tools.SongGen;

/// <summary>
/// Places a song's remix on its arrangement: notes on the kick, snare and lead attacks, as many as the stars ask,
/// count-ins before the phrases that follow a rest, effect ramps at the section changes, the credit, a little
/// banter, and a fade-out as the final event.
/// </summary>
public static class Charter
{
    sealed class Draft
    {
        public readonly List<Beatmap.Entity> Events = new();
        public readonly string Game;
        public Draft(string game) { Game = game; }

        /// <summary>
        /// Returns the stored entity so that callers can read its beat back as the float that was
        /// kept, which is the value the clash checks compare. The note loop also relies on the new
        /// event being the last in Events.
        /// </summary>
        public Beatmap.Entity Add(double beat, string action, double length, float valA = 0, float valB = 0, string valStr = "")
        {
            var e = new Beatmap.Entity
            {
                beat = (float)beat, length = (float)length, valA = valA, valB = valB, valStr = valStr,
                datamodel = Game + "/" + action,
            };
            Events.Add(e);
            return e;
        }
    }

    public static int BanterKey(SongStyle s)
    {
        // The position counts only stages that talk, in the order of Stages.All, so it must match
        // the order of the pairs in Banter.Lines. A style that is not among them gets -1, which
        // Chart tests for before it adds dialogue.
        int j = Stages.All.Where(x => x.Banter).ToList().FindIndex(x => x.Id == s.Id);
        return j < 0 ? -1 : 2000 + 2 * j;
    }

    public const int TutorialKey = 2100;

    public static Beatmap Chart(Arrangement a, bool tutorial = false)
    {
        var s = a.Style;
        var d = new Draft(tutorial ? Vocabulary.TutorialGame : Vocabulary.StageGame);
        double beatsPerSecond = s.Bpm / 60.0;
        // The target comes from the same class that later checks the remix, so chart and check
        // share one figure for the stars.
        double density = RemixValidator.ExpectedNotesPerBar(s.Stars);

        // sections that open with a count-in: those after the intro and the break, and at low stars every one
        var counted = new HashSet<int>();
        // Starts at 1 because a section is judged by the one before it. An outro or a break gets
        // no count-in, even at low stars or in the tutorial. A chorus straight after a verse is
        // counted at 2.0 stars but not at 2.5.
        for (int i = 1; i < a.Sections.Count; i++)
        {
            var k = a.Sections[i].Kind;
            if (k is SectionKind.Outro or SectionKind.Break) continue;
            var before = a.Sections[i - 1].Kind;
            if (before is SectionKind.Intro or SectionKind.Break || s.Stars <= 2.0f || tutorial) counted.Add(a.Sections[i].StartBeat);
        }

        // notes
        var targets = new List<(double beat, bool left)>();
        // Carries the fraction of a note from bar to bar, so the average meets the density
        // although each bar gets a whole number. With density * mult at 3.4, the first bar reaches
        // 3.9 and asks for 3, and the second reaches 4.3 and asks for 4.
        double acc = 0.5;
        int si = 0;
        foreach (var sec in a.Sections)
        {
            si++;
            // Intro and outro fall to 0 and are skipped, so they hold no targets.
            double mult = sec.Kind switch { SectionKind.Verse => 0.85, SectionKind.Chorus => 1.2, SectionKind.Break => 0.55, _ => 0 };
            if (mult == 0) continue;
            int nextStart = sec.EndBeat;
            bool clearEnd = counted.Contains(nextStart);
            for (int b = 0; b < sec.Bars; b++)
            {
                double b0 = (sec.StartBar + b) * 4;
                acc += density * mult;
                int quota = (int)Math.Floor(acc);
                acc -= quota;
                // The last bar of a break stays empty as a rest, and its quota goes back to the
                // carry for the bars that follow.
                if (sec.Kind == SectionKind.Break && b >= sec.Bars - 1) { acc += quota; continue; }
                // Before a counted section, cues stop 4.5 beats short of its start, which keeps
                // targets out of the count-in that begins 4 or 3 beats ahead. The bonus of 10
                // favours a cue on the first beat of a counted section, so that the count-in leads
                // to a note.
                var cues = a.Cues(b0, b0 + 4)
                    .Where(c => !clearEnd || c.Beat < nextStart - 4.5)
                    .OrderByDescending(c => c.Strength + (c.Beat == b0 && counted.Contains(sec.StartBeat) && b == 0 ? 10 : 0))
                    .ThenBy(c => c.Beat).ToList();
                var chosen = new List<(double, bool pair)>();
                foreach (var c in cues)
                {
                    if (chosen.Count >= quota) break;
                    double last = targets.Count > 0 ? targets[^1].beat : -10;
                    bool pair = c.Pair && s.Stars >= 4.5f && quota - chosen.Count >= 2;
                    double span = pair ? 0.25 : 0;
                    // Keeps half a beat between hits, counting the second hit of a pair a quarter
                    // beat after its first. A pair at 1.0 also hits at 1.25, so it blocks a cue at
                    // 1.5 and admits one at 1.75. The variable last covers the earlier bars only,
                    // since targets grows after this loop; chosen covers the current bar.
                    bool free = c.Beat - last >= 0.5 && chosen.All(x => Math.Abs(x.Item1 - c.Beat) >= 0.5 && Math.Abs(x.Item1 - (c.Beat + span)) >= 0.5 && (!x.pair || Math.Abs(x.Item1 + 0.25 - c.Beat) >= 0.5));
                    if (!free) continue;
                    chosen.Add((c.Beat, pair));
                }
                int placed = chosen.Sum(x => x.pair ? 2 : 1);
                // Notes that found no room are owed to later bars, but the cap of 3 stops a sparse
                // stretch from causing a burst afterwards.
                acc += quota - placed;
                if (acc > 3) acc = 3;
                // Cues were taken by strength, but targets must rise in time: the spacing test and
                // the final beat read its last entry, and the note loop measures gaps between
                // neighbours. A pair ignores the lane and goes right, then left.
                foreach (var (beat, pair) in chosen.OrderBy(x => x.Item1))
                {
                    bool left = Lane(s, sec, b, beat - b0, tutorial);
                    if (pair)
                    {
                        targets.Add((beat, false));
                        targets.Add((beat + 0.25, true));
                    }
                    else targets.Add((beat, left));
                }
            }
        }

        // Later steps read the last target, so an empty list has to stop here.
        if (targets.Count == 0) throw new InvalidOperationException($"{s.Id}: the arrangement offers no place for a note");

        // count-ins
        var countBeats = new HashSet<double>();
        foreach (int start in counted.OrderBy(x => x))
        {
            // A count-in with no target in the 8 beats after it would lead to nothing, so it is
            // left out.
            if (!targets.Any(t => t.beat >= start && t.beat < start + 8)) continue;
            string type = s.CountVoice == 1 ? "Type1" : "Type2";
            var c = s.CountFour ? d.Add(start - 4, "NoteCounter44_" + type, 3, 8, 16) : d.Add(start - 3, "NoteCounter34_" + type, 2, 12);
            countBeats.Add(c.beat);
        }

        double lastTarget = -100;
        Beatmap.Entity? prevNote = null;
        foreach (var (t, left) in targets)
        {
            // In each branch start plus length equals the target t. The limits of 3.5 and 2.5
            // leave at least half a beat between the previous target and the new start. If a
            // three-beat count-in already sits on t - 3, the note takes the shorter lead and
            // starts at t - 2.
            double gap = t - lastTarget;
            string side = left ? "Left" : "Right";
            if (gap >= 3.5 && !countBeats.Contains(t - 3)) d.Add(t - 3, side + "Note44", 3, 8, 16);
            else if (gap >= 2.5) d.Add(t - 2, side + "Note34", 2, 12);
            else
            {
                double len = 2;
                // keep note starts in the order of their targets
                if (prevNote != null && t - len <= prevNote.beat) len = t - prevNote.beat - 0.25;
                d.Add(t - len, side + "NoteNormal", len);
            }
            prevNote = d.Events[^1];
            if (countBeats.Contains(prevNote.beat)) throw new InvalidOperationException($"{s.Id}: a note starts on a count-in at beat {prevNote.beat}");
            lastTarget = t;
        }

        // effects at the section changes
        var fx = new List<(double beat, string action, double len, float valA, string str)>();
        // Seeded from the song, so charting it again gives the same hue shifts. Each verse draws a
        // sign and then a size from 3000 to 11000, so another draw in between would change the
        // later verses.
        var rng = new Random(s.Seed + 17);
        var intro = a.Sections[0];
        if (!tutorial)
        {
            fx.Add((0, "Spolight Viewer", Math.Max(4, intro.Bars * 4), 0, ""));
            fx.Add((1, "Dialog_Credit", 4, 0, s.Title + "<br>" + s.Artist));
        }
        int chorusCount = 0;
        foreach (var sec in a.Sections)
        {
            double S = sec.StartBeat, E = sec.EndBeat;
            switch (sec.Kind)
            {
                case SectionKind.Verse:
                    fx.Add((S, "Color_HueShift Low & High", 4, (rng.Next(2) == 0 ? -1 : 1) * rng.Next(3, 12) * 1000, ""));
                    break;
                case SectionKind.Chorus:
                    chorusCount++;
                    // Most chorus effects come as a rise and a later event that returns the value
                    // to 0; keep both halves when changing one. The glitch is 600 at 5 stars, and
                    // the lens value grows from 250 in the first chorus to 300 in the second.
                    fx.Add((S, "Glitch Low & High", 0.5, Math.Min(1000, 300 + (int)(s.Stars * 60)), ""));
                    fx.Add((S + 0.5, "Glitch Low & High", 1.5, 0, ""));
                    fx.Add((S, "Light Viewer", Math.Min(16, E - S), 0, ""));
                    fx.Add((S + 1, "CA_Intensity Low & High", 2, 350, ""));
                    fx.Add((E - 2, "CA_Intensity Low & High", 2, 0, ""));
                    fx.Add((S + 2, "Lens_Intensity Low & High", 2, 200 + chorusCount * 50, ""));
                    fx.Add((E - 4, "Lens_Intensity Low & High", 4, 0, ""));
                    if (s.Stars >= 3f)
                    {
                        fx.Add((S + 0.25, "ScanLineJitter Low & High", 0.5, 250, ""));
                        fx.Add((S + 1.25, "ScanLineJitter Low & High", 1, 0, ""));
                    }
                    if (s.Stars >= 4f)
                    {
                        fx.Add((S + 0.75, "ColorDrift Low & High", 0.5, 300, ""));
                        fx.Add((S + 1.75, "ColorDrift Low & High", 1, 0, ""));
                    }
                    break;
                case SectionKind.Break:
                    fx.Add((S, "Color_Saturation Low & High", 4, -60000, ""));
                    fx.Add((S + 1, "Lens_Intensity Low & High", 4, -250, ""));
                    fx.Add((E - 2, "Color_Saturation Low & High", 2, 0, ""));
                    fx.Add((E - 1.5, "Lens_Intensity Low & High", 1.5, 0, ""));
                    if (!tutorial && s.Banter && BanterKey(s) >= 2000)
                    {
                        // The answer starts at S + 5.5, just as this line's 4 beats end.
                        fx.Add((S + 1.5, "Dialog_Right", 4, 0, BanterKey(s).ToString(System.Globalization.CultureInfo.InvariantCulture)));
                        fx.Add((S + 5.5, "Dialog_Left", 4, 0, (BanterKey(s) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)));
                    }
                    break;
                case SectionKind.Outro:
                    fx.Add((S, "Color_HueShift Low & High", 4, 0, ""));
                    fx.Add((S + 0.5, "Spolight Viewer", 8, 0, ""));
                    break;
            }
        }
        if (tutorial)
        {
            // the tutorial's guide talks the player through the turns
            var v1 = a.Sections.First(x => x.Kind == SectionKind.Verse);
            // Both lines end by 4.5 beats before the verse, ahead of its count-in. The first verse
            // needs at least 12 beats before it, and First throws if the tutorial has no verse or
            // no break.
            fx.Add((v1.StartBeat - 12, "Dialog_Right", 4, 0, (TutorialKey).ToString(System.Globalization.CultureInfo.InvariantCulture)));
            fx.Add((v1.StartBeat - 7.5, "Dialog_Left", 3, 0, (TutorialKey + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)));
            var brk = a.Sections.First(x => x.Kind == SectionKind.Break);
            fx.Add((brk.StartBeat + 1.5, "Dialog_Right", 4, 0, (TutorialKey + 2).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
        var used = new HashSet<float>(d.Events.Select(e => e.beat));
        // Leaves one second or two beats after the last target, whichever is longer, rounded up to
        // a half beat. At 150 bpm a last target of 200.25 gives 202.75 and so 203. The next step
        // also keeps it at least 4 beats into the last section.
        double finalBeat = Math.Ceiling((targets[^1].beat + Math.Max(1.0 * beatsPerSecond, 2)) * 2) / 2;
        var outro = a.Sections[^1];
        finalBeat = Math.Max(finalBeat, outro.StartBeat + 4);
        // An effect whose beat is taken slides by eighths of a beat to the next free one. In a
        // chorus with S free, the glitch takes S and Light Viewer moves to S + 0.125. Effects that
        // would land less than a quarter beat before the final event, or after it, are dropped so
        // that it stays last.
        foreach (var (beat, action, len, valA, str) in fx.OrderBy(x => x.beat))
        {
            double b = beat;
            while (used.Contains((float)b)) b += 0.125;
            if (b >= finalBeat - 0.25) continue;
            used.Add((float)b);
            d.Add(b, action, len, valA, 0, str);
        }

        // the final event: a fade-out for a stage, the tutorial's end marker for the tutorial
        double fade = Math.Max(1, outro.EndBeat - finalBeat);
        if (tutorial) d.Add(finalBeat, "Dialog_Credit", 2, 0, 0, s.Title + "<br>" + s.Artist);
        else d.Add(finalBeat, "Volume Low & High", fade, 0);

        var remix = new Beatmap { bpm = s.Bpm };
        // Events were added by kind, not by time. The index keeps events on the same beat in the
        // order they were added.
        remix.entities.AddRange(d.Events.Select((e, i) => (e, i)).OrderBy(x => x.e.beat).ThenBy(x => x.i).Select(x => x.e));
        for (int i = 0; i < remix.entities.Count; i++) remix.entities[i].track = TrackOf(remix.entities[i]);
        return remix;
    }

    /// <summary>Timeline row in the editor: player's notes, rival's notes, count-ins, effects.</summary>
    static int TrackOf(Beatmap.Entity e) =>
        Vocabulary.IsNote(e.Action()) ? (Vocabulary.IsLeft(e.Action()) ? 0 : 1) : Vocabulary.IsCountIn(e.Action()) ? 2 : 3;

    /// <summary>Call and response: the rival plays a phrase, the player answers; faster swaps as the stars rise.</summary>
    static bool Lane(SongStyle s, Section sec, int bar, double inBar, bool tutorial)
    {
        if (tutorial) return bar % 4 != 3;
        int phrase;
        if (s.Stars < 2.5f) phrase = bar / 2;
        else if (s.Stars < 4f) phrase = bar;
        else phrase = bar * 2 + (inBar >= 2 ? 1 : 0);
        // True means left. At 3 stars a phrase is one bar, so a verse gives bar 0 to the right and
        // bar 1 to the left, and a break swaps them. From 4 stars the side changes every half bar.
        bool rivalFirst = sec.Kind != SectionKind.Break;
        return (phrase % 2 == 1) == rivalFirst;
    }
}
