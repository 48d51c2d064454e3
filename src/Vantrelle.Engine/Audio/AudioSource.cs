using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Audio;

/// <summary>
/// Plays a clip through the host's mixer: at once, or scheduled on an exact audio-clock sample; pause and unpause
/// keep the position to the sample; pitch resamples (0.05 to 3); one-shots overlap on the same source and follow its
/// volume and group. Disabling or destroying the source stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public const float MinPitch = 0.05f, MaxPitch = 3f;

    AudioClip? _clip;
    float _volume = 1f, _pitch = 1f, _extraGain = 1f;
    bool _loop;
    AudioMixerGroup? _group;
    [NonSerialized] MixerVoice? _voice;
    [NonSerialized] SoftwareMixer? _mixer;
    [NonSerialized] readonly List<MixerVoice> _oneShots = new();
    [NonSerialized] bool _seekPending;
    [NonSerialized] int _generation;

    public bool playOnAwake = true;

    /// <summary>Changing the clip stops the source.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            _clip = value;
            Locked(v => { v.clip = value; v.step = Step(value); });
        }
    }

    public float volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            Locked(v => v.volume = _volume);
        }
    }

    /// <summary>Playback speed (and so pitch); held to 0.05..3 with a warning, since zero or less cannot play.</summary>
    public float pitch
    {
        get => _pitch;
        set
        {
            float p = value;
            if (!float.IsFinite(p) || p < MinPitch || p > MaxPitch)
            {
                p = float.IsFinite(p) ? Math.Clamp(p, MinPitch, MaxPitch) : 1f;
                Debug.LogWarning($"AudioSource \"{SafeName}\": pitch {value} is outside {MinPitch}..{MaxPitch}; using {p}");
            }
            _pitch = p;
            Locked(v => v.step = Step(_clip));
        }
    }

    public bool loop
    {
        get => _loop;
        set
        {
            _loop = value;
            Locked(v => v.loop = value);
        }
    }

    public AudioMixerGroup? outputAudioMixerGroup
    {
        get => _group;
        set
        {
            _group = value;
            Locked(v => v.group = value);
        }
    }

    /// <summary>A gain on top of <see cref="volume"/> owned by whoever drives the source (the music setting).</summary>
    internal float extraGain
    {
        get => _extraGain;
        set
        {
            _extraGain = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            Locked(v => v.extraGain = _extraGain);
        }
    }

    /// <summary>True while the clip (or one of its one-shots) plays or waits for its scheduled start; false when paused.</summary>
    public bool isPlaying
    {
        get
        {
            var m = _mixer;
            if (m == null || _voice == null) return false;
            lock (m.Gate)
            {
                if (_voice.Active) return true;
                foreach (var s in _oneShots)
                    if (s.Active) return true;
                return false;
            }
        }
    }

    /// <summary>Position in clip frames.</summary>
    public int timeSamples
    {
        get
        {
            var m = _mixer;
            if (m == null || _voice == null) return 0;
            lock (m.Gate) return (int)(_voice.position >> MixerVoice.FractionBits);
        }
        set => Seek((long)Math.Max(0, value) << MixerVoice.FractionBits);
    }

    /// <summary>Position in seconds.</summary>
    public float time
    {
        get => (float)(exactPosition / Math.Max(1, _clip?.frequency ?? 1));
        set
        {
            if (!float.IsFinite(value)) return;
            int rate = _clip?.frequency ?? SoftwareMixer.OutputRate;
            Seek((long)Math.Round(Math.Max(0, value) * rate * MixerVoice.One));
        }
    }

    /// <summary>Position in clip frames with the fraction the resampler is between samples.</summary>
    internal double exactPosition
    {
        get
        {
            var m = _mixer;
            if (m == null || _voice == null) return 0;
            lock (m.Gate) return _voice.position / (double)MixerVoice.One;
        }
    }

    /// <summary>Counts plays, stops and seeks, so readers that smooth the position know when it jumped.</summary>
    internal int generation => _generation;

    internal MixerVoice? voice => _voice;
    internal SoftwareMixer? mixer => _mixer;

    string SafeName => IsAlive ? gameObject.name : "(destroyed)";

    protected override void OnEnable()
    {
        if (playOnAwake && _clip != null) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy()
    {
        Stop();
        var m = _mixer;
        if (m == null || _voice == null) return;
        lock (m.Gate) m.UnregisterLocked(_voice);
    }

    public void Play() => Start(-1);

    /// <summary>Starts on the exact output sample of audio-clock time <paramref name="dspTime"/> (at once if it has passed).</summary>
    public void PlayScheduled(double dspTime)
    {
        if (!double.IsFinite(dspTime)) { Debug.LogWarning($"AudioSource \"{SafeName}\": scheduled time {dspTime} ignored"); return; }
        Start(Math.Max(0, (long)Math.Round(dspTime * SoftwareMixer.OutputRate)));
    }

    void Start(long startFrame)
    {
        if (!EnsureVoice() || _clip == null) return;
        _generation++;
        lock (_mixer!.Gate)
        {
            var v = _voice!;
            if (!_seekPending) v.position = 0;
            v.resumePosition = v.position;
            _seekPending = false;
            v.startFrame = startFrame;
            v.playing = true;
            v.paused = false;
            _mixer.RegisterLocked(v);
        }
    }

    public void Pause()
    {
        var m = _mixer;
        if (m == null || _voice == null) return;
        lock (m.Gate)
        {
            if (_voice.playing) _voice.paused = true;
            foreach (var s in _oneShots) if (s.playing) s.paused = true;
        }
    }

    public void UnPause()
    {
        var m = _mixer;
        if (m == null || _voice == null) return;
        lock (m.Gate)
        {
            if (_voice.playing && _voice.paused)
            {
                _voice.paused = false;
                _voice.resumePosition = _voice.position;
                m.RegisterLocked(_voice);
            }
            foreach (var s in _oneShots)
            {
                if (!s.playing || !s.paused) continue;
                s.paused = false;
                m.RegisterLocked(s);
            }
        }
    }

    /// <summary>Stops the clip and its one-shots; the position goes back to 0.</summary>
    public void Stop()
    {
        var m = _mixer;
        _seekPending = false;
        if (m == null || _voice == null) return;
        _generation++;
        lock (m.Gate)
        {
            _voice.playing = false;
            _voice.paused = false;
            _voice.startFrame = -1;
            _voice.position = 0;
            _voice.resumePosition = 0;
            m.UnregisterLocked(_voice);
            foreach (var s in _oneShots)
            {
                s.playing = false;
                m.UnregisterLocked(s);
            }
            _oneShots.Clear();
        }
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever else this source plays, at this source's pitch.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null)
        {
            Debug.LogWarning($"AudioSource \"{SafeName}\": PlayOneShot was given no clip");
            return;
        }
        if (!EnsureVoice()) return;
        var s = new MixerVoice
        {
            clip = oneShot,
            owner = _voice,
            volume = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f,
            step = StepFor(oneShot.frequency),
            playing = true,
        };
        lock (_mixer!.Gate)
        {
            _oneShots.RemoveAll(x => !x.playing);
            _oneShots.Add(s);
            _mixer.RegisterLocked(s);
        }
    }

    void Seek(long fixedPosition)
    {
        if (!EnsureVoice()) return;
        _generation++;
        lock (_mixer!.Gate)
        {
            long end = (long)(_clip?.samples ?? 0) << MixerVoice.FractionBits;
            _voice!.position = end > 0 ? Math.Clamp(fixedPosition, 0, end - 1) : 0;
            _voice.resumePosition = _voice.position;
            _seekPending = !_voice.Active;
        }
    }

    bool EnsureVoice()
    {
        if (_voice != null && _mixer != null) return true;
        var system = AudioSystem.Current;
        if (system == null) return false;
        _mixer = system.mixer;
        _voice = new MixerVoice
        {
            clip = _clip,
            volume = _volume,
            extraGain = _extraGain,
            loop = _loop,
            group = _group,
            step = Step(_clip),
        };
        return true;
    }

    void Locked(Action<MixerVoice> change)
    {
        var m = _mixer;
        if (m == null || _voice == null) return;
        lock (m.Gate) change(_voice);
    }

    long Step(AudioClip? c) => StepFor(c?.frequency ?? SoftwareMixer.OutputRate);

    long StepFor(int frequency) => (long)Math.Round(_pitch * (double)frequency / SoftwareMixer.OutputRate * MixerVoice.One);
}
