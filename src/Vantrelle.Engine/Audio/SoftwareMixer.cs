using System.Diagnostics;

namespace Vantrelle.Engine.Audio;

/// <summary>
/// Renders every playing voice into an interleaved stereo float buffer at <see cref="OutputRate"/> and counts the
/// frames it has rendered: that count over the rate is the audio clock. Render runs on whatever thread the output
/// uses (Raylib's audio thread in the window); every change from the main thread takes the same lock, which is
/// only ever held for a short, allocation-free stretch.
/// </summary>
public sealed class SoftwareMixer
{
    public const int OutputRate = 44100;
    public const int OutputChannels = 2;

    readonly object gate = new();
    MixerVoice[] voices = new MixerVoice[64];
    int voiceCount;
    long framesRendered;
    long lastRenderTicks;
    long burstStartTicks;
    int burstFrames;
    int largestBurst;
    int largestGap;
    readonly float[] tap = new float[SpectrumAnalyzer.WindowSize];
    int tapNext;
    float[] scratch = new float[4096 * OutputChannels];

    internal object Gate => gate;

    /// <summary>Frames rendered so far; read from any thread.</summary>
    public long FramesRendered => Volatile.Read(ref framesRendered);

    /// <summary>The audio clock in seconds: frames rendered / output rate.</summary>
    public double DspTime => FramesRendered / (double)OutputRate;

    /// <summary>
    /// One device buffer as the output behaves: the most frames rendered within one burst of render calls
    /// (callbacks less than 2 ms apart), or the longest wait between two render calls in frames if that is more.
    /// </summary>
    public int LargestBurst => Math.Max(Volatile.Read(ref largestBurst), Volatile.Read(ref largestGap));

    /// <summary>Voices currently in the render list.</summary>
    public int VoiceCount { get { lock (gate) return voiceCount; } }

    /// <summary>Frames rendered and the stopwatch tick of the last render, read together.</summary>
    public (long frames, long ticks) LastRender()
    {
        lock (gate) return (framesRendered, lastRenderTicks);
    }

    /// <summary>Puts a voice in the render list (caller holds the lock).</summary>
    internal void RegisterLocked(MixerVoice v)
    {
        if (v.registered) return;
        if (voiceCount == voices.Length) Array.Resize(ref voices, voices.Length * 2); // main thread only
        voices[voiceCount++] = v;
        v.registered = true;
    }

    /// <summary>Takes a voice out of the render list (caller holds the lock).</summary>
    internal void UnregisterLocked(MixerVoice v)
    {
        if (!v.registered) return;
        for (int i = 0; i < voiceCount; i++)
        {
            if (voices[i] != v) continue;
            voices[i] = voices[--voiceCount];
            voices[voiceCount] = null!;
            break;
        }
        v.registered = false;
    }

    /// <summary>Stops and drops every voice (used when a host shuts down).</summary>
    public void Clear()
    {
        lock (gate)
        {
            for (int i = 0; i < voiceCount; i++)
            {
                voices[i].registered = false;
                voices[i].playing = false;
                voices[i] = null!;
            }
            voiceCount = 0;
        }
    }

    /// <summary>Renders <paramref name="frames"/> frames and discards them (headless and null outputs).</summary>
    public void RenderDiscard(int frames)
    {
        while (frames > 0)
        {
            int n = Math.Min(frames, scratch.Length / OutputChannels);
            Render(scratch.AsSpan(0, n * OutputChannels), n);
            frames -= n;
        }
    }

    /// <summary>Renders into a stream buffer given by pointer (the device callback).</summary>
    public unsafe void Render(float* buffer, int frames) => Render(new Span<float>(buffer, frames * OutputChannels), frames);

