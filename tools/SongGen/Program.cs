/*
 * Drives asset generation from the command line. A worker call is handled first: it makes one song
 * and prints its result as JSON. Other calls resolve the root, read the options and then take one
 * route: check, remixes only, or the full run of sound effects, songs and a summary table. Exit
 * code 0 means success, 1 at least one failure and 2 a root without src.
 */
using System.Diagnostics;
using System.Text.Json;
using Vantrelle.Tools.SongGen;

// SongGen <repo root> [--quick | --check] [--only id,id] [--jobs N]
//   writes assets/Songs/*.ogg, assets/Levels/*.json and assets/Sfx/*.wav; --quick writes the remixes only;
//   --check writes nothing and checks the remixes that are there.
if (args.Length >= 3 && args[0] == "--worker")
{
    var style = Generator.Songs().First(s => s.Id == args[1]);
    var result = Generator.MakeSong(args[2], style);
    Console.WriteLine(JsonSerializer.Serialize(result));
    return 0;
}

// The first argument without leading dashes wins, so the root must come before the values of
// --jobs and --only; with none, the current directory is used.
string root = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? ".";
root = Path.GetFullPath(root);
bool quick = args.Contains("--quick");
int jobs = Environment.ProcessorCount;
string[]? only = null;
// Stopping one short of the end keeps args[i + 1] in range; a flag given last has no value and is
// ignored.
for (int i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--jobs") jobs = Math.Max(1, int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture));
    if (args[i] == "--only") only = args[i + 1].Split(',');
}
if (!Directory.Exists(Path.Combine(root, "src")))
{
    Console.Error.WriteLine($"SongGen: {root} does not look like the repository root (no src/ folder)");
    return 2;
}

var clock = Stopwatch.StartNew();
int failures = 0;
if (args.Contains("--check"))
{
    foreach (var r in Generator.CheckShipped(root))
    {
        Console.WriteLine(r.Ok ? $"{r.Name}: ok ({r.Notes} notes, autoplay {r.AutoplayRatio:0.000})" : r.ToString());
        if (!r.Ok) failures++;
    }
    return failures == 0 ? 0 : 1;
}
if (quick)
{
    foreach (var r in Generator.WriteRemixes(root))
    {
        Console.WriteLine($"{r.Name}: {r.Notes} notes, {r.NotesPerBar:0.00} a bar, autoplay {r.AutoplayRatio:0.000}{(r.Ok ? "" : " FAILED: " + string.Join("; ", r.Errors))}");
        if (!r.Ok) failures++;
    }
    Console.WriteLine($"SongGen: remixes written in {clock.Elapsed.TotalSeconds:0.0} s");
    return failures == 0 ? 0 : 1;
}

var sfxWarnings = Sfx.WriteAll(Path.Combine(root, "assets", "Sfx"));
foreach (var w in sfxWarnings) Console.WriteLine("warning: " + w);
Console.WriteLine($"SongGen: {Sfx.Names.Length} sound effects in {clock.Elapsed.TotalSeconds:0.0} s");

// Ids that match no song are dropped silently. --only narrows just the songs: the sound effects
// above have all been written by now.
var songs = Generator.Songs().Where(s => only == null || only.Contains(s.Id)).ToList();
var results = Generator.MakeAllSongs(root, songs, jobs);
string table = Generator.Table(results);
Console.Write(table);
foreach (var r in results.Where(r => r.Problems.Length > 0))
{
    Console.WriteLine($"FAILED {r.Id}: {r.Problems}");
    failures++;
}
File.WriteAllText(Path.Combine(root, "assets", ".generated-songs.md"), table);
Console.WriteLine($"SongGen: {results.Count} songs in {clock.Elapsed.TotalSeconds:0.0} s with {jobs} workers");
return failures == 0 ? 0 : 1;
