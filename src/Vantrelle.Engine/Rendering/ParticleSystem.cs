/*
 * Simulates and draws particles held in one array, whose first alive slots are the live ones.
 * Simulate ages the existing particles, then emits for the slice of time just passed; Emit turns
 * bursts and the steady rate into calls to Spawn, which rolls each start value. Draw only reads
 * the result and writes one quad per visible particle. Play, Stop, Pause and Clear act on the
 * whole family of systems below the object. Enabled systems are listed in ParticleRegistry, and
 * ParticleTextures builds the default picture on first use.
 */
using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Rendering;

/// <summary>
/// A 2D emitter: bursts and a steady rate, start values as constants, ranges or curves, colour and
/// size over each particle's life, gravity, a circle or cone shape. Simulated once a frame just
/// before drawing; drawn as camera-facing quads of its sprite (a soft dot when none is set).
/// </summary>
public sealed class ParticleSystem : Renderer
{
    public sealed class MainModule
    {
        public float duration = 5f;
        public bool loop = true;
        /// <summary>
        /// Rolled once each time emission starts, not on each loop.
        /// </summary>
        public MinMaxCurve startDelay = 0f;
        public MinMaxCurve startLifetime = 5f;
        public MinMaxCurve startSpeed = 5f;
        public MinMaxCurve startSize = 1f;
        /// <summary>Radians; a curve is read over the system's duration.</summary>
        public MinMaxCurve startRotation = 0f;
        public MinMaxGradient startColor = Color.white;
        public MinMaxCurve gravityModifier = 0f;
        public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
        public float simulationSpeed = 1f;
        public bool useUnscaledTime;
        public bool playOnAwake = true;
        /// <summary>
        /// Once this many are alive, Spawn drops further particles instead of replacing old ones.
        /// </summary>
        public int maxParticles = 1000;
        public ParticleSystemStopBehavior stopAction = ParticleSystemStopBehavior.StopEmitting;
    }

    public sealed class EmissionModule
    {
        public bool enabled = true;
        public MinMaxCurve rateOverTime = 10f;
        internal readonly List<Burst> bursts = new();
        /// <summary>
        /// Raised on each change to the bursts so that Simulate notices its per-burst arrays no
        /// longer match. Code that edits the list directly must raise it too.
        /// </summary>
        internal int version;

        public int burstCount => bursts.Count;
        public void SetBursts(Burst[] list) { bursts.Clear(); bursts.AddRange(list); version++; }
        public void SetBurst(int index, Burst burst) { bursts[index] = burst; version++; }
        public Burst GetBurst(int index) => bursts[index];
        public void AddBurst(Burst burst) { bursts.Add(burst); version++; }
    }

    public sealed class ShapeModule
    {
        public bool enabled = true;
        public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
        public float radius = 1f;
        /// <summary>Half-angle of the cone's spread in degrees (directions around the object's up).</summary>
        public float angle = 25f;
        /// <summary>Degrees of the circle used, from its right-hand side counter-clockwise.</summary>
        public float arc = 360f;
        /// <summary>0: spawn anywhere inside the radius; 1: only on its edge.</summary>
        public float radiusThickness = 1f;
    }

    public sealed class ColorOverLifetimeModule
    {
        public bool enabled;
        public MinMaxGradient color = Color.white;
    }

    public sealed class SizeOverLifetimeModule
    {
        public bool enabled;
        public MinMaxCurve size = 1f;
    }

    public sealed class RotationOverLifetimeModule
    {
        public bool enabled;
        /// <summary>Radians per second, clockwise positive.</summary>
        public MinMaxCurve z = 0f;
    }

    public readonly MainModule main = new();
    public readonly EmissionModule emission = new();
    public readonly ShapeModule shape = new();
    public readonly ColorOverLifetimeModule colorOverLifetime = new();
    public readonly SizeOverLifetimeModule sizeOverLifetime = new();
    public readonly RotationOverLifetimeModule rotationOverLifetime = new();

    /// <summary>Picture of one particle (world size = start size in units, whatever its pixel size).</summary>
    public Sprite? sprite { get; set; }

