using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Tweening;

namespace Vantrelle;

/// <summary>The menu music: one source that plays throughout; scene rules only fade its volume.</summary>
public class BGMController : Behaviour
{
    public const float FadeTime = 0.5f;

    private static BGMController? instance;

    public AudioSource? audioSource;

    [ResetOnHostStart]
    private static void ResetClassState() => instance = null;

    public static BGMController? Instance() => LazyInstance.Get(ref instance);

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        audioSource ??= GetComponent<AudioSource>();
        volume = GameDataManager.baseLocalData._isBgm ? 1f : 0f;
    }

    /// <summary>
    /// The source's volume. Setting it stops any fade still running first, so turning the music off during a
    /// fade-up stays off.
    /// </summary>
    public float volume
    {
        get => audioSource?.volume ?? 0f;
        set
        {
            if (audioSource == null) return;
            DOTween.Kill(audioSource);
            audioSource.volume = value;
        }
    }

    /// <summary>Fades the music up to full volume in 0.5 s when the music setting is on.</summary>
    public void OnGameBGM()
    {
        if (GameDataManager.baseLocalData._isBgm) FadeVolume(1f);
    }

    /// <summary>Fades the music down to silence in 0.5 s.</summary>
    public void OffGameBGM() => FadeVolume(0f);

    private void FadeVolume(float target)
    {
        var source = audioSource;
        if (source == null) return;
        DOTween.Kill(source);
        DOTween.To(() => source.volume, v => source.volume = v, target, FadeTime).SetTarget(source);
    }
}
