/*
 * Plays generated clips through audio sources and compares what the mixer rendered, frame by
 * frame, with exact expected positions and levels. Each test builds its own host, whose output
 * keeps the rendered samples, so an index into Left or Right is a frame counted from the host's
 * start. Changes to a source are heard in the frames rendered by the steps that follow. Ramp clips
 * hold (i + 1) / 65536 at sample i, so an output value tells which clip sample was read, and
 * silence cannot be mistaken for one.
 */
using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Tests.Audio;

public class MixerTests
{
    [Fact]
    public void ClockIsFramesRenderedOverRateWhateverTheSourcesDo()
    {
        using var t = new AudioTestHost();
        var a = t.Source(TestSignals.Ramp(30000), "a");
        var b = t.Source(TestSignals.Sine(300, 2), "b");
        float[] deltas = { 1 / 60f, 1 / 30f, 0.0071f, 1 / 144f, 0.1f, 1 / 60f };
        double total = 0;
        for (int i = 0; i < 120; i++)
        {
            // The nine-step cycle mixes plays, pauses, seeks and stops into uneven frame times,
            // because none of them may move the clock. Pitch runs from 0.5 to 2.1 here.
            switch (i % 9)
            {
                case 0: a.Play(); break;
                case 2: a.Pause(); break;
                case 3: a.UnPause(); break;
                case 4: b.pitch = 0.5f + (i % 5) * 0.4f; b.Play(); break;
                case 5: a.timeSamples = 1234; break;
                case 7: b.time = 0.25f; break;
                case 8: a.Stop(); break;
            }
            float dt = deltas[i % deltas.Length];
            t.Host.Step(dt);
            total += dt;
            long frames = t.Audio.mixer.FramesRendered;
            Assert.Equal(frames / (double)SoftwareMixer.OutputRate, AudioSettings.dspTime);
            // Only whole frames can be rendered, so the count may differ from the elapsed time by
            // up to one frame. The remainder has to carry over between steps, or 120 of them would
            // drift past this bound.
            Assert.True(Math.Abs(frames - total * SoftwareMixer.OutputRate) < 1.0001, $"frame {i}: {frames} vs {total * 44100}");
        }
        Assert.Equal(t.Output.Left.Count, t.Audio.mixer.FramesRendered);
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(0.5 + 17 / 44100.0)]
    [InlineData(1.23456)]
    public void ScheduledSourceStartsOnThatExactSample(double at)
    {
        using var t = new AudioTestHost();
        var s = t.Source(TestSignals.Constant(4410));
        t.Host.Step(0.1f);
        s.PlayScheduled(at);
        Assert.True(s.isPlaying);
        t.Host.RunSeconds(1.5f);
        // The time is rounded to the nearest frame: 0.5 s is frame 22050, and 1.23456 s is
        // 54444.096, so frame 54444. The clip's 4410 frames then end at expected + 4409.
        long expected = (long)Math.Round(at * SoftwareMixer.OutputRate);
        Assert.Equal(expected, t.Output.FirstSounding());
        Assert.Equal(expected + 4409, t.Output.LastSounding());
    }

    [Fact]
    public void ScheduledTimeInThePastStartsAtOnce()
    {
        using var t = new AudioTestHost();
        var s = t.Source(TestSignals.Constant(100));
        t.Host.Step(0.5f);
        s.PlayScheduled(0.1);
        t.Host.Step(0.01f);
        // Half a second, 22050 frames, was already rendered before the call, so the earliest frame
        // the source can still reach is 22050.
        Assert.Equal((int)(0.5 * 44100), t.Output.FirstSounding());
    }

