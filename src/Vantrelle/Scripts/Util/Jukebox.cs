using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>The one entry point for sound effects. A sound named n is the clip "Sfx/" + n.</summary>
public static class Jukebox
{
    private static readonly HashSet<string> warnedMissing = new();

    // Each sound's resource key, made once per name: the judgement sounds play on every note.
    private static readonly Dictionary<string, string> keys = new();

    // Sound objects whose sound has ended, kept for the next sound effect played through Play.
    private static readonly Stack<Sound> idle = new();
    private static readonly Action<Sound> returnToIdle = s => idle.Push(s);

    [ResetOnHostStart]
    private static void ResetStatics()
    {
        warnedMissing.Clear();
        keys.Clear();
        idle.Clear();
    }

    /// <summary>Plays a sound at once (beat -1) or when the song passes <paramref name="beat"/>; null when sound effects are off or the clip is missing.</summary>
    public static AudioSource? PlayOneShot(string name, float beat = -1f)
    {
        if (!GameDataManager.baseLocalData.EffectOn) return null;
        return MakeOneShot(name, beat, 0f);
    }

    /// <summary>
    /// Plays a sound at once, as <see cref="PlayOneShot"/> does, on an object kept for sound effects: nothing of it
    /// is handed out, so once the sound has ended its object plays the next one.
    /// </summary>
    public static void Play(string name)
    {
        if (!GameDataManager.baseLocalData.EffectOn) return;
        var clip = LoadClip(name);
        if (clip == null) return;
        while (idle.TryPop(out var kept))
        {
            if (!kept.IsAlive) continue;
            kept.Replay(clip, -1f, 0f);
            return;
        }
        var sound = MakeOneShot(clip, -1f, 0f).GetComponent<Sound>()!;
        sound.release = returnToIdle;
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
        return clip == null ? null : MakeOneShot(clip, beat, beatLength);
    }

    private static AudioSource MakeOneShot(AudioClip clip, float beat, float beatLength)
    {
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
        if (!keys.TryGetValue(name, out var key)) keys[name] = key = "Sfx/" + name;
        var clip = Resources.Load<AudioClip>(key);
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
