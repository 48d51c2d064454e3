namespace Vantrelle.Engine.Rendering;

/// <summary>A setting of a post-processing effect. Writing value turns its override on.</summary>
public class FloatParameter
{
    float v;
    public bool overrideState;
    public FloatParameter(float value, bool overrideState = false) { v = value; this.overrideState = overrideState; }
    public virtual float value
    {
        get => v;
        set { v = value; overrideState = true; }
    }
    public void Override(float x) => value = x;
    public static implicit operator float(FloatParameter p) => p.value;
}

/// <summary>A setting kept within a range.</summary>
public sealed class ClampedFloatParameter : FloatParameter
{
    public readonly float min, max;
    public ClampedFloatParameter(float value, float min, float max, bool overrideState = false) : base(Math.Clamp(value, min, max), overrideState)
    {
        this.min = min;
        this.max = max;
    }
    public override float value
    {
        get => base.value;
        set => base.value = Math.Clamp(float.IsNaN(value) ? 0f : value, min, max);
    }
}

/// <summary>One effect in a volume's profile.</summary>
public abstract class VolumeComponent
{
    public bool active = true;
}

/// <summary>Blocky digital corruption: displaced blocks and colour splits.</summary>
public sealed class DigitalGlitchVolume : VolumeComponent
{
    public readonly ClampedFloatParameter intensity = new(0f, 0f, 1f);
}

/// <summary>Analogue signal faults: scan-line jitter, vertical roll, horizontal shake, colour drift.</summary>
public sealed class AnalogGlitchVolume : VolumeComponent
{
    public readonly ClampedFloatParameter scanLineJitter = new(0f, 0f, 1f);
    public readonly ClampedFloatParameter verticalJump = new(0f, 0f, 1f);
    public readonly ClampedFloatParameter horizontalShake = new(0f, 0f, 1f);
    public readonly ClampedFloatParameter colorDrift = new(0f, 0f, 1f);
}

/// <summary>Hue shift in degrees (-180..180) and saturation (-100 grey .. 100 doubled).</summary>
public sealed class ColorAdjustments : VolumeComponent
{
    public readonly ClampedFloatParameter hueShift = new(0f, -180f, 180f);
    public readonly ClampedFloatParameter saturation = new(0f, -100f, 100f);
}

/// <summary>Colour fringes that grow toward the screen's edges.</summary>
public sealed class ChromaticAberration : VolumeComponent
{
    public readonly ClampedFloatParameter intensity = new(0f, 0f, 1f);
}

/// <summary>Barrel (positive) or pincushion (negative) distortion.</summary>
public sealed class LensDistortion : VolumeComponent
{
    public readonly ClampedFloatParameter intensity = new(0f, -1f, 1f);
}

/// <summary>The effects of a volume, at most one of each kind.</summary>
public sealed class VolumeProfile
{
    public readonly List<VolumeComponent> components = new();

    public T Add<T>(bool overrides = false) where T : VolumeComponent, new()
    {
        if (TryGet<T>(out var existing)) return existing;
        var c = new T();
        components.Add(c);
        return c;
    }

    public bool TryGet<T>(out T component) where T : VolumeComponent
    {
        foreach (var c in components)
            if (c is T t) { component = t; return true; }
        component = null!;
        return false;
    }

    public bool Has<T>() where T : VolumeComponent => TryGet<T>(out _);

    public void Remove<T>() where T : VolumeComponent => components.RemoveAll(c => c is T);
}
