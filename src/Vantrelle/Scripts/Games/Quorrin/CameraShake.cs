/*
 * ShakingStart readies a shockwave at the given point and sets a flag; Update then offsets the
 * camera each frame until the countdown runs out and puts it back. The waves are children of this
 * object and are reused from a small list, so most of the bookkeeping decides which child to
 * destroy, retire or restart. shakeDuration is itself the countdown, with its full value kept
 * aside by Start. The camera's rest position is read in OnEnable, so shaking works around that
 * point.
 */
using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>Shakes the game camera on a hit and sends one shockwave out from the note's stop position.</summary>
public class CameraShake : Behaviour
{
    public static CameraShake? instance;

    public float shakeDuration = 0.12f;
    public float shakeAmount = 0.7f;
    public float decreaseFactor = 1f;
    public ShockwaveTrigger? shockwaveTemplate;
    public bool startShaking;
    public float audioSensibility = 0.15f;
    private float _shakeDurationTemp;
    public Transform? camTransform;
    public Vector3 originalPos;

    [ResetOnHostStart]
    private static void ResetStatics() => instance = null;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // A newer shaker may have taken the slot since, and its registration must survive this
        // one's end.
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Update spends shakeDuration as it counts down, so the full length is saved here to refill
    /// it.
    /// </summary>
    protected override void Start() => _shakeDurationTemp = shakeDuration;

    protected override void OnEnable()
    {
        var cam = GameCamera.Instance();
        camTransform = cam != null ? cam.transform : null;
        if (camTransform != null) originalPos = camTransform.localPosition;
    }

    // The waves kept for the hits: a new hit starts a hidden one from the new point while the one it replaces
    // plays out its frame and hides, as a destroyed copy would. Two are enough unless hits share a frame.
    [NonSerialized] private readonly List<ShockwaveTrigger> _waves = new(4);

    public void ShakingStart(Vector3 position)
    {
        // Clears out stray children but spares the template and the kept waves, which are needed
        // for later hits.
        for (int i = transform.childCount - 1; i >= 0; i--)
        {
            var child = transform.GetChild(i).gameObject;
            if (shockwaveTemplate != null && child == shockwaveTemplate.gameObject) continue;
            if (IsKeptWave(child)) continue;
            Destroy(child);
        }
        if (shockwaveTemplate != null)
        {
            ShockwaveTrigger? wave = null;
            // Walks backwards so that RemoveAt does not shift entries still to be visited. Dead or
            // reparented waves are dropped, running ones retired, and a hidden one becomes the
            // candidate; a wave retired here is not picked in the same call.
            for (int i = _waves.Count - 1; i >= 0; i--)
            {
                var w = _waves[i];
                if (!w.IsAlive || w.transform.parent != transform) _waves.RemoveAt(i);
                else if (w.IsRunning) w.Retire();
                else if (!w.gameObject.activeSelf) wave = w;
            }
            if (wave == null)
            {
                wave = Instantiate(shockwaveTemplate, transform);
                // Marks the copy for reuse before it is activated and started below.
                wave.keepForReuse = true;
                _waves.Add(wave);
            }
            else
            {
                wave.ResetFrom(shockwaveTemplate);
                // Drawn after the others, where a new copy would be.
                wave.transform.SetAsLastSibling();
            }
            wave.gameObject.SetActive(true);
            wave.InstantiateShockwave(position);
        }
        // A hit during a shake does not restart the countdown; the shake already running finishes
        // on its remaining time.
        startShaking = true;
    }

    private bool IsKeptWave(GameObject child)
    {
        foreach (var w in _waves)
            if (w.IsAlive && child == w.gameObject) return true;
        return false;
    }

    protected override void Update()
    {
        if (!startShaking) return;
        // The camera may be missing or destroyed by now, in which case there is nothing to move or
        // restore.
        if (camTransform == null || !camTransform.IsAlive)
        {
            startShaking = false;
            return;
        }
        if (shakeDuration > 0f)
        {
            var r = InsideUnitSphere();
            // Offsets from the rest position rather than the current one, so the random steps do
            // not add up to a drift; at 0.7 the camera stays within 0.7 units of rest.
            camTransform.localPosition = originalPos + r * shakeAmount;
            // With a decreaseFactor of 1 the default 0.12 lasts 0.12 seconds; a factor of 2 would
            // halve that.
            shakeDuration -= Time.deltaTime * decreaseFactor;
        }
        else
        {
            startShaking = false;
            shakeDuration = _shakeDurationTemp;
            camTransform.localPosition = originalPos;
        }
    }

    private static Vector3 InsideUnitSphere()
    {
        // Draws points in a cube until one lies in the unit ball, which spreads them evenly
        // through it. The ball fills about 52% of the cube, so about two draws are needed on
        // average.
        while (true)
        {
            var v = new Vector3(Engine.Core.Random.Range(-1f, 1f), Engine.Core.Random.Range(-1f, 1f), Engine.Core.Random.Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
