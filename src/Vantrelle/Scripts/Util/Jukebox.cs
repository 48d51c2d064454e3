using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>The one entry point for sound effects. A sound named n is the clip "Sfx/" + n.</summary>
public static class Jukebox
{
    private static readonly HashSet<string> warnedMissing = new();

    [ResetOnHostStart]
    private static void ResetStatics() => warnedMissing.Clear();

    /// <summary>Plays a sound at once (beat -1) or when the song passes <paramref name="beat"/>; null when sound effects are off or the clip is missing.</summary>
    public static AudioSource? PlayOneShot(string name, float beat = -1f)
    {
        if (!GameDataManager.baseLocalData.EffectOn) return null;
        return MakeOneShot(name, beat, 0f);
    }

    /// <summary>As <see cref="PlayOneShot"/> with extra beats before it starts; plays whatever the setting says.</summary>
    public static AudioSource? PlayOneShotBeatLast(string name, float beat = -1f, float beatLength = 0f) =>
        MakeOneShot(name, beat, beatLength);

    /// <summary>Starts at an audio-clock time; the object is destroyed when play next starts.</summary>
    public static AudioSource? PlayOneShotScheduled(string name, double targetTime)
    {
        var clip = LoadClip(name);
        if (clip == null) return null;
        var go = new GameObject("oneShotScheduled");
        var src = go.AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.clip = clip;
        var sound = go.AddComponent<Sound>();
        sound.clip = clip;
        sound.scheduled = true;
        sound.scheduledTime = targetTime;
        src.PlayScheduled(targetTime);
        GameManager.instance?.SoundObjects.Add(go);
        return src;
    }

    /// <summary>Plays "games/" + name only while the current game is the name's second segment.</summary>
    public static AudioSource? PlayOneShotGame(string name, float beat = -1f) =>
        IsCurrentGame(name) ? PlayOneShot("games/" + name, beat) : null;

    public static AudioSource? PlayOneShotScheduledGame(string name, double targetTime) =>
        IsCurrentGame(name) ? PlayOneShotScheduled("games/" + name, targetTime) : null;

    // A name without "/" names no game, so it never matches.
    private static bool IsCurrentGame(string name)
    {
        var gm = GameManager.instance;
        string? game = Datamodel.TrySplit(name, 1);
        return gm != null && game != null && gm.currentGame == game;
    }

    private static AudioSource? MakeOneShot(string name, float beat, float beatLength)
    {
        var clip = LoadClip(name);
        if (clip == null) return null;
        var go = new GameObject("oneShot");
        var src = go.AddComponent<AudioSource>();
        src.playOnAwake = false;
        var sound = go.AddComponent<Sound>();
        sound.clip = clip;
        sound.beat = beat;
        sound.beatLength = beatLength;
        return src;
    }

    private static AudioClip? LoadClip(string name)
    {
        // A missing sound is reported the first time only, then stays silent.
        if (warnedMissing.Contains(name)) return null;
        var clip = Resources.Load<AudioClip>("Sfx/" + name);
        if (clip != null) return clip;
        warnedMissing.Add(name);
        Debug.LogWarning($"Jukebox: there is no sound \"Sfx/{name}\"; it stays silent.");
        return null;
    }

    public static void BasicCheck()
    {
        if (FindJukebox() != null) return;
        var go = new GameObject("Jukebox", typeof(AudioSource)) { tag = "Jukebox" };
        _ = go;
    }

    public static GameObject? FindJukebox() => GameObject.FindWithTag("Jukebox");

    public static void SetVolume(float volume)
    {
        BasicCheck();
        var src = FindJukebox()?.GetComponent<AudioSource>();
        if (src != null) src.volume = volume;
    }
}
