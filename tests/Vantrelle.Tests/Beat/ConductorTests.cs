/*
 * Pins down how the Conductor turns elapsed time into song seconds and beats on two clocks: a
 * fallback that runs on game time at 0.8 speed, and one that reads a MusicAnalysisPlayer's
 * position when such a player exists. Tests that need a scene create the HeadlessHost first, then
 * a conductor through Clock and, for the second clock, a player. They call Play, SetBeat, Pause or
 * Stop, advance the host and compare seconds, beats and the audio source's time. The fallback
 * numbers follow from the rate: 1.25 s of host time is 1 s of song.
 */
using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;

namespace Vantrelle.Tests.Beat;

public class ConductorTests
{
    /// <summary>A music-analysis player with a silent song of a minute at <paramref name="rate"/>, at a frame position.</summary>
    private static MusicAnalysisPlayer AnalysisPlayer(int frame, float fraction, int rate)
    {
        var player = new GameObject("analysis").AddComponent<MusicAnalysisPlayer>();
        player.audioSource.clip = AudioClip.Create("song", rate * 60, 1, rate);
        SetPosition(player, frame, fraction);
        return player;
    }

    /// <summary>
    /// Moves the source by samples and reads the result back through the player, so a bad set-up
    /// fails here and not in a later clock check. Rounding can shift the position by half a sample,
    /// about 0.0003 of a 1470-sample frame, so a fraction must fall on or very near a whole sample
    /// to pass the four-decimal check; 0.5 is exactly 735 samples.
    /// </summary>
    private static void SetPosition(MusicAnalysisPlayer player, int frame, float fraction)
    {
        var clip = player.audioSource.clip!;
        player.audioSource.timeSamples = (int)Math.Round((frame + (double)fraction) * Conductor.AnalysisFrameSamples);
        Assert.Equal(frame, player.frameIndex);
        Assert.Equal(fraction, player.frameFraction, 4);
        _ = clip;
    }

    /// <summary>
    /// Sets a tempo but no music source, so the conductor runs on game time unless the test also
    /// creates an analysis player.
    /// </summary>
    private static Conductor Clock(float bpm)
    {
        var con = new GameObject("Conductor").AddComponent<Conductor>();
        con.SetBpm(bpm);
        return con;
    }

    /// <summary>
    /// The clock is read without a call to Play, so it runs whether or not a song was started: 5 s
    /// of host time times 0.8 is 4.
    /// </summary>
    [Fact]
    public void TheGameTimeClockRunsAtEightTenths()
    {
        using var host = new HeadlessHost();
        var con = Clock(120f);
        host.Step();
        host.RunSeconds(5f);
        Assert.Equal(4f, con.GetFrameClockTime(), 3);
    }

    /// <summary>
    /// At 120 beats per minute, 1.25 s of host time is 1 s of song, or 2 beats. The 2 s before Play
    /// add nothing, so beat 4 becomes 6; the 3 s of pause add nothing either, so the resumed run
    /// ends at 8.
    /// </summary>
    [Fact]
    public void TheFallbackClockCountsNeitherPausedTimeNorTheTimeBeforePlay()
    {
        using var host = new HeadlessHost();
        var con = Clock(120f);
        host.RunSeconds(2f);
        con.Play(4f);
        Assert.Equal(4f, con.songPosBeat);
        host.RunSeconds(1.25f); // one second of song
        Assert.Equal(6f, con.songPositionInBeats, 2);
        con.Pause();
        host.RunSeconds(3f);
        con.Play(con.songPositionInBeats);
        host.RunSeconds(1.25f);
        Assert.Equal(8f, con.songPositionInBeats, 2);
    }

    /// <summary>
    /// At 60 beats per minute seconds and beats are the same number: 1.25 s times 0.8 times pitch 2
    /// gives 2.
    /// </summary>
    [Fact]
    public void PitchSpeedsTheFallbackClock()
    {
        using var host = new HeadlessHost();
        var con = Clock(60f);
        var src = new GameObject("music").AddComponent<AudioSource>();
        src.pitch = 2f;
        con.musicSource = src;
        host.Step();
        con.Play(0f);
        host.RunSeconds(1.25f);
        Assert.Equal(2f, con.songPositionInBeats, 2);
    }

    [Fact]
    public void TheMetronomeTicksOncePerBeatAndNotAfterAJumpBack()
    {
        using var host = new HeadlessHost();
        var con = Clock(120f);
        con.metronome = true;
        int ticks = 0;
        var tickTimes = new List<float>();
        con.delegateMetronomeAnimation = () => { ticks++; tickTimes.Add(con.songPosition); };
        host.Step();
        con.Play(0f);
        // Written as song time over clock rate: 1.6 s of song at 0.5 s a beat passes 0.5, 1.0 and
        // 1.5, hence three ticks.
        host.RunSeconds(1.6f / 0.8f);
        Assert.Equal(3, ticks);
        // A tick comes on the first frame at or after its beat, so it may be late by one frame of
        // song time, 0.8/60 s, plus a little float error.
        Assert.All(tickTimes.Zip(new[] { 0.5f, 1.0f, 1.5f }), p => Assert.InRange(p.First, p.Second, p.Second + 0.8f / 60f + 1e-4f));

        con.SetBeat(0.4f); // 0.2 seconds
        // The song goes from 0.2 to 0.45 s, short of the beat at 0.5, so the jump itself must not
        // tick. The next 0.1 s reaches 0.55 and does, which shows that the tick mark moved back
        // with the seek instead of waiting for 2.0 s.
        host.RunSeconds(0.25f / 0.8f);
        Assert.Equal(3, ticks);
        host.RunSeconds(0.1f / 0.8f);
        Assert.Equal(4, ticks);
    }

