/*
 * Drives the making of songs from style to checked files. MakeSong does one song in sequence:
 * arrange, write and check the remix, render, master, encode, then decode the result and measure
 * that. MakeAllSongs runs this program again as a worker for each song and reads a SongResult back
 * as JSON, and Table formats those results. WriteRemixes and CheckShipped handle remixes without
 * rendering audio. Songs fixes the set and order of songs, and the menu loop is the one without a
 * remix.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Vantrelle.Engine.Audio;
using Vantrelle.Tools.RemixCheck;

namespace Vantrelle.Tools.SongGen;

/// <summary>Per-song figures for the closing report.</summary>
public sealed record SongResult(string Id, int Bpm, double Seconds, int Notes, double Autoplay, double AnalysedBpm, double Lufs, double Peak, double Share, double Control, long Bytes, string Problems);

public static class Generator
{
    public static IEnumerable<SongStyle> Songs(bool withMenu = true)
    {
        foreach (var s in Stages.All) yield return s;
        yield return Stages.Tutorial;
        if (withMenu) yield return Stages.Menu;
    }

    public static bool IsTutorial(SongStyle s) => s.Id == Stages.Tutorial.Id;
    public static bool IsMenu(SongStyle s) => s.Id == Stages.Menu.Id;

    public static Arrangement Arrange(SongStyle s) =>
        IsMenu(s) ? Arranger.Build(s, 64, loop: true) : Arranger.Build(s);

    /// <summary>Writes the remix of one song and checks it; returns the check's report.</summary>
    public static RemixReport WriteRemix(string root, SongStyle s, Arrangement a)
    {
        // The check reads the same JSON text that goes to disk, not the object in memory. The file
        // is written first, so errors show only in the returned report and callers have to look at
        // it.
        var remix = Charter.Chart(a, IsTutorial(s));
        string json = remix.ToJson() ?? throw new InvalidOperationException(s.Id + ": remix not written");
        string path = Path.Combine(root, "assets", "Levels", s.Id + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        return RemixValidator.Check(json, new RemixContext(s.Id, s.Stars, a.Seconds, IsTutorial(s)));
    }

    /// <summary>Remixes only (no audio): what the tests and a quick look need.</summary>
    public static List<RemixReport> WriteRemixes(string root)
    {
        var reports = new List<RemixReport>();
        foreach (var s in Songs(withMenu: false)) reports.Add(WriteRemix(root, s, Arrange(s)));
        return reports;
    }

    /// <summary>Checks the remixes under assets/Levels against their songs (lengths from the decoded files when
    /// asked and present, else from the arrangement); a missing remix is a failed report.</summary>
    public static List<RemixReport> CheckShipped(string root, bool decode = true) =>
        Songs(withMenu: false).AsParallel().AsOrdered().Select(s =>
        {
            // Songs are checked in parallel, while AsOrdered keeps the reports in the order of
            // Songs.
            string level = Path.Combine(root, "assets", "Levels", s.Id + ".json");
            string ogg = Path.Combine(root, "assets", "Songs", s.Id + ".ogg");
            if (!File.Exists(level))
            {
                var missing = new RemixReport { Name = s.Id };
                missing.Errors.Add("no remix at " + level);
                return missing;
            }
            // Length is frames divided by the synth's rate. The cast to double keeps the fraction
            // of a second that integer division would drop.
            double seconds = decode && File.Exists(ogg) ? OggOut.Read(ogg).l.Length / (double)Synth.Rate : Arrange(s).Seconds;
            return RemixValidator.Check(File.ReadAllText(level), new RemixContext(s.Id, s.Stars, seconds, IsTutorial(s)));
        }).ToList();

    /// <summary>One song from arrangement to checked Ogg file: render, master, encode, decode, measure.</summary>
    public static SongResult MakeSong(string root, SongStyle s)
    {
        var a = Arrange(s);
        string problems = "";
        List<double> noteTimes = new();
        int notes = 0;
        // -1 stands for not measured here and in share and control below. Table prints any
        // negative value as a dash, and the sync test skips it.
        double autoplay = -1;
        if (!IsMenu(s))
        {
            var report = WriteRemix(root, s, a);
            problems = report.Ok ? "" : string.Join("; ", report.Errors);
            notes = report.Notes;
            autoplay = report.AutoplayRatio;
            // Note times come from the file just written, so the sync figure describes the saved
            // remix. Target beats become samples and then seconds, to be comparable with the onset
            // times.
            var remix = Beatmap.FromJson(File.ReadAllText(Path.Combine(root, "assets", "Levels", s.Id + ".json")));
            noteTimes = remix.entities.Where(e => Vocabulary.IsNote(e.Action()))
                .Select(e => Synth.SampleOfBeat(e.Target(), s.Bpm) / Synth.Rate).ToList();
        }
        Stereo mix;
        if (IsMenu(s))
        {
            // the ringing tail folds back onto the start, so the loop joins seamlessly
            var full = Synth.Render(a, extraSamples: Synth.Rate * 3);
            // The render runs past the loop's end, and Fold cuts it to exactly the arrangement's
            // beats. This comes before mastering, so the limiter sees the level after the tail has
            // been added to the start.
            mix = Fold(full, (int)Math.Round(Synth.SampleOfBeat(a.TotalBars * 4, s.Bpm)));
        }
        else mix = Synth.Render(a);
        Mastering.Master(mix);
        string ogg = Path.Combine(root, "assets", "Songs", s.Id + ".ogg");
        OggOut.Write(ogg, mix.L, mix.R);
        // Every figure from here on is taken from the decoded file, so what the encoder changed in
        // rate, length or peak shows up in problems. These findings are collected, not thrown, and
        // the song still gets a result.
        var (l, r, interleaved, rate) = OggOut.Read(ogg);
        if (rate != Synth.Rate) problems += $"; decoded rate {rate}";
        if (l.Length != mix.Length) problems += $"; decoded {l.Length} frames, wrote {mix.Length}";
        double lufs = Mastering.Lufs(l, r);
        double peak = Mastering.Peak(l, r);
        if (peak >= 1f) problems += $"; decoded peak {peak:0.000} clips";
        var analysis = MusicAnalysis.Analyze(interleaved, 2, rate);
        var onsets = analysis.onsetTimes[MusicAnalysis.BandAll].ToList();
        // The share of notes that lie close to a detected onset. A share of 0.87 is reported as a
        // problem; the control is only passed on, to be read beside it.
        double share = noteTimes.Count == 0 ? -1 : Analysis.Share(noteTimes, onsets);
        // control: the same times 50 ms late should mostly miss the onsets, or the share says little
        double control = noteTimes.Count == 0 ? -1 : Analysis.Share(noteTimes.Select(t => t + 0.05).ToList(), onsets);
        if (share >= 0 && share < 0.9) problems += $"; only {share:P0} of the notes sit within 30 ms of an onset";
        // Each finding is added with a leading separator, so the first one needs it trimmed when
        // the remix had no errors.
        return new SongResult(s.Id, s.Bpm, l.Length / (double)rate, notes, autoplay, analysis.bpm, lufs, peak, share, control, new FileInfo(ogg).Length, problems.TrimStart(';', ' '));
    }

    /// <summary>Folds the ringing tail of a rendering back onto its start, so the loop joins seamlessly.</summary>
    static Stereo Fold(Stereo full, int loop)
    {
        var m = new Stereo(loop);
        for (int i = 0; i < full.Length; i++)
        {
            // With a loop of 100 samples and a rendering of 130, samples 100 to 129 are added onto
            // 0 to 29. The loop length must be above 0, or the remainder throws.
            int j = i % loop;
            m.L[j] += full.L[i];
            m.R[j] += full.R[i];
        }
        return m;
    }

    /// <summary>Runs every song in its own worker process, a core each (the encoder is not thread-safe).</summary>
    public static List<SongResult> MakeAllSongs(string root, IEnumerable<SongStyle> songs, int jobs)
    {
        var results = new List<SongResult>();
        // the menu loop may need several encodes: start it first
        var list = songs.OrderBy(x => IsMenu(x) ? 0 : 1).ToList();
        var (exe, prefix) = SelfCommand();
        // Limits how many workers run at once. jobs must be at least 1: with 0 no task passes the
        // gate and the wait below does not end.
        using var gate = new SemaphoreSlim(jobs);
        var tasks = list.Select(async s =>
        {
            await gate.WaitAsync();
            try
            {
                var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                foreach (var p in prefix) psi.ArgumentList.Add(p);
                // The worker's arguments are positional: the flag, the song's id, then the root.
                psi.ArgumentList.Add("--worker");
                psi.ArgumentList.Add(s.Id);
                psi.ArgumentList.Add(root);
                using var proc = Process.Start(psi)!;
                // Standard error is read while standard output is drained. Reading one after the
                // other could hang, because a worker blocks once the pipe nobody reads is full.
                var errTask = proc.StandardError.ReadToEndAsync();
                string output = await proc.StandardOutput.ReadToEndAsync();
                await proc.WaitForExitAsync();
                string err = await errTask;
                // The worker may print other lines; the last one that starts with a brace is taken
                // as its result. A non-zero exit code or no such line becomes a result that
                // carries the error text, so one failed song does not stop the others.
                string? line = output.Split('\n').LastOrDefault(x => x.StartsWith('{'));
                if (proc.ExitCode != 0 || line == null)
                    return new SongResult(s.Id, s.Bpm, 0, 0, -1, 0, 0, 0, -1, -1, 0, $"worker failed ({proc.ExitCode}): {err.Trim()}");
                return JsonSerializer.Deserialize<SongResult>(line)!;
            }
            finally { gate.Release(); }
        }).ToList();
        Task.WaitAll(tasks.ToArray());
        // The menu was started first but is listed last. The sort is stable, so the other songs
        // keep the order they were given in.
        results.AddRange(tasks.Select(t => t.Result).OrderBy(r => IsMenu(Songs().First(x => x.Id == r.Id)) ? 1 : 0));
        return results;
    }

    static (string exe, string[] prefix) SelfCommand()
    {
        // Under the dotnet host the process path is the host itself, so the assembly must be
        // passed as its first argument. Otherwise the executable can be started directly.
        string exe = Environment.ProcessPath ?? "dotnet";
        if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            return (exe, new[] { typeof(Generator).Assembly.Location });
        return (exe, Array.Empty<string>());
    }

    public static string Table(IEnumerable<SongResult> results)
    {
        var ci = CultureInfo.InvariantCulture;
        var sb = new System.Text.StringBuilder();
        sb.AppendLine("| song | stars | bpm | analysed bpm | length (s) | notes | autoplay | LUFS | peak | sync (30 ms) | control (+50 ms) | size (KB) |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var r in results)
        {
            var style = Songs().First(x => x.Id == r.Id);
            // The placeholder numbers follow the argument list, not the columns: analysed bpm is
            // argument 11 and autoplay 10. When adding a column, change the header, the rule row
            // and these numbers together. The size is an integer division, so 2047 bytes show as
            // 1.
            sb.AppendLine(string.Format(ci, "| {0} | {1:0.0} | {2} | {11:0.0} | {3:0.0} | {4} | {10} | {5:0.0} | {6:0.00} | {7} | {8} | {9} |",
                r.Id, style.Stars, r.Bpm, r.Seconds, IsMenu(style) ? "-" : r.Notes.ToString(ci), r.Lufs, r.Peak,
                r.Share < 0 ? "-" : r.Share.ToString("P0", ci), r.Control < 0 ? "-" : r.Control.ToString("P0", ci), r.Bytes / 1024,
                r.Autoplay < 0 ? "-" : r.Autoplay.ToString("0.000", ci), r.AnalysedBpm));
        }
        return sb.ToString();
    }
}
