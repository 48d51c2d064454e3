using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Tests.Audio;

/// <summary>A headless host whose audio output captures what it renders.</summary>
internal sealed class AudioTestHost : IDisposable
{
    public readonly HeadlessHost Host = new(seed: 1);
    public readonly CapturingOutput Output = new();
    public AudioSystem Audio => Host.GetSystem<AudioSystem>()!;

    public AudioTestHost() => Audio.SetOutput(Output);

    public AudioSource Source(AudioClip clip, string name = "source")
    {
        var go = new GameObject(name);
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip;
        return s;
    }

    public void Dispose() => Host.Dispose();
}
