using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;
using Vantrelle.Orvane;

namespace Vantrelle;

/// <summary>
/// The song clock of a scene that plays a remix: plays, pauses, stops and seeks the song and keeps its position
/// in seconds and beats. Beats and seconds are converted through the remix's tempo map (the base tempo and every
/// tempo change before the beat), so a play, resume or seek after a tempo change lands where the music is.
/// </summary>
[ExecutionOrder(-100)]
public class Conductor : Behaviour
{
    /// <summary>Samples in one frame of the music-analysis player.</summary>
    public const int AnalysisFrameSamples = 1470;

    /// <summary>Speed of the game-time clock used when no music-analysis player is in the scene.</summary>
    public const float GameTimeClockRate = 0.8f;

    public float songBpm;
    public float secPerBeat;
    public float songPosition;
    public float songPosBeat;
    public float songPositionInBeats;
    private float time;
    public AudioSource? musicSource;
    public float firstBeatOffset;
    public static Conductor? instance;
    public bool isPlaying;
    public bool isPaused;
    private float lastReportedBeat;
    public bool metronome;
    public float timeSinceLastTempoChange;
    public Action? delegateMetronomeAnimation;
    private float startStoryTime;
    public float addTime;

    // The clock reading and the song time (seconds along the tempo map) at the last play or seek.
    private double anchorClock;
    private double anchorSeconds;
    private double lastClock;

    /// <summary>The tempo map the clock follows; null means a flat tempo of <see cref="songBpm"/>.</summary>
    public Beatmap? tempoMap;

    [ResetOnHostStart]
    private static void ResetStatics() => instance = null;

    protected override void Awake()
    {
        instance = this;
    }

