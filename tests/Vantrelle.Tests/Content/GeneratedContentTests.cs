/*
 * Generates remixes and sounds into temporary folders and holds them, and the repository's own
 * levels and language tables, against the content rules. Generator arranges a song, Charter turns
 * the arrangement into a remix, and the reports say whether it keeps the rules. Tests that write
 * files take a folder from FreshRoot and delete it in a finally block. Those that read the
 * checkout find it through RepoRoot.
 */
using Vantrelle.Tools.RemixCheck;
using Vantrelle.Tools.SongGen;

namespace Vantrelle.Tests.Content;

/// <summary>The generator's remixes against the level rules: the shipped ones when present, else fresh ones.</summary>
public class GeneratedContentTests
{
    /// <summary>
    /// Climbs from the test binaries to the folder that holds the solution file. Null means there
    /// is no checkout above, which the shipped-levels test accepts but the banter test does not.
    /// </summary>
    static string? RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Vantrelle.sln"))) return d.FullName;
        return null;
    }

    /// <summary>
    /// A new GUID in the name keeps runs from sharing a folder. The caller owns the folder and has
    /// to delete it.
    /// </summary>
    static string FreshRoot()
    {
        string dir = Path.Combine(Path.GetTempPath(), "vantrelle-songgen-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Fact]
    public void FreshRemixesPassEveryRule()
    {
        string root = FreshRoot();
        try
        {
            var reports = Generator.WriteRemixes(root);
            // 26 stages and the tutorial.
            Assert.Equal(27, reports.Count);
            Assert.All(reports, r => Assert.True(r.Ok, r.ToString()));
            Assert.True(File.Exists(Path.Combine(root, "assets", "Levels", "stage25.json")));
            Assert.True(File.Exists(Path.Combine(root, "assets", "Levels", "tutorial.json")));
            // the game's own reader and writer give back the very same text
            foreach (var f in Directory.GetFiles(Path.Combine(root, "assets", "Levels")))
            {
                string text = File.ReadAllText(f);
                Assert.Equal(text, Beatmap.FromJson(text).ToJson());
            }
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void ShippedRemixesPassEveryRule()
    {
        string? repo = RepoRoot();
        string levels = repo == null ? "" : Path.Combine(repo, "assets", "Levels");
        // The first stage's file stands for the whole set: once it exists, all 27 remixes are
        // expected.
        if (repo == null || !File.Exists(Path.Combine(levels, "stage00.json")))
        {
            // nothing generated in this checkout: the fresh remixes above stand for them
            return;
        }
        // song lengths from the arrangements: the generator has checked every file's decoded length against them
        var reports = Generator.CheckShipped(repo, decode: false);
        Assert.Equal(27, reports.Count);
        Assert.All(reports, r => Assert.True(r.Ok, r.ToString()));
    }

    [Fact]
    public void GenerationIsDeterministic()
    {
        string a = FreshRoot(), b = FreshRoot();
        try
        {
            // Both runs share one process, so this also fails if the first run leaves state behind
            // that changes the second.
            Generator.WriteRemixes(a);
            Generator.WriteRemixes(b);
            foreach (var f in Directory.GetFiles(Path.Combine(a, "assets", "Levels")))
                Assert.Equal(File.ReadAllText(f), File.ReadAllText(Path.Combine(b, "assets", "Levels", Path.GetFileName(f))));
        }
        finally { Directory.Delete(a, true); Directory.Delete(b, true); }
    }

    [Fact]
    public void SongsLastNinetyToHundredFiftySecondsAndGetHarderWithTheStars()
    {
        var stages = Stages.All.Select(s => (s, a: Generator.Arrange(s), r: Charter.Chart(Generator.Arrange(s)))).ToList();
        Assert.All(stages, x => Assert.InRange(x.a.Seconds, 90, 150));
        // Two stages may share some of these five traits, but no two may share all of them.
        Assert.Equal(26, stages.Select(x => (x.s.Bpm, x.s.Root, x.s.ScaleName, x.s.Groove, x.s.Lead)).Distinct().Count());
        // The last entity's beat divided by the BPM is the length in minutes: 240 notes with the
        // last entity at beat 200 and 100 BPM make 120 notes a minute.
        double NotesPerMinute(Beatmap r) => r.entities.Count(e => Vocabulary.IsNote(e.Action())) / (r.entities.Max(e => e.beat) / r.bpm);
        var easy = stages.Where(x => x.s.Stars <= 1.5f).Select(x => NotesPerMinute(x.r)).Max();
        var hard = stages.Where(x => x.s.Stars >= 4.5f).Select(x => NotesPerMinute(x.r)).Min();
        // The densest easy stage is set against the sparsest hard one, so every stage of 4.5 stars
        // or more must have over twice the density of any stage up to 1.5.
        Assert.True(hard > easy * 2, $"hardest stages {hard:0} notes a minute, easiest {easy:0}");
        // the hardest stages use both lanes and two-lane pairs
        var five = stages.First(x => x.s.Stars == 5f).r;
        var notes = five.entities.Where(e => Vocabulary.IsNote(e.Action())).ToList();
        // Pairs each note with the next in the list. Targets 12 and 12.25 differ by 0.25 and would
        // do; one such pair is enough.
        Assert.Contains(notes.Zip(notes.Skip(1)), p => p.Second.Target() - p.First.Target() < 0.5f);
    }

    [Fact]
    public void BanterKeysHaveTextsInAllFiveLanguages()
    {
        string repo = RepoRoot()!;
        // Splits at the first "=", so a later one stays in the text. ToDictionary throws on a
        // repeated key, which makes a duplicate fail here too.
        var tables = new[] { "en", "ko", "ja", "zh-Hans", "zh-Hant" }.Select(lang =>
            File.ReadAllLines(Path.Combine(repo, "assets", "Lang", lang + ".txt"))
                .Where(l => l.Contains('=')).ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..])).ToList();
        var used = new List<string>();
        foreach (var s in Generator.Songs(withMenu: false))
        {
            var remix = Charter.Chart(Generator.Arrange(s), Generator.IsTutorial(s));
            used.AddRange(remix.entities.Where(e => e.Action() is "Dialog_Left" or "Dialog_Right").Select(e => e.valStr));
        }
        // Counts different keys, not dialog events. Adding or dropping a banter or tutorial line
        // means changing this number along with the tables.
        Assert.Equal(21, used.Distinct().Count());
        Assert.All(used, key => Assert.All(tables, t => Assert.True(t.TryGetValue(key, out var text) && text.Length > 0, "no text for " + key)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // a fresh machine without espeak-ng and sox
    public void EverySoundIsWritten(bool speechTools)
    {
        string root = FreshRoot();
        string? path = Environment.GetEnvironmentVariable("PATH");
        try
        {
            // With an empty PATH the external speech tools cannot be found, and a warning about
            // the voice blips is required instead of a failure. The variable belongs to the whole
            // process, so it is put back right after the call, and again in the finally block in
            // case the call throws.
            if (!speechTools) Environment.SetEnvironmentVariable("PATH", "");
            var warnings = Sfx.WriteAll(root);
            Environment.SetEnvironmentVariable("PATH", path);
            if (!speechTools) Assert.Contains(warnings, w => w.Contains("voice blips", StringComparison.Ordinal));
            foreach (var (name, _) in Sfx.Names)
            {
                var data = Wav.ReadMono(Path.Combine(root, name + ".wav"), out int rate);
                Assert.NotNull(data);
                Assert.Equal(44100, rate);
                Assert.True(data!.Max(Math.Abs) > 0.1f, name + " is silent");
                // 0.03 s is 1323 samples. FindIndex would give -1 for a sound that never passes
                // 0.05, but the check above has already asked for a peak over 0.1.
                if (name.StartsWith("count-ins/", StringComparison.Ordinal))
                    Assert.True(Array.FindIndex(data, v => Math.Abs(v) > 0.05f) < 44100 * 0.03, name + " does not start on its beat");
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
            Directory.Delete(root, true);
        }
    }
}
