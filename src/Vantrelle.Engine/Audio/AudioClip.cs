using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Audio;

/// <summary>
/// A sound held in memory as 32-bit float PCM, channels interleaved (one or two channels).
/// <c>samples</c> counts sample frames (one value per channel), as the component engines do.
/// </summary>
public sealed class AudioClip : EngineObject
{
    internal float[] data;
    int version;
    // The samples belong to the process-wide cache of decoded files until the first write copies them.
    bool sharedData;

    public override string name { get; set; }
    public int channels { get; }
    public int frequency { get; }
    /// <summary>Length in sample frames.</summary>
    public int samples { get; }
    /// <summary>Length in seconds.</summary>
    public float length => samples / (float)frequency;
    /// <summary>Bumped by every <see cref="SetData"/>, so caches of derived data (analysis, waveforms) can tell.</summary>
    public int dataVersion => Volatile.Read(ref version);

    AudioClip(string name, int frames, int channels, int frequency, float[] data)
    {
        this.name = name;
        samples = frames;
        this.channels = channels;
        this.frequency = frequency;
        this.data = data;
    }

    /// <summary>A silent clip of <paramref name="lengthSamples"/> frames.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        Validate(lengthSamples, channels, frequency);
        return new AudioClip(name, lengthSamples, channels, frequency, new float[(long)lengthSamples * channels]);
    }

    /// <summary>Wraps interleaved samples without copying (the clip owns the array from then on).</summary>
    internal static AudioClip FromInterleaved(string name, float[] interleaved, int channels, int frequency)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "a clip has one or two channels");
        Validate(interleaved.Length / channels, channels, frequency);
        if (interleaved.Length % channels != 0) throw new ArgumentException("interleaved data is not a whole number of frames");
        return new AudioClip(name, interleaved.Length / channels, channels, frequency, interleaved);
    }

    /// <summary>A clip playing samples decoded once for the process; they are copied before any write.</summary>
    internal static AudioClip FromShared(string name, float[] interleaved, int channels, int frequency)
    {
        var clip = FromInterleaved(name, interleaved, channels, frequency);
        clip.sharedData = true;
        return clip;
    }

    static void Validate(int frames, int channels, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "a clip has one or two channels");
        if (frequency is < 1000 or > 384000) throw new ArgumentOutOfRangeException(nameof(frequency));
    }

    /// <summary>
    /// Copies interleaved samples starting at frame <paramref name="offsetSamples"/> into <paramref name="target"/>
    /// (as many as fit or remain; the rest of the array is left as it was). Returns false for a bad offset.
    /// </summary>
    public bool GetData(float[] target, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (offsetSamples < 0 || offsetSamples > samples) return false;
        long start = (long)offsetSamples * channels;
        int count = (int)Math.Min(target.Length, data.LongLength - start);
        Array.Copy(data, start, target, 0, count);
        return true;
    }

    /// <summary>
    /// Writes interleaved samples at frame <paramref name="offsetSamples"/>; what would run past the end is dropped.
    /// Returns false for a bad offset.
    /// </summary>
    public bool SetData(float[] source, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (offsetSamples < 0 || offsetSamples > samples) return false;
        long start = (long)offsetSamples * channels;
        int count = (int)Math.Min(source.Length, data.LongLength - start);
        if (sharedData)
        {
            var own = (float[])data.Clone();
            Array.Copy(source, 0, own, start, count);
            Volatile.Write(ref data, own);
            sharedData = false;
        }
        // One array copy: the mixer reads the same array on the audio thread and sees old or new values per sample.
        else Array.Copy(source, 0, data, start, count);
        Interlocked.Increment(ref version);
        return true;
    }

    public override string ToString() => $"AudioClip \"{name}\" ({samples} frames, {channels} ch, {frequency} Hz)";
}
