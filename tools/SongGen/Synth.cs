/*
 * Renders an arrangement of timed hits to stereo samples. Render draws a Timbre from the song's
 * seed, then sends each hit to its instrument method, which adds the note to a bus: drums, bass,
 * pads, lead or arpeggio, and for some the reverb send. Only when all hits are in does it work out
 * ducking from the kick positions, run the lead through the delay, sum the buses and add the
 * reverb, since those steps need complete buses. No state is kept between calls, so the same
 * arrangement and length give the same audio.
 */
namespace Vantrelle.Tools.SongGen;

/// <summary>Stereo float audio at 44,100 Hz.</summary>
public sealed class Stereo
{
    public readonly float[] L, R;
    public Stereo(int n) { L = new float[n]; R = new float[n]; }
    public int Length => L.Length;
}

/// <summary>
/// The synthesizer: drums from shaped sine sweeps and filtered noise, a filtered bass, detuned pads, a lead
/// with its own waveform per song, an arpeggio, a tempo-synced delay, a small reverb and kick ducking.
/// Beats are laid out on the game's song clock (1470-sample frames read as 0.03333 s), so every note lands
/// where the game expects it however long the song.
/// </summary>
public static class Synth
{
    public const int Rate = 44100;
    /// <summary>Samples per second of the game's song clock: 1470 samples a frame, read as 0.03333 s.</summary>
    public const double SamplesPerClockSecond = 1470.0 / 0.03333;

    /// <summary>
    /// The clock constant is about 44,104.4 rather than 44,100. Beat 200 at 120 BPM is 100 clock
    /// seconds, or sample 4,410,441, which is 441 samples (10 ms) later than a plain 44,100 Hz
    /// count would put it.
    /// </summary>
    public static double SampleOfBeat(double beat, double bpm) => beat * 60.0 / bpm * SamplesPerClockSecond;

    static double MidiHz(double m) => 440.0 * Math.Pow(2, (m - 69) / 12.0);

    struct Noise
    {
        uint x;
        /// <summary>
        /// An xorshift generator whose state is zero stays at zero, so the lowest bit is forced on.
        /// </summary>
        public Noise(int seed) { x = (uint)seed * 2654435761u | 1u; }
        public float Next() { x ^= x << 13; x ^= x >> 17; x ^= x << 5; return (x >> 8) * (2f / 16777216f) - 1f; }
    }

