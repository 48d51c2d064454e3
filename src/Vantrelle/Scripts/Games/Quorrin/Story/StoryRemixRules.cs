using System.Globalization;
using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>
/// The rules a story remix keeps so the story player can tell it: one story game, a lone "bop" at beat 0 first,
/// known actions for at most ten actors, dialog lines far enough apart to be typed and read, "Go_Stage" last.
/// The scenes check their remix with it when they load, and the content tests check every shipped remix.
/// </summary>
public static class StoryRemixRules
{
    /// <summary>Seconds a shown line stays after its typing is done.</summary>
    public const float HoldSeconds = 2f;

    /// <summary>A story scene's clock counts game time at this rate (it has no music-analysis player).</summary>
    public const float ClockRate = Conductor.GameTimeClockRate;

    public const int MaxActors = 10;

    /// <summary>Beats between the start of a line of <paramref name="length"/> beats and the earliest next line.</summary>
    public static float LineSpacingBeats(float length, float bpm) => ClockRate * (0.5f * length + HoldSeconds) * bpm / 60f;

    public sealed class Report
    {
        public List<string> Errors { get; } = new();
        public List<string> Warnings { get; } = new();
        public List<string> DialogKeys { get; } = new();
        public bool Ok => Errors.Count == 0;
        public override string ToString() => string.Join("; ", Errors.Concat(Warnings));
    }

    public static Report Check(Beatmap remix)
    {
        var r = new Report();
        var events = remix.entities;
        if (remix.bpm <= 0f || !float.IsFinite(remix.bpm)) r.Errors.Add($"tempo {remix.bpm} is not a positive number");
        if (events.Count == 0)
        {
            r.Errors.Add("the remix has no events");
            return r;
        }

        string? game = null;
        float lastLineBeat = float.NegativeInfinity, lastLineLength = 0f;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            string where = string.Create(CultureInfo.InvariantCulture, $"event {i} at beat {e.beat}");
            var parts = (e.datamodel ?? "").Split('/');
            if (parts.Length != 2) { r.Errors.Add($"{where}: datamodel \"{e.datamodel}\" is not \"storyGame/action\""); continue; }
            if (Array.IndexOf(StoryScenes.StoryGames, parts[0]) < 0) { r.Errors.Add($"{where}: \"{parts[0]}\" is not a story game"); continue; }
            game ??= parts[0];
            if (parts[0] != game) r.Errors.Add($"{where}: \"{parts[0]}\" mixes story games (the remix began with \"{game}\")");
            if (!(e.length >= 0f) || !float.IsFinite(e.beat)) r.Errors.Add($"{where}: length {e.length} or beat is not usable");

            string action = parts[1];
            if (action == "bop")
            {
                if (events.Any(o => o != e && o.beat == e.beat))
                    r.Warnings.Add($"{where}: a \"bop\" shares its beat with other events; it seeks the clock, so it should stand alone");
                continue;
            }
            if (action == "Go_Stage") continue;
            if (!TryActor(action, out string kind, out int number)) { r.Errors.Add($"{where}: \"{action}\" is not a story action"); continue; }
            int maxNumber = kind == "Dialog" && parts[0] != "quorrinAuditionAgo" ? 11 : 10;
            if (number < 1 || number > maxNumber) r.Errors.Add($"{where}: actor {number} is outside 1..{maxNumber}");
            if (number > MaxActors) r.Errors.Add($"{where}: actor {number} has no speaker or walker (at most {MaxActors} actors)");
            if (kind != "Dialog") continue;

            if (string.IsNullOrEmpty(e.valStr)) r.Errors.Add($"{where}: a dialog line without a text key");
            else r.DialogKeys.Add(e.valStr);
            float need = LineSpacingBeats(Math.Max(lastLineLength, e.length), remix.bpm);
            if (e.beat - lastLineBeat < need - 1e-4f)
                r.Errors.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{where}: the line starts {e.beat - lastLineBeat:0.###} beats after the previous one; it needs {need:0.###}"));
            lastLineBeat = e.beat;
            lastLineLength = e.length;
        }

        var first = events[0];
        if (first.beat != 0f || !(first.datamodel ?? "").EndsWith("/bop", StringComparison.Ordinal))
            r.Errors.Add("the first event is not a \"bop\" at beat 0");
        var last = events[^1];
        if (!(last.datamodel ?? "").EndsWith("/Go_Stage", StringComparison.Ordinal))
            r.Errors.Add("the last event is not \"Go_Stage\"");
        else
        {
            if (events.Count(e => (e.datamodel ?? "").EndsWith("/Go_Stage", StringComparison.Ordinal)) > 1) r.Errors.Add("more than one \"Go_Stage\"");
            if (events.Take(events.Count - 1).Any(e => e.beat >= last.beat)) r.Errors.Add("\"Go_Stage\" does not stand alone after every other event");
            if (lastLineBeat > float.NegativeInfinity && last.beat - lastLineBeat < LineSpacingBeats(lastLineLength, remix.bpm) - 1e-4f)
                r.Errors.Add("\"Go_Stage\" comes before the last line has been read");
        }
        return r;
    }

    /// <summary>The quote marks the five tables put around a stage's name: English, Korean, Japanese, Chinese.</summary>
    public static readonly (char open, char close)[] NameQuotes = { ('"', '"'), ('\u2018', '\u2019'), ('\u300C', '\u300D'), ('\u300A', '\u300B') };

    /// <summary>A line of at most this many words may be said in more than one stage ("Again!", "Here I go!").</summary>
    public const int InterjectionWords = 3;

    /// <summary>What a quoted name is blanked to; it counts as one word.</summary>
    public const char NameMask = '~';

