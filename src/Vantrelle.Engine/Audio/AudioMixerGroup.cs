namespace Vantrelle.Engine.Audio;

/// <summary>
/// A named group of an <see cref="AudioMixer"/>. Its <see cref="volume"/> (linear, 1 = unchanged) multiplies
/// with its parents' volumes for every source routed to it.
/// </summary>
public sealed class AudioMixerGroup
{
    volatile float level = 1f;

    public string name { get; }
    public AudioMixerGroup? parent { get; }
    public AudioMixer audioMixer { get; }
    /// <summary>The group's path from the master group, such as "Master/Music".</summary>
    public string path { get; }

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        audioMixer = mixer;
        this.name = name;
        this.parent = parent;
        path = parent == null ? name : parent.path + "/" + name;
    }

    /// <summary>Linear gain of this group alone; negative or non-finite values count as 0.</summary>
    public float volume
    {
        get => level;
        set => level = float.IsFinite(value) && value > 0 ? value : 0f;
    }

    /// <summary>This group's volume times its parents'. Read on the audio thread.</summary>
    internal float EffectiveVolume()
    {
        float g = 1f;
        for (var x = this; x != null; x = x.parent) g *= x.level;
        return g;
    }

    public override string ToString() => path;
}