    /// <summary>
    /// Slots from alive onward hold leftovers. The order of live particles is not stable, because
    /// Age fills gaps from the end.
    /// </summary>
    Particle[] particles = new Particle[16];
    int alive;
    float systemTime;
    /// <summary>
    /// The fraction of a particle owed by the steady rate, carried between steps so that low rates
    /// still emit.
    /// </summary>
    float emitCarry;
    /// <summary>
    /// Playing without emitting means the remaining particles are living out their time; Simulate
    /// clears playing when the last one goes.
    /// </summary>
    bool playing, emitting, paused;
    /// <summary>
    /// True once a burst has nothing more to do in this cycle; indexed like emission.bursts.
    /// </summary>
    bool[] burstFired = Array.Empty<bool>();
    /// <summary>
    /// Occurrences already handled in this cycle, including those that lost their probability roll.
    /// </summary>
    int[] burstCycles = Array.Empty<int>();
    /// <summary>
    /// Starts at a value the emission version does not begin with, so the arrays are built before
    /// first use.
    /// </summary>
    int burstVersion = -1;
    System.Random rng = new(1);
    bool seeded;

    public int particleCount => alive;
    public bool isPlaying => playing && !paused;
    public bool isEmitting => playing && emitting && !paused;
    public bool isPaused => paused;
    public bool isStopped => !playing;

    /// <summary>Seconds into the current cycle; setting it replays bursts from that time on.</summary>
    public float time
    {
        get => systemTime;
        set
        {
            // Negative times become zero; totalTime is not changed.
            systemTime = Math.Max(0f, value);
            ResetBursts(systemTime);
        }
    }

    public float totalTime { get; private set; }

    public ReadOnlySpan<Particle> GetParticles() => particles.AsSpan(0, alive);

    protected override void Awake()
    {
        Seed();
    }

    void Seed()
    {
        // Runs once per system, from Awake, Play or Emit, whichever comes first, so a later call
        // can't restart the random sequence.
        if (seeded) return;
        seeded = true;
        rng = new System.Random(Vantrelle.Engine.Core.Random.Range(int.MinValue, int.MaxValue));
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ParticleRegistry.Add(this);
        // Decided at the next simulation step, so settings made right after AddComponent count.
        autoPlayPending = true;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        ParticleRegistry.Remove(this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        ParticleRegistry.Remove(this);
    }

    // The system, then the systems below it, gathered into lists kept for it: a hit's burst plays on every note.
    [NonSerialized] readonly List<ParticleSystem> family = new();
    [NonSerialized] readonly List<ParticleSystem> below = new();

    /// <summary>
    /// Returns a shared list that the next call refills, so callers must finish looping before
    /// anything calls this again on the same system.
    /// </summary>
    List<ParticleSystem> Family(bool withChildren)
    {
        family.Clear();
        family.Add(this);
        if (!withChildren) return family;
        GetComponentsInChildren(true, below);
        foreach (var child in below)
            if (child != this) family.Add(child);
        below.Clear();
        return family;
    }

    /// <summary>Starts (or resumes) the system; a playing system goes on as it is.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var ps in Family(withChildren)) ps.PlayOne();
    }

    void PlayOne()
    {
        Seed();
        // Resuming only lifts the pause; clock, bursts and emission state carry on as they were.
        if (paused) { paused = false; return; }
        if (playing && emitting) return;
        // Only a full stop rewinds the clock. A system that is still fading out emits again from
        // where its clock stands.
        if (!playing)
        {
            systemTime = 0f;
            totalTime = 0f;
            emitCarry = 0f;
            ResetBursts(0f);
        }
        playing = true;
        emitting = true;
        startDelayLeft = main.startDelay.Evaluate(0f, (float)rng.NextDouble());
    }

