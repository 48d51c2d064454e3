/*
 * Composes a song as a list of timed hits, along with the beats where a game note could sit. Build
 * plans the sections, then goes bar by bar through Drums, Harmony and Melody.Bar, which all append
 * to the same Arrangement. Drums and melody also record cues, whose strengths add up when several
 * attacks share a beat. Times are in beats from the song's start, with four beats to a bar and
 * sixteen pattern steps of 0.25. The random generator seeded from the style is drawn on only while
 * motifs are made, so the order in which bars are visited is part of what makes a seed repeatable.
 */
namespace Vantrelle.Tools.SongGen;

public enum Inst { Kick, Snare, Clap, HatC, HatO, Crash, Bass, Pad, Lead, Arp }
public enum SectionKind { Intro, Verse, Chorus, Break, Outro }

/// <summary>One sounding note or drum hit, in beats from the start of the song.</summary>
public readonly record struct Hit(double Beat, Inst Inst, float Vel, int Midi = 0, double Dur = 0);

public sealed record Section(SectionKind Kind, int StartBar, int Bars)
{
    public int StartBeat => StartBar * 4;
    public int EndBeat => (StartBar + Bars) * 4;
}

/// <summary>A place in the music where a note can sit: a beat with a clear attack and how strong it is.</summary>
public readonly record struct Cue(double Beat, float Strength, bool Pair);

public sealed class Arrangement
{
    public required SongStyle Style { get; init; }
    public List<Section> Sections { get; } = new();
    public List<Hit> Hits { get; } = new();
    public int TotalBars { get; set; }
    public double TailSeconds { get; set; } = 2.5;
    /// <summary>
    /// Keyed by exact beat. Cue beats are multiples of 0.25, which a double holds exactly, so hits
    /// from different instruments meet on the same key.
    /// </summary>
    public SortedDictionary<double, float> CueStrength { get; } = new();
    /// <summary>
    /// Holds only the first beat of each pair; the second hit follows 0.25 beats later.
    /// </summary>
    public HashSet<double> PairBeats { get; } = new();

    public double SecPerBeat => 60.0 / Style.Bpm;
    /// <summary>Song length in seconds of the game's song clock.</summary>
    public double Seconds => TotalBars * 4 * SecPerBeat + TailSeconds;

    /// <summary>
    /// The range includes from and excludes to, so adjoining ranges share no cue. Results come in
    /// beat order from the sorted dictionary, and the query runs again each time it is enumerated.
    /// </summary>
    public IEnumerable<Cue> Cues(double from, double to) =>
        CueStrength.Where(kv => kv.Key >= from && kv.Key < to).Select(kv => new Cue(kv.Key, kv.Value, PairBeats.Contains(kv.Key)));
}

/// <summary>Builds a song's sections, drums, bass, chords and melody from its style, deterministically.</summary>
public static class Arranger
{
    sealed record DrumKit(string Kick, string Snare, string Clap, string HatC, string HatO, string Bass);

