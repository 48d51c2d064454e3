namespace Vantrelle.Engine.Audio;

/// <summary>
/// The test host's output: every frame renders exactly the frame's delta worth of frames (the fraction of a frame
/// carried to the next), so the audio clock follows the manual clock exactly.
/// </summary>
public sealed class HeadlessAudioOutput : IAudioOutput
{
    SoftwareMixer? mixer;
    double carry;

    public string Name => "headless";
    public bool IsRealtime => false;
    /// <summary>Nothing is buffered: what a frame renders counts as heard at once.</summary>
    public int QueuedFrames => 0;

    public void Start(SoftwareMixer mixer) => this.mixer = mixer;

    public void Advance(double unscaledDelta)
    {
        if (mixer == null || !(unscaledDelta > 0)) return;
        carry += unscaledDelta * SoftwareMixer.OutputRate;
        long frames = (long)Math.Floor(carry + 1e-9);
        carry -= frames;
        if (carry < 0) carry = 0;
        while (frames > 0)
        {
            int n = (int)Math.Min(frames, 1 << 20);
            mixer.RenderDiscard(n);
            frames -= n;
        }
    }

    public void Dispose() => mixer = null;
}
