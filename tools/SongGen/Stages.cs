/*
 * Holds the fixed data that defines each song: its identity, tempo, root, scale, groove, lead
 * sound, chord progression and random seed. A SongStyle names its scale as text, and Scales turns
 * that into semitone offsets on demand. Synth reads the style's tempo, groove, lead, stars and
 * seed when it renders, so editing those in a row changes how the song sounds. The tables are
 * static and shared, so their arrays must be treated as read-only.
 */
namespace Vantrelle.Tools.SongGen;

/// <summary>
/// Synth passes the value to Arranger.FourOnFloor to choose how deeply the kick ducks the other
/// parts.
/// </summary>
public enum Groove { Pop, LoFi, Floor, Funk, Dembow, Disco, Shuffle, Synthwave, House, Breakbeat, Electro, Trance, DnB, Hardcore }
/// <summary>
/// A value added here needs a case in Synth.Lead: without one it takes the default branch, which
/// plays the bell oscillator.
/// </summary>
public enum LeadWave { Square, Saw, Bell, Triangle, Pulse }

/// <summary>Everything that gives one song its character.</summary>
public sealed record SongStyle(
    string Id, string Title, string Artist, float Stars, int Bpm, int Root, string ScaleName, Groove Groove,
    LeadWave Lead, int[] Progression, float Swing, int Seed, bool CountFour, int CountVoice, bool Banter)
{
    /// <summary>
    /// Looked up again on each read, giving a fresh array. A misspelt ScaleName throws only here,
    /// not when the record is built.
    /// </summary>
    public int[] Scale => Scales.Get(ScaleName);
}

public static class Scales
{
    /// <summary>
    /// Each scale is seven ascending semitone offsets from the root, so a degree from 0 to 6 can
    /// index it directly: degree 5 is 9 semitones up in major and 8 in minor.
    /// </summary>
    public static int[] Get(string name) => name switch
    {
        "major" => new[] { 0, 2, 4, 5, 7, 9, 11 },
        "minor" => new[] { 0, 2, 3, 5, 7, 8, 10 },
        "dorian" => new[] { 0, 2, 3, 5, 7, 9, 10 },
        "mixolydian" => new[] { 0, 2, 4, 5, 7, 9, 10 },
        "lydian" => new[] { 0, 2, 4, 6, 7, 9, 11 },
        "phrygian" => new[] { 0, 1, 3, 5, 7, 8, 10 },
        "harmonic" => new[] { 0, 2, 3, 5, 7, 8, 11 },
        _ => throw new ArgumentException("unknown scale " + name),
    };

    /// <summary>
    /// Starts at C, so a MIDI note modulo 12 is the index: 57 % 12 = 9 gives A.
    /// </summary>
    public static readonly string[] NoteNames = { "C", "C#", "D", "Eb", "E", "F", "F#", "G", "Ab", "A", "Bb", "B" };
}

/// <summary>The 26 stage songs, the tutorial and the menu loop. Stars follow the stage catalogue.</summary>
public static class Stages
{
    // progressions are scale degrees (0 = tonic), one chord a bar
    static readonly int[] P1 = { 0, 5, 3, 4 }, P2 = { 0, 3, 4, 3 }, P3 = { 5, 3, 0, 4 }, P4 = { 0, 6, 5, 4 },
        P5 = { 0, 4, 5, 3 }, P6 = { 0, 2, 3, 4 }, P7 = { 0, 0, 5, 6 }, P8 = { 0, 3, 5, 4 };

