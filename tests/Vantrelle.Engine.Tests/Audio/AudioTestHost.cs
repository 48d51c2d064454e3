/*
 * Joins a CapturingOutput to a HeadlessHost, so audio tests can step time and then read the
 * rendered samples; disposing it disposes the host.
 */
using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Tests.Audio;

/// <summary>A headless host whose audio output captures what it renders.</summary>
internal sealed class AudioTestHost : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly CapturingOutput Output = new();
    public AudioSystem Audio => Host.Audio;

    public AudioTestHost() => Host = new HeadlessHost(seed: 1, audioOutput: Output);

    public AudioSource Source(AudioClip clip, string name = "source")
    {
        var go = new GameObject(name);
        var s = go.AddComponent<AudioSource>();
        // Keeps the source silent until the test calls Play, so the test decides when sound
        // starts.
        s.playOnAwake = false;
        s.clip = clip;
        return s;
    }

    public void Dispose() => Host.Dispose();
}