    /// <summary>
    /// Each string is one bar of sixteen steps, with x for a hit, so "x...x...x...x..." strikes on
    /// every beat. An empty string means the instrument is silent in that groove.
    /// </summary>
    static DrumKit Kit(Groove g) => g switch
    {
        Groove.Pop => new("x.......x.x.....", "....x.......x...", "", "x.x.x.x.x.x.x.x.", "", "x.......x.x....."),
        Groove.LoFi => new("x......x..x.....", "....x.......x...", "", "x.x.x.x.x.x.x.x.", "", "x.........x....."),
        Groove.Floor => new("x...x...x...x...", "", "....x.......x...", "x...x...x...x...", "..x...x...x...x.", "x.......x......."),
        Groove.Funk => new("x..x..x...x.....", "....x..x.x..x...", "", "xxxxxxxxxxxxxxxx", "", "x..x..x.x.x..x.."),
        Groove.Dembow => new("x...x...x...x...", "...x..x....x..x.", "", "x.x.x.x.x.x.x.x.", "", "x..x..x.x..x..x."),
        Groove.Disco => new("x...x...x...x...", "....x.......x...", "", "xxxxxxxxxxxxxxxx", "..x...x...x...x.", "x.x.x.x.x.x.x.x."),
        Groove.Shuffle => new("x.....x.x.......", "....x.......x...", "", "x.x.x.x.x.x.x.x.", "", "x.....x.x......."),
        Groove.Synthwave => new("x.......x.......", "....x.......x...", "", "x.x.x.x.x.x.x.x.", "", "x.x.x.x.x.x.x.x."),
        Groove.House => new("x...x...x...x...", "", "....x.......x...", "x.x.x.x.x.x.x.x.", "..x...x...x...x.", "..x...x...x...x."),
        Groove.Breakbeat => new("x.x.......x.....", "....x..x.x..x...", "", "x.x.x.x.x.x.x.x.", "", "x.x.......x....."),
        Groove.Electro => new("x.....x...x.....", "", "....x.......x...", "xxxxxxxxxxxxxxxx", "", "x.....x...x....."),
        Groove.Trance => new("x...x...x...x...", "", "....x.......x...", "xxxxxxxxxxxxxxxx", "..x...x...x...x.", "..x...x...x...x."),
        Groove.DnB => new("x.........x.....", "....x.......x...", "", "x.x.x.x.x.x.x.x.", "", "x.........x....."),
        Groove.Hardcore => new("x...x...x...x...", "", "....x.......x...", "xxxxxxxxxxxxxxxx", "..x...x...x...x.", "..x...x...x...x."),
        _ => throw new ArgumentOutOfRangeException(nameof(g)),
    };

    /// <summary>
    /// These are the grooves whose kick pattern in Kit strikes all four beats; a change to a kick
    /// there has to be matched here.
    /// </summary>
    public static bool FourOnFloor(Groove g) => g is Groove.Floor or Groove.Dembow or Groove.Disco or Groove.House or Groove.Trance or Groove.Hardcore;

    public static Arrangement Build(SongStyle s, double targetSeconds = 118, bool loop = false)
    {
        var a = new Arrangement { Style = s };
        // A bar lasts 240 / Bpm seconds, so 118 s at 120 bpm gives 59 bars.
        int bars = (int)Math.Round(targetSeconds * s.Bpm / 240.0);
        int edge = bars >= 60 ? 8 : 4;
        int rest = bars - 3 * edge;
        // The four main sections get equal lengths in multiples of 4 bars, at least 8 each. With
        // 59 bars, edge is 4, rest is 47, main is 47 / 16 * 4 = 8 in whole-number division, and
        // extra is 15.
        int main = Math.Max(8, rest / 16 * 4);
        int extra = rest - 4 * main;
        var plan = new List<(SectionKind, int)>
        {
            (SectionKind.Intro, edge), (SectionKind.Verse, main), (SectionKind.Chorus, main), (SectionKind.Break, edge),
            (SectionKind.Verse, main), (SectionKind.Chorus, main),
        };
        // Only 8 of the spare bars are used and the remainder is dropped, so the 59-bar example
        // ends up with 52. With a very short target the minimum of 8 makes extra negative, and the
        // song runs longer than asked.
        if (extra >= 8) plan.Add((SectionKind.Chorus, 8));
        plan.Add((SectionKind.Outro, edge));
        int bar = 0;
        foreach (var (kind, n) in plan) { a.Sections.Add(new Section(kind, bar, n)); bar += n; }
        a.TotalBars = bar;

        var rng = new Random(s.Seed);
        var kit = Kit(s.Groove);
        // The generator is handed to the melody, which keeps its motifs for the whole song; one
        // instance must serve all sections for repeats to sound alike.
        var melody = new Melody(s, rng);
        foreach (var sec in a.Sections)
        {
            for (int b = 0; b < sec.Bars; b++)
            {
                int absBar = sec.StartBar + b;
                double b0 = absBar * 4;
                int degree = s.Progression[absBar % s.Progression.Length];
                bool lastBarOfSection = b == sec.Bars - 1;
                Drums(a, s, kit, sec, b, b0, lastBarOfSection);
                Harmony(a, s, kit, sec, b, b0, degree);
                melody.Bar(a, sec, b, b0);
            }
        }
        // A loop has no closing chord and no tail, so its length is a whole number of bars and the
        // end can meet the start.
        if (loop)
        {
            a.TailSeconds = 0;
            a.Hits.Sort((x, y) => x.Beat.CompareTo(y.Beat));
            return a;
        }
        // the song's last chord rings into the tail
        double end = a.TotalBars * 4;
        foreach (var m in Chord(s, s.Progression[0], 60)) a.Hits.Add(new Hit(end, Inst.Pad, 0.5f, m, 4));
        a.Hits.Add(new Hit(end, Inst.Crash, 0.6f));
        a.Hits.Add(new Hit(end, Inst.Kick, 0.9f));
        // Bars append their instruments in turn, so the list is out of time order until this sort.
        // List.Sort is unstable, so the order of hits on the same beat carries no meaning.
        a.Hits.Sort((x, y) => x.Beat.CompareTo(y.Beat));
        return a;
    }

