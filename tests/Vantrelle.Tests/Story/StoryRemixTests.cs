using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;
using Vantrelle.Tools.StoryGen;

namespace Vantrelle.Tests.Story;

/// <summary>The story remixes StoryGen writes, against the story remix rules, the language tables and the font.</summary>
public class StoryRemixTests
{
    private static readonly string LangFolder = Path.Combine(Application.dataPath, "Lang");

    private static Dictionary<string, string> Table(string name) =>
        File.ReadLines(Path.Combine(LangFolder, name + ".txt"))
            .Select(l => l.Split('=', 2)).Where(p => p.Length == 2).GroupBy(p => p[0]).ToDictionary(g => g.Key, g => g.First()[1]);

    private static string English(int key) => Table("en").TryGetValue(key.ToString(System.Globalization.CultureInfo.InvariantCulture), out var t) ? t : "";

    public static IEnumerable<object[]> Scenes() =>
        StoryScenes.SceneNames.SelectMany(scene => Enumerable.Range(0, PlayerGameInfo.stageMax).Select(s => new object[] { scene, s }));

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_story_remix_keeps_the_rules_and_tells_its_stage_with_its_rival(string scene, int stage)
    {
        var remix = StoryWriter.Write(scene, stage, English);
        var report = StoryRemixRules.Check(remix);
        Assert.True(report.Ok && report.Warnings.Count == 0, report.ToString());
        Assert.All(remix.entities, e => Assert.StartsWith(StoryScenes.StoryGameOfStage(stage) + "/", e.datamodel));
        int rival = StoryWriter.Rivals[stage] + 1;
        Assert.Contains(remix.entities, e => e.datamodel!.EndsWith($"/Dialog{rival}_Dialog"));
        Assert.Contains(remix.entities, e => e.datamodel!.EndsWith("/Dialog1_Dialog"));

        // The remix text goes through the game's writer and reads back the same.
        string text = remix.ToJson()!;
        Assert.Equal(text, Beatmap.FromJson(text).ToJson());

        // What the tool wrote is what it makes now, when the content has been generated.
        string file = Path.Combine(Application.dataPath, "Story", scene, $"stage{stage:00}.json");
        if (File.Exists(file)) Assert.Equal(text, File.ReadAllText(file));
    }

    [Fact]
    public void Every_line_has_a_text_in_all_five_languages_that_the_font_can_draw()
    {
        var keys = Scenes().Select(a => StoryWriter.Write((string)a[0], (int)a[1], English))
            .SelectMany(r => StoryRemixRules.Check(r).DialogKeys).Append(StoryScenes.SkipKey.ToString()).Distinct().ToList();
        Assert.Equal(26 * 9 + 1, keys.Count);
        using var host = new HeadlessHost();
        var font = Resources.Load<Font>("Fonts/MicroHei-Subset")!;
        foreach (var lang in LangResolver.TableNames)
        {
            var table = Table(lang);
            foreach (var key in keys)
            {
                Assert.True(table.TryGetValue(key, out var text) && text.Length > 0, $"{lang}: key {key} has no text");
                var missing = text!.Where(c => !char.IsWhiteSpace(c) && !font.HasCharacter(c)).ToList();
                Assert.True(missing.Count == 0, $"{lang} {key}: the font lacks {string.Join(" ", missing)}");
            }
        }
    }

    private static Beatmap Good() => StoryWriter.Write("end", 3, English);

    public static IEnumerable<object[]> Faults() => new[]
    {
        new object[] { "crowded bop", (Action<Beatmap>)(m => m.entities[1].beat = 0f), true },
        new object[] { "first not a bop", (Action<Beatmap>)(m => m.entities.RemoveAt(0)), false },
        new object[] { "Go_Stage not last", (Action<Beatmap>)(m => m.entities[^2].beat = m.entities[^1].beat + 1f), false },
        new object[] { "lines too close", (Action<Beatmap>)(m => LinesTooClose(m)), false },
        new object[] { "actor 11", (Action<Beatmap>)(m => m.entities[1].datamodel = StoryScenes.StoryGameOfStage(3) + "/charactor11_SetPos"), false },
        new object[] { "unknown action", (Action<Beatmap>)(m => m.entities[1].datamodel = StoryScenes.StoryGameOfStage(3) + "/charactor1_Jump"), false },
        new object[] { "two story games", (Action<Beatmap>)(m => m.entities[1].datamodel = "quorrinAuditionAgo/charactor1_SetPos"), false },
        new object[] { "line without key", (Action<Beatmap>)(m => m.entities.First(e => e.datamodel!.Contains("Dialog")).valStr = ""), false },
    };

    private static void LinesTooClose(Beatmap m)
    {
        var lines = m.entities.Where(e => e.datamodel!.Contains("/Dialog")).ToList();
        lines[1].beat = lines[0].beat + 1f;
        m.entities.Sort((a, b) => a.beat.CompareTo(b.beat));
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_rules_report_a_broken_story(string what, Action<Beatmap> breakIt, bool warningOnly)
    {
        var remix = Good();
        breakIt(remix);
        var report = StoryRemixRules.Check(remix);
        if (warningOnly)
        {
            Assert.True(report.Ok, what + ": " + report);
            Assert.Single(report.Warnings);
        }
        else Assert.False(report.Ok, what);
    }

    [Fact]
    public void A_story_scene_warns_when_its_bop_shares_a_beat()
    {
        var remix = StoryKit.Remix(StoryKit.Act(0f, "SetPos", 1, 4f, 0, 0), (10f, "Go_Stage", 2f, 0, 0, ""));
        using var host = new HeadlessHost();
        StoryRemixRules.LogProblems(remix.ToJson(), "test");
        Assert.Contains(host.Logs, l => l.level == LogLevel.Warning && l.message.Contains("\"bop\" shares its beat"));
    }
}
