/*
 * Builds short one-shot particle effects in code, without prefabs. AddEffect checks the number,
 * creates a child object with a particle system, has Configure fill in the look, starts it, and
 * schedules its removal from the configured duration and lifetime. Configure therefore has to run
 * before both Play and the delay calculation. Sorting and scale are read at the moment of the
 * call, so changing them later affects only new bursts.
 */
using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Rendering;

/// <summary>
/// Plays numbered flat 2D bursts at a position: 0 a ring of sparks, 1 a star burst, 2 confetti,
/// 3 a soft flash, 4 a rising sparkle fountain. Each burst is a particle object that removes
/// itself when done. Numbers outside 0..4 are reported and ignored.
/// </summary>
public sealed class FlatEffectPlayer : Behaviour
{
    /// <summary>
    /// Sets the range AddEffect accepts. Raising it also needs a new case in Configure, or the
    /// added number plays the rising sparkles.
    /// </summary>
    public const int EffectCount = 5;

    /// <summary>Sorting of the bursts it makes.</summary>
    public string sortingLayerName = "Effects";
    public int sortingOrder = 100;
    /// <summary>World size multiplier of every burst.</summary>
    public float scale = 1f;

    /// <summary>
    /// Gives null for a number out of range. Otherwise the returned system lives only until its
    /// timed removal, so callers should not keep it for reuse.
    /// </summary>
    public ParticleSystem? AddEffect(int number, Vector2 position)
    {
        if (number < 0 || number >= EffectCount)
        {
            Debug.LogWarning($"FlatEffectPlayer: there is no effect {number} (0 to {EffectCount - 1})");
            return null;
        }
        var go = new GameObject($"FlatEffect{number}");
        go.transform.SetParent(transform, false);
        // Set after parenting because this is a world position: x and y come from the caller, and
        // z from the player, which keeps the burst on the player's plane.
        go.transform.position = new Vector3(position.X, position.Y, transform.position.Z);
        var ps = go.AddComponent<ParticleSystem>();
        ps.sortingLayerName = sortingLayerName;
        ps.sortingOrder = sortingOrder;
        ps.sharedMaterial = new Material(Material.AdditiveShader);
        Configure(ps, number, scale);
        ps.Play();
        // Waits for the emission period plus the longest particle life, with 0.1 s to spare, so no
        // particle is cut off. Confetti goes after 0.5 + 1.2 + 0.1 = 1.8 s.
        Destroy(go, ps.main.duration + MaxLifetime(ps) + 0.1f);
        return ps;
    }

    /// <summary>
    /// Handles a constant or a range between two constants, the forms Configure uses. A lifetime
    /// given as a curve would need its own branch here, or the removal delay could be wrong.
    /// </summary>
    static float MaxLifetime(ParticleSystem ps)
    {
        var l = ps.main.startLifetime;
        return l.mode == ParticleSystemCurveMode.TwoConstants ? Math.Max(l.constantMin, l.constantMax) : l.constant;
    }

    /// <summary>
    /// Colour runs evenly from one end to the other, while alpha falls only to 0.8 by half of life
    /// and then drops to 0, so particles stay bright before vanishing.
    /// </summary>
    static Gradient Fade(Color from, Color to)
    {
        var g = new Gradient();
        g.SetKeys(new[] { new GradientColorKey(from, 0f), new GradientColorKey(to, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0.8f, 0.5f), new GradientAlphaKey(0f, 1f) });
        return g;
    }