    protected override void Start()
    {
        // A play begun before the first frame keeps its place when the game-time clock is re-based here.
        double before = ReadClock(out _);
        startStoryTime = Time.time;
        double shift = ReadClock(out _) - before;
        anchorClock += shift;
        lastClock += shift;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private Beatmap? Map => tempoMap ?? (GameManager.instance != null ? GameManager.instance.Beatmap : null);

    // ---- clock source ----

    /// <summary>
    /// The clock reading in seconds: the music-analysis player's position ((frame index + fraction) x 1470 /
    /// the song's sample rate, pitch included), or game time since start at 0.8 of its speed.
    /// </summary>
    public float GetFrameClockTime() => (float)ReadClock(out _);

    private double ReadClock(out bool analysis)
    {
        var player = AnalysisPlayer();
        if (player != null)
        {
            analysis = true;
            int rate = player.audioSource.clip?.frequency ?? 0;
            if (rate <= 0) rate = AudioSettings.outputSampleRate;
            return (player.frameIndex + (double)player.frameFraction) * AnalysisFrameSamples / rate;
        }
        analysis = false;
        return (Time.time - startStoryTime) * (double)GameTimeClockRate;
    }

    private float Pitch => musicSource != null ? musicSource.pitch : 1f;

    private MusicAnalysisPlayer? analysisPlayer;
    private int analysisSearchFrame = -1_000_000;

    /// <summary>The scene's music-analysis player. A scene without one is searched again only every half second.</summary>
    private MusicAnalysisPlayer? AnalysisPlayer(bool now = false)
    {
        if (analysisPlayer != null && analysisPlayer.IsAlive && analysisPlayer.isActiveAndEnabled) return analysisPlayer;
        if (!now && Time.frameCount - analysisSearchFrame < 30) return null;
        analysisSearchFrame = Time.frameCount;
        analysisPlayer = FindObjectOfType<MusicAnalysisPlayer>();
        return analysisPlayer;
    }

    /// <summary>
    /// Sets the song's pitch for an event's callback. A pitch that cannot play (not finite, or outside 0.05..3) is
    /// held inside that range with a warning naming the event that asked for it.
    /// </summary>
    public void SetMusicPitch(float pitch)
    {
        if (musicSource == null) return;
        float p = pitch;
        if (!float.IsFinite(p) || p < AudioSource.MinPitch || p > AudioSource.MaxPitch)
        {
            p = float.IsFinite(p) ? Math.Clamp(p, AudioSource.MinPitch, AudioSource.MaxPitch) : 1f;
            var e = EventCaller.instance?.currentEntity;
            string who = e != null ? $"event \"{e.datamodel}\" at beat {e.beat}" : "a caller";
            Debug.LogWarning($"Conductor: {who} asked for pitch {pitch}, which cannot play; using {p}.");
        }
        if (isPlaying)
        {
            // Continue from here at the new speed.
            anchorSeconds = time;
            anchorClock = lastClock;
        }
        musicSource.pitch = p;
    }

    private void Anchor(float beat)
    {
        AnalysisPlayer(now: true);
        anchorClock = ReadClock(out _);
        lastClock = anchorClock;
        anchorSeconds = BeatToSeconds(beat);
        time = (float)anchorSeconds;
        songPosition = time;
        songPosBeat = beat;
        songBpm = TempoAt(beat);
        secPerBeat = 60f / songBpm;
    }

    // ---- tempo map ----

    /// <summary>Seconds from the song's start to <paramref name="beat"/> through the tempo changes before it.</summary>
    public double BeatToSeconds(float beat)
    {
        var map = Map;
        if (map == null || !(map.bpm > 0f)) return secPerBeat * (double)beat;
        double seconds = 0, b = 0, spb = 60.0 / map.bpm;
        foreach (var tc in map.tempoChanges)
        {
            if (tc.beat >= beat) break;
            if (!(tc.tempo > 0f) || tc.beat < b) continue;
            seconds += (tc.beat - b) * spb;
            b = tc.beat;
            spb = 60.0 / tc.tempo;
        }
        return seconds + (beat - b) * spb;
    }

    /// <summary>The beat at <paramref name="seconds"/> from the song's start, through the tempo map.</summary>
    public float SecondsToBeat(double seconds)
    {
        var map = Map;
        if (map == null || !(map.bpm > 0f)) return (float)(seconds / secPerBeat);
        double t = 0, b = 0, spb = 60.0 / map.bpm;
        foreach (var tc in map.tempoChanges)
        {
            if (!(tc.tempo > 0f) || tc.beat < b) continue;
            double at = t + (tc.beat - b) * spb;
            if (at > seconds) break;
            t = at;
            b = tc.beat;
            spb = 60.0 / tc.tempo;
        }
        return (float)(b + (seconds - t) / spb);
    }

    /// <summary>The tempo in force at <paramref name="beat"/>: the last tempo change at or before it, else the base tempo.</summary>
    public float TempoAt(float beat)
    {
        var map = Map;
        if (map == null || !(map.bpm > 0f)) return songBpm > 0f ? songBpm : 120f;
        float bpm = map.bpm;
        foreach (var tc in map.tempoChanges)
        {
            if (tc.beat > beat) break;
            if (tc.tempo > 0f) bpm = tc.tempo;
        }
        return bpm;
    }

    // ---- play control ----

    public void Play(float beat)
    {
        var player = AnalysisPlayer(now: true);
        var init = player != null ? Initializer.Find() : null;
        if (player != null && init != null && !init.editor)
            player.volume = GameDataManager.baseLocalData._isBgm ? 1f : 0f;

        isPlaying = true;
        isPaused = false;
        float seconds = (float)BeatToSeconds(beat);
        if (musicSource != null && musicSource.clip != null && seconds < musicSource.clip.length)
        {
            musicSource.time = Math.Max(0f, seconds);
            musicSource.Play();
        }
        // the metronome keeps its phase: a play from a beat ticks on that beat, not one beat later
        Anchor(beat);
    }

    public void Pause()
    {
        isPlaying = false;
        isPaused = true;
        musicSource?.Pause();
    }

    public void Stop(float time)
    {
        this.time = time;
        songPosBeat = 0f;
        songPositionInBeats = 0f;
        isPlaying = false;
        isPaused = false;
        musicSource?.Stop();
    }

    /// <summary>Seek: the source goes to the beat's time through the tempo map (0 past the clip's end).</summary>
    public void SetBeat(float beat)
    {
        if (!float.IsFinite(beat))
        {
            Debug.LogWarning($"Conductor: a seek to beat {beat} is refused; the song stays at beat {songPositionInBeats}.");
            return;
        }
        float seconds = (float)BeatToSeconds(beat);
        if (musicSource != null && musicSource.clip != null)
            musicSource.time = seconds < musicSource.clip.length ? Math.Max(0f, seconds) : 0f;
        GameManager.instance?.SetCurrentEventToClosest(beat);
        songPositionInBeats = beat;
        // Re-anchor so the next frame continues from the new beat instead of adding the jump again.
        Anchor(beat);
    }

    public void SetBpm(float bpm)
    {
        songBpm = bpm;
        secPerBeat = 60f / bpm;
        if (isPlaying && Map == null)
        {
            // A flat tempo changed mid-play: continue from where we are at the new tempo.
            anchorClock = lastClock;
            anchorSeconds = BeatToSeconds(songPosBeat);
        }
    }

    public float GetSongPosFromBeat(float beat) => secPerBeat * beat;

    public float SongLengthInBeats() =>
        musicSource != null && musicSource.clip != null ? musicSource.clip.length / secPerBeat : 0f;

    public bool SongPosLessThanClipLength(float t) =>
        musicSource != null && musicSource.clip != null && t < musicSource.clip.length;

    public bool NotStopped() => instance != null && (instance.isPlaying || instance.isPaused);

    /// <summary>Once-per-beat test in seconds against a caller-held time.</summary>
    public bool ReportBeat(ref float lastReportedBeat, float offset = 0f)
    {
        if (songPosition > lastReportedBeat + offset + secPerBeat)
        {
            lastReportedBeat = songPosition - Mod(songPosition, secPerBeat) + offset;
            return true;
        }
        return false;
    }

    private static float Mod(float a, float b) => b == 0f || !float.IsFinite(b) ? 0f : a % b;

    // ---- per frame ----

    protected override void Update()
    {
        secPerBeat = 60f / songBpm;
        if (!isPlaying) return;

        double c = ReadClock(out bool analysis);
        addTime = (float)(c - lastClock);
        lastClock = c;
        // The analysis clock already runs at the source's pitch; the game-time clock does not.
        double elapsed = (c - anchorClock) * (analysis ? 1f : Pitch);
        double seconds = anchorSeconds + elapsed;
        time = (float)seconds;
        songPosition = time;
        songPosBeat = SecondsToBeat(seconds);
        songPositionInBeats = songPosBeat;

        if (metronome)
        {
            if (songPosition > lastReportedBeat + secPerBeat)
            {
                lastReportedBeat = songPosition - Mod(songPosition, secPerBeat);
                Jukebox.PlayOneShot("metronome");
                delegateMetronomeAnimation?.Invoke();
            }
            else if (songPosition <= lastReportedBeat)
            {
                lastReportedBeat = songPosition - Mod(songPosition, secPerBeat);
            }
        }
    }

    // ---- position functions (p = songPositionInBeats) ----

    public float GetLoopPositionFromBeat(float beatOffset, float length)
    {
        float x = songPositionInBeats / length + beatOffset;
        return Mathf.Clamp01(x - MathF.Floor(x));
    }

    public float GetPositionFromBeat(float startBeat, float length) =>
        Mathp.Normalize(songPositionInBeats, startBeat, startBeat + length);

    public float GetPositionFromBeatPer(float startBeat, float length) => GetPositionFromBeat(startBeat, length);

    public float GetPositionFromMargin(float targetBeat, float margin) =>
        Mathp.Normalize(songPositionInBeats, targetBeat - margin, targetBeat - margin + margin);

    public float GetPositionFromMarginP(float targetBeat, float margin) => GetPositionFromMargin(targetBeat, margin);

    public float GetPositionFromBeatMin(float startBeat, float length, float endTime) =>
        songPositionInBeats - (startBeat + length + endTime);

    public float GetPositionFromBeatAbsMin(float startBeat, float length) =>
        MathF.Abs(songPositionInBeats - (startBeat + length + 0.1f));
}