    /// <summary>The texts between quote marks, in order.</summary>
    public static List<string> QuotedNames(string line)
    {
        var names = new List<string>();
        for (int i = 0; i < line.Length; i++)
        {
            int q = Array.FindIndex(NameQuotes, p => p.open == line[i]);
            if (q < 0) continue;
            int end = line.IndexOf(NameQuotes[q].close, i + 1);
            if (end < 0) break;
            names.Add(line[(i + 1)..end]);
            i = end;
        }
        return names;
    }

    /// <summary>The line with every quoted name blanked, lower case and with single spaces, for comparing lines.</summary>
    public static string MaskQuotedNames(string line)
    {
        var masked = new System.Text.StringBuilder(line.Length);
        for (int i = 0; i < line.Length; i++)
        {
            int q = Array.FindIndex(NameQuotes, p => p.open == line[i]);
            int end = q < 0 ? -1 : line.IndexOf(NameQuotes[q].close, i + 1);
            if (end < 0) { masked.Append(char.ToLowerInvariant(line[i])); continue; }
            masked.Append(NameQuotes[q].open).Append(NameMask).Append(NameQuotes[q].close);
            i = end;
        }
        return string.Join(' ', masked.ToString().Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// Words of a line: the runs between spaces that hold a letter, a digit or a blanked name. Chinese and Japanese are written
    /// without spaces, so there every two of their characters count as a word.
    /// </summary>
    public static int WordCount(string line)
    {
        int words = 0;
        foreach (var token in line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            int letters = token.Count(c => char.IsLetterOrDigit(c) || c == NameMask);
            if (letters == 0) continue;
            words += token.Any(IsUnspacedScript) ? (letters + 1) / 2 : 1;
        }
        return words;
    }

    private static bool IsUnspacedScript(char c) => c is >= '\u3040' and <= '\u30FF' or >= '\u3400' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF';

    /// <summary>
    /// Checks one language table's story lines across the stages: a line names a stage only in quote marks and
    /// only as its stage list entry reads (key 5s + 5), and every stage's scenes quote its own name; no two stages
    /// say the same line once the quoted names are blanked, short interjections aside. <paramref name="lineKeys"/>
    /// gives each stage's line keys.
    /// </summary>
    public static List<string> CheckStoryLines(IReadOnlyDictionary<string, string> table, int stages, Func<int, IEnumerable<int>> lineKeys, string tableName)
    {
        var errors = new List<string>();
        var listNames = Enumerable.Range(0, stages)
            .Select(s => table.GetValueOrDefault(LangKeys.StageSubName(s).ToString(CultureInfo.InvariantCulture), "")).ToArray();
        var said = new Dictionary<string, (int stage, int key)>();
        for (int stage = 0; stage < stages; stage++)
        {
            bool quotesItself = false;
            foreach (int key in lineKeys(stage))
            {
                if (!table.TryGetValue(key.ToString(CultureInfo.InvariantCulture), out var line) || line.Length == 0)
                {
                    errors.Add($"{tableName} {key}: stage {stage} has no text for this line");
                    continue;
                }
                foreach (var name in QuotedNames(line))
                {
                    quotesItself |= name == listNames[stage];
                    if (Array.IndexOf(listNames, name) < 0)
                        errors.Add($"{tableName} {key}: stage {stage} quotes \"{name}\", which no stage list entry reads (its own reads \"{listNames[stage]}\")");
                }
                string masked = MaskQuotedNames(line);
                for (int other = 0; other < stages; other++)
                    if (listNames[other].Length >= 2 && masked.Contains(listNames[other].ToLowerInvariant(), StringComparison.Ordinal))
                        errors.Add($"{tableName} {key}: stage {stage} names stage {other} (\"{listNames[other]}\") without quote marks");
                if (WordCount(masked) <= InterjectionWords) continue;
                if (said.TryGetValue(masked, out var first) && first.stage != stage)
                    errors.Add($"{tableName} {key}: stage {stage} repeats line {first.key} of stage {first.stage}: \"{line}\"");
                else said.TryAdd(masked, (stage, key));
            }
            if (!quotesItself) errors.Add($"{tableName}: no story line of stage {stage} quotes its name \"{listNames[stage]}\"");
        }
        return errors;
    }

    /// <summary>Parses "Dialog{n}_Dialog", "charactor{n}_MovePos" and "charactor{n}_SetPos".</summary>
    public static bool TryActor(string action, out string kind, out int number)
    {
        kind = "";
        number = 0;
        string prefix = action.StartsWith("Dialog", StringComparison.Ordinal) ? "Dialog"
            : action.StartsWith("charactor", StringComparison.Ordinal) ? "charactor" : "";
        if (prefix.Length == 0) return false;
        int underscore = action.IndexOf('_', prefix.Length);
        if (underscore < 0) return false;
        string digits = action[prefix.Length..underscore];
        if (digits.Length == 0 || digits[0] == '0' || !digits.All(char.IsAsciiDigit)
            || !int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out number)) return false;
        kind = action[(underscore + 1)..];
        return prefix == "Dialog" ? kind == "Dialog" : kind is "MovePos" or "SetPos";
    }

    /// <summary>Reads a story remix and logs what the rules find: errors as errors, a crowded "bop" as a warning.</summary>
    public static void LogProblems(string? text, string name)
    {
        if (string.IsNullOrEmpty(text)) return;
        Beatmap remix;
        try { remix = Beatmap.FromJson(text); }
        catch (BeatmapFormatException e)
        {
            Debug.LogError($"Story remix \"{name}\" cannot be read: {e.Message}");
            return;
        }
        var report = Check(remix);
        foreach (var w in report.Warnings) Debug.LogWarning($"Story remix \"{name}\": {w}");
        foreach (var e in report.Errors) Debug.LogError($"Story remix \"{name}\": {e}");
    }
}
