/*
 * Checks the story remixes that StoryWriter produces for each scene and stage, and the rule
 * checker that judges them. Remixes are written in memory with English texts, passed to
 * StoryRemixRules.Check, and compared with the language tables, the font, the song credits and any
 * generated file on disk. The other half turns the checker on itself: tables and remixes with one
 * deliberate fault must give the expected error or warning, and near misses must give none.
 * Language tables are read from the game's data folder by Table, so the tests depend on those text
 * files being there.
 */
using System.Globalization;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;
using Vantrelle.Tools.StoryGen;

namespace Vantrelle.Tests.Story;

/// <summary>The story remixes StoryGen writes, against the story remix rules, the language tables and the font.</summary>
public class StoryRemixTests
{
    private static readonly string LangFolder = Path.Combine(Application.dataPath, "Lang");

    /// <summary>
    /// Splits at the first equals sign, so a text may contain more of them. Lines without one are
    /// dropped, and when a key occurs twice the first line wins. The file is read again on each
    /// call.
    /// </summary>
    private static Dictionary<string, string> Table(string name) =>
        File.ReadLines(Path.Combine(LangFolder, name + ".txt"))
            .Select(l => l.Split('=', 2)).Where(p => p.Length == 2).GroupBy(p => p[0]).ToDictionary(g => g.Key, g => g.First()[1]);

    /// <summary>
    /// A missing key gives an empty text instead of an exception, so a remix can still be written
    /// and a lacking text is reported by the tests that look for it.
    /// </summary>
    private static string English(int key) => Table("en").TryGetValue(key.ToString(System.Globalization.CultureInfo.InvariantCulture), out var t) ? t : "";

    /// <summary>
    /// One row per scene name and stage, with stages counted from 0 to stageMax - 1.
    /// </summary>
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
        // Rivals holds a zero-based character index while event names count from 1, so index 3 is
        // looked for as Dialog4_Dialog. Dialog1 is the first character, who must speak as well.
        int rival = StoryWriter.Rivals[stage] + 1;
        Assert.Contains(remix.entities, e => e.datamodel!.EndsWith($"/Dialog{rival}_Dialog", StringComparison.Ordinal));
        Assert.Contains(remix.entities, e => e.datamodel!.EndsWith("/Dialog1_Dialog", StringComparison.Ordinal));

        // The remix text goes through the game's writer and reads back the same.
        string text = remix.ToJson()!;
        Assert.Equal(text, Beatmap.FromJson(text).ToJson());

