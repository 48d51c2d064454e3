using Stopwatch = System.Diagnostics.Stopwatch;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Audio;

/// <summary>
/// The host's audio: the software mixer, the "MainMixer" resource, the output, the spectrum (on demand) and the
/// smooth clock the music-analysis player reads. Every host makes one with the output its backend hands over: the
/// headless host's renders exactly each frame's delta, a window host's is its device (or, without one, the
/// real-time null output).
/// </summary>
public sealed class AudioSystem : IDisposable
{
    /// <summary>How far a server's account of what it played may be off (1 ms), so one odd report moves nothing.</summary>
    const int PlayedSlack = SoftwareMixer.OutputRate / 1000;
    readonly SpectrumAnalyzer analyzer = new();
    readonly float[] tap = new float[SpectrumAnalyzer.WindowSize];
    readonly OutputClockSmoother smoother = new();
    // A server's readings are steady to a fraction of a millisecond: half a second of them follows a change
    // (the server running dry, or its clock running off the stopwatch's) four times sooner than two seconds.
    readonly OutputClockSmoother playedSmoother = new(window: 30);
    readonly Dictionary<string, AudioClip> clipCache = new(StringComparer.Ordinal);
    long smoothedFrame;
    int spectrumFrame = -1;
    double smoothedFrames;
    int queuedFrames;
    bool disposed;

    public SoftwareMixer mixer { get; } = new();
    public AudioMixer mainMixer { get; } = new("MainMixer");
    public IAudioOutput? output { get; private set; }

    public static AudioSystem? Current => EngineHost.Current?.Audio;

    internal AudioSystem(IAudioOutput? output)
    {
        Resources.RegisterLoader<AudioClip>(LoadClip);
        Resources.RegisterLoader<AudioMixer>(key => key == mainMixer.name ? mainMixer : null);
        if (output != null) SetOutput(output);
    }

    /// <summary>Replaces the output (the old one is stopped).</summary>
    public void SetOutput(IAudioOutput newOutput)
    {
        var old = output;
        output = newOutput;
        old?.Dispose();
        smoother.Reset();
        playedSmoother.Reset();
        newOutput.Start(mixer);
    }

    /// <summary>Falls back to the stopwatch-paced null output, with one warning naming the reason.</summary>
    public void UseRealtimeNullOutput(string reason)
    {
        Debug.LogWarning($"Audio: {reason}; playing silently on the real-time null output (the audio clock still runs)");
        SetOutput(new RealtimeNullAudioOutput());
    }

    /// <summary>Renders the frame's audio (headless: exactly the frame's time) and reads the output clock.</summary>
    internal void AdvanceOutput()
    {
        if (disposed) return;
        if (output == null) UseRealtimeNullOutput("no sound device was opened");
        output!.Advance(Time.unscaledDeltaTime);
        if (output.Failure is { } failure) UseRealtimeNullOutput(failure);
        if (output.IsRealtime && output.TryReadPlayed(out var played))
        {
            // The server says which frame was playing when: the clock is the steady line through those readings,
            // within a little (a report can be a millisecond or two off) of the last one advanced by the time
            // since, never past what had been rendered then, never going back. So when the server runs dry the
            // clock waits for the sound instead of running on. The rest of the rendered frames count as queued,
            // so readers subtract it the same way as for any other output.
            long now = Stopwatch.GetTimestamp();
            double queue = Math.Max(0, played.writtenFrames - played.playedFrames);
            double since = Math.Max(0, now - played.ticks) * (double)SoftwareMixer.OutputRate / Stopwatch.Frequency;
            int ahead = (int)Math.Min(queue, since + PlayedSlack);
            double heard = playedSmoother.Update(now, (long)Math.Floor(played.playedFrames), played.ticks, ahead, PlayedSlack);
            long rendered = mixer.FramesRendered;
            queuedFrames = (int)Math.Clamp(Math.Ceiling(rendered - heard), 0, int.MaxValue);
            smoothedFrames = heard + queuedFrames;
        }
        else
        {
            if (output.IsRealtime)
            {
                var (frames, ticks) = mixer.LastRender();
                smoothedFrames = smoother.Update(Stopwatch.GetTimestamp(), frames, ticks, mixer.LargestBurst);
            }
            else
            {
                smoothedFrames = mixer.FramesRendered;
            }
            queuedFrames = Math.Max(0, output.QueuedFrames);
        }
        smoothedFrame = Time.frameCount;
    }

