/*
 * Collects the text keys the game can ask for and checks the five language tables and the font
 * against them. Keys come from three sources: fixed rules and constants (RuleKeys), literals found
 * in the C# source (SourceKeys) and dialog events in generated and stored remixes (RemixKeys);
 * KeysTheGameReads merges them. The tables are parsed once by Table and shared between the tests.
 * Further tests compare the tables with each other, check their raw lines, and look up a glyph for
 * each character in use. Most tests gather their problems in a list first, so one run reports them
 * together.
 */
using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;
using StbTrueTypeSharp;
using Vantrelle.Tools.RemixCheck;
using Vantrelle.Tools.SongGen;
using Vantrelle.Tools.StoryGen;
using static StbTrueTypeSharp.StbTrueType;

namespace Vantrelle.Tests.Content;

/// <summary>
/// The five language tables against what the game shows: every key the code and the remixes read has a text in
/// every table, the tables agree with each other, and the shipped font draws every character they hold.
/// </summary>
public class LanguageCoverageTests
{
    /// <summary>
    /// English has to stay first: the comparison of the tables skips the first entry and measures
    /// the others against it.
    /// </summary>
    static readonly string[] Tables = { "en", "ko", "ja", "zh-Hans", "zh-Hant" };

    /// <summary>Story speakers 0 to 9 (the player, then the rivals by character number).</summary>
    static readonly int[] SpeakerKeys = { 193, 4, 121, 39, 29, 84, 89, 116, 34, 79 };

