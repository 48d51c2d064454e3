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

    // Once the source has started: the unscaled time its clip (and any extra wait) has run out, and the frame
    // it started in (the end is looked for from the next frame on). Negative before.
    private double removeAfter = -1.0;
    private int startFrame;

    /// <summary>A kept sound goes back to its owner when it ends instead of being destroyed.</summary>
    internal Action<Sound>? release;
    private bool restart;
    private int restartFrame;

    protected override void Start() => Begin();

    private void Begin()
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
            StartRemoval(beatLength);
        }
        else
        {
            playInstant = false;
        }
    }

    /// <summary>
    /// Plays <paramref name="sound"/> again on this kept object as a new one would: from the next frame, with
    /// nothing left of its last sound.
    /// </summary>
    internal void Replay(AudioClip sound, float atBeat, float extraBeats)
    {
        clip = sound;
        pitch = 1f;
        scheduled = false;
        scheduledTime = 0;
        beat = atBeat;
        beatLength = extraBeats;
        playInstant = false;
        playIndex = 0;
        removeAfter = -1.0;
        restart = true;
        restartFrame = Time.frameCount;
        gameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (restart)
        {
            // A new object would start on the frame after it was made.
            if (Time.frameCount <= restartFrame) return;
            restart = false;
            Begin();
        }
        if (removeAfter >= 0.0)
        {
            RemoveWhenDone();
            return;
        }
        if (scheduled)
        {
            if (AudioSettings.dspTime > scheduledTime && playIndex == 0)
            {
                playIndex = 1;
                StartRemoval(0f);
            }
            return;
        }
        if (playInstant || playIndex != 0) return;
        var con = Conductor.instance;
        if (con != null && con.songPositionInBeats > beat + beatLength)
        {
            audioSource?.Play();
            playIndex = 1;
            StartRemoval(0f);
        }
    }

    // Counted in unscaled time: the story's fast-forward (time scale 3) must not cut sounds short.
    private void StartRemoval(float extraSeconds)
    {
        float length = clip != null ? clip.length / Math.Max(0.05f, Math.Abs(pitch)) : 0f;
        removeAfter = Time.unscaledTimeAsDouble + length + Math.Max(0f, extraSeconds);
        startFrame = Time.frameCount;
    }

    private void RemoveWhenDone()
    {
        if (Time.frameCount <= startFrame || Time.unscaledTimeAsDouble + 1e-6 < removeAfter) return;
        if (audioSource != null && audioSource.IsAlive && audioSource.isPlaying) return;
        removeAfter = -1.0;
        if (release != null)
        {
            audioSource?.Stop();
            gameObject.SetActive(false);
            release(this);
        }
        else Destroy(gameObject);
    }
}
