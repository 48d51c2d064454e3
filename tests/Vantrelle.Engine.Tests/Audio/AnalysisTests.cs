/*
 * Checks music analysis, the live spectrum, the analysis player's position and volume, and loading
 * clips by key. Input signals are made in code, so the right tempo, onset times, frame counts and
 * levels can be worked out beforehand. Tests that need a running engine make an AudioTestHost and
 * step it. The two realtime tests replace its output with ManualRealtimeOutput and call Callback
 * before Step, so the position is read against a known amount of rendered audio. Analysis frames
 * are 1470 samples long at 44.1 kHz, which is where the factors 30 and 1470 come from.
 */
using Vantrelle.Engine.Audio;
using Vantrelle.Tools.AudioEncoding;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Tests.Audio;

public class AnalysisTests
{
    [Theory]
    [InlineData(120.0)]
    [InlineData(97.0)]
    [InlineData(128.0)]
    [InlineData(174.0)]
    public void TempoOfAClickTrackIsWithinOnePercent(double bpm)
    {
        var a = MusicAnalysis.Analyze(TestSignals.ClickTrack(bpm, 20));
        // One percent also rules out an answer at half or double tempo: for 120 only 118.8 to
        // 121.2 passes.
        Assert.InRange(a.bpm, bpm * 0.99, bpm * 1.01);
    }

    [Fact]
    public void OnsetsAndBeatsFallOnTheClicks()
    {
        const double bpm = 120;
        var a = MusicAnalysis.Analyze(TestSignals.ClickTrack(bpm, 10));
        // Twenty clicks half a second apart, at 0, 0.5 and so on up to 9.5 s, fill the ten-second
        // track.
        var clicks = Enumerable.Range(0, 20).Select(i => i * 60 / bpm).ToArray();
        var onsets = a.onsetTimes[MusicAnalysis.BandAll];
        // The counts must agree first, because the loop pairs onset i with click i; one extra
        // onset would shift all the later pairs.
        Assert.Equal(clicks.Length, onsets.Length);
        for (int i = 0; i < clicks.Length; i++) Assert.InRange(onsets[i] - clicks[i], -0.015, 0.015);
        // Beats are held against the nearest click and not paired by index, since the count below
        // lets one beat be absent.
        foreach (double beat in a.beatTimes)
            Assert.True(clicks.Min(c => Math.Abs(c - beat)) < 0.02, $"beat at {beat:F3} s is off the clicks");
        Assert.InRange(a.beatTimes.Length, 19, 20);
        // Frame flags line up with the times (1470-sample frames at 44.1 kHz: 30 a second).
        Assert.True(a.IsOnset(MusicAnalysis.BandAll, (int)(onsets[3] * 30)));
        Assert.Equal(10 * 30, a.frameCount);
    }

    [Fact]
    public void BandsSeparateAKickFromAHat()
    {
        int rate = 44100, n = rate * 4;
        var d = new float[n];
        // The fixed seed gives the same hat noise on every run, so the onset counts below are
        // repeatable.
        var rng = new System.Random(3);
        for (int beat = 0; beat < 8; beat++)
        {
            // Beats are 22050 samples apart, so kicks (even beats) fall on whole seconds and hats
            // (odd beats) on the half seconds between.
            int s = beat * rate / 2;
            if (beat % 2 == 0)
                for (int i = 0; i < 20000; i++)
                    d[s + i] += (float)(0.9 * Math.Min(1, i / 44.0) * Math.Sin(2 * Math.PI * 60 * i / rate) * Math.Exp(-i / 2500.0));
            else
            {
                // high-passed noise (second difference of white noise) with a 2 ms attack, like a closed hat
                double x1 = 0, x2 = 0;
                for (int i = 0; i < 1500; i++)
                {
                    double x = rng.NextDouble() * 2 - 1;
                    double attack = Math.Min(1, i / 88.0);
                    // With x between -1 and 1 the second difference lies between -4 and 4; the
                    // factor 0.25 brings it back within full scale.
                    d[s + i] += (float)((x - 2 * x1 + x2) * 0.25 * attack * Math.Exp(-i / 300.0));
                    (x2, x1) = (x1, x);
                }
            }
        }
        var a = MusicAnalysis.Analyze(AudioClip.FromInterleaved("kit", d, 1, rate));
        var low = a.onsetTimes[MusicAnalysis.BandLow];
        var high = a.onsetTimes[MusicAnalysis.BandHigh];
        // Rounding to half seconds tells which drum an onset belongs to: 1.01 s gives 2, even, a
        // kick; 0.51 s gives 1, odd, a hat.
        Assert.All(low, t => Assert.True(Math.Round(t / 0.5) % 2 == 0, $"low onset at {t:F3}"));
        Assert.Equal(4, low.Length);
        // Every hat is a high onset (a kick's attack may show up there too: it is broadband).
        Assert.Equal(4, high.Count(t => Math.Round(t / 0.5) % 2 == 1));
    }

