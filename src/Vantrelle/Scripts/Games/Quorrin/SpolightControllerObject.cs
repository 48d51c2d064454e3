using System.Collections;
using System.Numerics;
using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>A swinging spotlight whose bright part flickers with the low end of the music.</summary>
public class SpolightControllerObject : Behaviour
{
    public delegate void EffectEnd();

    public const int SpectrumBins = AudioSpectrum.Bins;

    public Transform? center;
    public Transform? target;
    public float radius = 1f;
    public bool isLeft;
    public bool isAngleChange;
    public int audioChannel = 4;
    public float audioSensibility = 0.15f;
    public GameObject? brightTarget;
    public EffectEnd? effectEnd;
    public float angle = 180f;
    public float randomSpeed;
    public bool isEnd;

    /// <summary>True when a channel indexes the spectrum; a scene with another value is refused where it is built.</summary>
    public static bool IsValidChannel(int channel) => channel >= 0 && channel < SpectrumBins;

    protected override void Awake()
    {
        if (!IsValidChannel(audioChannel))
        {
            Debug.LogError($"SpolightControllerObject \"{name}\": audio channel {audioChannel} is outside 0..{SpectrumBins - 1}; the spotlight follows channel 4.");
            audioChannel = 4;
        }
    }

    public void SpolightStart()
    {
        angle = isLeft ? 180f : 0f;
        isEnd = false;
        randomSpeed = Engine.Core.Random.Range(50, 200);
        // One routine of the light's own runs every sweep and every speed change (a routine each per start made
        // garbage on every light event); a start does at once what the routines' first steps did.
        Sweep();
        sweeping = true;
        sweepFrom = Time.frameCount + 1;
        speedChanges.Add(Time.timeAsDouble + 2.0);
        speedChangeFrom.Add(Time.frameCount + 1);
        if (!driving)
        {
            driving = true;
            StartCoroutine(Drive());
        }
    }

    // The sweep runs until a step finds the effect ended; each start adds a speed change every two seconds of
    // scaled time, which ends the same way (starts close together each keep theirs, as their routines did).
    private bool sweeping, driving;
    private int sweepFrom;
    [NonSerialized] private readonly List<double> speedChanges = new();
    [NonSerialized] private readonly List<int> speedChangeFrom = new();

    private void Sweep()
    {
        float t = Time.time * randomSpeed;
        float r = Mathf.Clamp(t - Mathf.Floor(t / 360f) * 360f, 0f, 360f);
        float p = 180f - Mathf.Abs(r - 180f);
        angle = isLeft ? 180f - p : p;
    }

    private IEnumerator Drive()
    {
        while (true)
        {
            yield return null;
            int frame = Time.frameCount;
            if (sweeping && frame >= sweepFrom)
            {
                if (isEnd) sweeping = false;
                else Sweep();
            }
            double now = Time.timeAsDouble + 1e-6;
            for (int i = 0; i < speedChanges.Count; i++)
            {
                if (frame < speedChangeFrom[i] || now < speedChanges[i]) continue;
                if (isEnd)
                {
                    speedChanges.RemoveAt(i);
                    speedChangeFrom.RemoveAt(i);
                    i--;
                    continue;
                }
                randomSpeed = Engine.Core.Random.Range(50, 200);
                speedChanges[i] = Time.timeAsDouble + 2.0;
                speedChangeFrom[i] = frame + 1;
            }
        }
    }

    protected override void OnDisable()
    {
        // Deactivated, the light's routine stops, and with it the sweep and the speed changes.
        if (gameObject.activeInHierarchy) return;
        driving = sweeping = false;
        speedChanges.Clear();
        speedChangeFrom.Clear();
    }

    protected override void Update()
    {
        if (!isEnd && brightTarget != null)
        {
            var s = AudioSpectrum.spectrum;
            float magnitude = audioChannel < s.Length ? s[audioChannel] : 0f;
            bool show = magnitude * AudioSpectrum.threshold < audioSensibility;
            if (brightTarget.activeSelf != show) brightTarget.SetActive(show);
        }
        if (center != null && target != null)
        {
            var c = center.position;
            float rad = angle * Mathf.Deg2Rad;
            target.position = new Vector3(c.X + radius * Mathf.Cos(rad), c.Y + radius * Mathf.Sin(rad), c.Z);
            target.localEulerAngles = new Vector3(0f, 0f, angle - 90f);
        }
        if (angle >= 180f) angle -= 180f;
    }

    public void EffectEndTIme()
    {
        isEnd = true;
        if (brightTarget != null) brightTarget.SetActive(false);
        angle = isLeft ? 180f : 0f;
        effectEnd?.Invoke();
    }
}
