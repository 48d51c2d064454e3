using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Audio;

/// <summary>
/// Plays the song on its own audio source and reports where it is as an analysis frame index and the fraction of
/// the current frame (<see cref="FrameSamples"/> samples a frame, in the song's own samples, so pitch is already in
/// it), as heard: the frames the output reports still queued ahead of the speaker are left out. On a real-time output the reading is smooth between audio callbacks: the exact sample position of the last
/// callback advanced by the output's smoothed clock, never behind what the mixer had rendered when the frame began,
/// at most one burst of callbacks ahead and never going back until the song is played, stopped or sought again. Headless it is the
/// exact sample position. <see cref="volume"/> is a gain of its own on top of the source's volume (the music
/// setting), so volume ramps on the source and the setting never overwrite each other.
/// Setting <see cref="song"/> also analyses it (see <see cref="MusicAnalysis"/>): beats, onsets in four bands,
/// change values and the tempo, cached per clip and data version.
/// </summary>
public sealed class MusicAnalysisPlayer : Behaviour
{
    public const int FrameSamples = MusicAnalysis.FrameSamples;

    [NonSerialized] AudioSource? _source;
    [NonSerialized] MusicAnalysis? _analysis;
    [NonSerialized] AudioClip? _analysed;
    [NonSerialized] int _analysedVersion;
    [NonSerialized] double _lastPosition;
    [NonSerialized] int _lastGeneration = -1;
    [NonSerialized] int _cachedFrame = -1;
    [NonSerialized] int _cachedGeneration = -1;
    float _volume = 1f;

    /// <summary>Raised when a song has been analysed.</summary>
    public event Action<AudioClip>? songLoaded;

    /// <summary>The source the song plays on (the object's own; added when missing).</summary>
    public AudioSource audioSource
    {
        get
        {
            if (_source == null || !_source.IsAlive)
            {
                _source = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
                _source.extraGain = _volume;
            }
            return _source;
        }
    }

    /// <summary>The song: the source's clip. Handing one over analyses it (once per clip and data version).</summary>
    public AudioClip? song
    {
        get => audioSource.clip;
        set
        {
            if (!ReferenceEquals(audioSource.clip, value)) audioSource.clip = value;
            if (value != null) Analyse(value);
        }
    }

    /// <summary>The music gain, 0..1, on top of the source's own volume.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            audioSource.extraGain = _volume;
        }
    }

    public MusicAnalysis? analysis => _analysis;
    /// <summary>True once the current song has been analysed.</summary>
    public bool isSongLoaded => _analysis != null && ReferenceEquals(_analysed, audioSource.clip);
    /// <summary>Analysis frames in the song.</summary>
    public int frameCount => isSongLoaded ? _analysis!.frameCount : (audioSource.clip?.samples ?? 0) / FrameSamples;
    /// <summary>The analysed tempo in beats per minute (0 until analysed).</summary>
    public float bpm => isSongLoaded ? _analysis!.bpm : 0f;

    /// <summary>The playback position in analysis frames (whole and fraction together).</summary>
    public double framePosition => SamplePosition() / FrameSamples;
    public int frameIndex => (int)Math.Floor(framePosition);
    public float frameFraction => (float)(framePosition - Math.Floor(framePosition));
    /// <summary>The playback position in seconds of the song.</summary>
    public double songTime => SamplePosition() / Math.Max(1, audioSource.clip?.frequency ?? SoftwareMixer.OutputRate);

    protected override void Awake() => _ = audioSource;

    /// <summary>Analyses a clip now (or takes the cached result) and raises <see cref="songLoaded"/>.</summary>
    public void Analyse(AudioClip clip)
    {
        if (ReferenceEquals(_analysed, clip) && _analysedVersion == clip.dataVersion && _analysis != null) return;
        try
        {
            _analysis = MusicAnalysis.Analyze(clip);
            _analysed = clip;
            _analysedVersion = clip.dataVersion;
        }
        catch (Exception e)
        {
            Debug.LogError($"MusicAnalysisPlayer: \"{clip.name}\" could not be analysed: {e.Message}");
            return;
        }
        songLoaded?.Invoke(clip);
    }

    double SamplePosition()
    {
        var src = audioSource;
        int generation = src.generation;
        if (_cachedFrame == Time.frameCount && _cachedGeneration == generation) return _lastPosition;
        var m = src.mixer;
        var v = src.voice;
        double pos = 0;
        if (m != null && v != null)
        {
            bool sounding;
            double step, resume;
            long rendered;
            lock (m.Gate)
            {
                pos = v.position / (double)MixerVoice.One;
                resume = v.resumePosition / (double)MixerVoice.One;
                sounding = v.Active && v.startFrame < 0;
                step = v.step / (double)MixerVoice.One;
                rendered = m.FramesRendered;
            }
            var system = AudioSystem.Current;
            if (sounding && system != null)
            {
                // The voice's position maps linearly onto the output clock while it plays, so read it at the
                // smoothed clock (which may lie before a render the audio thread made since the frame began),
                // less what still waits in the output's buffers: the position is what is heard now. Until the
                // first frames rendered since the play, seek or unpause come out, that is where it began.
                double ahead = system.output?.IsRealtime == true ? system.SmoothedFrames - rendered : 0;
                pos += (ahead - system.QueuedFrames) * step;
                int length = src.clip?.samples ?? 0;
                if (src.loop && length > 0) pos = ((pos % length) + length) % length;
                else
                {
                    pos = Math.Max(pos, resume);
                    if (length > 0) pos = Math.Min(pos, length);
                }
            }
            if (generation == _lastGeneration && !src.loop && pos < _lastPosition) pos = _lastPosition;
        }
        _lastPosition = pos;
        _lastGeneration = generation;
        _cachedFrame = Time.frameCount;
        _cachedGeneration = generation;
        return pos;
    }
}