    /// <summary>
    /// Rounds off the jump in a saw or pulse wave to cut aliasing. t is the phase from 0 to 1 and
    /// dt the phase step per sample; the result is non-zero only within one step of the wrap. At t
    /// = 0 it is -1, which turns the saw's -1 into 0, the middle of the jump.
    /// </summary>
    static double Blep(double t, double dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    /// <summary>State-variable low-pass, two poles.</summary>
    struct Svf
    {
        double lp, bp;
        /// <summary>
        /// Call once per sample, in order, with one Svf for each voice and channel, since lp and bp
        /// carry over. q is damping: lower values resonate more.
        /// </summary>
        public double Low(double x, double cutoff, double q)
        {
            double w = Math.PI * Math.Min(cutoff, Rate * 0.2) / Rate;
            double f = 2 * (w - w * w * w * (1.0 / 6) + w * w * w * w * w * (1.0 / 120)); // 2 sin(w), w <= 0.63
            lp += f * bp;
            double hp = x - lp - q * bp;
            bp += f * hp;
            return lp;
        }
    }

    sealed class Timbre
    {
        public double KickLow, KickHigh, KickDecay, SnareTone, SnareDecay, HatBright, BassCut, BassRes, PadCut, LeadCut, Detune;
        public bool BassSaw;
        public Timbre(SongStyle s)
        {
            // The draws come in a fixed order, so adding, removing or moving one shifts those
            // after it and changes how songs sound.
            var r = new Random(s.Seed * 31 + 7);
            double hard = (s.Stars - 1) / 4.0;
            KickLow = 44 + r.NextDouble() * 12;
            KickHigh = 140 + r.NextDouble() * 90;
            KickDecay = 0.28 + r.NextDouble() * 0.12 - hard * 0.06;
            SnareTone = 170 + r.NextDouble() * 80;
            SnareDecay = 0.11 + r.NextDouble() * 0.08;
            HatBright = 0.55 + r.NextDouble() * 0.35;
            BassCut = 400 + r.NextDouble() * 700 + hard * 600;
            BassRes = 0.5 + r.NextDouble() * 0.6;
            // The draw stands first in the condition so that it is always made. With the operands
            // swapped, songs of 3.5 stars and up would skip it and get different values for the
            // fields below.
            BassSaw = r.NextDouble() < 0.6 || hard > 0.6;
            PadCut = 900 + r.NextDouble() * 1500;
            LeadCut = 2200 + r.NextDouble() * 3000;
            Detune = 0.06 + r.NextDouble() * 0.12;
        }
    }

    public static Stereo Render(Arrangement a, int extraSamples = 0)
    {
        var s = a.Style;
        int n = (int)Math.Ceiling(a.Seconds * SamplesPerClockSecond) + extraSamples;
        var tim = new Timbre(s);
        var drums = new Stereo(n);
        var bass = new float[n];
        var pad = new Stereo(n);
        var lead = new float[n];
        var arp = new Stereo(n);
        var send = new float[n];
        var kicks = new List<int>();
        double spb = 60.0 / s.Bpm;
        int hitIndex = 0;
        foreach (var h in a.Hits)
        {
            int start = (int)Math.Round(SampleOfBeat(h.Beat, s.Bpm));
            if (start >= n) continue;
            // Each rendered hit gets its own noise seed, so repeated drums differ slightly. The
            // index counts melodic hits too, so the order of a.Hits affects the sound.
            var noise = new Noise(s.Seed * 7919 + hitIndex++);
            switch (h.Inst)
            {
                case Inst.Kick: Kick(drums, start, h.Vel, tim); kicks.Add(start); break;
                case Inst.Snare: Snare(drums, send, start, h.Vel, tim, ref noise); break;
                case Inst.Clap: Clap(drums, send, start, h.Vel, ref noise); break;
                case Inst.HatC: Hat(drums, start, h.Vel * 0.63f, 0.035, tim, ref noise, 0.15f); break;
                case Inst.HatO: Hat(drums, start, h.Vel * 0.56f, 0.22, tim, ref noise, -0.2f); break;
                case Inst.Crash: Hat(drums, start, h.Vel * 0.45f, 1.4, tim, ref noise, 0f, send); break;
                case Inst.Bass: Bass(bass, start, h, spb, tim); break;
                case Inst.Pad: Pad(pad, send, start, h, spb, tim, s); break;
                case Inst.Lead: Lead(lead, send, start, h, spb, tim, s); break;
                // hitIndex has already moved on, so the first rendered hit sees 1 and would pan
                // right. Sides follow the count of all hits, not of arpeggio notes.
                case Inst.Arp: Arp(arp, start, h, spb, tim, (hitIndex & 1) == 0 ? -0.5f : 0.5f); break;
            }
        }

        // kick ducking of pads and bass, stronger on four-on-the-floor grooves
        double depth = Arranger.FourOnFloor(s.Groove) ? 0.55 : 0.3;
        var duck = new float[n];
        Array.Fill(duck, 1f);
        foreach (int k in kicks)
        {
            int len = (int)(0.22 * Rate);
            for (int i = 0; i < len && k + i < n; i++)
            {
                // With depth 0.55 the gain drops to 0.45 at the kick and recovers with a 70 ms
                // time constant; after 0.22 s it is back to about 0.98.
                float g = (float)(1 - depth * Math.Exp(-i / (0.07 * Rate)));
                // Taking the lower gain rather than multiplying keeps close kicks from ducking
                // twice.
                if (g < duck[k + i]) duck[k + i] = g;
            }
        }

        var mix = new Stereo(n);
        // lead through a ping-pong delay of a dotted eighth
        int dly = (int)Math.Round(SampleOfBeat(0.75, s.Bpm));
        var dl = new float[n];
        var dr = new float[n];
        for (int i = 0; i < n; i++)
        {
            // The lead enters on the left at 0.3, reappears on the right at 0.24 one delay later
            // and on the left at 0.084 after that. Each round trip scales by 0.8 * 0.35 = 0.28, so
            // the echoes fade.
            float inL = i >= dly ? lead[i - dly] * 0.3f + dr[i - dly] * 0.35f : 0f;
            float inR = i >= dly ? dl[i - dly] * 0.8f : 0f;
            dl[i] = inL;
            dr[i] = inR;
        }
        for (int i = 0; i < n; i++)
        {
            float d = duck[i];
            float b = bass[i] * d;
            mix.L[i] = drums.L[i] + b + pad.L[i] * d + lead[i] * 0.9f + dl[i] + arp.L[i] * d;
            mix.R[i] = drums.R[i] + b + pad.R[i] * d + lead[i] * 0.9f + dr[i] + arp.R[i] * d;
            // Lead has already put 0.3 of its signal into send, so this brings its share to 0.55.
            // It must run before Reverb reads the bus.
            send[i] += lead[i] * 0.25f + (arp.L[i] + arp.R[i]) * 0.15f;
        }
        // Feedback goes from 0.82 at one star to 0.70 at five, so harder songs get a shorter tail.
        Reverb(send, mix, 0.82 - (s.Stars - 1) * 0.03);
        return mix;
    }

    static void Kick(Stereo o, int start, float vel, Timbre t)
    {
        int len = (int)(Math.Min(0.6, t.KickDecay * 5) * Rate);
        double ph = 0, sweep = 1, env = 1;
        double kSweep = Math.Exp(-1.0 / (0.03 * Rate)), kEnv = Math.Exp(-1.0 / (t.KickDecay * Rate));
        for (int i = 0; i < len && start + i < o.Length; i++)
        {
            double f = t.KickLow + (t.KickHigh - t.KickLow) * sweep;
            sweep *= kSweep;
            ph += f / Rate;
            if (ph >= 1) ph -= 1;
            double click = i < 120 ? (1 - i / 120.0) * 0.35 * Math.Sin(2 * Math.PI * 3000.0 * i / Rate) : 0;
            double x = (Math.Sin(2 * Math.PI * ph) * env * Math.Min(1, i / 40.0) + click) * vel * 0.95 * 1.4;
            env *= kEnv;
            // soft saturation (a rational tanh)
            float v = (float)(x * (27 + x * x) / (27 + 9 * x * x));
            o.L[start + i] += v;
            o.R[start + i] += v;
        }
    }

    static void Snare(Stereo o, float[] send, int start, float vel, Timbre t, ref Noise nz)
    {
        int len = (int)(Math.Min(0.45, t.SnareDecay * 5) * Rate);
        double ph = 0, lp = 0, prev = 0, eBend = 1, eTone = 1, eNoise = 1;
        double kBend = Math.Exp(-1.0 / (0.01 * Rate)), kTone = Math.Exp(-1.0 / (0.06 * Rate)), kNoise = Math.Exp(-1.0 / (t.SnareDecay * Rate));
        for (int i = 0; i < len && start + i < o.Length; i++)
        {
            ph += t.SnareTone * (1 + 0.5 * eBend) / Rate;
            if (ph >= 1) ph -= 1;
            double tone = Math.Sin(2 * Math.PI * ph) * eTone * 0.6;
            eBend *= kBend; eTone *= kTone;
            double w = nz.Next();
            // The difference from the previous sample takes out the lows, and the smoothing on the
            // next line tames the extreme highs, leaving a band of noise.
            double hp = w - prev; prev = w;
            lp += (hp - lp) * 0.35;
            double noise = lp * eNoise * 1.5;
            eNoise *= kNoise;
            float v = (float)((tone + noise) * vel * 0.6 * Math.Min(1, i / 20.0));
            o.L[start + i] += v * 0.95f;
            o.R[start + i] += v;
            send[start + i] += v * 0.35f;
        }
    }

    static void Clap(Stereo o, float[] send, int start, float vel, ref Noise nz)
    {
        int len = (int)(0.35 * Rate);
        double bp1 = 0, bp2 = 0;
        for (int i = 0; i < len && start + i < o.Length; i++)
        {
            double tt = i / (double)Rate;
            // Three 10 ms bursts imitate several hands, then the envelope jumps back to 1 at 30 ms
            // for the longer tail.
            double env = tt < 0.03 ? Math.Exp(-(tt % 0.01) / 0.003) : Math.Exp(-(tt - 0.03) / 0.11);
            double w = nz.Next();
            bp1 += (w - bp1) * 0.35;
            bp2 += (bp1 - bp2) * 0.35;
            double band = (bp1 - bp2) * 3.0;
            float v = (float)(band * env * vel * 0.8 * Math.Min(1, i / 10.0));
            o.L[start + i] += v;
            o.R[start + i] += v * 0.9f;
            send[start + i] += v * 0.4f;
        }
    }

    static void Hat(Stereo o, int start, float vel, double decay, Timbre t, ref Noise nz, float pan, float[]? send = null)
    {
        int len = (int)(Math.Min(decay * 5, 3) * Rate);
        double prev = 0, prev2 = 0, env = 1, k = Math.Exp(-1.0 / (decay * Rate));
        for (int i = 0; i < len && start + i < o.Length; i++)
        {
            double w = nz.Next();
            double hp = w - 2 * prev + prev2; // second difference: bright
            prev2 = prev; prev = w;
            env *= k;
            double v = hp * 0.25 * t.HatBright * env * vel * Math.Min(1, i / 8.0);
            o.L[start + i] += (float)(v * (1 - pan));
            o.R[start + i] += (float)(v * (1 + pan));
            if (send != null) send[start + i] += (float)(v * 0.3);
        }
    }

    static void Bass(float[] o, int start, Hit h, double spb, Timbre t)
    {
        double dur = h.Dur * spb;
        int len = (int)((dur + 0.08) * Rate);
        double f = MidiHz(h.Midi), dt = f / Rate, ph = 0, sub = 0;
        var svf = new Svf();
        for (int i = 0; i < len && start + i < o.Length; i++)
        {
            double tt = i / (double)Rate;
            ph += dt; if (ph >= 1) ph -= 1;
            sub += dt * 0.5; if (sub >= 1) sub -= 1;
            // The square jumps up at phase 0 and down at 0.5, so it needs two corrections of
            // opposite sign, the second shifted by half a cycle.
            double osc = t.BassSaw ? 2 * ph - 1 - Blep(ph, dt) : (ph < 0.5 ? 1 : -1) + Blep(ph, dt) - Blep((ph + 0.5) % 1, dt);
            // The filter opens to 3.5 times BassCut and closes with a 60 ms time constant, which
            // gives each note its pluck.
            double cut = t.BassCut * (1 + 2.5 * Math.Exp(-tt / 0.06));
            double v = svf.Low(osc, cut, 1.4 - t.BassRes) * 0.55 + Math.Sin(2 * Math.PI * sub) * 0.45;
            double env = Math.Min(1, i / 60.0) * (tt < dur ? 1 : Math.Exp(-(tt - dur) / 0.02));
            o[start + i] += (float)(v * env * h.Vel * 0.55);
        }
    }

    static void Pad(Stereo o, float[] send, int start, Hit h, double spb, Timbre t, SongStyle s)
    {
        double dur = h.Dur * spb;
        int len = (int)((dur + 0.6) * Rate);
        double f = MidiHz(h.Midi);
        double[] ph = { 0.1, 0.4, 0.7 };
        // Detune is a percentage: at 0.18 the outer saws are 0.18% off, about 3 cents.
        double[] det = { 1 - t.Detune * 0.01, 1, 1 + t.Detune * 0.01 };
        var svfL = new Svf();
        var svfR = new Svf();
        double cut = t.PadCut;
        for (int i = 0; i < len && start + i < o.Length; i++)
        {
            double tt = i / (double)Rate;
            double a = 0, b = 0;
            for (int k = 0; k < 3; k++)
            {
                double dt = f * det[k] / Rate;
                ph[k] += dt; if (ph[k] >= 1) ph[k] -= 1;
                double saw = 2 * ph[k] - 1 - Blep(ph[k], dt);
                // Left gets saws 0 and 1, right gets 1 and 2; the shared one holds the centre and
                // the others give width.
                if (k != 2) a += saw;
                if (k != 0) b += saw;
            }
            // Refreshed every 16 samples to save work. The cutoff swings between 0.4 and 1.2 times
            // PadCut over eight beats, counted from the note's own start.
            if ((i & 15) == 0) cut = t.PadCut * (0.8 + 0.4 * Math.Sin(2 * Math.PI * tt / (spb * 8)));
            double env = Math.Min(1, tt / 0.25) * (tt < dur ? 1 : Math.Exp(-(tt - dur) / 0.18));
            double g = env * h.Vel * 0.125;
            float l = (float)(svfL.Low(a, cut, 1.0) * g), r = (float)(svfR.Low(b, cut, 1.0) * g);
            o.L[start + i] += l;
            o.R[start + i] += r;
            send[start + i] += (l + r) * 0.3f;
        }
    }

    static void Lead(float[] o, float[] send, int start, Hit h, double spb, Timbre t, SongStyle s)
    {
        double dur = Math.Max(0.08, h.Dur * spb);
        int len = (int)((dur + 0.25) * Rate);
        double f = MidiHz(h.Midi), ph = 0, mph = 0, vib = 1;
        var svf = new Svf();
        for (int i = 0; i < len && start + i < o.Length; i++)
        {
            double tt = i / (double)Rate;
            // Vibrato of 0.4% at 5.5 Hz that reaches full depth after 0.3 s, so short notes stay
            // steady.
            if ((i & 15) == 0) vib = 1 + 0.004 * Math.Sin(2 * Math.PI * 5.5 * tt) * Math.Min(1, tt / 0.3);
            double dt = f * vib / Rate;
            ph += dt; if (ph >= 1) ph -= 1;
            double osc;
            switch (s.Lead)
            {
                case LeadWave.Saw: osc = 2 * ph - 1 - Blep(ph, dt); break;
                case LeadWave.Square: osc = (ph < 0.5 ? 1 : -1) + Blep(ph, dt) - Blep((ph + 0.5) % 1, dt); break;
                // High for a quarter of the cycle; adding 0.75 moves the falling edge at 0.25 to
                // phase 0, where Blep expects a jump.
                case LeadWave.Pulse: osc = (ph < 0.25 ? 1 : -1) + Blep(ph, dt) - Blep((ph + 0.75) % 1, dt); break;
                case LeadWave.Triangle: osc = 4 * Math.Abs(ph - 0.5) - 1; break;
                default:
                    mph += dt * 3.5; if (mph >= 1) mph -= 1;
                    // Frequency modulation at 3.5 times the note's frequency. Its depth fades with
                    // a 0.25 s time constant, so a bright strike settles towards a plain sine.
                    osc = Math.Sin(2 * Math.PI * ph + 2.2 * Math.Exp(-tt / 0.25) * Math.Sin(2 * Math.PI * mph));
                    break;
            }
            double cut = t.LeadCut * (0.6 + 1.2 * Math.Exp(-tt / 0.12));
            double v = s.Lead is LeadWave.Triangle or LeadWave.Bell ? osc : svf.Low(osc, cut, 0.9);
            // The bell dies away even while held; the other waves settle to 75% and stay there
            // until dur.
            double decay = s.Lead == LeadWave.Bell ? Math.Exp(-tt / 0.5) : 0.75 + 0.25 * Math.Exp(-tt / 0.1);
            double env = Math.Min(1, i / 90.0) * decay * (tt < dur ? 1 : Math.Exp(-(tt - dur) / 0.05));
            float val = (float)(v * env * h.Vel * 0.44);
            o[start + i] += val;
            send[start + i] += val * 0.3f;
        }
    }

    static void Arp(Stereo o, int start, Hit h, double spb, Timbre t, float pan)
    {
        double dur = h.Dur * spb;
        int len = (int)((dur + 0.1) * Rate);
        double f = MidiHz(h.Midi), dt = f / Rate, ph = 0;
        var svf = new Svf();
        for (int i = 0; i < len && start + i < o.Length; i++)
        {
            double tt = i / (double)Rate;
            ph += dt; if (ph >= 1) ph -= 1;
            double osc = 2 * ph - 1 - Blep(ph, dt);
            double v = svf.Low(osc, 600 + 3500 * Math.Exp(-tt / 0.04), 1.0);
            double env = Math.Min(1, i / 30.0) * Math.Exp(-tt / 0.09);
            float val = (float)(v * env * h.Vel * 0.3);
            o.L[start + i] += val * (1 - pan);
            o.R[start + i] += val * (1 + pan);
        }
    }

    /// <summary>A small Schroeder reverb: four damped combs and two all-passes per side.</summary>
    public static void Reverb(float[] input, Stereo mix, double feedback, float wet = 0.28f)
    {
        int[] combs = { 1116, 1188, 1277, 1356 };
        int[] aps = { 556, 441 };
        for (int side = 0; side < 2; side++)
        {
            // The right side uses delays 23 samples longer, so its tail differs from the left and
            // sounds wide.
            int spread = side * 23;
            var outp = new float[input.Length];
            foreach (int c in combs)
            {
                int d = c + spread;
                var buf = new float[d];
                int idx = 0;
                float store = 0;
                for (int i = 0; i < input.Length; i++)
                {
                    float y = buf[idx];
                    // Smoothing inside the loop dulls each pass a little more. Its gain at the
                    // lowest frequencies is 1, so feedback must stay below 1 for the tail to die
                    // out.
                    store = y * 0.7f + store * 0.3f;
                    buf[idx] = input[i] * 0.015f + store * (float)feedback;
                    idx = idx + 1 == d ? 0 : idx + 1;
                    outp[i] += y;
                }
            }
            foreach (int ap in aps)
            {
                int d = ap + spread;
                var buf = new float[d];
                int idx = 0;
                for (int i = 0; i < input.Length; i++)
                {
                    float b = buf[idx];
                    // The combs were summed in parallel, but the all-passes run in series, each
                    // rewriting outp in place for the next.
                    float y = -outp[i] + b;
                    buf[idx] = outp[i] + b * 0.5f;
                    idx = idx + 1 == d ? 0 : idx + 1;
                    outp[i] = y;
                }
            }
            var dst = side == 0 ? mix.L : mix.R;
            // Adds to the dry mix rather than replacing it. The input must be at least as long as
            // mix, because outp has the input's length.
            for (int i = 0; i < dst.Length; i++) dst[i] += outp[i] * wet * 4f;
        }
    }
}