    [Fact]
    public void PauseAndUnpauseLoseNoSample()
    {
        using var t = new AudioTestHost();
        var clip = TestSignals.Ramp(20000);
        var s = t.Source(clip);
        s.Play();
        t.Host.RunFrames(5);
        s.Pause();
        Assert.False(s.isPlaying);
        int at = s.timeSamples;
        t.Host.RunFrames(7, 0.013f);
        Assert.Equal(at, s.timeSamples);
        s.UnPause();
        t.Host.RunFrames(3, 0.0123f);
        s.Pause();
        t.Host.RunFrames(2);
        s.UnPause();
        t.Host.RunSeconds(1f);
        // Dropping zeros removes the silence of the pauses and of the tail. What remains must
        // equal the clip, so a sample lost or repeated at either pause shows up.
        var sounded = t.Output.Left.Where(v => v != 0).ToArray();
        Assert.Equal(TestSignals.Samples(clip), sounded);
        Assert.False(s.isPlaying);
        Assert.Equal(0, s.timeSamples); // a clip that ran out is back at its start
    }

    [Theory]
    [InlineData(2f, 44100, 22050)]
    [InlineData(0.5f, 44100, 88200)]
    [InlineData(1f, 22050, 88200)]
    [InlineData(3f, 44100, 14700)]
    public void PitchChangesHowLongAClipPlays(float pitch, int clipRate, int expectedFrames)
    {
        using var t = new AudioTestHost();
        var s = t.Source(TestSignals.Constant(44100, rate: clipRate));
        s.pitch = pitch;
        s.Play();
        t.Host.RunSeconds(2.5f);
        var v = s.voice!;
        // The length is 44100 samples * 44100 / (clip rate * pitch): at 22050 Hz and pitch 1 that
        // gives 88200 frames. endedAtFrame is one past the last sounding frame, hence the + 1
        // below.
        Assert.Equal(expectedFrames, v.endedAtFrame);
        Assert.Equal(expectedFrames, t.Output.LastSounding() + 1);
    }

    [Fact]
    public void PitchTwoReadsEveryOtherSample()
    {
        using var t = new AudioTestHost();
        var s = t.Source(TestSignals.Ramp(1000));
        s.pitch = 2;
        s.Play();
        t.Host.Step(0.1f);
        // Output frame i reads clip sample 2i, whose ramp value is (2i + 1) / 65536. The 1000
        // samples are used up after 500 frames.
        for (int i = 0; i < 500; i++) Assert.Equal((2 * i + 1) / 65536f, t.Output.Left[i], 6);
    }

