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
