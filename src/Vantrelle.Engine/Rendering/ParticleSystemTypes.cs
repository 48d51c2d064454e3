/*
 * Supplies the value types a particle system is configured with and the record kept for one
 * particle. MinMaxCurve and MinMaxGradient pair a mode with the fields that mode reads, and their
 * Evaluate methods turn a position t and a random number into a float or a colour. Evaluate draws
 * no random numbers and changes nothing, so equal arguments on an unchanged value give equal
 * results. Burst builds on MinMaxCurve for its particle count.
 */
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Rendering;

public enum ParticleSystemCurveMode { Constant, Curve, TwoCurves, TwoConstants }
public enum ParticleSystemGradientMode { Color, Gradient, TwoColors, TwoGradients }
public enum ParticleSystemSimulationSpace { Local, World }
public enum ParticleSystemShapeType { Circle, Cone, Sphere, Edge }
public enum ParticleSystemStopBehavior { StopEmittingAndClear, StopEmitting }

/// <summary>A value given as a constant, a random pick between two constants, or a curve over the particle's life (or the system's duration).</summary>
public struct MinMaxCurve
{
    public ParticleSystemCurveMode mode;
    public float constant, constantMin, constantMax;
    /// <summary>
    /// In TwoCurves mode, curve is the upper bound and curveMin the lower; Curve mode reads curve
    /// alone. A null curve counts as 0.
    /// </summary>
    public AnimationCurve? curve, curveMin;
    /// <summary>
    /// Scales the two curve modes only; constants ignore it. A default struct holds 0 here, so
    /// switching one to a curve mode by hand evaluates to 0 until this is set.
    /// </summary>
    public float curveMultiplier;

    public MinMaxCurve(float constant) : this()
    {
        mode = ParticleSystemCurveMode.Constant;
        this.constant = constant;
        curveMultiplier = 1f;
    }

    public MinMaxCurve(float min, float max) : this()
    {
        mode = ParticleSystemCurveMode.TwoConstants;
        constantMin = min;
        constantMax = max;
        curveMultiplier = 1f;
    }

    public MinMaxCurve(float multiplier, AnimationCurve curve) : this()
    {
        mode = ParticleSystemCurveMode.Curve;
        curveMultiplier = multiplier;
        this.curve = curve;
    }

    /// <summary>
    /// With multiplier 2, curves reading 1 and 3 at t, and random 0.25, Evaluate gives (1 + 2 *
    /// 0.25) * 2 = 3.
    /// </summary>
    public MinMaxCurve(float multiplier, AnimationCurve min, AnimationCurve max) : this()
    {
        mode = ParticleSystemCurveMode.TwoCurves;
        curveMultiplier = multiplier;
        curveMin = min;
        curve = max;
    }

    public static implicit operator MinMaxCurve(float constant) => new(constant);

    /// <param name="t">Position on the curve (0..1).</param>
    /// <param name="random">The particle's own random value (0..1) for the two-value modes.</param>
    public readonly float Evaluate(float t, float random = 0.5f) => mode switch
    {
        ParticleSystemCurveMode.Constant => constant,
        ParticleSystemCurveMode.TwoConstants => constantMin + (constantMax - constantMin) * random,
        ParticleSystemCurveMode.Curve => (curve?.Evaluate(t) ?? 0f) * curveMultiplier,
        _ => ((curveMin?.Evaluate(t) ?? 0f) + ((curve?.Evaluate(t) ?? 0f) - (curveMin?.Evaluate(t) ?? 0f)) * random) * curveMultiplier,
    };
}

public struct MinMaxGradient
{
    public ParticleSystemGradientMode mode;
    public Color color, colorMin, colorMax;
    /// <summary>
    /// In TwoGradients mode, gradient is the end reached at random 1 and gradientMin the end at
    /// random 0. No constructor selects that mode, so it is set through the fields. A null gradient
    /// counts as white.
    /// </summary>
    public Gradient? gradient, gradientMin;

    public MinMaxGradient(Color color) : this() { mode = ParticleSystemGradientMode.Color; this.color = color; }
    public MinMaxGradient(Color min, Color max) : this() { mode = ParticleSystemGradientMode.TwoColors; colorMin = min; colorMax = max; }
    public MinMaxGradient(Gradient gradient) : this() { mode = ParticleSystemGradientMode.Gradient; this.gradient = gradient; }

    public static implicit operator MinMaxGradient(Color color) => new(color);
    public static implicit operator MinMaxGradient(Gradient gradient) => new(gradient);

    public readonly Color Evaluate(float t, float random = 0.5f) => mode switch
    {
        ParticleSystemGradientMode.Color => color,
        ParticleSystemGradientMode.TwoColors => Color.Lerp(colorMin, colorMax, random),
        ParticleSystemGradientMode.Gradient => gradient?.Evaluate(t) ?? Color.white,
        _ => Color.Lerp(gradientMin?.Evaluate(t) ?? Color.white, gradient?.Evaluate(t) ?? Color.white, random),
    };
}

/// <summary>count particles at time seconds into each cycle of the system (cycleCount 0 repeats every repeatInterval).</summary>
public struct Burst
{
    public float time;
    public MinMaxCurve count;
    public int cycleCount;
    public float repeatInterval;
    public float probability;

    public Burst(float time, float count) : this()
    {
        this.time = time;
        this.count = count;
        cycleCount = 1;
        repeatInterval = 0.01f;
        probability = 1f;
    }

    /// <summary>
    /// Chains for the single-cycle, probability 1 defaults, then replaces the constant count with a
    /// range.
    /// </summary>
    public Burst(float time, float minCount, float maxCount) : this(time, minCount)
    {
        count = new MinMaxCurve(minCount, maxCount);
    }
}

public struct Particle
{
    public System.Numerics.Vector3 position, velocity;
    /// <summary>Radians, clockwise positive (so a start rotation of minus the object's turn follows it).</summary>
    public float rotation, angularVelocity;
    public float startSize, startLifetime, remainingLifetime;
    public Color startColor;
    /// <summary>
    /// Passing this same number to Evaluate at every age keeps the particle at one place between
    /// the two bounds; a fresh number each time would make it flicker.
    /// </summary>
    public float random;

    /// <summary>
    /// Runs from 0 at birth to 1 at death: a lifetime of 2 with 0.5 remaining gives 0.75. A
    /// lifetime of zero or less counts as fully aged, which avoids the division. Not clamped, so a
    /// negative remainder gives more than 1.
    /// </summary>
    public readonly float normalizedAge => startLifetime > 0 ? 1f - remainingLifetime / startLifetime : 1f;
}
