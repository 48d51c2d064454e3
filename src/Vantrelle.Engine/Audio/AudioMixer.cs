namespace Vantrelle.Engine.Audio;

/// <summary>
/// The game's audio mixer resource ("MainMixer"): a master group with the "Music" and "SFX" groups under it.
/// Sources are routed to a group through <c>AudioSource.outputAudioMixerGroup</c>; a source routed to no group
/// goes straight to the output.
/// </summary>
public sealed class AudioMixer
{
    readonly List<AudioMixerGroup> groups = new();

    public string name { get; }
    public AudioMixerGroup master { get; }
    public AudioMixerGroup music { get; }
    public AudioMixerGroup sfx { get; }

    public AudioMixer(string name = "MainMixer")
    {
        this.name = name;
        master = Add("Master", null);
        music = Add("Music", master);
        sfx = Add("SFX", master);
    }

    AudioMixerGroup Add(string groupName, AudioMixerGroup? parent)
    {
        var g = new AudioMixerGroup(this, groupName, parent);
        groups.Add(g);
        return g;
    }

    /// <summary>
    /// The groups whose path contains <paramref name="subPath"/>, master first ("Music" finds "Master/Music";
    /// "Master" finds all three). An empty text finds them all.
    /// </summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        if (string.IsNullOrEmpty(subPath)) return groups.ToArray();
        return groups.Where(g => g.path.Contains(subPath, StringComparison.Ordinal)).ToArray();
    }

    public override string ToString() => $"AudioMixer \"{name}\"";
}
