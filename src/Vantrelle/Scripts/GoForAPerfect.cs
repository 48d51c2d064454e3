/*
 * Keeps the state of the perfect run and drives the badge's objects. Start looks up the hit
 * animator in the first child of the holder, which is this object's own first child; Hit and Miss
 * then do nothing unless active is set. Enable and Disable switch that flag together with the
 * holder's visibility, while SetActive and SetInactive change the flag alone.
 */
using Vantrelle.Engine.Animation;
using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>The perfect-run badge: it flashes on hits and breaks on the first miss.</summary>
public class GoForAPerfect : Behaviour
{
    public Animator? pAnim;
    public bool active;
    /// <summary>
    /// Set true only in Start; Enable does not restore it after a miss.
    /// </summary>
    public bool perfect;

    public static GoForAPerfect? instance { get; private set; }

    [ResetOnHostStart]
    private static void ResetForHost() => instance = null;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        var holder = FirstChild();
        // If the hierarchy is too shallow, pAnim keeps whatever was assigned before.
        if (holder != null && holder.childCount > 0) pAnim = holder.GetChild(0).gameObject.GetComponent<Animator>();
        perfect = true;
    }

    private Transform? FirstChild() => transform.childCount > 0 ? transform.GetChild(0) : null;

    public void Hit()
    {
        // Starting at time 0 restarts the flash when hits come quickly.
        if (active) pAnim?.Play("PerfectIcon_Hit", 0, 0f);
    }

    public void Miss()
    {
        if (!active) return;
        perfect = false;
        // The result is copied to the profiler, when there is one, so it is also held outside this
        // badge.
        if (GameProfiler.instance is { } profiler) profiler.perfect = false;
        if (FirstChild() is { childCount: > 1 } holder) holder.GetChild(1).gameObject.SetActive(false);
        GetComponent<Animator>()?.Play("GoForAPerfect_Miss");
        Jukebox.PlayOneShot("perfectMiss");
    }

    public void Enable()
    {
        active = true;
        FirstChild()?.gameObject.SetActive(true);
    }

    public void Disable()
    {
        active = false;
        FirstChild()?.gameObject.SetActive(false);
    }

    public void SetActive() => active = true;
    public void SetInactive() => active = false;
}