    /// <summary>
    /// Throws where there is no checkout, because the tests cannot do without its assets and
    /// sources.
    /// </summary>
    static string Repo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Vantrelle.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository root (Vantrelle.sln) is not above the test binaries");
    }

    /// <summary>
    /// Filled by Table on first use. It needs no lock because xUnit runs the tests of one class one
    /// after another. Callers get the cached dictionary itself and must not change it.
    /// </summary>
    static readonly Dictionary<string, Dictionary<string, string>> tableCache = new();

    static Dictionary<string, string> Table(string name)
    {
        if (tableCache.TryGetValue(name, out var cached)) return cached;
        string text = File.ReadAllText(Path.Combine(Repo(), "assets", "Lang", name + ".txt"));
        var table = new Dictionary<string, string>();
        // Parsed by LangTable instead of a split written here, so the tests see the keys and texts
        // that parser produces. The raw-line test covers what parsing would hide.
        LangTable.Parse(text, name, table);
        return tableCache[name] = table;
    }

    static string Key(int k) => k.ToString(CultureInfo.InvariantCulture);

    // ---- keys the code reads -------------------------------------------------------------------------------

    /// <summary>The keys that follow from the game's own key arithmetic and fixed key lists.</summary>
    static IEnumerable<(string key, string user)> RuleKeys()
    {
        // A key may be yielded more than once, here or by the other sources; the merge keeps the
        // first user only.
        for (int s = 0; s < PlayerGameInfo.stageMax; s++)
        {
            yield return (Key(LangKeys.StageName(s)), $"stage {s} name");
            yield return (Key(LangKeys.StageCharacter(s)), $"stage {s} character");
            yield return (Key(LangKeys.StageSubName(s)), $"stage {s} sub-name / list entry");
            yield return (Key(LangKeys.StageCharacterSub(s)), $"stage {s} character sub-text");
            yield return (Key(LangKeys.StageContents(s)), $"stage {s} description");
        }
        for (int i = 0; i < SpeakerKeys.Length; i++) yield return (Key(SpeakerKeys[i]), $"story speaker {i}");
        yield return (Key(LangKeys.HubDefaultLine), "hub character's default line");
        // Both ranges include their last key, so each gives four.
        for (int k = 303; k <= 306; k++) yield return (Key(k), "count-in");
        for (int k = 1221; k <= 1224; k++) yield return (Key(k), "restart count");
        foreach (int k in LangKeys.All) yield return (Key(k), "interface");
        // IsLiteral holds for const fields only, so static readonly values and arrays are passed
        // over. A new public const int in LangKeys is thereby required in all five tables without
        // any change here.
        foreach (var f in typeof(LangKeys).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (f.IsLiteral && f.FieldType == typeof(int)) yield return (Key((int)f.GetRawConstantValue()!), "LangKeys." + f.Name);
    }

    /// <summary>
    /// Finds GetLangStr(303) and GetLangStr("303"). A call with a variable or a sum does not match;
    /// such keys have to come from RuleKeys.
    /// </summary>
    static readonly Regex LiteralLookup = new(@"GetLangStr\(\s*""?(\d+)""?\s*\)");
    /// <summary>
    /// Matches an assignment only: in a comparison the second "=" stands where the quote is
    /// expected.
    /// </summary>
    static readonly Regex LiteralIdentifier = new(@"\bIdentifier\s*=\s*""(\d+)""");
    /// <summary>
    /// The constant's name must contain "Key" with a capital K. Group 1 is the name for the
    /// message, group 2 the number.
    /// </summary>
    static readonly Regex KeyConstant = new(@"\bconst\s+int\s+(\w*Key\w*)\s*=\s*(\d+)\s*;");
    /// <summary>
    /// The match ends with the opening parenthesis, and SourceKeys relies on that to tell Arguments
    /// where to start.
    /// </summary>
    static readonly Regex UiCall = new(@"ShellUi\.(Button|Label)\(");

    /// <summary>Top-level arguments of the call whose "(" is at <paramref name="open"/>.</summary>
    static List<string> Arguments(string src, int open)
    {
        // Brackets of all three kinds share one depth count. The call's own "(" raises it to 1, so
        // only commas at depth 1 separate arguments: ("a", new(1, 2), 5) gives "a", new(1, 2) and
        // 5. An empty call gives one empty argument, and a call that never closes gives those
        // completed so far.
        var args = new List<string>();
        int depth = 0, start = open + 1;
        for (int i = open; i < src.Length; i++)
        {
            char c = src[i];
            if (c is '(' or '[' or '{') depth++;
            else if (c is ')' or ']' or '}')
            {
                if (--depth == 0) { args.Add(src[start..i].Trim()); return args; }
            }
            else if (c == ',' && depth == 1) { args.Add(src[start..i].Trim()); start = i + 1; }
        }
        return args;
    }

    /// <summary>Keys written in the game's source as literals: look-ups, label keys and named key constants.</summary>
    static IEnumerable<(string key, string user)> SourceKeys()
    {
        string root = Path.Combine(Repo(), "src", "Vantrelle");
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            // Leaves out what the build writes under obj. The separators on both sides keep a
            // folder whose name merely contains "obj" in the scan.
            if (file.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar)) continue;
            string src = File.ReadAllText(file);
            string where = Path.GetRelativePath(root, file);
            foreach (Match m in LiteralLookup.Matches(src)) yield return (m.Groups[1].Value, where + ": GetLangStr");
            foreach (Match m in LiteralIdentifier.Matches(src)) yield return (m.Groups[1].Value, where + ": Identifier");
            foreach (Match m in KeyConstant.Matches(src)) yield return (m.Groups[2].Value, where + ": " + m.Groups[1].Value);
            foreach (Match m in UiCall.Matches(src))
            {
                // Button(name, parent, position, size, key, ...), Label(name, parent, position, size, fontSize, key, ...)
                var args = Arguments(src, m.Index + m.Length - 1);
                // For a Label index 4 is the font size, a bare number that would otherwise pass
                // for a key.
                int at = m.Groups[1].Value == "Button" ? 4 : 5;
                // Accepts 12 or key: 12. Calls that leave the key out, or pass a variable or an
                // expression, yield nothing here.
                if (args.Count > at && Regex.IsMatch(args[at], @"^(key:\s*)?\d+$"))
                    yield return (Regex.Match(args[at], @"\d+").Value, where + ": ShellUi." + m.Groups[1].Value);
            }
        }
    }

    // ---- keys the remixes read -----------------------------------------------------------------------------

    /// <summary>The remixes the game plays: fresh from the generator, plus every level and story file present.</summary>
    static IEnumerable<(string name, Beatmap remix)> Remixes()
    {
        // The sequence is lazy, so each loop over it generates the songs and stories again.
        foreach (var s in Generator.Songs(withMenu: false))
            yield return ("generated " + s.Id, Charter.Chart(Generator.Arrange(s), Generator.IsTutorial(s)));
        // The story writer gets English texts. A missing key becomes an empty string instead of an
        // exception, so that the key test can report it with its user.
        var english = Table("en");
        foreach (var scene in StoryScenes.SceneNames)
            for (int stage = 0; stage < PlayerGameInfo.stageMax; stage++)
                yield return ($"generated story {scene}/stage{stage:00}",
                    StoryWriter.Write(scene, stage, key => english.GetValueOrDefault(Key(key), "")));
        foreach (var folder in new[] { "Levels", "Story" })
        {
            string dir = Path.Combine(Repo(), "assets", folder);
            // A folder that is absent is skipped, and the generated remixes alone are checked. The
            // sort below keeps the first user of a key the same from run to run.
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories).Order())
            {
                var remix = Beatmap.FromJson(File.ReadAllText(file));
                Assert.True(remix != null, file + " is not a readable remix");
                yield return (Path.GetRelativePath(Repo(), file), remix!);
            }
        }
    }

    /// <summary>
    /// A credit holds its text directly in valStr, not a key. The key scan therefore leaves it out
    /// and the font test reads it.
    /// </summary>
    static bool IsCredit(Beatmap.Entity e) => e.Action() == "Dialog_Credit";

    /// <summary>Dialog events name their line by the key in valStr (or, with no valStr, by the number in valA).</summary>
    static IEnumerable<(string key, string user)> RemixKeys()
    {
        foreach (var (name, remix) in Remixes())
            foreach (var e in remix.entities)
            {
                if (!e.Action().Contains("Dialog") || IsCredit(e)) continue;
                // With valStr "2100" the key is "2100"; with an empty valStr and valA 2000 it is
                // "2000".
                string key = !string.IsNullOrEmpty(e.valStr) ? e.valStr : Key((int)e.valA);
                yield return (key, $"{name}: {e.datamodel} at beat {e.beat.ToString(CultureInfo.InvariantCulture)}");
            }
    }

    /// <summary>The keys every table must hold, each with its first user for the failure message.</summary>
    static Dictionary<string, string> KeysTheGameReads()
    {
        var keys = new Dictionary<string, string>();
        // The first user wins, so a key known from the rules is reported under its rule and not
        // under a remix that also uses it.
        foreach (var (key, user) in RuleKeys().Concat(SourceKeys()).Concat(RemixKeys())) keys.TryAdd(key, user);
        return keys;
    }

    [Fact]
    public void Every_key_the_code_and_the_remixes_read_has_a_text_in_every_table()
    {
        var keys = KeysTheGameReads();
        // the scan must see the banter and tutorial lines and the story's names, or it is not looking where they are
        Assert.Contains("2000", keys.Keys);
        Assert.Contains("2100", keys.Keys);
        Assert.Contains("193", keys.Keys);
        Assert.Contains(Key(StoryWriter.LineKey(0, 0)), keys.Keys);
        var problems = new List<string>();
        foreach (var name in Tables)
        {
            var table = Table(name);
            foreach (var (key, user) in keys.OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                // A missing key and a blank text are reported apart, since one needs a new line in
                // the table and the other a translation.
                if (!table.TryGetValue(key, out var text)) problems.Add($"{name}: key {key} is missing ({user})");
                else if (string.IsNullOrWhiteSpace(text)) problems.Add($"{name}: key {key} has no text ({user})");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Labels_of_the_hub_and_its_popups_have_texts()
    {
        // The scenes build their labels in code with keys passed through helpers; the built hub names them all.
        using var shell = new Vantrelle.Tests.Shell.ShellHost();
        shell.StartToHub();
        // Inactive objects are included because popups that are closed after the start still hold
        // labels.
        var ids = Vantrelle.Engine.Core.EngineObject.FindObjectsOfType<LangText>(includeInactive: true).Select(l => l.Identifier).Distinct().ToList();
        Assert.NotEmpty(ids);
        foreach (var name in Tables)
        {
            var missing = ids.Where(id => !Table(name).ContainsKey(id)).ToList();
            Assert.True(missing.Count == 0, $"{name} lacks the label keys {string.Join(", ", missing)}");
        }
        Assert.DoesNotContain(shell.Errors, e => e.EndsWith(" value not found", StringComparison.Ordinal));
    }

    // ---- the tables against each other ---------------------------------------------------------------------

    static readonly Regex Placeholder = new(@"\{\d+(:[^}]*)?\}");

    [Fact]
    public void The_five_tables_hold_the_same_keys_with_the_same_placeholders()
    {
        var english = Table("en");
        var problems = new List<string>();
        foreach (var name in Tables.Skip(1))
        {
            var table = Table(name);
            // Both directions are checked: keys a translation lacks, and keys left in it that
            // English does not have. Placeholders are compared only for keys both hold.
            foreach (var k in english.Keys.Except(table.Keys)) problems.Add($"{name} lacks key {k} (\"{english[k]}\")");
            foreach (var k in table.Keys.Except(english.Keys)) problems.Add($"{name} has key {k}, which en does not");
            foreach (var k in english.Keys.Intersect(table.Keys))
            {
                // Sorted, because word order differs between languages: "{0} of {1}" and "{1}:
                // {0}" both give "{0} {1}". Number and format still count, so "{0:0.0}" does not
                // equal "{0}".
                string Marks(string t) => string.Join(" ", Placeholder.Matches(t).Select(m => m.Value).Order());
                if (Marks(english[k]) != Marks(table[k]))
                    problems.Add($"{name} key {k}: placeholders \"{Marks(table[k])}\" where en has \"{Marks(english[k])}\"");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(TableNames))]
    public void Table_lines_are_whole_key_text_pairs(string name)
    {
        // A second "=" cuts the text short and a blank or padded key is never looked up.
        string[] lines = File.ReadAllText(Path.Combine(Repo(), "assets", "Lang", name + ".txt")).Split('\n');
        var problems = new List<string>();
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            // A final line break leaves one empty entry at the end of the split, and only that one
            // is allowed. An empty line elsewhere is reported as having no "=".
            if (line.Length == 0 && i == lines.Length - 1) continue;
            int eq = line.IndexOf('=');
            if (eq < 0) { problems.Add($"line {i + 1} has no \"=\""); continue; }
            if (line.IndexOf('=', eq + 1) >= 0) problems.Add($"line {i + 1}: a second \"=\" drops the rest of the text");
            if (!Regex.IsMatch(line[..eq], @"^\d+$")) problems.Add($"line {i + 1}: key \"{line[..eq]}\" is not a number");
            // The length test protects the index when nothing follows the "=". The split is on the
            // line feed alone, so a carriage return stays at the end of the line and is reported
            // here as white space.
            if (line.Length > eq + 1 && (char.IsWhiteSpace(line[eq + 1]) || char.IsWhiteSpace(line[^1])))
                problems.Add($"line {i + 1}: text starts or ends with white space");
        }
        Assert.True(problems.Count == 0, name + ":\n" + string.Join("\n", problems));
    }

    /// <summary>
    /// Gives one test case per table, so a broken table fails under its own name. MemberData needs
    /// it public and static.
    /// </summary>
    public static TheoryData<string> TableNames() => new(Tables);

    [Fact]
    public void Speaker_names_are_the_names_the_stage_select_shows()
    {
        // Speakers 1 to 9 share their keys with stage pane texts; the other stages of the same rival must agree.
        int[] stageOfSpeaker = { -1, 0, 23, 7, 5, 16, 17, 22, 6, 15 };
        // Together with the list above, this places each stage from 0 to 25 under exactly one
        // speaker. The -1 belongs to the player, who has no stage, and the loop starts at 1 so it
        // is never used.
        int[][] alsoShownAt = { Array.Empty<int>(), new[] { 1, 2, 3, 4, 25 }, Array.Empty<int>(), new[] { 10 }, new[] { 8, 11, 12, 13, 14 },
            Array.Empty<int>(), new[] { 18, 19, 20, 21 }, new[] { 24 }, new[] { 9 }, Array.Empty<int>() };
        foreach (var name in Tables)
        {
            var t = Table(name);
            for (int i = 1; i < SpeakerKeys.Length; i++)
            {
                string speaker = t[Key(SpeakerKeys[i])];
                var stageNames = new[] { stageOfSpeaker[i] }.Concat(alsoShownAt[i])
                    .Select(s => (s, a: t[Key(LangKeys.StageCharacter(s))], b: t[Key(LangKeys.StageCharacterSub(s))]));
                // Either the character text or its sub-text may carry the name, and one match per
                // stage is enough.
                foreach (var (s, a, b) in stageNames)
                    Assert.True(a == speaker || b == speaker, $"{name}: stage {s} shows \"{a}\" / \"{b}\", but its rival speaks as \"{speaker}\"");
            }
        }
    }

    // ---- the font ------------------------------------------------------------------------------------------

    [Fact]
    public void The_shipped_font_draws_every_character_of_the_tables_and_the_remix_texts()
    {
        byte[] ttf = File.ReadAllBytes(Path.Combine(Repo(), "assets", "Fonts", "MicroHei-Subset.ttf"));
        var font = CreateFont(ttf, 0);
        Assert.NotNull(font);

        var users = new Dictionary<int, string>();
        // Works in code points, not chars. A character beyond U+FFFF takes two chars, so the
        // second is skipped; ConvertToUtf32 would throw if it started there. Control characters
        // below U+0020 are dropped, and the first user of each character is kept.
        void Add(string text, string user)
        {
            for (int i = 0; i < text.Length; i++)
            {
                int cp = char.ConvertToUtf32(text, i);
                if (char.IsSurrogatePair(text, i)) i++;
                if (cp >= 0x20) users.TryAdd(cp, user);
            }
        }
        // The <br> tag is removed first, so its letters do not count as characters in use.
        foreach (var name in Tables)
            foreach (var (key, text) in Table(name)) Add(text.Replace("<br>", ""), $"{name} key {key}");
        // Only credits bring text of their own. The other dialog events name keys whose texts were
        // added from the tables.
        foreach (var (name, remix) in Remixes())
            foreach (var e in remix.entities.Where(IsCredit)) Add(e.valStr.Replace("<br>", ""), name + " credit");

        var problems = new List<string>();
        foreach (var (cp, user) in users.OrderBy(u => u.Key))
        {
            // In a TrueType font glyph 0 stands for a missing character. A character can also be
            // mapped to a glyph without an outline, which is right for white space only, so that
            // is tested separately.
            int glyph = stbtt_FindGlyphIndex(font, cp);
            string shown = char.ConvertFromUtf32(cp);
            if (glyph == 0) problems.Add($"U+{cp:X4} \"{shown}\" has no glyph (first used by {user})");
            else if (!char.IsWhiteSpace(shown, 0) && stbtt_IsGlyphEmpty(font, glyph) != 0)
                problems.Add($"U+{cp:X4} \"{shown}\" has an empty glyph (first used by {user})");
        }
        // Released before the assertion, which throws when there are problems.
        font!.Dispose();
        Assert.True(problems.Count == 0, "rerun tools/FontSubset/make_subset.py --extra assets/Lang/*.txt:\n" + string.Join("\n", problems));
    }
}
