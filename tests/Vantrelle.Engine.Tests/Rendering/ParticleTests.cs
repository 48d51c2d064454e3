/*
 * Checks the particle system through its particle count, particle data and drawn vertices. Burst
 * builds a system that emits nothing until Play and then only what its burst list says, so counts
 * can be predicted exactly. Tests step a seeded host to move time on and compare the count with
 * the lifetime, duration and burst times. The last test covers FlatEffectPlayer, which creates
 * numbered effects as child objects and removes them when they are done.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Engine.Tests.Rendering;

public class ParticleTests : IDisposable
{
    readonly HeadlessHost host = new(seed: 9);
    public void Dispose() => host.Dispose();

    static ParticleSystem Burst(int count, float lifetime = 1f)
    {
        var ps = new GameObject("burst").AddComponent<ParticleSystem>();
        // Turned off before any frame runs, so that the test decides when the system starts.
        ps.main.playOnAwake = false;
        ps.main.loop = false;
        ps.main.duration = 1f;
        ps.main.startLifetime = lifetime;
        // Without continuous emission the count comes from bursts alone.
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts(new[] { new Burst(0f, count) });
        return ps;
    }

    [Fact]
    public void BurstFiresOnPlayAndParticlesDieAtTheirLifetime()
    {
        var ps = Burst(12, 0.5f);
        host.Step();
        Assert.Equal(0, ps.particleCount);
        ps.Play();
        host.Step();
        Assert.Equal(12, ps.particleCount);
        host.RunSeconds(0.3f);
        Assert.Equal(12, ps.particleCount);
        // About 0.55 s after birth, beyond the 0.5 s lifetime.
        host.RunSeconds(0.25f);
        Assert.Equal(0, ps.particleCount);
        // The system stops only once its 1 s duration has passed as well; at 0.55 s it was empty
        // but still running.
        host.RunSeconds(0.6f);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void ClearResetTimeAndPlayFiresTheBurstAgain()
    {
        var ps = Burst(5);
        ps.Play();
        host.RunFrames(3);
        Assert.Equal(5, ps.particleCount);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        // Clear removes the particles but the burst at 0 has already been passed, so the time must
        // go back for it to fire again.
        ps.time = 0f;
        ps.Play(); // still playing: carries on from the reset time
        host.Step();
        Assert.Equal(5, ps.particleCount);
    }

    [Fact]
    public void BurstsChangedWhilePlayingStillFire()
    {
        var ps = Burst(2);
        ps.Play();
        host.Step();
        // The system is already past 0, so the new list's first burst must not fire a second time:
        // 2 + 7 = 9, not 11. The 1 s lifetime keeps the first two alive for the count.
        ps.emission.SetBursts(new[] { new Burst(0f, 2), new Burst(0.5f, 7) });
        host.RunSeconds(0.6f);
        Assert.Equal(9, ps.particleCount);
    }

    [Fact]
    public void LoopingSystemRepeatsItsBurstsAndEmitsAtItsRate()
    {
        // A lifetime of 10 s outlasts the test, so the count equals everything emitted so far.
        var ps = Burst(3, 10f);
        ps.main.loop = true;
        ps.main.duration = 0.5f;
        ps.Play();
        host.RunSeconds(1.2f);
        Assert.Equal(9, ps.particleCount); // bursts at 0, 0.5, 1.0
        var rate = new GameObject("rate").AddComponent<ParticleSystem>();
        // This system keeps its other defaults and starts without a call to Play. At 20 per second
        // for 1 s the count may be one off either way, depending on where the frames fall.
        rate.main.startLifetime = 10f;
        rate.emission.rateOverTime = 20f;
        host.RunSeconds(1f);
        Assert.InRange(rate.particleCount, 19, 21);
    }

    [Theory]
    [InlineData(ParticleSystemCurveMode.Constant)]
    [InlineData(ParticleSystemCurveMode.TwoConstants)]
    [InlineData(ParticleSystemCurveMode.Curve)]
    public void StartRotationFromConstantRangeOrCurve(ParticleSystemCurveMode mode)
    {
        var ps = Burst(50);
        ps.main.startRotation = mode switch
        {
            ParticleSystemCurveMode.Constant => new MinMaxCurve(-0.5f),
            ParticleSystemCurveMode.TwoConstants => new MinMaxCurve(1f, 2f),
            _ => new MinMaxCurve(2f, AnimationCurve.Linear(0f, 0.25f, 1f, 1f)),
        };
        // The mode is never set directly; it follows from which MinMaxCurve constructor was used.
        Assert.Equal(mode, ps.main.startRotation.mode);
        ps.Play();
        host.Step();
        var r = ps.GetParticles().ToArray().Select(p => p.rotation).ToArray();
        switch (mode)
        {
            case ParticleSystemCurveMode.Constant: Assert.All(r, x => Assert.Equal(-0.5f, x)); break;
            case ParticleSystemCurveMode.TwoConstants:
                Assert.All(r, x => Assert.InRange(x, 1f, 2f));
                // Guards against one draw being shared by the whole burst, which would pass the
                // range check above.
                Assert.True(r.Max() - r.Min() > 0.5f);
                break;
            // The curve is read at time 0, where it gives 0.25, and is scaled by 2: 0.5 for each
            // particle.
            default: Assert.All(r, x => Assert.Equal(0.5f, x, 3)); break; // curve at the system's start, times 2
        }
    }

    [Fact]
    public void ColourAndSizeFollowTheParticleLife()
    {
        // The test reads the render queue, so it needs a camera to draw the particle.
        Camera cam = new GameObject("cam").AddComponent<Camera>();
        var ps = Burst(1, 1f);
        ps.main.startSpeed = 0f;
        ps.main.startSize = 2f;
        // With no shape and no speed the particle stays where the system is, and only colour and
        // size change.
        ps.shape.enabled = false;
        ps.colorOverLifetime.enabled = true;
        var g = new Gradient();
        g.SetKeys(new[] { new GradientColorKey(Color.red, 0f), new GradientColorKey(Color.blue, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });
        ps.colorOverLifetime.color = g;
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 1f, 0f));
        ps.Play();
        host.Step(); // born
        // Lifetime is 1 s, so red to blue, alpha 1 to 0 and size 1 to 0 are all near their
        // midpoint. The ranges below leave room for the short step before.
        host.Step(0.5f); // half its life
        var q = RenderSystem.current!.queue;
        var v = q.VerticesOf(q.DrawCommands().Single());
        Color c = v[0].color;
        Assert.InRange(c.r, 0.45f, 0.55f);
        Assert.InRange(c.b, 0.45f, 0.55f);
        Assert.InRange(c.a, 0.45f, 0.55f);
        // The first two vertices are the ends of a horizontal edge of the quad, in pixels at 108
        // per unit.
        float width = v[1].position.X - v[0].position.X;
        Assert.InRange(width, 0.95f * 108f, 1.05f * 108f); // 2 units x 0.5
    }

    [Fact]
    public void StopLetsParticlesLiveOut()
    {
        var ps = Burst(4, 1f);
        ps.Play();
        host.Step();
        ps.Stop();
        Assert.False(ps.isEmitting);
        // The particles are about half way through their 1 s life, so a plain Stop must not have
        // removed them.
        host.RunSeconds(0.5f);
        Assert.Equal(4, ps.particleCount);
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void FlatEffectPlayerPlaysNumberedBurstsThatCleanUp()
    {
        var player = new GameObject("fx").AddComponent<FlatEffectPlayer>();
        for (int n = 0; n < FlatEffectPlayer.EffectCount; n++)
        {
            var ps = player.AddEffect(n, new Vector2(1, 2));
            Assert.NotNull(ps);
            Assert.Equal(new Vector3(1, 2, 0), ps!.transform.position);
        }
        // Long enough for each effect to have emitted and short enough that none has finished, so
        // one child per effect remains.
        host.RunSeconds(0.2f);
        Assert.Equal(5, player.transform.childCount);
        Assert.All(player.GetComponentsInChildren<ParticleSystem>(), p => Assert.True(p.particleCount > 0));
        // Valid numbers run from 0 to EffectCount - 1. The first one beyond gives null and a log
        // message, so this 5 and the child count above must follow any change to EffectCount.
        Assert.Null(player.AddEffect(5, Vector2.Zero));
        Assert.Contains(host.Logs, l => l.message.Contains("no effect 5"));
        host.RunSeconds(3f);
        // The effects remove their own objects when they end; the player is never told to clean
        // up.
        Assert.Equal(0, player.transform.childCount);
    }
}
