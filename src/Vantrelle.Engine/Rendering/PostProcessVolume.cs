/*
 * Keeps a static list of enabled volumes and blends their profiles into one PostSettings. Volumes
 * enter and leave the list through the enable, disable and destroy callbacks. Collect filters the
 * list, sorts it by ascending priority and applies each volume over the result so far, so the
 * highest priority is blended last.
 */
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Rendering;

/// <summary>
/// Holds a profile of post-processing effects. Every enabled volume contributes, in order of
/// priority (higher wins), scaled by its weight; the frame's pass reads the result.
/// </summary>
public sealed class PostProcessVolume : Behaviour
{
    internal static readonly List<PostProcessVolume> enabledVolumes = new();
    /// <summary>
    /// Scratch list reused between Collect calls to spare an allocation; calls must therefore not
    /// overlap.
    /// </summary>
    static readonly List<PostProcessVolume> active = new();

    public VolumeProfile profile { get; set; } = new();
    /// <summary>
    /// The same object as profile, not a copy: edits through either name show in both.
    /// </summary>
    public VolumeProfile sharedProfile { get => profile; set => profile = value; }
    public bool isGlobal { get; set; } = true;
    public float weight { get; set; } = 1f;
    public float priority { get; set; }

    protected override void OnEnable()
    {
        // The check keeps a volume from being listed, and so blended, twice.
        if (!enabledVolumes.Contains(this)) enabledVolumes.Add(this);
    }

    protected override void OnDisable() => enabledVolumes.Remove(this);
    protected override void OnDestroy() => enabledVolumes.Remove(this);

    [ResetOnHostStart]
    static void Reset() => enabledVolumes.Clear();

    /// <summary>The settings of all enabled volumes for this frame (shockwaves and time are added by the render system).</summary>
    internal static PostSettings Collect()
    {
        var s = new PostSettings();
        if (enabledVolumes.Count == 0) return s;
        active.Clear();
        foreach (var v in enabledVolumes) if (v.isActiveAndEnabled && v.weight > 0f) active.Add(v);
        // List.Sort is not stable, so volumes of equal priority have no guaranteed order between
        // them.
        if (active.Count > 1) active.Sort((a, b) => a.priority.CompareTo(b.priority));
        foreach (var v in active)
        {
            float w = Math.Clamp(v.weight, 0f, 1f);
            // Moves the running value towards the parameter by the weight, or leaves it alone when
            // the parameter isn't overridden. From 0, a value of 1 at weight 0.5 gives 0.5; a
            // later volume with 0.2 at weight 1 then replaces that with 0.2.
            float Mix(float current, FloatParameter p) => p.overrideState ? current + (p.value - current) * w : current;
            foreach (var c in v.profile.components)
            {
                if (!c.active) continue;
                switch (c)
                {
                    case DigitalGlitchVolume d: s.digitalGlitch = Mix(s.digitalGlitch, d.intensity); break;
                    case AnalogGlitchVolume a:
                        s.scanLineJitter = Mix(s.scanLineJitter, a.scanLineJitter);
                        s.verticalJump = Mix(s.verticalJump, a.verticalJump);
                        s.horizontalShake = Mix(s.horizontalShake, a.horizontalShake);
                        s.colorDrift = Mix(s.colorDrift, a.colorDrift);
                        break;
                    case ColorAdjustments ca:
                        s.hueShift = Mix(s.hueShift, ca.hueShift);
                        s.saturation = Mix(s.saturation, ca.saturation);
                        break;
                    case ChromaticAberration ab: s.chromaticAberration = Mix(s.chromaticAberration, ab.intensity); break;
                    case LensDistortion l: s.lensDistortion = Mix(s.lensDistortion, l.intensity); break;
                }
            }
        }
        return s;
    }
}
