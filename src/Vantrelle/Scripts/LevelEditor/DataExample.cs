/*
 * Raises isLoad once the analysis player reports a loaded song, which Update polls for, and keeps
 * it raised until OnSongInit lowers it.
 */
using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>Tells the timeline when the music analysis of the current song is ready.</summary>
public class DataExample : Behaviour
{
    public MusicAnalysisPlayer? player;
    public bool isLoad;

    protected override void Start()
    {
        player ??= GetComponent<MusicAnalysisPlayer>();
        if (player != null) player.songLoaded += OnSongLoaded;
    }

    protected override void OnDestroy()
    {
        if (player != null) player.songLoaded -= OnSongLoaded;
    }

    private static void OnSongLoaded(AudioClip clip)
    {
    }

    protected override void Update()
    {
        if (player != null && player.isSongLoaded) isLoad = true;
    }

    /// <summary>
    /// The next Update raises the flag again if the player still reports a loaded song.
    /// </summary>
    public void OnSongInit() => isLoad = false;
}
