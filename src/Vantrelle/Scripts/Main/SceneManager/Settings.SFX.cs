using Vantrelle.Engine.Audio;

namespace Vantrelle;

public static partial class Settings
{
    /// <summary>The first group of "MainMixer" whose path matches "SFX".</summary>
    public static AudioMixerGroup? GetSFXMixer()
    {
        var groups = GetMainMixer()?.FindMatchingGroups("SFX");
        return groups is { Length: > 0 } ? groups[0] : null;
    }
}