    float startDelayLeft;

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        foreach (var ps in Family(withChildren))
        {
            ps.emitting = false;
            ps.paused = false;
            if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear) { ps.alive = 0; ps.playing = false; }
            // With no particles left to fade out, the system stops at once; otherwise Simulate
            // stops it later.
            if (ps.alive == 0) ps.playing = false;
        }
    }

    public void Pause(bool withChildren = true)
    {
        foreach (var ps in Family(withChildren)) if (ps.playing) ps.paused = true;
    }

    /// <summary>Removes every live particle; emission state is kept.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var ps in Family(withChildren)) ps.alive = 0;
    }

    /// <summary>Emits count particles at once, whether or not the system plays.</summary>
    public void Emit(int count)
    {
        Seed();
        for (int i = 0; i < count; i++) Spawn();
        // Simulate skips systems that aren't playing, so a stopped one is marked as playing
        // without emitting, which lets these particles age and then ends it.
        if (!playing && alive > 0) { playing = true; emitting = false; }
    }

    void ResetBursts(float from)
    {
        var bursts = emission.bursts;
        if (burstFired.Length != bursts.Count) { burstFired = new bool[bursts.Count]; burstCycles = new int[bursts.Count]; }
        for (int i = 0; i < bursts.Count; i++)
        {
            // A burst exactly at the start time is still due, matching the inclusive lower bound
            // in Emit.
            burstFired[i] = bursts[i].time < from;
            burstCycles[i] = 0;
        }
        burstVersion = emission.version;
    }

    /// <summary>Advances the simulation (called by the render system once a frame).</summary>
    bool autoPlayPending;

    internal void Simulate(float deltaTime)
    {
        if (autoPlayPending)
        {
            autoPlayPending = false;
            // Skipped when a Play call has already started the system.
            if (main.playOnAwake && !playing) PlayOne();
        }
        if (!playing || paused) return;
        float dt = deltaTime * main.simulationSpeed;
        // A zero or negative speed freezes the system without changing its state.
        if (dt <= 0f) return;

        if (emission.version != burstVersion)
        {
            // Bursts changed while playing: keep the ones already passed, fire new ones still ahead.
            var old = burstFired;
            ResetBursts(systemTime);
            for (int i = 0; i < Math.Min(old.Length, burstFired.Length); i++) burstFired[i] |= old[i];
        }

        // Runs before emission so that new particles are not aged in the step that creates them,
        // and continues during a start delay.
        Age(dt);

        if (emitting)
        {
            if (startDelayLeft > 0f)
            {
                startDelayLeft -= dt;
                if (startDelayLeft > 0f) return;
                // Only the time beyond the delay counts: 0.01 s left and a 0.016 s step leave
                // 0.006 s to emit for.
                dt = -startDelayLeft;
                startDelayLeft = 0f;
            }
            float before = systemTime;
            float after = systemTime + dt;
            totalTime += dt;
            // Stops at the cycle's end; any time past it is emitted below as part of the next
            // cycle.
            if (emission.enabled) Emit(before, Math.Min(after, main.duration));
            systemTime = after;
            if (systemTime >= main.duration)
            {
                if (main.loop)
                {
                    float over = systemTime - main.duration;
                    // Zero during the emission so that start curves read the new cycle's
                    // beginning. With duration 5, a step from 4.99 to 5.02 emits for 0 to 0.02 and
                    // then sets the clock to 0.02.
                    systemTime = 0f;
                    ResetBursts(0f);
                    if (emission.enabled && over > 0f) Emit(0f, over);
                    systemTime = over;
                }
                else
                {
                    systemTime = main.duration;
                    emitting = false;
                }
            }
        }
        if (!emitting && alive == 0) playing = false;
    }

    void Emit(float from, float to)
    {
        var bursts = emission.bursts;
        for (int i = 0; i < bursts.Count; i++)
        {
            var b = bursts[i];
            while (!burstFired[i])
            {
                // Time 1 with interval 0.5 gives 1, 1.5, 2 and so on. The floor keeps the time
                // advancing for a zero interval, so a burst without a cycle limit still leaves the
                // loop.
                float at = b.time + burstCycles[i] * Math.Max(0.0001f, b.repeatInterval);
                // The end is exclusive and the start inclusive, so an occurrence on the border of
                // two steps fires in just one of them.
                if (at >= to || at > main.duration) break;
                if (at >= from && (b.probability >= 1f || rng.NextDouble() < b.probability))
                {
                    // Rounds halves to the even number, so 2.5 gives 2 particles.
                    int n = (int)MathF.Round(b.count.Evaluate(systemTime / Math.Max(main.duration, 1e-4f), (float)rng.NextDouble()));
                    for (int k = 0; k < n; k++) Spawn();
                }
                // Counted even when the roll failed or the time lay before the window, so each
                // occurrence gets one chance.
                burstCycles[i]++;
                // A cycle count of zero or less never finishes here; it repeats until the end of
                // the duration.
                if (b.cycleCount > 0 && burstCycles[i] >= b.cycleCount) burstFired[i] = true;
            }
        }
        float rate = emission.rateOverTime.Evaluate(from / Math.Max(main.duration, 1e-4f), (float)rng.NextDouble());
        if (rate > 0f)
        {
            // At rate 10 and steps of 0.016 s each step adds 0.16, so the first particle comes on
            // the seventh step. The rate is read once per step, at its start.
            emitCarry += rate * (to - from);
            while (emitCarry >= 1f) { emitCarry -= 1f; Spawn(); }
        }
    }

    void Spawn()
    {
        if (alive >= main.maxParticles) return;
        // Doubles up to the limit: with a maximum of 1000 the sizes run 16, 32 and on to 512, then
        // 1000. The check above ensures the new size is larger than alive.
        if (alive == particles.Length) Array.Resize(ref particles, Math.Min(main.maxParticles, particles.Length * 2));
        float r() => (float)rng.NextDouble();
        // Fraction of the cycle at which start curves are read; the small floor avoids dividing by
        // zero.
        float t = Math.Clamp(systemTime / Math.Max(main.duration, 1e-4f), 0f, 1f);

        // Without a shape, particles leave the object's origin straight up.
        Vector2 offset = Vector2.Zero, direction = Vector2.UnitY;
        if (shape.enabled)
        {
            switch (shape.shapeType)
            {
                case ParticleSystemShapeType.Cone:
                {
                    // An angle of 25 spreads directions evenly from -25 to 25 degrees around up,
                    // positive leaning left.
                    float spread = (r() * 2f - 1f) * shape.angle * Mathf.Deg2Rad;
                    direction = new Vector2(-MathF.Sin(spread), MathF.Cos(spread));
                    float along = (r() * 2f - 1f) * shape.radius;
                    offset = new Vector2(along, 0f);
                    break;
                }
                // Spawns along a line as wide as the diameter, keeping the upward direction.
                case ParticleSystemShapeType.Edge:
                    offset = new Vector2((r() * 2f - 1f) * shape.radius, 0f);
                    break;
                // Shapes other than cone and edge are treated as a circle, with particles flying
                // outward from its centre.
                default:
                {
                    float a = r() * shape.arc * Mathf.Deg2Rad;
                    direction = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    // The empty inner part of the radius: thickness 1 gives 0 and fills the disc,
                    // thickness 0 gives 1 and spawns only on the edge.
                    float inner = 1f - Math.Clamp(shape.radiusThickness, 0f, 1f);
                    // The square root offsets the smaller area near the centre: on a full disc, a
                    // roll of 0.25 lands at half the radius, which encloses a quarter of the area.
                    offset = direction * shape.radius * (inner + (1f - inner) * MathF.Sqrt(r()));
                    break;
                }
            }
        }

        float speed = main.startSpeed.Evaluate(t, r());
        var local = new Vector3(offset, 0f);
        var velocity = new Vector3(direction * speed, 0f);
        // World particles are placed once, here, so moving the object later doesn't drag them
        // along. Local ones are transformed at each draw.
        if (main.simulationSpace == ParticleSystemSimulationSpace.World)
        {
            var m = transform.localToWorldMatrix;
            local = Vector3.Transform(local, m);
            // Applies the object's rotation and scale but not its position, which would corrupt a
            // velocity.
            velocity = Vector3.TransformNormal(velocity, m);
        }
        float life = Math.Max(0.0001f, main.startLifetime.Evaluate(t, r()));
        // The stored random is passed to each over-lifetime curve, so a particle keeps one pick
        // for life instead of flickering between steps.
        particles[alive++] = new Particle
        {
            position = local,
            velocity = velocity,
            rotation = main.startRotation.Evaluate(t, r()),
            angularVelocity = 0f,
            startSize = main.startSize.Evaluate(t, r()),
            startLifetime = life,
            remainingLifetime = life,
            startColor = main.startColor.Evaluate(t, r()),
            random = r(),
        };
    }

    void Age(float dt)
    {
        // Read once per step for the whole system, in units per second squared. The pull is along
        // the stored Y axis, which in local space is the object's own.
        float gravity = main.gravityModifier.Evaluate(0f, 0.5f) * 9.81f;
        for (int i = 0; i < alive; i++)
        {
            ref var p = ref particles[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f)
            {
                // The last live particle fills the gap, and stepping i back makes the loop age it
                // too. With 5 alive and index 1 expired, particle 4 moves to slot 1 and 4 remain.
                particles[i] = particles[--alive];
                i--;
                continue;
            }
            // Velocity changes before position, so the step moves with the updated speed.
            if (gravity != 0f) p.velocity.Y -= gravity * dt;
            p.position += p.velocity * dt;
            if (rotationOverLifetime.enabled) p.rotation += rotationOverLifetime.z.Evaluate(p.normalizedAge, p.random) * dt;
        }
    }

    internal override void Draw(RenderQueue queue, in ViewTransform view)
    {
        if (alive == 0) return;
        var s = sprite ?? ParticleTextures.softDot;
        var uv = s.uvRect;
        var m = transform.localToWorldMatrix;
        bool local = main.simulationSpace == ParticleSystemSimulationSpace.Local;
        // The length of the matrix's first row is the X scale whatever the rotation in the plane;
        // it scales both sides of the quad. World particles ignore the object's scale.
        float scaleX = local ? new Vector2(m.M11, m.M12).Length() : 1f;
        // Reserves room for all live particles; those skipped below leave it unused, and
        // EndTriangles gets the counts really written.
        var verts = queue.BeginVertices(alive * 4, alive * 6, out var tris);
        Color tint = sharedMaterial != null && sharedMaterial.HasProperty("_Color") ? sharedMaterial.color : Color.white;
        int vc = 0, ic = 0;
        for (int i = 0; i < alive; i++)
        {
            ref var p = ref particles[i];
            float age = p.normalizedAge;
            float size = p.startSize * (sizeOverLifetime.enabled ? sizeOverLifetime.size.Evaluate(age, p.random) : 1f) * scaleX;
            if (size <= 0f) continue;
            var c = ColorMath.Multiply(p.startColor, tint);
            if (colorOverLifetime.enabled) c = ColorMath.Multiply(c, colorOverLifetime.color.Evaluate(age, p.random));
            if (c.a <= 0f) continue;
            var world = local ? Vector3.Transform(p.position, m) : p.position;
            var center = view.Map(world);
            float half = size * view.scale * 0.5f;
            float cos = MathF.Cos(-p.rotation) * half, sin = MathF.Sin(-p.rotation) * half;
            // The quad's half-axes, at right angles and each half a side long in pixels; the
            // corners are the centre plus or minus both.
            var ax = new Vector2(cos, sin);
            var ay = new Vector2(-sin, cos);
            Color32 c32 = c;
            verts[vc] = new RenderVertex { position = center - ax - ay, uv = new Vector2(uv.x, uv.y), color = c32 };
            verts[vc + 1] = new RenderVertex { position = center + ax - ay, uv = new Vector2(uv.x + uv.width, uv.y), color = c32 };
            verts[vc + 2] = new RenderVertex { position = center + ax + ay, uv = new Vector2(uv.x + uv.width, uv.y + uv.height), color = c32 };
            verts[vc + 3] = new RenderVertex { position = center - ax + ay, uv = new Vector2(uv.x, uv.y + uv.height), color = c32 };
            // Two triangles share the diagonal from corner 0 to corner 2.
            tris[ic] = vc; tris[ic + 1] = vc + 1; tris[ic + 2] = vc + 2;
            tris[ic + 3] = vc; tris[ic + 4] = vc + 2; tris[ic + 5] = vc + 3;
            vc += 4;
            ic += 6;
        }
        queue.EndTriangles(s.texture, vc, ic, this, sharedMaterial?.blendMode ?? BlendMode.Alpha);
    }
}

