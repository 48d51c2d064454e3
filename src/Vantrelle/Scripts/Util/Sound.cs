using System.Collections;
using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>One sound effect's object: plays at once, when the song passes a beat, or at an audio-clock time,
/// and removes itself when its source has finished.</summary>
public class Sound : Behaviour
{
    public AudioClip? clip;
    public float pitch = 1f;
    public bool scheduled;
    public double scheduledTime;
    private AudioSource? audioSource;
    public float beat = -1f;
    public float beatLength;
    private bool playInstant;
    private int playIndex;

    protected override void Start()
    {
        audioSource = GetComponent<AudioSource>();
        if (audioSource != null)
        {
            audioSource.clip = clip;
            audioSource.pitch = pitch;
        }
        if (beat == -1f && !scheduled)
        {
            audioSource?.Play();
            playInstant = true;
            playIndex = 1;
            StartCoroutine(RemoveWhenDone(beatLength));
        }
        else
        {
            playInstant = false;
        }
    }

    protected override void Update()
    {
        if (scheduled)
        {
            if (AudioSettings.dspTime > scheduledTime && playIndex == 0)
            {
                playIndex = 1;
                StartCoroutine(RemoveWhenDone(0f));
            }
            return;
        }
        if (playInstant || playIndex != 0) return;
        var con = Conductor.instance;
        if (con != null && con.songPositionInBeats > beat + beatLength)
        {
            audioSource?.Play();
            playIndex = 1;
            StartCoroutine(RemoveWhenDone(0f));
        }
    }

    // Counted in unscaled time: the story's fast-forward (time scale 3) must not cut sounds short.
    private IEnumerator RemoveWhenDone(float extraSeconds)
    {
        float length = clip != null ? clip.length / Math.Max(0.05f, Math.Abs(pitch)) : 0f;
        yield return new WaitForSecondsRealtime(length + Math.Max(0f, extraSeconds));
        while (audioSource != null && audioSource.IsAlive && audioSource.isPlaying) yield return null;
        Destroy(gameObject);
    }
}