    /// <summary>
    /// Values beyond a limit go to the nearest one, 0.05 or 3. NaN compares false with both limits,
    /// so a plain clamp would let it through; it becomes 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.05f)]
    [InlineData(-1f, 0.05f)]
    [InlineData(5f, 3f)]
    [InlineData(float.NaN, 1f)]
    public void PitchOutsideTheRangeIsHeldWithAWarning(float asked, float expected)
    {
        using var t = new AudioTestHost();
        var s = t.Source(TestSignals.Constant(10));
        s.pitch = asked;
        Assert.Equal(expected, s.pitch);
        Assert.Contains(t.Host.Messages(LogLevel.Warning), m => m.Contains("pitch"));
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 1f, 0.8f, 0.2f)]
    [InlineData(1f, 0.25f, 1f, 1f, 0.25f)]
    [InlineData(0f, 1f, 1f, 1f, 0f)]
    [InlineData(0.5f, 1f, 0.5f, 1f, 0.25f)]
    public void GroupVolumesMultiply(float master, float music, float gain, float sourceVolume, float expected)
    {
        using var t = new AudioTestHost();
        var mixer = Resources.Load<AudioMixer>("MainMixer")!;
        var group = mixer.FindMatchingGroups("Music")[0];
        Assert.Equal("Master/Music", group.path);
        mixer.master.volume = master;
        group.volume = music;
        var s = t.Source(TestSignals.Constant(44100, 1f));
        s.outputAudioMixerGroup = group;
        s.volume = sourceVolume;
        s.extraGain = gain;
        s.Play();
        t.Host.Step(0.1f);
        // The clip's level is 1, so the output is the product of the four factors: 0.5 * 0.5 * 1 *
        // 0.8 = 0.2 in the second row. The source is routed only to Music, so the master's share
        // has to come through the parent group.
        Assert.Equal(expected, t.Output.Left[100], 5);
        Assert.Equal(expected, t.Output.Right[100], 5);
    }

    [Fact]
    public void MixerGroupsAreFoundByPath()
    {
        using var t = new AudioTestHost();
        var mixer = Resources.Load<AudioMixer>("MainMixer")!;
        // A match on part of the path is enough, so "Master" also brings its children, with the
        // parent first.
        Assert.Equal(new[] { "Master", "Master/Music", "Master/SFX" }, mixer.FindMatchingGroups("Master").Select(g => g.path));
        Assert.Equal("SFX", mixer.FindMatchingGroups("SFX").Single().name);
        Assert.Empty(mixer.FindMatchingGroups("Voice"));
    }

    [Fact]
    public void OneShotsOverlapAndFollowTheSource()
    {
        using var t = new AudioTestHost();
        var s = t.Source(TestSignals.Constant(10));
        var shot = TestSignals.Constant(4410, 0.25f);
        s.volume = 0.5f;
        s.PlayOneShot(shot);
        Assert.True(s.isPlaying);
        t.Host.Step(0.05f); // 2205 frames
        s.PlayOneShot(shot, 2f);
        t.Host.Step(0.2f);
        Assert.Equal(0.125f, t.Output.Left[100], 5);
        // The first shot sounds at 0.25 * 0.5 = 0.125 in frames 0 to 4409. The second starts at
        // 2205 with scale 2 and sounds at 0.25, so the two add up here, while at 4510 only the
        // second is left.
        Assert.Equal(0.125f + 0.25f, t.Output.Left[2205 + 100], 5);
        Assert.Equal(0.25f, t.Output.Left[4410 + 100], 5);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void StopDisableAndClipChangeSilenceTheSource()
    {
        using var t = new AudioTestHost();
        var s = t.Source(TestSignals.Constant(44100));
        s.Play();
        s.time = 0.5f;
        Assert.Equal(22050, s.timeSamples);
        s.Stop();
        Assert.Equal(0, s.timeSamples);
        Assert.False(s.isPlaying);
        s.Play();
        s.enabled = false;
        Assert.False(s.isPlaying);
        s.enabled = true;
        // Disabling stopped the source, so it is played again to let the clip change meet a
        // playing one.
        s.Play();
        s.clip = TestSignals.Constant(10);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void TimeSetBeforePlayIsWherePlayStarts()
    {
        using var t = new AudioTestHost();
        var s = t.Source(TestSignals.Ramp(44100));
        s.time = 0.5f;
        s.Play();
        t.Host.Step(0.01f);
        // Half a second is sample 22050, whose ramp value is 22051 / 65536. The first Play uses up
        // the seek.
        Assert.Equal((22050 + 1) / 65536f, t.Output.Left[0], 6);
        int mark = t.Output.Left.Count;
        s.Play(); // a second play without a seek restarts
        t.Host.Step(0.01f);
        Assert.Equal(1 / 65536f, t.Output.Left[mark], 6);
    }

    [Fact]
    public void LoopingSourceWrapsWithoutAGap()
    {
        using var t = new AudioTestHost();
        var s = t.Source(TestSignals.Ramp(1000));
        s.loop = true;
        s.Play();
        t.Host.Step(0.1f);
        // The 4410 frames hold four full passes and 410 samples of a fifth. Frame 1000 must read
        // sample 0 again, straight after sample 999.
        for (int i = 0; i < 4410; i++) Assert.Equal((i % 1000 + 1) / 65536f, t.Output.Left[i], 6);
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void PlayOnAwakeStartsWhenTheObjectIsEnabled()
    {
        using var t = new AudioTestHost();
        var go = new GameObject("song");
        // The object is inactive while the source is added, so the clip is in place before the
        // source is first enabled.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.clip = TestSignals.Constant(1000);
        go.SetActive(true);
        Assert.True(s.isPlaying);
    }
}
