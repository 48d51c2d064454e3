using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>
/// The start-up object of the scenes that play a remix (stage, tutorial, editor): one audio source that plays the
/// song, the music-analysis player on that same source (the song clock reads it, so the clock is the song as it is
/// heard), the background-pause watcher of that source and the <see cref="Initializer"/>, whose values are set
/// before it wakes and builds the rest.
/// </summary>
public static class RemixSceneStartup
{
    public const string ObjectName = "Initializer";

    public static Initializer Build(Action<Initializer> values)
    {
        var start = new GameObject(ObjectName);
        // Nothing wakes until the values are in, also when built outside a scene build.
        start.SetActive(false);
        var music = start.AddComponent<AudioSource>();
        music.playOnAwake = false;
        start.AddComponent<MusicAnalysisPlayer>();
        start.AddComponent<MobileStatusManager>();
        var init = start.AddComponent<Initializer>();
        init.audioSourceTarget = music;
        values(init);
        start.SetActive(true);
        return init;
    }
}