    /// <summary>
    /// Adds to what is already on the beat: a kick at 1.0 and a snare at 0.95 together make a cue
    /// of 1.95, which ranks it above either alone.
    /// </summary>
    static void Cue(Arrangement a, double beat, float strength)
    {
        a.CueStrength[beat] = a.CueStrength.TryGetValue(beat, out var v) ? v + strength : strength;
    }

    /// <summary>
    /// Delays the odd sixteenths, as a fraction of a step: a Swing of 0.2 moves them 0.05 beats
    /// later. Even steps stay on the grid.
    /// </summary>
    static double Swing(SongStyle s, int step) => step % 2 == 1 ? s.Swing * 0.25 : 0;

    static void Drums(Arrangement a, SongStyle s, DrumKit kit, Section sec, int b, double b0, bool lastBar)
    {
        bool intro = sec.Kind == SectionKind.Intro, brk = sec.Kind == SectionKind.Break, outro = sec.Kind == SectionKind.Outro;
        bool chorus = sec.Kind == SectionKind.Chorus;
        // Layers enter by section: the kick joins halfway through the intro and rests in the
        // break, the snare returns only in the break's last bar, and the hats come back in the
        // break's second half.
        bool kickOn = !brk && !(intro && b < sec.Bars / 2);
        bool snareOn = !brk && !intro && !outro || (brk && b >= sec.Bars - 1);
        bool hatsOn = !(brk && b < sec.Bars / 2);
        for (int st = 0; st < 16; st++)
        {
            double beat = b0 + st * 0.25 + Swing(s, st);
            bool onBeat = st % 4 == 0;
            if (kickOn && At(kit.Kick, st))
            {
                a.Hits.Add(new Hit(beat, Inst.Kick, onBeat ? 1f : 0.85f));
                // A swung kick sounds but leaves no cue, which keeps cue beats on the sixteenth
                // grid. The first beat of the bar weighs most.
                if (Swing(s, st) == 0) Cue(a, beat, st == 0 ? 1.3f : onBeat ? 1.0f : 0.8f);
            }
            if (snareOn && At(kit.Snare, st))
            {
                bool ghost = st % 4 != 0;
                a.Hits.Add(new Hit(beat, Inst.Snare, ghost ? 0.45f : 0.95f));
                if (Swing(s, st) == 0) Cue(a, beat, ghost ? 0.35f : 0.95f);
            }
            if (snareOn && At(kit.Clap, st))
            {
                a.Hits.Add(new Hit(beat, Inst.Clap, 0.9f));
                // No swing test here because the clap patterns in Kit strike only steps 4 and 12,
                // which are never delayed. A clap on an odd step would need the same test as the
                // kick.
                Cue(a, beat, 0.95f);
            }
            if (hatsOn && At(kit.HatC, st))
                a.Hits.Add(new Hit(beat, Inst.HatC, (onBeat ? 0.55f : 0.4f) * (intro ? 0.7f : 1f)));
            if (hatsOn && !intro && At(kit.HatO, st))
                a.Hits.Add(new Hit(beat, Inst.HatO, 0.45f));
        }
        // The first verse starts at bar 4 or 8, so StartBar > 8 leaves it without a crash and
        // gives one to the second verse.
        if (b == 0 && (chorus || sec.Kind == SectionKind.Verse && sec.StartBar > 8 || outro))
            a.Hits.Add(new Hit(b0, Inst.Crash, 0.8f));
        // a fill at the end of every section that leads into more music
        if (lastBar && !outro && !intro)
        {
            foreach (double f in new[] { 3.0, 3.5 })
            {
                a.Hits.Add(new Hit(b0 + f, Inst.Snare, 0.8f));
                Cue(a, b0 + f, 0.7f);
            }
        }
        // flams for two-lane pairs in the hardest songs
        if (chorus && s.Stars >= 4.5f && b % 2 == 1 && !lastBar)
        {
            // the second hit is a kick with a clap, so its attack stands out right after the first one's
            a.Hits.Add(new Hit(b0 + 2.0, Inst.Snare, 0.85f));
            a.Hits.Add(new Hit(b0 + 2.25, Inst.Kick, 1f));
            a.Hits.Add(new Hit(b0 + 2.25, Inst.Clap, 1f));
            Cue(a, b0 + 2.0, 1.1f);
            Cue(a, b0 + 2.25, 0.9f);
            a.PairBeats.Add(b0 + 2.0);
        }
    }