    /// <summary>Computes the output's spectrum into <paramref name="target"/> once a frame, when something reads it.</summary>
    internal void RefreshSpectrum(float[] target)
    {
        if (spectrumFrame == Time.frameCount || disposed) return;
        spectrumFrame = Time.frameCount;
        mixer.CopyTap(tap);
        analyzer.Compute(tap, 0, target);
    }

    /// <summary>
    /// The output clock in frames as the main thread should see it this frame: exact headless, smooth between
    /// callbacks on a real-time output (never behind the frames rendered, at most one burst ahead).
    /// </summary>
    public double SmoothedFrames => smoothedFrame == Time.frameCount ? smoothedFrames : mixer.FramesRendered;

    /// <summary>Frames rendered but not heard yet, as the output reported them at the start of this frame.</summary>
    public int QueuedFrames => smoothedFrame == Time.frameCount ? queuedFrames : Math.Max(0, output?.QueuedFrames ?? 0);

    /// <summary>The output's latency in seconds: <see cref="QueuedFrames"/> at the output rate.</summary>
    public double OutputLatency => QueuedFrames / (double)SoftwareMixer.OutputRate;

    /// <summary>
    /// Loads "Sfx/drum" from assets/Sfx/drum.ogg or .wav (once per host; later loads share the clip). The samples are
    /// decoded once for the process and shared by every host's clip of that file.
    /// </summary>
    public AudioClip? LoadClip(string key)
    {
        string? path = Resources.FindFile(key, ".ogg", ".wav", ".mp3");
        if (path == null) return null;
        if (clipCache.TryGetValue(path, out var cached) && cached.IsAlive) return cached;
        string name = Path.GetFileNameWithoutExtension(path);
        string? error = null;
        var sound = DecodedFileCache.GetOrDecode(path, file => DecodeFile(file, out error), SizeOf);
        if (sound == null)
        {
            Debug.LogError($"Audio: \"{key}\" can't be loaded: {error}");
            return null;
        }
        if (sound.warning != null) Debug.LogWarning($"Audio: \"{key}\": {sound.warning}");
        var clip = AudioClip.FromShared(name, sound.samples, sound.channels, sound.frequency);
        clipCache[path] = clip;
        return clip;
    }

    /// <summary>
    /// Starts decoding a clip's file on a worker thread (callable before any host exists), so the first
    /// <see cref="LoadClip"/> of it waits for less or not at all. A key with no file does nothing.
    /// </summary>
    public static void PreloadClip(string key)
    {
        string? path = Resources.FindFile(key, ".ogg", ".wav", ".mp3");
        if (path != null) DecodedFileCache.Prefetch(path, file => DecodeFile(file, out _), SizeOf);
    }

    /// <summary>True while a <see cref="PreloadClip"/> of the key is still decoding: loading it now would wait.</summary>
    public static bool IsClipDecoding(string key)
    {
        string? path = Resources.FindFile(key, ".ogg", ".wav", ".mp3");
        return path != null && DecodedFileCache.IsDecoding<DecodedSound>(path);
    }

    static DecodedSound? DecodeFile(string file, out string? error)
    {
        var decoded = AudioClipFiles.Load(file, AudioClipFiles.TypeOf(file), Path.GetFileNameWithoutExtension(file), out error);
        return decoded == null ? null : new DecodedSound(decoded.data, decoded.channels, decoded.frequency, error);
    }

    static long SizeOf(DecodedSound s) => s.samples.LongLength * sizeof(float);

    /// <summary>A sound file's samples as decoded once for the process (never written), with its decoding warning.</summary>
    sealed record DecodedSound(float[] samples, int channels, int frequency, string? warning);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        output?.Dispose();
        output = null;
        mixer.Clear();
    }
}