        // What the tool wrote is what it makes now, when the content has been generated.
        string file = Path.Combine(Application.dataPath, "Story", scene, $"stage{stage:00}.json");
        // Skipped when the content has not been generated. Once it has, a change to the writer
        // fails here until the files are written again.
        if (File.Exists(file)) Assert.Equal(text, File.ReadAllText(file));
    }

    [Fact]
    public void Every_line_has_a_text_in_all_five_languages_that_the_font_can_draw()
    {
        var keys = Scenes().Select(a => StoryWriter.Write((string)a[0], (int)a[1], English))
            .SelectMany(r => StoryRemixRules.Check(r).DialogKeys).Append(StoryScenes.SkipKey.ToString(CultureInfo.InvariantCulture)).Distinct().ToList();
        // 234 different line keys plus the skip button's key. Adding or dropping a story line
        // means changing this number.
        Assert.Equal(26 * 9 + 1, keys.Count);
        using var host = new HeadlessHost();
        var font = Resources.Load<Font>("Fonts/MicroHei-Subset")!;
        foreach (var lang in LangResolver.TableNames)
        {
            var table = Table(lang);
            foreach (var key in keys)
            {
                Assert.True(table.TryGetValue(key, out var text) && text.Length > 0, $"{lang}: key {key} has no text");
                // White space needs no glyph, so it is left out before asking the font.
                var missing = text!.Where(c => !char.IsWhiteSpace(c) && !font.HasCharacter(c)).ToList();
                Assert.True(missing.Count == 0, $"{lang} {key}: the font lacks {string.Join(" ", missing)}");
            }
        }
    }

    public static TheoryData<string> Languages() => new(LangResolver.TableNames);

    [Theory]
    [MemberData(nameof(Languages))]
    public void Each_stage_tells_its_own_lines_and_names_stages_as_the_stage_list_shows_them(string lang)
    {
        var table = Table(lang);
        var errors = StoryRemixRules.CheckStoryLines(table, PlayerGameInfo.stageMax, StoryWriter.LineKeys, lang);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    [Fact]
    public void Each_song_credit_shows_the_stage_list_name_and_the_stage_rival()
    {
        // The credit is the same text the stories quote and the stage list shows, so a player reads one name.
        var english = Table("en");
        // Title and artist are typed into the song list separately from the language table, so
        // this compares them stage by stage. The artist is reached in two steps: stage to
        // character through StageCharacters, then character to name key through NameKeys.
        for (int stage = 0; stage < PlayerGameInfo.stageMax; stage++)
        {
            var song = Vantrelle.Tools.SongGen.Stages.All[stage];
            Assert.Equal(english[LangKeys.StageSubName(stage).ToString(CultureInfo.InvariantCulture)], song.Title);
            Assert.Equal(english[quorrinStory.NameKeys[StagePopup.StageCharacters[stage]].ToString(CultureInfo.InvariantCulture)], song.Artist);
        }
    }

    /// <summary>A copy of a language table with some lines set.</summary>
    private static Dictionary<string, string> EnglishWith(params (int key, string text)[] lines) => TableWith("en", lines);

    /// <summary>
    /// Setting a line replaces the text of an existing key or adds a missing one, and the other
    /// lines keep the shipped texts, so a fault stands alone in an otherwise real table.
    /// </summary>
    private static Dictionary<string, string> TableWith(string lang, params (int key, string text)[] lines)
    {
        var table = new Dictionary<string, string>(Table(lang));
        foreach (var (key, text) in lines) table[key.ToString(CultureInfo.InvariantCulture)] = text;
        return table;
    }

    /// <summary>
    /// Each row holds a description, a table and a part of the expected error; null means the table
    /// must pass. The null rows mark the limits of the rule: quoting another stage is allowed, and
    /// so is repeating a very short line.
    /// </summary>
    public static IEnumerable<object[]> StoryLineFaults() => new[]
    {
        // stage 8's first line says what stage 5's does, with its own name quoted
        new object[] { "a rival's line told again", EnglishWith((StoryWriter.LineKey(8, 0), "Remember me? This is \"Festival Rematch\". I practised all week."),
            (StoryWriter.LineKey(5, 0), "Remember me? This is \"Spicy Start\". I practised all week.")), "repeats line 3100 of stage 5" },
        new object[] { "the same line in other letter case and spacing", EnglishWith((StoryWriter.LineKey(9, 11), "no dreaming  yet! PLAY it again!"),
            (StoryWriter.LineKey(2, 11), "No dreaming yet! Play it again!")), "repeats line" },
        new object[] { "the stage's heading name in place of its list name", EnglishWith((StoryWriter.LineKey(0, 3), "Lesson one is \"First Steps\".")),
            "quotes \"First Steps\", which no stage list entry reads (its own reads \"Warm-Up Groove\")" },
        new object[] { "a stage's name without quote marks", EnglishWith((StoryWriter.LineKey(1, 5), "As good as Warm-Up Groove!")),
            "stage 1 names stage 0 (\"Warm-Up Groove\") without quote marks" },
        new object[] { "a stage that never says its name", EnglishWith((StoryWriter.LineKey(5, 2), "My song. Try not to burn your fingers!")),
            "no story line of stage 5 quotes its name \"Spicy Start\"" },
        new object[] { "a line without a text", EnglishWith((StoryWriter.LineKey(3, 6), "")), "has no text" },
        new object[] { "another stage's name in quote marks", EnglishWith((StoryWriter.LineKey(1, 5), "As good as \"Warm-Up Groove\"!")), null! },
        new object[] { "a Japanese line told again", TableWith("ja", (StoryWriter.LineKey(8, 0), "覚えてる？今度は「学園祭リベンジ」で勝負よ。"),
            (StoryWriter.LineKey(5, 0), "覚えてる？今度は「ピリ辛スタート」で勝負よ。")), "repeats line 3100 of stage 5" },
        new object[] { "a Chinese stage name without its marks", TableWith("zh-Hans", (StoryWriter.LineKey(11, 7), "下一首是特辣。")),
            "stage 11 names stage 12 (\"特辣\") without quote marks" },
        new object[] { "an interjection said twice", EnglishWith((StoryWriter.LineKey(4, 3), "Here I go!"), (StoryWriter.LineKey(7, 3), "Here I go!")), null! },
        new object[] { "a short line with a name said twice",
            EnglishWith((StoryWriter.LineKey(0, 3), "Hello, \"Warm-Up Groove\"!"), (StoryWriter.LineKey(1, 3), "Hello, \"Morning Bounce\"!")), null! },
    };

    [Theory]
    [MemberData(nameof(StoryLineFaults))]
    public void The_story_line_rule_finds_a_repeated_line_and_a_wrong_name(string what, Dictionary<string, string> table, string? error)
    {
        var errors = StoryRemixRules.CheckStoryLines(table, PlayerGameInfo.stageMax, StoryWriter.LineKeys, "en");
        // Exactly one error is accepted, so a fault that also sets off a second, unrelated report
        // fails the row.
        if (error == null) Assert.True(errors.Count == 0, what + ": " + string.Join("; ", errors));
        else Assert.True(errors.Count == 1 && errors[0].Contains(error), what + ": " + string.Join("; ", errors));
    }

    /// <summary>
    /// Scripts without spaces count two characters as a word, rounded up: three characters give 2
    /// and seven give 4. Korean is counted by its spaces. Marks alone count nothing, while a masked
    /// name counts as a word in the English row, giving 2.
    /// </summary>
    [Theory]
    [InlineData("Here I go!", 3)]
    [InlineData("One, two! One, two! Ready.", 5)]
    [InlineData("Hello, \"~\"!", 2)]
    [InlineData("... !", 0)]
    [InlineData("갑니다!", 1)]
    [InlineData("다시 틀어 줘!", 3)]
    [InlineData("いくよ！", 2)]
    [InlineData("もう一回かけて！", 4)]
    [InlineData("再来一次！", 2)]
    [InlineData("今天的课是《~》。", 3)]
    [InlineData("我也不会！", 2)]
    public void Words_are_counted_by_spaces_or_by_two_characters_in_scripts_without_spaces(string line, int words) =>
        Assert.Equal(words, StoryRemixRules.WordCount(line));

    [Fact]
    public void Masking_blanks_the_quoted_names_of_every_table()
    {
        // Once masked, two lines that differ in the quoted name alone are equal, which is how a
        // line retold for another stage is found.
        Assert.Equal(StoryRemixRules.MaskQuotedNames("Lesson one is \"Warm-Up Groove\"."), StoryRemixRules.MaskQuotedNames("Lesson one is \"Morning Bounce\"."));
        Assert.Equal(new[] { "워밍업 그루브" }, StoryRemixRules.QuotedNames("첫 수업은 ‘워밍업 그루브’야."));
        Assert.Equal(new[] { "朝のバウンス" }, StoryRemixRules.QuotedNames("今日の曲は「朝のバウンス」。"));
        Assert.Equal(new[] { "热身律动", "清晨弹跳" }, StoryRemixRules.QuotedNames("《热身律动》和《清晨弹跳》"));
        Assert.Empty(StoryRemixRules.QuotedNames("No quotes here, and one \" unclosed"));
    }

    /// <summary>
    /// Built anew on each call because the faults below change it in place. They name
    /// StoryGameOfStage(3) to match the stage used here.
    /// </summary>
    private static Beatmap Good() => StoryWriter.Write("end", 3, English);

    /// <summary>
    /// The last value tells whether the fault is a mere warning (true) or makes the report fail
    /// (false).
    /// </summary>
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
        // Moves the second line to one beat after the first, then sorts again so that the entities
        // are still in beat order and the spacing is what the rules have to object to.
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
        // The placement on beat 0 is what shares its beat with the bop.
        var remix = StoryKit.Remix(StoryKit.Act(0f, "SetPos", 1, 4f, 0, 0), (10f, "Go_Stage", 2f, 0, 0, ""));
        // The host has to exist before LogProblems runs, since its Logs list is where the warning
        // is looked for.
        using var host = new HeadlessHost();
        StoryRemixRules.LogProblems(remix.ToJson(), "test");
        Assert.Contains(host.Logs, l => l.level == LogLevel.Warning && l.message.Contains("\"bop\" shares its beat"));
    }
}