    /// <summary>
    /// The length test makes an empty pattern silent rather than an index error; it also silences
    /// any pattern that isn't exactly 16 characters.
    /// </summary>
    static bool At(string pattern, int step) => pattern.Length == 16 && pattern[step] == 'x';

    /// <summary>
    /// Turns a scale degree of any sign into a MIDI note, seven degrees to the octave. Floor rather
    /// than truncation keeps the index in range below zero: degree -3 gives octave -1 and index 4,
    /// the fifth scale tone one octave down. The scale must hold at least seven entries.
    /// </summary>
    public static int ScaleNote(SongStyle s, int degree, int baseMidi)
    {
        var sc = s.Scale;
        int oct = (int)Math.Floor(degree / 7.0);
        int d = degree - oct * 7;
        return baseMidi + s.Root % 12 + sc[d] + 12 * oct;
    }

    /// <summary>
    /// Stacks every other scale degree, so the chord is major, minor or diminished according to the
    /// scale and the degree.
    /// </summary>
    public static int[] Chord(SongStyle s, int degree, int baseMidi) =>
        new[] { ScaleNote(s, degree, baseMidi), ScaleNote(s, degree + 2, baseMidi), ScaleNote(s, degree + 4, baseMidi) };

    static void Harmony(Arrangement a, SongStyle s, DrumKit kit, Section sec, int b, double b0, int degree)
    {
        bool intro = sec.Kind == SectionKind.Intro, brk = sec.Kind == SectionKind.Break;
        // pads: one chord a bar
        float padVel = sec.Kind switch { SectionKind.Chorus => 0.55f, SectionKind.Break => 0.7f, SectionKind.Intro => 0.6f, _ => 0.45f };
        foreach (var m in Chord(s, degree, 60)) a.Hits.Add(new Hit(b0, Inst.Pad, padVel, m, 4));
        // bass
        if (!(intro && b < sec.Bars / 2))
        {
            int root = ScaleNote(s, degree, 36);
            string pat = brk ? "x..............." : kit.Bass;
            for (int st = 0; st < 16; st++)
            {
                if (!At(pat, st)) continue;
                int next = st + 1;
                while (next < 16 && !At(pat, next)) next++;
                // A note lasts until the next one in the pattern, up to four steps, shortened to
                // 90% to leave a small gap. In the break the single hit gets 4 * 0.25 * 4 = 4
                // beats, the whole bar.
                double dur = Math.Min(next - st, 4) * 0.25 * (brk ? 4 : 0.9);
                // The "or" joins the groove names inside the pattern, so the step test applies to
                // all three grooves.
                int note = (st == 8 || st == 14) && s.Groove is Groove.Funk or Groove.Disco or Groove.Dembow ? root + 12 : root;
                a.Hits.Add(new Hit(b0 + st * 0.25 + Swing(s, st), Inst.Bass, 0.8f, note, dur));
            }
        }
        // arpeggio in choruses of the livelier songs
        if (sec.Kind == SectionKind.Chorus && s.Stars >= 2.5f)
        {
            var ch = Chord(s, degree, 72);
            // Above 150 bpm it plays eighths instead of sixteenths. The three chord tones cycle by
            // st % 3, and steps 8 to 15 sound an octave higher.
            for (int st = 0; st < 16; st += s.Bpm > 150 ? 2 : 1)
                a.Hits.Add(new Hit(b0 + st * 0.25 + Swing(s, st), Inst.Arp, st % 4 == 0 ? 0.5f : 0.35f, ch[st % 3] + (st / 8 % 2) * 12, 0.2));
        }
    }

