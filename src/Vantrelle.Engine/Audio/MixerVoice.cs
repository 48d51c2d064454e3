namespace Vantrelle.Engine.Audio;

/// <summary>
/// One playing sound inside the <see cref="SoftwareMixer"/>. Every field is read and written only while the
/// mixer's lock is held (the audio thread renders under the same lock).
/// </summary>
internal sealed class MixerVoice
{
    public const int FractionBits = 32;
    public const long One = 1L << FractionBits;

    public AudioClip? clip;
    /// <summary>Read position in clip frames, 32.32 fixed point (exact at any pitch over hours of audio).</summary>
    public long position;
    /// <summary>Clip frames advanced per output frame, 32.32 fixed point (pitch × clip rate / output rate).</summary>
    public long step = One;
    /// <summary>Where the voice last began to sound (its play, seek or unpause), 32.32: a listener behind the
    /// output's buffer hears this sample until the first frames rendered from it come out.</summary>
    public long resumePosition;
    public float volume = 1f;
    /// <summary>A further gain owned by whoever drives the source (the music setting of the analysis player).</summary>
    public float extraGain = 1f;
    public AudioMixerGroup? group;
    public bool loop;
    public bool playing;
    public bool paused;
    /// <summary>Audio-clock frame at which a scheduled start sounds; -1 when not scheduled.</summary>
    public long startFrame = -1;
    /// <summary>Inside the mixer's list of voices to render.</summary>
    public bool registered;
    /// <summary>For one-shots: the source voice whose volume, gain and group they follow.</summary>
    public MixerVoice? owner;
    /// <summary>Audio-clock frame at which the voice last finished on its own (for tests and tools).</summary>
    public long endedAtFrame = -1;

    public bool Active => playing && !paused;

    public float Gain()
    {
        // A one-shot's own volume is its volume scale; the source's volume, gain and group apply on top.
        float g = owner == null ? volume * extraGain : volume * owner.volume * owner.extraGain;
        var grp = (owner ?? this).group;
        return grp == null ? g : g * grp.EffectiveVolume();
    }
}