    [Fact]
    public void SilenceGivesNothingAndALoudEntryIsAChange()
    {
        int rate = 44100;
        var silent = MusicAnalysis.Analyze(new float[rate * 3], 1, rate);
        Assert.Equal(0, silent.bpm);
        Assert.All(silent.onsets, b => Assert.DoesNotContain(true, b));
        Assert.DoesNotContain(silent.changes, c => c > 0);

        var d = new float[rate * 8];
        // Both halves hold the same 220 Hz tone and only the level differs, 0.01 before four
        // seconds and 0.5 after, so the change found must come from loudness and not from pitch.
        for (int i = rate * 4; i < d.Length; i++) d[i] = (float)(0.5 * Math.Sin(2 * Math.PI * 220 * i / rate));
        for (int i = 0; i < rate * 4; i++) d[i] = (float)(0.01 * Math.Sin(2 * Math.PI * 220 * i / rate));
        var a = MusicAnalysis.Analyze(d, 1, rate);
        var changed = Enumerable.Range(0, a.frameCount).Where(f => a.GetChange(f) > 0).ToArray();
        Assert.Single(changed);
        // Four seconds is frame 120, and three frames either way allow a tenth of a second: 117 to
        // 123.
        Assert.InRange(changed[0], 4 * 30 - 3, 4 * 30 + 3);
    }

    [Theory]
    [InlineData(1000.0, 0.5f)]
    [InlineData(86.13, 1f)]
    [InlineData(5000.0, 0.25f)]
    public void SpectrumOfASinePeaksInItsBinAtItsLevel(double hz, float amplitude)
    {
        using var t = new AudioTestHost();
        var s = t.Source(TestSignals.Sine(hz, 1, amplitude));
        s.Play();
        // Ten host frames are a sixth of a second, about 7350 samples, so the 2048-sample span
        // behind the bin width below holds nothing but the sine.
        t.Host.RunFrames(10);
        var spectrum = AudioSpectrum.spectrum;
        int peak = Array.IndexOf(spectrum, spectrum.Max());
        // A bin is 44100 / 2048, about 21.5 Hz wide: 1000 Hz lies at 46.4 and so peaks in bin 46,
        // while 86.13 Hz sits almost exactly on bin 4.
        Assert.Equal((int)Math.Round(hz / (44100 / 2048.0)), peak);
        // The window's scalloping loses at most 0.83 dB between bins.
        Assert.InRange(spectrum[peak], amplitude * 0.9, amplitude * 1.02);
        Assert.Equal(3.0f, AudioSpectrum.threshold);
    }

    [Fact]
    public void KickDrumMakesBinFourCrossTheSpotlightLevel()
    {
        // A bass-heavy passage: a 60 Hz kick falling to 45 Hz on every beat at 120 bpm, with a quiet pad.
        int rate = 44100, n = rate * 4;
        var d = new float[n];
        for (int i = 0; i < n; i++) d[i] = (float)(0.05 * Math.Sin(2 * Math.PI * 440 * i / rate));
        for (int beat = 0; beat < 8; beat++)
        {
            int s = beat * rate / 2;
            double phase = 0;
            for (int i = 0; i < 9000 && s + i < n; i++)
            {
                // The pitch starts at 80 Hz and sinks towards 45; after 1500 samples it is near
                // 58.
                double f = 45 + 35 * Math.Exp(-i / 1500.0);
                // The phase is summed sample by sample because the frequency keeps changing;
                // multiplying the current frequency by the elapsed time would bend the pitch
                // wrongly.
                phase += 2 * Math.PI * f / rate;
                d[s + i] += (float)(0.8 * Math.Sin(phase) * Math.Exp(-i / 3000.0));
            }
        }
        using var t = new AudioTestHost();
        var src = t.Source(AudioClip.FromInterleaved("kick", d, 1, rate));
        src.Play();
        int above = 0, below = 0, flips = 0;
        bool? was = null;
        for (int frame = 0; frame < 200; frame++)
        {
            t.Host.Step();
            // With the threshold at 3, bright means that bin 4, centred near 86 Hz, is under 0.05;
            // a kick pushes it above that and its decay lets it fall back.
            bool bright = AudioSpectrum.spectrum[4] * AudioSpectrum.threshold < 0.15f;
            if (bright) below++; else above++;
            // The first frame has nothing to compare with, so it never counts as a flip.
            if (was != null && was != bright) flips++;
            was = bright;
        }
        Assert.True(above > 20 && below > 20, $"{above} frames at or above, {below} below");
        Assert.InRange(flips, 12, 20); // two changes per kick, 8 kicks in 3.3 s
    }