    /// <summary>Mixes <paramref name="frames"/> stereo frames into <paramref name="output"/> (overwritten).</summary>
    public void Render(Span<float> output, int frames)
    {
        output = output[..(frames * OutputChannels)];
        output.Clear();
        long now = Stopwatch.GetTimestamp();
        lock (gate)
        {
            long first = framesRendered;
            for (int i = voiceCount - 1; i >= 0; i--)
            {
                var v = voices[i];
                if (v.Active && v.clip != null)
                {
                    int offset = 0;
                    if (v.startFrame >= 0)
                    {
                        if (v.startFrame >= first + frames) continue; // not yet
                        offset = (int)Math.Max(0, v.startFrame - first);
                        v.startFrame = -1;
                    }
                    Mix(v, output, offset, frames, first);
                }
                if (!v.Active)
                {
                    voices[i] = voices[--voiceCount];
                    voices[voiceCount] = null!;
                    v.registered = false;
                }
            }
            for (int i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
            for (int i = 0; i < frames; i++)
            {
                tap[tapNext] = output[i * OutputChannels];
                tapNext = (tapNext + 1) & (tap.Length - 1);
            }
            if (lastRenderTicks != 0)
            {
                // Waits of more than a tenth of a second are a stalled or suspended device, not its buffer.
                double gap = Stopwatch.GetElapsedTime(lastRenderTicks, now).TotalSeconds * OutputRate;
                if (gap > largestGap && gap < OutputRate / 10) Volatile.Write(ref largestGap, (int)gap);
            }
            if (Stopwatch.GetElapsedTime(burstStartTicks, now).TotalMilliseconds > 2 || burstStartTicks == 0)
            {
                burstStartTicks = now;
                burstFrames = 0;
            }
            burstFrames += frames;
            if (burstFrames > largestBurst) Volatile.Write(ref largestBurst, burstFrames);
            lastRenderTicks = now;
            Volatile.Write(ref framesRendered, first + frames);
        }
    }

    /// <summary>Copies the last 2048 samples of output channel 0 in time order.</summary>
    public void CopyTap(Span<float> target)
    {
        lock (gate)
        {
            for (int i = 0; i < tap.Length; i++) target[i] = tap[(tapNext + i) & (tap.Length - 1)];
        }
    }

    static void Mix(MixerVoice v, Span<float> output, int offset, int frames, long firstFrame)
    {
        var clip = v.clip!;
        float[] data = clip.data;
        int clipFrames = clip.samples;
        int channels = clip.channels;
        float gain = v.Gain();
        long step = v.step;
        long end = (long)clipFrames << MixerVoice.FractionBits;
        long pos = v.position;
        int i = offset;
        while (i < frames)
        {
            if (pos >= end || pos < 0 || clipFrames == 0)
            {
                if (v.loop && clipFrames > 0 && pos >= 0)
                {
                    pos %= end;
                }
                else
                {
                    v.playing = false;
                    v.endedAtFrame = firstFrame + i;
                    pos = 0;
                    break;
                }
            }
            long untilEnd = (end - pos + step - 1) / step;
            int count = (int)Math.Min(untilEnd, frames - i);
            int last = clipFrames - 1;
            if (step == MixerVoice.One && (pos & (MixerVoice.One - 1)) == 0)
            {
                // Same rate, on a sample: a straight copy.
                int src = (int)(pos >> MixerVoice.FractionBits);
                if (channels == 2)
                {
                    for (int k = 0; k < count; k++)
                    {
                        int s = (src + k) * 2, o = (i + k) * 2;
                        output[o] += data[s] * gain;
                        output[o + 1] += data[s + 1] * gain;
                    }
                }
                else
                {
                    for (int k = 0; k < count; k++)
                    {
                        float x = data[src + k] * gain;
                        int o = (i + k) * 2;
                        output[o] += x;
                        output[o + 1] += x;
                    }
                }
                pos += (long)count << MixerVoice.FractionBits;
            }
            else
            {
                const float ToFraction = 1f / MixerVoice.One;
                for (int k = 0; k < count; k++)
                {
                    int idx = (int)(pos >> MixerVoice.FractionBits);
                    float frac = (pos & (MixerVoice.One - 1)) * ToFraction;
                    int next = idx < last ? idx + 1 : (v.loop ? 0 : idx);
                    int o = (i + k) * 2;
                    if (channels == 2)
                    {
                        float l0 = data[idx * 2], r0 = data[idx * 2 + 1];
                        output[o] += (l0 + (data[next * 2] - l0) * frac) * gain;
                        output[o + 1] += (r0 + (data[next * 2 + 1] - r0) * frac) * gain;
                    }
                    else
                    {
                        float s0 = data[idx];
                        float x = (s0 + (data[next] - s0) * frac) * gain;
                        output[o] += x;
                        output[o + 1] += x;
                    }
                    pos += step;
                }
            }
            i += count;
        }
        v.position = pos;
    }
}