    /// <summary>
    /// ReportBeat compares the song position with a time the caller owns and passes by reference.
    /// Being exactly one beat (0.5 s) past it is not enough. When it fires, the held time moves on
    /// by one beat, to 0.5 and not to the 0.6 that was read, so lateness does not add up; the
    /// repeat call then finds just 0.1 s gone.
    /// </summary>
    [Fact]
    public void ReportBeatFiresOncePerBeatForACallerHeldTime()
    {
        using var host = new HeadlessHost();
        var con = Clock(120f);
        float last = 0f;
        con.songPosition = 0.5f;
        Assert.False(con.ReportBeat(ref last));
        con.songPosition = 0.6f;
        Assert.True(con.ReportBeat(ref last));
        Assert.Equal(0.5f, last, 5);
        Assert.False(con.ReportBeat(ref last));
    }

    /// <summary>
    /// The position runs from 0 at target minus margin to 1 at the target: beat 9 gives (9 - 8) / 2
    /// = 0.5, and beat 11 goes on to 1.5. Both variants must agree on these values.
    /// </summary>
    [Theory]
    [InlineData(8f, 0f)]
    [InlineData(9f, 0.5f)]
    [InlineData(10f, 1f)]
    [InlineData(11f, 1.5f)]
    public void GetPositionFromMarginIsUnclamped(float beat, float expected)
    {
        using var host = new HeadlessHost();
        var con = Clock(120f);
        con.songPositionInBeats = beat;
        Assert.Equal(expected, con.GetPositionFromMargin(10f, 2f), 5);
        Assert.Equal(expected, con.GetPositionFromMarginP(10f, 2f), 5);
    }

    /// <summary>
    /// The beat is written directly and the host is not stepped, so the clock cannot overwrite it.
    /// At beat 6 the loop of 4 has run 1.5 times and yields 0.5, while the last call has a raw
    /// position of 2 and comes out at 1 - 0.1 = 0.9.
    /// </summary>
    [Fact]
    public void PositionFunctions()
    {
        using var host = new HeadlessHost();
        var con = Clock(120f);
        con.songPositionInBeats = 5.1f;
        Assert.Equal(0f, con.GetPositionFromBeatAbsMin(4f, 1f), 5);
        con.songPositionInBeats = 6f;
        Assert.Equal(0.5f, con.GetLoopPositionFromBeat(0f, 4f), 5);
        Assert.Equal(0.5f, con.GetPositionFromBeat(5f, 2f), 5);
        Assert.Equal(0.9f, con.GetPositionFromBeatMin(4f, 1f, 0.1f), 5);
    }

    [Fact]
    public void SongLengthAndSeekAgainstTheClip()
    {
        using var host = new HeadlessHost();
        var con = Clock(120f);
        var src = new GameObject("music").AddComponent<AudioSource>();
        src.clip = AudioClip.Create("silence", 44100 * 60, 1, 44100);
        con.musicSource = src;
        Assert.Equal(120f, con.SongLengthInBeats(), 3);
        con.SetBeat(4f);
        Assert.Equal(2f, src.time, 3);
        // Beat 200 is 100 s, past the 60 s clip: the source goes to 0 while the conductor keeps
        // the beat it was asked for. The length check below is strict, so 60 s itself no longer
        // counts as inside.
        con.SetBeat(200f);
        Assert.Equal(0f, src.time, 3);
        Assert.Equal(200f, con.songPositionInBeats);
        Assert.True(con.SongPosLessThanClipLength(59f));
        Assert.False(con.SongPosLessThanClipLength(60f));
    }

    [Fact]
    public void PlayBeyondTheClipLeavesTheSourceSilentButTheFallbackClockRuns()
    {
        using var host = new HeadlessHost();
        var con = Clock(120f);
        var src = new GameObject("music").AddComponent<AudioSource>();
        src.clip = AudioClip.Create("silence", 44100, 1, 44100);
        con.musicSource = src;
        host.Step();
        con.Play(4f); // 2 s into a 1 s clip
        Assert.False(src.isPlaying);
        host.RunSeconds(1.25f);
        Assert.Equal(6f, con.songPositionInBeats, 2);
        Assert.True(con.NotStopped());
        // Stopping resets the beat to 0, whatever the argument.
        con.Stop(3f);
        Assert.False(con.NotStopped());
        Assert.Equal(0f, con.songPositionInBeats);
    }

