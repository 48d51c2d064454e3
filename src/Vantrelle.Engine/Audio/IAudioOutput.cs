namespace Vantrelle.Engine.Audio;

/// <summary>Where the mixer's output goes; it decides when frames are rendered and so drives the audio clock.</summary>
public interface IAudioOutput : IDisposable
{
    string Name { get; }
    /// <summary>True when frames are rendered in real time on another thread (a device or the stopwatch null output).</summary>
    bool IsRealtime { get; }
    /// <summary>
    /// Frames the mixer has rendered that have not reached the speaker yet (the device's and the sound server's
    /// buffers), as best the output can tell: readers of the playing position leave them out, so the position is
    /// what the listener hears. Read on the main thread once a frame.
    /// </summary>
    int QueuedFrames { get; }
    void Start(SoftwareMixer mixer);
    /// <summary>Called on the main thread at the start of every frame with the frame's unscaled delta.</summary>
    void Advance(double unscaledDelta);

    /// <summary>
    /// Set once the output has stopped for good (its sound server went away, or stopped taking sound): the reason,
    /// in a few words. The audio system then moves to the real-time null output. Read on the main thread.
    /// </summary>
    string? Failure => null;

    /// <summary>
    /// The sound server's own account of what is playing: the mixer frame that reached the speaker at a stopwatch
    /// tick, and how many frames were rendered at that tick. An output that can tell is read through this instead
    /// of <see cref="QueuedFrames"/>. Read on the main thread.
    /// </summary>
    bool TryReadPlayed(out PlayedReading reading)
    {
        reading = default;
        return false;
    }
}

/// <summary>The frame that was playing at <see cref="ticks"/> (stopwatch), and the frames rendered then.</summary>
public readonly record struct PlayedReading(double playedFrames, long writtenFrames, long ticks);