    [Fact]
    public void AnalysisPlayerReportsFramesAndFraction()
    {
        using var t = new AudioTestHost();
        var go = new GameObject("music");
        var player = go.AddComponent<MusicAnalysisPlayer>();
        player.song = TestSignals.ClickTrack(120, 20);
        Assert.True(player.isSongLoaded);
        Assert.InRange(player.bpm, 118.8f, 121.2f);
        Assert.Equal(600, player.frameCount);

        // Half of a 1470-sample frame past frame 300: index 300, fraction 0.5, and 441735 / 44100
        // = 10.0167 s. The source is not playing yet, so the position has to follow a plain seek.
        player.audioSource.timeSamples = 300 * 1470 + 735;
        Assert.Equal(300, player.frameIndex);
        Assert.Equal(0.5f, player.frameFraction);
        Assert.Equal(10.0167, player.songTime, 4);

        player.audioSource.time = 0;
        player.audioSource.Play();
        t.Host.RunFrames(60);
        // Sixty host frames make one second, which is 30 analysis frames.
        Assert.Equal(30.0, player.framePosition, 9);
        player.audioSource.pitch = 1.5f;
        t.Host.RunFrames(120);
        // Two more seconds at pitch 1.5 cover three seconds of song, hence 90 further frames; what
        // was played before the pitch change must not be rescaled.
        Assert.Equal(30.0 + 90.0, player.framePosition, 6);
    }

    [Fact]
    public void AnalysisPlayerVolumeIsItsOwnGain()
    {
        using var t = new AudioTestHost();
        var player = new GameObject("music").AddComponent<MusicAnalysisPlayer>();
        player.song = TestSignals.Constant(44100, 1f);
        player.audioSource.volume = 0.5f; // a volume ramp on the source
        player.volume = 0;                // the music setting off
        // Setting the source's volume after muting the player must not bring the sound back: the
        // two gains multiply, and neither overwrites the other.
        player.audioSource.volume = 0.8f;
        player.audioSource.Play();
        t.Host.Step(0.1f);
        Assert.Equal(0f, t.Output.Left[10]);
        player.volume = 1;
        t.Host.Step(0.1f);
        // Counting from the end of the capture reads the second step, where the gain is 0.8 times
        // 1 on a constant signal of 1.
        Assert.Equal(0.8f, t.Output.Left[^10], 5);
    }

    [Fact]
    public void AnalysisPlayerIsSmoothOnARealtimeOutput()
    {
        // A fake device that renders 512 frames a callback when the test says so, so the smoothing is tested on
        // known callback times without waiting on the wall clock.
        using var t = new AudioTestHost();
        var device = new ManualRealtimeOutput();
        t.Audio.SetOutput(device);
        var player = new GameObject("music").AddComponent<MusicAnalysisPlayer>();
        player.song = TestSignals.Constant(44100 * 5, 0.1f);
        player.audioSource.Play();
        double last = 0;
        for (int i = 0; i < 50; i++)
        {
            device.Callback(512);
            t.Host.Step();
            // Turns analysis frames back into song samples, the unit in which the mixer counts at
            // pitch 1.
            double samples = player.framePosition * 1470;
            long rendered = t.Audio.mixer.FramesRendered;
            Assert.True(samples >= rendered - 1e-6, $"behind what was rendered: {samples} < {rendered}");
            // Between callbacks the smoothed position may run ahead of the rendered count, but by
            // no more than the largest block rendered in one go.
            Assert.True(samples <= rendered + t.Audio.mixer.LargestBurst, $"too far ahead: {samples} > {rendered}+");
            Assert.True(samples >= last, "went back");
            last = samples;
        }
    }