    /// <summary>
    /// Seconds are (frame + fraction) * 1470 / rate: 300.5 frames are 441735 samples, which is
    /// 10.0167 s at 44100 but 9.2028 s at 48000.
    /// </summary>
    [Theory]
    [InlineData(300, 0.5f, 44100, 10.0167f)]
    [InlineData(300, 0.5f, 48000, 9.2028f)]
    [InlineData(0, 0f, 44100, 0f)]
    public void TheAnalysisClockReadsFramesAtTheSongsSampleRate(int frame, float fraction, int rate, float seconds)
    {
        using var host = new HeadlessHost();
        var con = Clock(120f);
        // The player is not handed to the conductor; its presence in the scene is enough to change
        // the clock.
        var player = AnalysisPlayer(frame, fraction, rate);
        Assert.Equal(seconds, con.GetFrameClockTime(), 4);
        _ = player;
    }

    [Fact]
    public void WithTheAnalysisClockPitchIsNotCountedTwice()
    {
        using var host = new HeadlessHost();
        // A tempo of 60 makes seconds and beats equal, so one reading can check both.
        var con = Clock(60f);
        var player = AnalysisPlayer(0, 0f, 44100);
        var src = player.audioSource;
        src.pitch = 2f;
        con.musicSource = src;
        host.Step();
        con.Play(0f);
        // The player's position already runs at the pitch: 30 frames of 1470 samples is one second of song.
        SetPosition(player, 30, 0f);
        host.Step();
        // The song played one more frame at double speed: the clock reads that, once.
        float reading = (float)(player.framePosition * Conductor.AnalysisFrameSamples / 44100.0);
        Assert.Equal(1f + 2f / 60f, reading, 3);
        Assert.Equal(reading, con.songPosition, 4);
        Assert.Equal(reading, con.songPositionInBeats, 4);
        Assert.Equal(reading, con.addTime, 3);
    }

    [Fact]
    public void PlayAndSeekPutTheSongWhereTheTempoMapSays()
    {
        using var host = new HeadlessHost();
        var con = Clock(120f);
        con.tempoMap = new Beatmap { bpm = 120f, tempoChanges = { new Beatmap.TempoChange { beat = 8f, tempo = 60f } } };
        var src = new GameObject("music").AddComponent<AudioSource>();
        src.clip = AudioClip.Create("song", 44100 * 60, 1, 44100);
        con.musicSource = src;
        host.Step();
        con.Play(10f);
        Assert.Equal(6f, src.time, 3); // 4 s to beat 8 at 120, then 2 s at 60
        Assert.Equal(60f, con.songBpm);
        host.RunSeconds(1f);
        Assert.Equal(10.8f, con.songPositionInBeats, 2); // the game-time clock: 0.8 s of song
        // Seeking back before the change must also bring back the first tempo: 4 beats at 120 are
        // 2 s.
        con.SetBeat(4f);
        Assert.Equal(2f, src.time, 3);
        Assert.Equal(120f, con.songBpm);
    }

    [Fact]
    public void WithTheAnalysisPlayerTheClockFollowsTheSong()
    {
        using var host = new HeadlessHost();
        var con = Clock(120f);
        var player = AnalysisPlayer(0, 0f, 48000);
        con.musicSource = player.audioSource;
        host.Step();
        con.Play(2f); // one second into the song
        // This clock follows the audio at full speed, so 2 s of host time take the song from 1 s
        // to 3 s; the 0.8 rate would have given 2.6.
        host.RunSeconds(2f);
        Assert.Equal(3f, con.songPosition, 3);
        Assert.Equal(6f, con.songPositionInBeats, 2);
        Assert.Equal((float)player.songTime, con.songPosition, 4);
        con.Pause();
        host.RunSeconds(1f);
        Assert.Equal(6f, con.songPositionInBeats, 2);
    }

    /// <summary>
    /// The points lie on y = 2x + 1, so slope and offset come out exact.
    /// </summary>
    [Fact]
    public void TheAudioClockSmootherFitsALineAndRefusesUnequalLists()
    {
        AudioDspTimeKeeper.LinearRegression(new List<double> { 0, 1, 2 }, new List<double> { 1, 3, 5 }, out double slope, out double offset);
        Assert.Equal((2.0, 1.0), (slope, offset));
        var e = Assert.Throws<ArgumentException>(() => AudioDspTimeKeeper.LinearRegression(new List<double> { 0 }, new List<double>(), out _, out _));
        Assert.Equal("Input values should be with the same length.", e.Message);
    }

    [Fact]
    public void PlayBeyondTheSongStandsStillOnTheAnalysisClock()
    {
        using var host = new HeadlessHost();
        var con = Clock(120f);
        var player = new GameObject("analysis").AddComponent<MusicAnalysisPlayer>();
        player.audioSource.clip = AudioClip.Create("short", 44100, 1, 44100);
        con.musicSource = player.audioSource;
        host.Step();
        con.Play(4f); // 2 s into a 1 s song
        Assert.False(player.audioSource.isPlaying);
        // With a player in the scene a silent source means a still clock, so the beat stays at
        // exactly 4, where the game-time clock would run on.
        host.RunSeconds(1f);
        Assert.Equal(4f, con.songPositionInBeats);
    }
}