    /// <summary>
    /// Sets the shared defaults first, then lets the chosen case override them. Sizes, speeds and
    /// radii are multiplied by scale; times, particle counts and gravity are not.
    /// </summary>
    internal static void Configure(ParticleSystem ps, int number, float scale)
    {
        var main = ps.main;
        main.loop = false;
        main.playOnAwake = false;
        main.duration = 0.5f;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        // With no steady emission, particles come only from the bursts each case sets.
        ps.emission.rateOverTime = 0f;
        ps.colorOverLifetime.enabled = true;
        ps.sizeOverLifetime.enabled = true;
        ps.shape.shapeType = ParticleSystemShapeType.Circle;
        ps.shape.radius = 0.1f * scale;
        switch (number)
        {
            case 0: // ring of sparks
                ps.emission.SetBursts(new[] { new Burst(0f, 24) });
                main.startLifetime = new MinMaxCurve(0.35f, 0.5f);
                // One fixed speed keeps the sparks level with each other, which makes the ring;
                // the star burst uses a speed range and spreads out instead.
                main.startSpeed = 7f * scale;
                main.startSize = 0.25f * scale;
                main.startColor = new Color(0.45f, 0.95f, 1f);
                ps.colorOverLifetime.color = Fade(new Color(0.6f, 1f, 1f), new Color(0.2f, 0.5f, 1f));
                ps.sizeOverLifetime.size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 1f, 0.2f));
                break;
            case 1: // star burst
                ps.emission.SetBursts(new[] { new Burst(0f, 12), new Burst(0.08f, 8) });
                main.startLifetime = new MinMaxCurve(0.4f, 0.7f);
                main.startSpeed = new MinMaxCurve(3f * scale, 6f * scale);
                main.startSize = new MinMaxCurve(0.3f * scale, 0.5f * scale);
                main.startRotation = new MinMaxCurve(0f, MathF.PI * 2f);
                main.startColor = new Color(1f, 0.85f, 0.3f);
                ps.rotationOverLifetime.enabled = true;
                ps.rotationOverLifetime.z = 6f;
                ps.colorOverLifetime.color = Fade(new Color(1f, 0.95f, 0.5f), new Color(1f, 0.4f, 0.2f));
                ps.sizeOverLifetime.size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 1f, 0f));
                break;
            case 2: // confetti
                ps.emission.SetBursts(new[] { new Burst(0f, 30) });
                main.startLifetime = new MinMaxCurve(0.8f, 1.2f);
                main.startSpeed = new MinMaxCurve(2f * scale, 5f * scale);
                main.startSize = new MinMaxCurve(0.12f * scale, 0.22f * scale);
                main.startRotation = new MinMaxCurve(0f, MathF.PI * 2f);
                main.startColor = new MinMaxGradient(new Color(1f, 0.3f, 0.6f), new Color(0.3f, 0.8f, 1f));
                main.gravityModifier = 0.6f;
                // White at both ends leaves the two random start colours to show, so this gradient
                // adds only the alpha fade.
                ps.colorOverLifetime.color = Fade(Color.white, Color.white);
                ps.sizeOverLifetime.size = 1f;
                break;
            case 3: // soft flash
                // A single particle with no speed stays in place, and its size curve grows from
                // 0.4 to 1.2 as it fades.
                ps.emission.SetBursts(new[] { new Burst(0f, 1) });
                main.startLifetime = 0.3f;
                main.startSpeed = 0f;
                main.startSize = 3f * scale;
                main.startColor = new Color(1f, 1f, 1f, 0.8f);
                ps.colorOverLifetime.color = Fade(Color.white, new Color(1f, 0.9f, 0.7f));
                ps.sizeOverLifetime.size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 0.4f, 1f, 1.2f));
                break;
            default: // rising sparkles
                ps.shape.shapeType = ParticleSystemShapeType.Cone;
                ps.shape.angle = 30f;
                ps.shape.radius = 0.3f * scale;
                // The three bursts fall within the 0.5 s duration. A sparkle from the last one can
                // live until 0.3 + 0.9 = 1.2 s, before removal at 1.5 s.
                ps.emission.SetBursts(new[] { new Burst(0f, 10), new Burst(0.15f, 10), new Burst(0.3f, 10) });
                main.startLifetime = new MinMaxCurve(0.6f, 0.9f);
                main.startSpeed = new MinMaxCurve(2f * scale, 4f * scale);
                main.startSize = new MinMaxCurve(0.1f * scale, 0.25f * scale);
                main.startColor = new Color(0.8f, 0.6f, 1f);
                ps.colorOverLifetime.color = Fade(new Color(0.9f, 0.8f, 1f), new Color(0.5f, 0.3f, 1f));
                ps.sizeOverLifetime.size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 1f, 0.3f));
                break;
        }
    }
}
