/*
 * Checks that the conductor's clock stays on the song's own sample position for a minute of play,
 * with pitch ramps, a pause and a resume on the way. The test first builds a temporary asset tree
 * with an altered stage 3 remix and points VANTRELLE_ASSETS at it, then boots the game through its
 * launch options on a headless host. Each playing frame compares the two positions, and the log is
 * checked at the end. The assets must be in place before the host starts and outlive it, which the
 * order of the two using declarations ensures.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;
using Vantrelle.Engine.UI;

namespace Vantrelle.Tests.Stage;

/// <summary>The stage's song clock, on the stage scene as the app builds it and with the real songs.</summary>
public class SongClockTests
{
    private const int Stage = 3;

    /// <summary>
    /// The game's assets with stage 3's remix given pitch ramps (the generated remixes have none): up to 1.5, down to
    /// 0.8 and back to 1. Everything else is the real content, linked.
    /// </summary>
    private sealed class AssetsWithPitchRamps : IDisposable
    {
        public readonly string root = Path.Combine(Path.GetTempPath(), "vantrelle-clock-" + Guid.NewGuid().ToString("N")[..8]);
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the value from before
        /// the constructor changes it, and Dispose can put it back.
        /// </summary>
        private readonly string? before = Environment.GetEnvironmentVariable("VANTRELLE_ASSETS");

        public AssetsWithPitchRamps()
        {
            string real = RealAssets();
            Directory.CreateDirectory(root);
            foreach (var entry in Directory.EnumerateFileSystemEntries(real))
            {
                string name = Path.GetFileName(entry);
                // Levels is skipped here because one file in it must differ. Linking the whole
                // directory would make a write to that file land in the real assets.
                if (name == "Levels") continue;
                if (Directory.Exists(entry)) Directory.CreateSymbolicLink(Path.Combine(root, name), entry);
                else File.CreateSymbolicLink(Path.Combine(root, name), entry);
            }
            string levels = Path.Combine(root, "Levels");
            Directory.CreateDirectory(levels);
            foreach (var file in Directory.EnumerateFiles(Path.Combine(real, "Levels")))
                File.CreateSymbolicLink(Path.Combine(levels, Path.GetFileName(file)), file);
            string stage = $"stage{Stage:00}.json";
            // Removes the link, not its target. Without this step the write below would follow the
            // link and overwrite the real remix.
            File.Delete(Path.Combine(levels, stage));
            var map = Beatmap.FromJson(File.ReadAllText(Path.Combine(real, "Levels", stage)));
            // valA is the pitch in thousandths, so 1500 means 1.5. The ramps cover beats 16 to 24,
            // 32 to 38 and 44 to 46, and the pitch holds its new value between them.
            foreach (var (beat, length, pitch) in new[] { (16f, 8f, 1500f), (32f, 6f, 800f), (44f, 2f, 1000f) })
                map.entities.Add(new Beatmap.Entity { beat = beat, length = length, valA = pitch, track = 3, datamodel = "quorrin/Pitch Low & High" });
            File.WriteAllText(Path.Combine(levels, stage), map.ToJson());
            Environment.SetEnvironmentVariable("VANTRELLE_ASSETS", root);
        }

        /// <summary>
        /// Climbs from the test assembly's directory to the first one holding the solution file and
        /// takes the assets folder beside it. It does not consult VANTRELLE_ASSETS, and it throws
        /// when no parent matches.
        /// </summary>
        private static string RealAssets()
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Vantrelle.sln"))) return Path.Combine(dir.FullName, "assets");
            throw new InvalidOperationException("no source tree above the test assembly");
        }

        public void Dispose()
        {
            // A null value removes the variable, which is right when it was not set before.
            Environment.SetEnvironmentVariable("VANTRELLE_ASSETS", before);
            // The recursive delete removes the symbolic links themselves and leaves the real
            // assets they point to.
            Directory.Delete(root, true);
        }
    }

    /// <summary>Starts the app on the stage as its command line does (--scene stage --stage 3 --autoplay, headless).</summary>
    private static HeadlessHost StartLikeTheApp(out SimulatedInput input)
    {
        var host = new HeadlessHost(seed: 3);
        input = Input.Simulate();
        LaunchOptions.Set(new[] { "--stage", Stage.ToString(CultureInfo.InvariantCulture), "--autoplay" }, scene: "stage", isHeadless: true);
        GameBoot.Register();
        // Registering may already have queued the scene load; a second request is made just when
        // none is pending.
        if (!SceneManager.hasPendingLoad) SceneManager.LoadScene("stage");
        // The pattern also fails while there is no Conductor yet, so the wait covers the scene
        // load as well as the song's start. It is limited to 10 s.
        Assert.True(host.RunUntil(() => Conductor.instance is { isPlaying: true }, 10f), "the stage's song never started");
        return host;
    }

    /// <summary>
    /// Forces a layout pass first, since the rectangle of a popup that has just opened may not be
    /// up to date.
    /// </summary>
    private static Vector2 Centre(Component c)
    {
        Canvas.ForceUpdateCanvases();
        return Vantrelle.Tests.Popups.PointerClicks.ScreenCentre(c.GetComponent<RectTransform>()!);
    }

    /// <summary>
    /// Move, press and release each get a frame of their own, so the input code sees three separate
    /// states. A click therefore advances the game by three frames.
    /// </summary>
    private static void Click(HeadlessHost host, SimulatedInput input, Component button)
    {
        input.MovePointer(Centre(button));
        host.Step();
        input.PressButton(0);
        host.Step();
        input.ReleaseButton(0);
        host.Step();
    }

    [Fact]
    public void For_a_minute_the_clock_is_the_songs_sample_position_across_pitch_ramps_a_pause_and_a_resume()
    {
        using var assets = new AssetsWithPitchRamps();
        using var host = StartLikeTheApp(out var input);
        var con = Conductor.instance!;
        var song = con.musicSource!;
        var player = song.GetComponent<MusicAnalysisPlayer>();
        Assert.NotNull(player);
        Assert.Same(song, player!.audioSource);
        Assert.Equal($"stage{Stage:00}", song.clip!.name);
        int rate = song.clip.frequency;

        double worst = 0, played = 0, highest = 1, lowest = 1;
        bool paused = false;
        void Check(string when)
        {
            // Converts the clock from seconds to samples so that both sides share a unit. The
            // allowed gap is one analysis frame, the constant the Conductor itself exposes.
            double error = Math.Abs(con.songPosition * (double)rate - song.timeSamples);
            worst = Math.Max(worst, error);
            Assert.True(error <= Conductor.AnalysisFrameSamples,
                $"{when}: the clock reads {con.songPosition:F4} s, the song is at {song.timeSamples / (double)rate:F4} s");
        }

        while (played < 60)
        {
            host.Step();
            // Frames in which the song is stopped add nothing to the played time and are not
            // compared, so the loop covers 60 s of actual play.
            if (!con.isPlaying) continue;
            played += Time.deltaTime;
            highest = Math.Max(highest, song.pitch);
            lowest = Math.Min(lowest, song.pitch);
            Check($"{played:F2} s into the song");

            // The ramps end at beat 46, about 27 s into the song at 101 bpm, so by now the pitch
            // is back at 1 and the pause is tested on its own.
            if (!paused && played >= 35)
            {
                // Pause with the pointer on the stage's pause button; three seconds later resume from the popup.
                paused = true;
                Click(host, input, quorrin.instance!.pauseButton!);
                Assert.False(con.isPlaying, "the pause button did not pause");
                float beat = con.songPositionInBeats;
                int at = song.timeSamples;
                host.RunSeconds(3f);
                // Both must be exactly unchanged after three seconds of frames: a paused clock may
                // not creep forward while the host keeps stepping.
                Assert.Equal(beat, con.songPositionInBeats);
                Assert.Equal(at, song.timeSamples);
                var popup = OverlayCanvasPopup.Find()!.activePopup!;
                Assert.Equal("PausePopup", popup.name);
                Click(host, input, popup.transform.Find("Contents/Close")!.GetComponent<Button>()!);
                Assert.True(host.RunUntil(() => con.isPlaying, 10f), "the song did not resume");
                // The song must carry on from where it stopped. The tolerance of 1470 samples
                // allows for what plays before the wait notices the resume.
                Assert.Equal(at, song.timeSamples, 1470.0);
            }
        }
        // Shows that the ramps really took effect; without them the comparison above would have
        // covered a constant pitch alone.
        Assert.Equal(1.5, highest, 3);
        Assert.Equal(0.8, lowest, 3);
        Assert.True(paused);

        // What a driver outside the game reads in the log: the song's start and resume, and each judgement with
        // its offset from the note's beat. Autoplay taps on the first frame past the beat.
        var lines = host.Logs.Where(l => l.level == LogLevel.Information).Select(l => l.message).ToList();
        // Assert.Single returns the one matching line, so this checks both that the start was
        // logged once and how it reads.
        Assert.Matches(new Regex($"^Song started: stage {Stage} at beat 0\\.00 \\(\"stage{Stage:00}\", 101 bpm, output latency 0\\.0 ms\\)$"),
            Assert.Single(lines, l => l.StartsWith("Song started:", StringComparison.Ordinal)));
        Assert.Single(lines, l => Regex.IsMatch(l, $"^Song resumed: stage {Stage} at beat \\d+\\.\\d\\d \\(output latency 0\\.0 ms\\)$"));
        var judgements = lines.Select(l => Regex.Match(l, @"^Judgement (PERFECT|COOL|MISS) at beat (\d+\.\d\d), offset ([+-]\d+\.\d) ms$"))
            .Where(m => m.Success).ToList();
        // Assert.All passes on an empty list, so this minimum keeps the check below from
        // succeeding when nothing was judged or the log format changed.
        Assert.True(judgements.Count >= 20, $"only {judgements.Count} judgements logged");
        Assert.All(judgements, m =>
        {
            Assert.Equal("PERFECT", m.Groups[1].Value);
            // One frame of the manual clock is 16.7 ms of game time, up to 25 ms of song at pitch 1.5.
            Assert.InRange(double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture), 0.0, 25.1);
        });
        Assert.Empty(host.Messages(LogLevel.Error));
    }
}