/// <summary>
/// Lists each enabled system once. Adding checks for presence, and removing an absent system does
/// nothing, so OnDisable and OnDestroy can both remove it.
/// </summary>
internal static class ParticleRegistry
{
    internal static readonly List<ParticleSystem> all = new();
    public static void Add(ParticleSystem ps) { if (!all.Contains(ps)) all.Add(ps); }
    public static void Remove(ParticleSystem ps) => all.Remove(ps);

    [ResetOnHostStart]
    static void Reset() => all.Clear();
}

internal static class ParticleTextures
{
    /// <summary>
    /// Built on first request and then shared by all systems without a sprite.
    /// </summary>
    static Sprite? dot;

    /// <summary>A round white dot with a soft edge, the default particle picture.</summary>
    public static Sprite softDot
    {
        get
        {
            if (dot != null) return dot;
            const int n = 32;
            var tex = new Texture2D(n, n) { name = "particle dot" };
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    // Maps pixel centres to -1..1: column 0 gives about -0.97 and column 31 about
                    // 0.97, so the dot is symmetrical.
                    float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                    float d = MathF.Sqrt(dx * dx + dy * dy);
                    // Solid up to 0.65 of the radius, fading to zero at the edge and beyond.
                    float a = Math.Clamp((1f - d) / 0.35f, 0f, 1f);
                    // Smooths the fade so that it has no visible crease at either end; halfway, a
                    // of 0.5 stays 0.5.
                    tex.SetPixel(x, y, new Color(1f, 1f, 1f, a * a * (3f - 2f * a)));
                }
            tex.Apply();
            dot = Sprite.Create(tex, new Rect(0, 0, n, n), new Vector2(0.5f, 0.5f), n);
            return dot;
        }
    }
}