    [Fact]
    public void AnalysisPlayerCountsOnlyWhatHasLeftTheOutputsQueue()
    {
        // A device that keeps 2048 frames queued ahead of the speaker: the song is heard that much later than it is
        // rendered, and until its first sample comes out the position stays where the play or seek put it.
        using var t = new AudioTestHost();
        var device = new ManualRealtimeOutput { Queued = 2048 };
        t.Audio.SetOutput(device);
        var player = new GameObject("music").AddComponent<MusicAnalysisPlayer>();
        player.song = TestSignals.Constant(44100 * 5, 0.1f);
        player.audioSource.time = 1f;
        player.audioSource.Play();
        double last = 0;
        for (int i = 0; i < 40; i++)
        {
            device.Callback(512);
            t.Host.Step();
            double samples = player.framePosition * 1470;
            long rendered = t.Audio.mixer.FramesRendered;
            // Playback starts at 44100, one second in. Nothing is heard for the first 2048
            // rendered frames, so the value holds there; at 2560 rendered it becomes 44612.
            double heard = Math.Max(44100, 44100 + rendered - 2048);
            Assert.True(samples >= heard - 1e-6 && samples <= heard + t.Audio.mixer.LargestBurst, $"callback {i}: {samples}, heard {heard}");
            Assert.True(samples >= last, "went back");
            last = samples;
        }

        // At double speed the queue holds twice the song's samples.
        player.audioSource.pitch = 2f;
        player.audioSource.time = 2f;
        device.Callback(512);
        t.Host.Step();
        // Only 512 frames have been rendered since the seek, fewer than the 2048 queued, so the
        // position must still be the seek target of two seconds.
        Assert.Equal(88200, player.framePosition * 1470, 6);
        for (int i = 0; i < 8; i++) device.Callback(512);
        t.Host.Step();
        // Nine callbacks render 4608 frames, of which 2560 have left the queue; at double speed
        // that is 5120 song samples, giving 93320.
        double expected = 88200 + (9 * 512 - 2048) * 2.0;
        Assert.InRange(player.framePosition * 1470, expected - 1e-6, expected + 2 * t.Audio.mixer.LargestBurst);
    }

    sealed class ManualRealtimeOutput : IAudioOutput
    {
        SoftwareMixer? mixer;
        /// <summary>
        /// Room for 2048 stereo frames; a larger Callback would fail when the span is taken.
        /// </summary>
        readonly float[] buffer = new float[4096];
        public string Name => "manual";
        public bool IsRealtime => true;
        public int Queued;
        public int QueuedFrames => Queued;
        public void Start(SoftwareMixer m) => mixer = m;
        /// <summary>
        /// Does nothing, so passing time renders no sound here and Callback alone decides when the
        /// mixer runs.
        /// </summary>
        public void Advance(double dt) { }
        public void Callback(int frames) => mixer!.Render(buffer.AsSpan(0, frames * 2), frames);
        public void Dispose() { }
    }

    /// <summary>
    /// The failed loads log errors, and the assembly-wide FailOnUnexpectedErrors would fail the
    /// test unless their fragments were announced here.
    /// </summary>
    [Fact]
    [ExpectsError("Sfx/broken")]
    [ExpectsError("Sfx/missing")]
    [ExpectsError("../outside")]
    public void ClipsLoadByKeyFromTheAssetsFolder()
    {
        // The random suffix keeps runs from sharing a folder, which matters because the whole
        // folder is deleted at the end.
        string root = Path.Combine(Path.GetTempPath(), "vantrelle-audio-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path.Combine(root, "Sfx"));
        Directory.CreateDirectory(Path.Combine(root, "Songs"));
        File.WriteAllBytes(Path.Combine(root, "Sfx", "drum.wav"), WavCodec.Encode16(TestSignals.Sine(200, 0.1, 0.5f)));
        File.WriteAllBytes(Path.Combine(root, "Songs", "stage00.ogg"), OggVorbisFileEncoder.Instance.Encode(TestSignals.Sweep(0.5, 2), 0.5f));
        File.WriteAllBytes(Path.Combine(root, "Sfx", "broken.ogg"), new byte[] { 1, 2, 3, 4 });
        // The variable belongs to the whole process, so its old value is kept and put back in the
        // finally block even when an assertion fails.
        string? before = Environment.GetEnvironmentVariable("VANTRELLE_ASSETS");
        Environment.SetEnvironmentVariable("VANTRELLE_ASSETS", root);
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the files it loaded from.
            using var t = new AudioTestHost();
            var drum = Resources.Load<AudioClip>("Sfx/drum");
            Assert.NotNull(drum);
            Assert.Equal("drum", drum!.name);
            Assert.Equal(4410, drum.samples);
            // A second load of the same key must return the very same object, not an equal copy.
            Assert.Same(drum, Resources.Load<AudioClip>("Sfx/drum"));
            var song = Resources.Load<AudioClip>("Songs/stage00");
            Assert.Equal(2, song!.channels);
            // Half a second at 44.1 kHz; samples counts per channel, so stereo does not double it.
            Assert.Equal(22050, song.samples);
            Assert.Null(Resources.Load<AudioClip>("Sfx/broken"));
            Assert.Contains(t.Host.Messages(LogLevel.Error), m => m.Contains("Sfx/broken") && m.Contains("Ogg"));
            Assert.Null(Resources.Load<AudioClip>("Sfx/missing"));
            Assert.Null(Resources.Load<AudioClip>("../outside"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("VANTRELLE_ASSETS", before);
            Directory.Delete(root, true);
        }
    }
}
