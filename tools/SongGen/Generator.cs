using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Vantrelle.Tools.RemixCheck;

namespace Vantrelle.Tools.SongGen;

/// <summary>Per-song figures for the closing report.</summary>
public sealed record SongResult(string Id, int Bpm, double Seconds, int Notes, double Lufs, double Peak, double Share, long Bytes, string Problems);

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
        var remix = Charter.Chart(a, IsTutorial(s));
        string json = RemixText.Write(remix);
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

    /// <summary>One song from arrangement to checked Ogg file: render, master, encode, decode, measure.</summary>
    public static SongResult MakeSong(string root, SongStyle s)
    {
        var a = Arrange(s);
        string problems = "";
        List<double> noteTimes = new();
        int notes = 0;
        if (!IsMenu(s))
        {
            var report = WriteRemix(root, s, a);
            problems = report.Ok ? "" : string.Join("; ", report.Errors);
            notes = report.Notes;
            var remix = RemixText.Read(File.ReadAllText(Path.Combine(root, "assets", "Levels", s.Id + ".json")));
            noteTimes = remix.entities.Where(e => Vocabulary.IsNote(e.Action))
                .Select(e => Synth.SampleOfBeat(e.Target, s.Bpm) / Synth.Rate).ToList();
        }
        Stereo mix;
        if (IsMenu(s))
        {
            int loop = (int)Math.Round(Synth.SampleOfBeat(a.TotalBars * 4, s.Bpm));
            var full = Synth.Render(a, extraSamples: Synth.Rate * 3);
            mix = new Stereo(loop);
            // fold the ringing tail back onto the start so the loop joins seamlessly
            for (int i = 0; i < full.Length; i++)
            {
                int j = i % loop;
                mix.L[j] += full.L[i];
                mix.R[j] += full.R[i];
            }
        }
        else mix = Synth.Render(a);
        Mastering.Master(mix);
        string ogg = Path.Combine(root, "assets", "Songs", s.Id + ".ogg");
        OggOut.Write(ogg, mix.L, mix.R);
        var (l, r, rate) = OggOut.Read(ogg);
        if (rate != Synth.Rate) problems += $"; decoded rate {rate}";
        if (Math.Abs(l.Length - mix.Length) > 0) problems += $"; decoded {l.Length} frames, wrote {mix.Length}";
        double lufs = Mastering.Lufs(l, r);
        double peak = Mastering.Peak(l, r);
        if (peak >= 1f) problems += $"; decoded peak {peak:0.000} clips";
        double share = noteTimes.Count == 0 ? double.NaN : Analysis.Share(noteTimes, Analysis.Onsets(l, r));
        return new SongResult(s.Id, s.Bpm, l.Length / (double)rate, notes, lufs, peak, share, new FileInfo(ogg).Length, problems.TrimStart(';', ' '));
    }

    /// <summary>Runs every song in its own worker process, a core each (the encoder is not thread-safe).</summary>
    public static List<SongResult> MakeAllSongs(string root, IEnumerable<SongStyle> songs, int jobs)
    {
        var results = new List<SongResult>();
        var list = songs.ToList();
        var (exe, prefix) = SelfCommand();
        using var gate = new SemaphoreSlim(jobs);
        var tasks = list.Select(async s =>
        {
            await gate.WaitAsync();
            try
            {
                var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                foreach (var p in prefix) psi.ArgumentList.Add(p);
                psi.ArgumentList.Add("--worker");
                psi.ArgumentList.Add(s.Id);
                psi.ArgumentList.Add(root);
                using var proc = Process.Start(psi)!;
                var errTask = proc.StandardError.ReadToEndAsync();
                string output = await proc.StandardOutput.ReadToEndAsync();
                await proc.WaitForExitAsync();
                string err = await errTask;
                string? line = output.Split('\n').LastOrDefault(x => x.StartsWith("{", StringComparison.Ordinal));
                if (proc.ExitCode != 0 || line == null)
                    return new SongResult(s.Id, s.Bpm, 0, 0, double.NaN, double.NaN, double.NaN, 0, $"worker failed ({proc.ExitCode}): {err.Trim()}");
                return JsonSerializer.Deserialize<SongResult>(line)!;
            }
            finally { gate.Release(); }
        }).ToList();
        Task.WaitAll(tasks.ToArray());
        results.AddRange(tasks.Select(t => t.Result));
        return results;
    }

    static (string exe, string[] prefix) SelfCommand()
    {
        string exe = Environment.ProcessPath ?? "dotnet";
        if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            return (exe, new[] { typeof(Generator).Assembly.Location });
        return (exe, Array.Empty<string>());
    }

    public static string Table(IEnumerable<SongResult> results)
    {
        var ci = CultureInfo.InvariantCulture;
        var sb = new System.Text.StringBuilder();
        sb.AppendLine("| song | stars | bpm | length (s) | notes | LUFS | peak | sync (30 ms) | size (KB) |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|---|");
        foreach (var r in results)
        {
            var style = Songs().First(x => x.Id == r.Id);
            sb.AppendLine(string.Format(ci, "| {0} | {1:0.0} | {2} | {3:0.0} | {4} | {5:0.0} | {6:0.00} | {7} | {8} |",
                r.Id, style.Stars, r.Bpm, r.Seconds, IsMenu(style) ? "-" : r.Notes.ToString(ci), r.Lufs, r.Peak,
                double.IsNaN(r.Share) ? "-" : r.Share.ToString("P0", ci), r.Bytes / 1024));
        }
        return sb.ToString();
    }
}
