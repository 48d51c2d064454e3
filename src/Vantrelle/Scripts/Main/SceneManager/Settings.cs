using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>The game's audio mixer and its groups.</summary>
public static partial class Settings
{
    public static AudioMixer? GetMainMixer() => Resources.Load<AudioMixer>("MainMixer");

    /// <summary>The first group of "MainMixer" whose path matches "Music": the song's output.</summary>
    public static AudioMixerGroup? GetMusicMixer()
    {
        var mixer = GetMainMixer();
        if (mixer == null) return null;
        var groups = mixer.FindMatchingGroups("Music");
        return groups.Length > 0 ? groups[0] : null;
    }
}
