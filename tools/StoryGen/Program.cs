/*
 * Builds each scene and stage remix from the English lines, then checks the story lines of each
 * language table. The English text is loaded first because StoryWriter derives typing lengths and
 * line spacing from it. Problems go to stderr and into one failure counter, which does not stop
 * the run but decides the exit code.
 */
using System.Globalization;
using Vantrelle;
using Vantrelle.Tools.StoryGen;

// StoryGen <repo root>: writes assets/Story/<ago|end|fail>/stageNN.json, the 78 story remixes, and checks each.
string root = Path.GetFullPath(args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? ".");
string langPath = Path.Combine(root, "assets", "Lang", "en.txt");
if (!Directory.Exists(Path.Combine(root, "src")) || !File.Exists(langPath))
{
    Console.Error.WriteLine($"StoryGen: {root} does not look like the repository root (no src/ or assets/Lang/en.txt)");
    return 2;
}

var english = new Dictionary<int, string>();
foreach (var line in File.ReadLines(langPath))
{
    int eq = line.IndexOf('=');
    // Only unsigned digits before the first '=' make a key, so "3021=a=b" stores "a=b" under 3021;
    // a repeated key keeps its last text.
    if (eq > 0 && int.TryParse(line.AsSpan(0, eq), NumberStyles.None, CultureInfo.InvariantCulture, out int key))
        english[key] = line[(eq + 1)..];
}

int failures = 0, written = 0;
foreach (var scene in StoryScenes.SceneNames)
{
    string folder = Path.Combine(root, "assets", "Story", scene);
    Directory.CreateDirectory(folder);
    for (int stage = 0; stage < PlayerGameInfo.stageMax; stage++)
    {
        var remix = StoryWriter.Write(scene, stage, key =>
        {
            // The text only sets timing; the remix stores the key, so it is still written when a
            // line is missing.
            if (english.TryGetValue(key, out var text)) return text;
            Console.Error.WriteLine($"StoryGen: line {key} is not in en.txt");
            failures++;
            return "";
        });
        var report = StoryRemixRules.Check(remix);
        // Warnings are printed but leave the exit code alone; only a report that is not Ok counts
        // as a failure.
        if (!report.Ok || report.Warnings.Count > 0)
        {
            Console.Error.WriteLine($"StoryGen: {scene}/stage{stage:00}: {report}");
            if (!report.Ok) failures++;
        }
        // Runs even after a failed check, replacing any earlier file; stage 3 becomes
        // stage03.json.
        File.WriteAllText(Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"stage{stage:00}.json")), remix.ToJson());
        written++;
    }
}
// Each table's lines: the quoted stage names are the stage list's, and no stage repeats another's lines.
foreach (var table in LangResolver.TableNames)
{
    var texts = new Dictionary<string, string>();
    LangTable.Parse(File.ReadAllText(Path.Combine(root, "assets", "Lang", table + ".txt")), table, texts);
    foreach (var problem in StoryRemixRules.CheckStoryLines(texts, PlayerGameInfo.stageMax, StoryWriter.LineKeys, table))
    {
        Console.Error.WriteLine("StoryGen: " + problem);
        failures++;
    }
}
Console.WriteLine($"StoryGen: {written} story remixes in assets/Story ({failures} problems)");
return failures == 0 ? 0 : 1;