    /// <summary>The lead: two-bar motifs built from chord tones and scale steps, repeated with variation.</summary>
    sealed class Melody
    {
        readonly SongStyle s;
        readonly Random rng;
        /// <summary>
        /// Keyed by section kind and variant, so both verses share their motifs, and so do all
        /// choruses. Degrees are stored relative to the chord, which lets one motif fit different
        /// bars.
        /// </summary>
        readonly Dictionary<(SectionKind, int), (double pos, double dur, int deg, bool accent)[]> motifs = new();

        public Melody(SongStyle s, Random rng) { this.s = s; this.rng = rng; }

        (double, double, int, bool)[] Make(SectionKind kind)
        {
            // rhythm density grows with the stars; choruses move more than verses
            double energy = (s.Stars - 1) / 4.0 + (kind == SectionKind.Chorus ? 0.25 : 0);
            var list = new List<(double, double, int, bool)>();
            int deg = 0;
            double pos = 0;
            while (pos < 8)
            {
                double[] choices = energy > 0.8 ? new[] { 0.5, 0.5, 1.0, 0.25 } : energy > 0.45 ? new[] { 0.5, 1.0, 1.0, 1.5 } : new[] { 1.0, 1.0, 2.0, 1.5 };
                double dur = choices[rng.Next(choices.Length)];
                // Trims the last note so that the motif fills exactly 8 beats, two bars, and
                // doesn't run into the next one.
                if (pos + dur > 8) dur = 8 - pos;
                bool strong = Math.Abs(pos % 1) < 1e-9;
                int step = rng.Next(-2, 3);
                if (strong && rng.NextDouble() < 0.5) deg = (int)Math.Round(deg / 2.0) * 2; // lean on chord tones
                deg = Math.Clamp(deg + step, -3, 9);
                // A rest still advances the position and keeps the changed degree, so the line
                // goes on from there. Notes on whole beats are never dropped.
                bool rest = !strong && rng.NextDouble() < 0.15;
                if (!rest) list.Add((pos, dur, deg, Math.Abs(pos % 2) < 1e-9));
                pos += dur;
            }
            return list.ToArray();
        }

        public void Bar(Arrangement a, Section sec, int b, double b0)
        {
            if (sec.Kind == SectionKind.Intro && b < sec.Bars - 2) return;
            if (sec.Kind == SectionKind.Outro && b >= 2) return;
            if (b % 2 == 1) return; // motifs span two bars
            // The fourth two-bar group of every eight bars uses the second motif: in an 8-bar
            // section, bars 0, 2 and 4 share one and bar 6 takes the other.
            int variant = (b / 2) % 4 == 3 ? 1 : 0;
            var key = (sec.Kind, variant);
            // Made on first use, so the first section of a kind to need a motif decides when the
            // random numbers are drawn. Reordering sections or adding draws changes later melodies
            // for the same seed.
            if (!motifs.TryGetValue(key, out var motif)) motifs[key] = motif = Make(sec.Kind);
            int baseMidi = s.Lead == LeadWave.Bell ? 67 : 60;
            float vel = sec.Kind switch { SectionKind.Chorus => 0.8f, SectionKind.Break => 0.55f, _ => 0.65f };
            foreach (var (pos, dur, deg, accent) in motif)
            {
                // follow the chord of the bar the note falls in: motif degrees are counted from its root
                int chord = s.Progression[(int)Math.Floor((b0 + pos) / 4) % s.Progression.Length];
                int d = deg + chord;
                // Drops a high note by one octave while keeping its scale tone: degree 9 over
                // chord 4 gives 13, which becomes 6.
                if (d > 9) d -= 7;
                int midi = ScaleNote(s, d, baseMidi);
                double beat = b0 + pos;
                a.Hits.Add(new Hit(beat, Inst.Lead, accent ? vel : vel * 0.85f, midi, dur * 0.9));
                // Only notes on half beats become cues; one at position 0.25 is heard but offers
                // no place for a game note.
                if (Math.Abs(pos * 2 - Math.Round(pos * 2)) < 1e-9) Cue(a, beat, accent ? 0.8f : 0.6f);
            }
        }
    }
}
