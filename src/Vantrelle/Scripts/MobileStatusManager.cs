using System.Collections;
using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>Pauses the song when the app goes to the background and resumes it where it was on return,
/// unless the player has paused the game (then the player's resume decides).</summary>
public class MobileStatusManager : Behaviour
{
    private static MobileStatusManager? instance;

    public bool isOptionPause;
    private AudioSource? audioSource;
    private Coroutine? coOnApplicationPause;
    private bool isPaused;
    private bool wasPlaying;
    private float pausedAt;

    [ResetOnHostStart]
    private static void ResetStatics() => instance = null;

    public static MobileStatusManager? Instance() => LazyInstance.Get(ref instance);

    /// <summary>The pause watcher if the scene has one, without the look-up error.</summary>
    internal static MobileStatusManager? Find() => LazyInstance.Quiet(ref instance);

    protected override void Start()
    {
        isOptionPause = false;
        audioSource = GetComponent<AudioSource>();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (isOptionPause || audioSource == null) return;
        if (paused)
        {
            wasPlaying = audioSource.isPlaying;
            pausedAt = audioSource.time;
            audioSource.Pause();
            isPaused = true;
            return;
        }
        if (!isPaused) return;
        isPaused = false;
        if (coOnApplicationPause != null) StopCoroutine(coOnApplicationPause);
        coOnApplicationPause = StartCoroutine(ResumeCo());
    }

    private IEnumerator ResumeCo()
    {
        var src = audioSource!;
        src.UnPause();
        yield return new WaitForSeconds(0.5f);
        // Restart only a song that was playing, and at the position it had, never from the start.
        if (wasPlaying && src.IsAlive && !src.isPlaying)
        {
            src.Stop();
            src.time = pausedAt;
            src.Play();
        }
        coOnApplicationPause = null;
    }
}