    /// <summary>
    /// Static fields are initialized in textual order, so P1 to P8 must stay above this table; if
    /// they were moved below it, the rows would hold null progressions. Rows that name the same
    /// progression share one array. The seeds are distinct, and each fixes its song's random
    /// timbre, so changing one changes the sound even with all else equal.
    /// </summary>
    public static readonly SongStyle[] All =
    {
        new("stage00", "Warm-Up Groove", "Juno", 1.0f, 92, 48, "major", Groove.Pop, LeadWave.Triangle, P1, 0f, 1100, true, 1, true),
        new("stage01", "Morning Bounce", "Juno", 1.0f, 94, 55, "major", Groove.LoFi, LeadWave.Bell, P2, 0.18f, 1101, true, 2, false),
        new("stage02", "Hand-Clap Parade", "Juno", 1.0f, 98, 53, "major", Groove.Floor, LeadWave.Square, P5, 0f, 1102, true, 1, false),
        new("stage03", "Two-Step Trouble", "Juno", 1.5f, 101, 57, "minor", Groove.Pop, LeadWave.Saw, P3, 0f, 1103, false, 2, true),
        new("stage04", "Coach's Test", "Juno", 1.5f, 104, 50, "dorian", Groove.Funk, LeadWave.Pulse, P8, 0.1f, 1104, true, 1, false),
        new("stage05", "Spicy Start", "Pepper", 1.5f, 106, 52, "minor", Groove.Dembow, LeadWave.Bell, P4, 0f, 1105, true, 2, false),
        new("stage06", "Sleepy Syncopation", "Mochi", 1.5f, 108, 58, "major", Groove.LoFi, LeadWave.Bell, P1, 0.2f, 1106, false, 1, true),
        new("stage07", "Courtside Beat", "Dunk", 1.5f, 112, 48, "mixolydian", Groove.Shuffle, LeadWave.Triangle, P2, 0.22f, 1107, true, 2, false),
        new("stage08", "Festival Rematch", "Pepper", 2.0f, 116, 54, "minor", Groove.Synthwave, LeadWave.Saw, P4, 0f, 1108, true, 1, false),
        new("stage09", "Dreamy Three-Four", "Mochi", 2.0f, 118, 56, "major", Groove.House, LeadWave.Pulse, P5, 0f, 1109, false, 2, true),
        new("stage10", "Buzzer Beater", "Dunk", 2.0f, 122, 59, "minor", Groove.Breakbeat, LeadWave.Square, P3, 0f, 1110, true, 1, false),
        new("stage11", "Carnival Heat", "Pepper", 2.5f, 124, 51, "major", Groove.Dembow, LeadWave.Bell, P6, 0f, 1111, true, 2, false),
        new("stage12", "Extra Spicy", "Pepper", 3.0f, 128, 55, "minor", Groove.Trance, LeadWave.Saw, P4, 0f, 1112, true, 1, true),
        new("stage13", "Exam Night", "Pepper", 3.5f, 136, 49, "harmonic", Groove.Breakbeat, LeadWave.Pulse, P7, 0f, 1113, false, 2, false),
        new("stage14", "Council Stomp", "Pepper", 3.0f, 130, 50, "mixolydian", Groove.Funk, LeadWave.Square, P8, 0.08f, 1114, true, 1, false),
        new("stage15", "Opening Gambit", "Rook", 3.5f, 138, 57, "phrygian", Groove.Electro, LeadWave.Bell, P7, 0f, 1115, true, 2, true),
        new("stage16", "Sweet Swing", "Signor Cono", 4.0f, 146, 52, "minor", Groove.Shuffle, LeadWave.Saw, P3, 0.15f, 1116, true, 1, false),
        new("stage17", "Strict Rehearsal", "Madame Tempo", 5.0f, 172, 53, "minor", Groove.DnB, LeadWave.Saw, P4, 0f, 1117, true, 2, false),
        new("stage18", "Left, Right, Left", "Madame Tempo", 3.5f, 134, 58, "dorian", Groove.Floor, LeadWave.Triangle, P2, 0f, 1118, false, 1, true),
        new("stage19", "Spinning Lesson", "Madame Tempo", 4.5f, 160, 55, "harmonic", Groove.Hardcore, LeadWave.Square, P7, 0f, 1119, true, 2, false),
        new("stage20", "Dress Rehearsal", "Madame Tempo", 4.0f, 148, 48, "minor", Groove.Breakbeat, LeadWave.Pulse, P6, 0f, 1120, true, 1, false),
        new("stage21", "Madame's Finale", "Madame Tempo", 5.0f, 174, 50, "minor", Groove.DnB, LeadWave.Square, P3, 0f, 1121, true, 2, true),
        new("stage22", "Rising Star", "Orion", 3.5f, 132, 53, "lydian", Groove.Disco, LeadWave.Bell, P5, 0f, 1122, true, 1, false),
        new("stage23", "After Dark", "Nyx", 4.5f, 158, 57, "minor", Groove.Electro, LeadWave.Saw, P4, 0f, 1123, false, 2, false),
        new("stage24", "Final Showdown", "Orion", 5.0f, 170, 59, "phrygian", Groove.DnB, LeadWave.Pulse, P7, 0f, 1124, true, 1, true),
        new("stage25", "Audition Day", "Juno", 5.0f, 176, 52, "minor", Groove.Hardcore, LeadWave.Saw, P1, 0f, 1125, true, 2, false),
    };

    /// <summary>
    /// Same tempo, root, scale, groove, lead and progression as stage00, but with its own seed, so
    /// the timbre drawn from it differs.
    /// </summary>
    public static readonly SongStyle Tutorial =
        new("tutorial", "Warm-Up", "Vantrelle Band", 1.0f, 92, 48, "major", Groove.Pop, LeadWave.Triangle, P1, 0f, 1200, true, 1, false);

    /// <summary>
    /// Like the tutorial, this sits outside All, so a loop over All alone does not reach it.
    /// </summary>
    public static readonly SongStyle Menu =
        new("menu", "Hub Theme", "Vantrelle Band", 1.0f, 100, 53, "lydian", Groove.LoFi, LeadWave.Bell, P5, 0.15f, 1300, true, 1, false);
}
