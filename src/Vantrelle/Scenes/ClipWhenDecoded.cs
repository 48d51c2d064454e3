using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>
/// Gives an audio source its clip once the clip's file, decoding on a worker since start-up, is ready, and plays it
/// then when the source plays on awake: the scene shows at once instead of waiting for a long song to decode.
/// </summary>
internal sealed class ClipWhenDecoded : Behaviour
{
    public AudioSource? source;
    public string key = "";

    protected override void Update()
    {
        if (AudioSystem.IsClipDecoding(key)) return;
        enabled = false;
        if (source != null && source.IsAlive)
        {
            source.clip = Resources.Load<AudioClip>(key);
            if (source.clip != null && source.playOnAwake && source.isActiveAndEnabled) source.Play();
        }
        Destroy(this);
    }
}
