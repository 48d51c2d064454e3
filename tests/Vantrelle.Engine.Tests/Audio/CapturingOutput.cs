/*
 * Renders the mixer whenever time is advanced and stores both channels, so tests can find where
 * sound begins and ends. Until Start has supplied a mixer, Advance does nothing.
 */
using Vantrelle.Engine.Audio;

namespace Vantrelle.Engine.Tests.Audio;

/// <summary>Like the headless output, but keeps every rendered frame (left channel) for inspection.</summary>
internal sealed class CapturingOutput : IAudioOutput
{
    SoftwareMixer? mixer;
    double carry;
    float[] buffer = new float[8192];
    public readonly List<float> Left = new();
    public readonly List<float> Right = new();

    public string Name => "capture";
    public bool IsRealtime => false;
    public int QueuedFrames => 0;
    public void Start(SoftwareMixer m) => mixer = m;

    public void Advance(double dt)
    {
        if (mixer == null) return;
        carry += dt * SoftwareMixer.OutputRate;
        // The fraction left over is carried: steps of 100.5 frames render 100, then 101. The tiny
        // addition keeps a sum just under a whole number from losing a frame.
        int frames = (int)Math.Floor(carry + 1e-9);
        carry -= frames;
        if (buffer.Length < frames * 2) buffer = new float[frames * 2];
        mixer.Render(buffer.AsSpan(0, frames * 2), frames);
        for (int i = 0; i < frames; i++)
        {
            Left.Add(buffer[2 * i]);
            Right.Add(buffer[2 * i + 1]);
        }
    }

    /// <summary>
    /// A frame index in the left channel, or -1 if nothing is louder than the limit.
    /// </summary>
    public int FirstSounding(float above = 1e-7f) => Left.FindIndex(v => Math.Abs(v) > above);
    public int LastSounding(float above = 1e-7f) => Left.FindLastIndex(v => Math.Abs(v) > above);
    public void Dispose() { }
}
