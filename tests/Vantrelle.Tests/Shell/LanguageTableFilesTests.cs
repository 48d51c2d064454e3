/*
 * Reads the real language files from assets/Lang and checks their encoding, their keys and some of
 * their texts. Load parses one file and fails on a wrong encoding; the tests compare the resulting
 * dictionaries with each other or with the keys the game reads.
 */
namespace Vantrelle.Tests.Shell;

/// <summary>The five shipped language tables: well formed, the same keys, and every key the game reads.</summary>
public class LanguageTableFilesTests
{
    public static readonly string[] Tables = { "en", "ko", "ja", "zh-Hans", "zh-Hant" };

    /// <summary>
    /// Walks up from the folder of the test binaries until a parent contains assets/Lang, so it
    /// does not depend on the depth of the build output. If none does, dir ends as null and the
    /// assertion fails.
    /// </summary>
    internal static string LangFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "assets", "Lang"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir!.FullName, "assets", "Lang");
    }

    private static Dictionary<string, string> Load(string name, List<string> warnings)
    {
        string path = Path.Combine(LangFolder(), name + ".txt");
        byte[] bytes = File.ReadAllBytes(path);
        // Checked on the raw bytes because GetString keeps a byte-order mark as a character, which
        // would then become part of the first key.
        Assert.False(bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF, $"{name} starts with a byte-order mark");
        // The second argument makes invalid UTF-8 throw instead of being replaced silently.
        string text = new System.Text.UTF8Encoding(false, true).GetString(bytes);
        Assert.DoesNotContain('\r', text);
        var table = new Dictionary<string, string>();
        LangTable.Parse(text, name, table, warnings.Add);
        return table;
    }

    [Fact]
    public void All_five_tables_hold_the_same_keys_without_warnings_or_empty_texts()
    {
        var warnings = new List<string>();
        var english = Load("en", warnings);
        foreach (var name in Tables)
        {
            var table = Load(name, warnings);
            // Both sides are sorted, so the files may list their keys in different orders; only
            // the set of keys has to match.
            Assert.Equal(english.Keys.OrderBy(k => k), table.Keys.OrderBy(k => k));
            Assert.All(table, pair => Assert.False(string.IsNullOrWhiteSpace(pair.Value), $"{name}: key {pair.Key} is empty"));
        }
        Assert.Empty(warnings);
    }

    /// <summary>
    /// Combines a range, single keys and LangKeys.All. Some keys come up more than once, such as 4,
    /// and the test below removes the repeats with Distinct.
    /// </summary>
    public static IEnumerable<object[]> KeysTheGameReads()
    {
        for (int key = 3; key <= 132; key++) yield return new object[] { key };
        foreach (int key in new[] { 4, 29, 34, 39, 79, 84, 89, 116, 121, 193, 301, 303, 304, 305, 306, 1221, 1222, 1223, 1224 })
            yield return new object[] { key };
        foreach (int key in LangKeys.All) yield return new object[] { key };
    }

    [Fact]
    public void Every_key_the_game_reads_is_in_every_table()
    {
        var warnings = new List<string>();
        var keys = KeysTheGameReads().Select(k => ((int)k[0]).ToString(System.Globalization.CultureInfo.InvariantCulture)).Distinct().ToList();
        foreach (var name in Tables)
        {
            var table = Load(name, warnings);
            // Collects the absent keys first, so one failure message lists them all for that
            // table.
            var missing = keys.Where(k => !table.ContainsKey(k)).ToList();
            Assert.True(missing.Count == 0, $"{name} lacks {string.Join(", ", missing)}");
        }
    }

    [Fact]
    public void Speaker_names_match_the_stage_characters_they_stand_for()
    {
        var warnings = new List<string>();
        foreach (var name in Tables)
        {
            // A stage's character name has the key 5 * stage + 4: stage 0 gives 4 and stage 25
            // gives 129. The names are compared within one table, so each language may spell them
            // its own way.
            var t = Load(name, warnings);
            // Story speakers 1 to 9 are the rivals of these stages; each name must be the one that stage shows.
            Assert.Equal(t["4"], t[(5 * 25 + 4).ToString(System.Globalization.CultureInfo.InvariantCulture)]);   // Juno: stage 0 and the audition
            Assert.Equal(t["116"], t[(5 * 24 + 4).ToString(System.Globalization.CultureInfo.InvariantCulture)]); // Orion: stages 22 and 24
            // Key 89 is 5 * 17 + 4, the first stage of this character, and 109 belongs to stage
            // 21, the last.
            Assert.Equal(t["89"], t[(5 * 21 + 4).ToString(System.Globalization.CultureInfo.InvariantCulture)]);  // Madame Tempo: stages 17 to 21
            Assert.Equal(t["29"], t[(5 * 8 + 4).ToString(System.Globalization.CultureInfo.InvariantCulture)]);   // Pepper
            Assert.Equal(t["34"], t[(5 * 9 + 4).ToString(System.Globalization.CultureInfo.InvariantCulture)]);   // Mochi
            Assert.Equal(t["39"], t[(5 * 10 + 4).ToString(System.Globalization.CultureInfo.InvariantCulture)]);  // Dunk
        }
    }
}
