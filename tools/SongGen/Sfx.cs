/*
 * Synthesizes short mono effects into float buffers and writes each as a WAV. WriteAll walks Names
 * in parallel: count-in entries go to Speak, which runs two external tools, with Blip as the
 * fallback, and the other names go to Make. Make layers Tone and Noise into a buffer from Buf, or
 * calls Jingle or Whoosh, and the peak is scaled by Norm at the end. The helpers change the array
 * they are given, so the order of calls is part of the sound. Noise seeds are fixed, which makes
 * the synthesized sounds repeatable.
 */
using System.Diagnostics;

namespace Vantrelle.Tools.SongGen;

/// <summary>The game's sound effects, synthesized; the count-in words spoken by espeak-ng through sox when present.</summary>
public static class Sfx
{
    const int R = Synth.Rate;

    /// <summary>Every sound the game plays by name, with how it is made (listed in tools/README.md).</summary>
    public static readonly (string name, string source)[] Names =
    {
        ("metronome", "synth: 1.6 kHz click"),
        ("games/perfect", "synth: two-tone chime"),
        ("games/miss", "synth: falling buzz"),
        ("count-ins/one1", "espeak-ng en-us male + sox (fallback: synth blip)"),
        ("count-ins/two1", "espeak-ng en-us male + sox (fallback: synth blip)"),
        ("count-ins/three1", "espeak-ng en-us male + sox (fallback: synth blip)"),
        ("count-ins/go1", "espeak-ng en-us male + sox (fallback: synth blip)"),
        ("count-ins/one2", "espeak-ng en-gb female + sox (fallback: synth blip)"),
        ("count-ins/two2", "espeak-ng en-gb female + sox (fallback: synth blip)"),
        ("count-ins/three2", "espeak-ng en-gb female + sox (fallback: synth blip)"),
        ("count-ins/go2", "espeak-ng en-gb female + sox (fallback: synth blip)"),
        ("disappointed", "synth: sliding trombone 'wah-wah'"),
        ("textspeech", "synth: short voice blip"),
        ("drum", "synth: tom hit"),
        ("failboom", "synth: low boom"),
        ("win", "synth: fanfare arpeggio"),
        ("warp", "synth: rising FM sweep"),
        ("perfectMiss", "synth: cracking two-tone"),
        ("Rankings/ranking_title_show", "synth: rising whoosh"),
        ("Rankings/ranking_desc_show", "synth: soft chime"),
        ("Rankings/ranking_perfect", "synth: major-chord fanfare"),
        ("Rankings/ranking_superb", "synth: rising three-note jingle"),
        ("Rankings/ranking_ok", "synth: two even notes"),
        ("Rankings/ranking_tryagain", "synth: falling minor notes"),
        ("Rankings/epilogue_superb", "synth: bright jingle"),
        ("Rankings/epilogue_ok", "synth: easy jingle"),
        ("Rankings/epilogue_tryagain", "synth: slow sad jingle"),
    };

    static float[] Buf(double sec) => new float[(int)(sec * R)];
    static double Hz(double midi) => 440 * Math.Pow(2, (midi - 69) / 12);

    /// <summary>Adds a tone: wave 0 sine, 1 square, 2 saw, 3 triangle; exponential decay; optional pitch slide in semitones.</summary>
    static void Tone(float[] o, double at, double dur, double midi, float amp, int wave = 0, double decay = 0.2, double slide = 0, double attack = 0.004)
    {
        // Samples past the end of the buffer are dropped, so a tone that overruns its Buf is cut
        // without an error.
        int s0 = (int)(at * R), n = (int)(dur * R);
        double ph = 0;
        for (int i = 0; i < n && s0 + i < o.Length; i++)
        {
            double t = i / (double)R;
            // Adding up the phase step by step keeps the wave continuous while the pitch moves.
            // The slide is linear in semitones and complete at dur: the 24 in the warp recipe ends
            // at four times the starting frequency.
            ph += Hz(midi + slide * t / dur) / R;
            double p = ph % 1;
            double w = wave switch { 1 => p < 0.5 ? 1 : -1, 2 => 2 * p - 1, 3 => 4 * Math.Abs(p - 0.5) - 1, _ => Math.Sin(2 * Math.PI * p) };
            // Three factors: a linear attack, an exponential decay that falls to about 37% after
            // decay seconds, and a 10 ms fade that brings the end to zero so that it does not
            // click.
            double env = Math.Min(1, t / attack) * Math.Exp(-t / decay) * Math.Min(1, (dur - t) / 0.01);
            o[s0 + i] += (float)(w * env * amp);
        }
    }

    static void Noise(float[] o, double at, double dur, float amp, double decay, double smooth, int seed)
    {
        var rng = new Random(seed);
        int s0 = (int)(at * R), n = (int)(dur * R);
        double lp = 0;
        for (int i = 0; i < n && s0 + i < o.Length; i++)
        {
            double t = i / (double)R;
            // A one-pole low-pass on white noise. A smooth of 1 would pass the noise unchanged;
            // 0.05, as in failboom, leaves a dull rumble.
            lp += (rng.NextDouble() * 2 - 1 - lp) * smooth;
            o[s0 + i] += (float)(lp * amp * Math.Exp(-t / decay) * Math.Min(1, (dur - t) / 0.01));
        }
    }

    static float[] Norm(float[] o, float peak = 0.8f)
    {
        // Max needs at least one sample. Scaling works in place and returns the same array; an
        // all-zero buffer is left alone, as dividing by its peak would fill it with NaN.
        float m = o.Max(Math.Abs);
        if (m > 0) for (int i = 0; i < o.Length; i++) o[i] *= peak / m;
        return o;
    }

    /// <summary>
    /// Builds one named effect. The peak passed to Norm differs by recipe and sets how loud the
    /// effects are against each other.
    /// </summary>
    static float[] Make(string name)
    {
        float[] o;
        switch (name)
        {
            case "metronome": o = Buf(0.05); Tone(o, 0, 0.05, 91, 1, 0, 0.012); return Norm(o, 0.6f);
            case "games/perfect":
                o = Buf(0.35); Tone(o, 0, 0.35, 88, 0.6f, 0, 0.09); Tone(o, 0.035, 0.3, 95, 0.5f, 0, 0.1); Noise(o, 0, 0.02, 0.3f, 0.005, 0.9, 1);
                return Norm(o, 0.7f);
            case "games/miss": o = Buf(0.25); Tone(o, 0, 0.25, 50, 0.6f, 1, 0.12, -7); Noise(o, 0, 0.08, 0.4f, 0.03, 0.2, 2); return Norm(o, 0.6f);
            case "disappointed":
                o = Buf(1.6);
                // Three saw notes, each a semitone lower than the last and sagging as it sounds;
                // the third starts at 0.8 s, lasts 0.8 s and so ends with the 1.6 s buffer.
                Tone(o, 0, 0.4, 58, 0.6f, 2, 0.5, -0.5); Tone(o, 0.4, 0.4, 57, 0.6f, 2, 0.5, -0.5); Tone(o, 0.8, 0.8, 56, 0.6f, 2, 0.8, -2);
                return Norm(Lowpass(o, 0.12), 0.7f);
            case "textspeech": o = Buf(0.045); Tone(o, 0, 0.045, 79, 0.7f, 1, 0.02, 3); return Norm(Lowpass(o, 0.3), 0.45f);
            case "drum": o = Buf(0.35); Tone(o, 0, 0.35, 55, 1, 0, 0.12, -10); Noise(o, 0, 0.06, 0.5f, 0.02, 0.5, 3); return Norm(o, 0.75f);
            case "failboom": o = Buf(1.4); Tone(o, 0, 1.4, 40, 1, 0, 0.4, -14); Noise(o, 0, 1.4, 1.2f, 0.35, 0.05, 4); return Norm(o, 0.85f);
            case "win":
                o = Buf(2.2);
                int[] win = { 72, 76, 79, 84 };
                // The notes enter at 0, 0.12, 0.24 and 0.36 s, each doubled an octave lower,
                // before the full chord comes in at 0.5 s.
                for (int i = 0; i < 4; i++) { Tone(o, i * 0.12, 0.5, win[i], 0.5f, 1, 0.2); Tone(o, i * 0.12, 0.5, win[i] - 12, 0.35f, 3, 0.3); }
                foreach (int m in new[] { 72, 76, 79, 84 }) Tone(o, 0.5, 1.7, m, 0.3f, 3, 0.7);
                return Norm(Lowpass(o, 0.5), 0.8f);
            case "warp":
                o = Buf(0.8);
                // Stacked fifths on 60, 67 and 74, each gliding up two octaves; the third starts
                // at 0.1 s and ends with the buffer at 0.8 s.
                for (int i = 0; i < 3; i++) Tone(o, i * 0.05, 0.7, 60 + i * 7, 0.4f, 3, 0.4, 24);
                Noise(o, 0, 0.8, 0.25f, 0.4, 0.3, 5);
                return Norm(o, 0.7f);
            case "perfectMiss": o = Buf(0.5); Tone(o, 0, 0.25, 84, 0.5f, 1, 0.1, -3); Tone(o, 0.12, 0.38, 77, 0.5f, 1, 0.15, -5); return Norm(Lowpass(o, 0.35), 0.65f);
            case "Rankings/ranking_title_show": o = Whoosh(0.7, 6); return Norm(o, 0.6f);
            case "Rankings/ranking_desc_show": o = Buf(0.7); Tone(o, 0, 0.7, 81, 0.5f, 0, 0.25); Tone(o, 0.06, 0.6, 88, 0.35f, 0, 0.25); return Norm(o, 0.6f);
            case "Rankings/ranking_perfect":
                o = Buf(2.8);
                foreach (var (t, m) in new[] { (0.0, 67), (0.15, 72), (0.3, 76), (0.45, 79) }) Tone(o, t, 0.6, m, 0.4f, 1, 0.3);
                foreach (int m in new[] { 60, 67, 72, 76, 79, 84 }) Tone(o, 0.6, 2.2, m, 0.25f, 2, 0.9);
                return Norm(Lowpass(o, 0.4), 0.8f);
            case "Rankings/ranking_superb": o = Jingle(new[] { 72, 76, 79, 84 }, 0.14, 1.2, 1); return o;
            case "Rankings/ranking_ok": o = Jingle(new[] { 72, 72, 74 }, 0.22, 1.0, 3); return o;
            case "Rankings/ranking_tryagain": o = Jingle(new[] { 67, 63, 60 }, 0.3, 1.2, 2); return o;
            case "Rankings/epilogue_superb": o = Jingle(new[] { 72, 74, 76, 79, 81, 84, 88 }, 0.16, 2.4, 1); return o;
            case "Rankings/epilogue_ok": o = Jingle(new[] { 67, 69, 72, 69, 72 }, 0.25, 2.4, 3); return o;
            case "Rankings/epilogue_tryagain": o = Jingle(new[] { 67, 65, 63, 62, 60 }, 0.4, 3.0, 2); return o;
        }
        // A new entry in Names needs a case above unless it starts with count-ins/; without one,
        // WriteAll fails here.
        throw new ArgumentException("no recipe for " + name);
    }

    static float[] Jingle(int[] notes, double step, double ring, int wave)
    {
        // Leaves one step of silence after the last note: four notes with step 0.14 and ring 1.2
        // give 1.76 s, and the last note runs from 0.42 to 1.62 s.
        var o = Buf(notes.Length * step + ring);
        for (int i = 0; i < notes.Length; i++)
        {
            // Earlier notes last 1.6 steps and overlap the next one; the final note rings for ring
            // seconds with a decay scaled to match.
            bool last = i == notes.Length - 1;
            Tone(o, i * step, last ? ring : step * 1.6, notes[i], 0.5f, wave, last ? ring * 0.4 : 0.2);
            Tone(o, i * step, last ? ring : step * 1.6, notes[i] - 12, 0.25f, 3, last ? ring * 0.4 : 0.25);
        }
        return Norm(Lowpass(o, 0.4), 0.75f);
    }

    static float[] Whoosh(double dur, int seed)
    {
        var o = Buf(dur);
        var rng = new Random(seed);
        double lp = 0, lp2 = 0;
        for (int i = 0; i < o.Length; i++)
        {
            double t = i / (double)o.Length;
            // Here t is the fraction of the way through, not seconds. The smoothing factor climbs
            // from 0.02 to just under 0.52, so the band of noise rises in pitch.
            double c = 0.02 + 0.5 * t * t;
            lp += (rng.NextDouble() * 2 - 1 - lp) * c;
            lp2 += (lp - lp2) * c;
            // Subtracting the twice smoothed noise from the once smoothed keeps a middle band; the
            // half sine makes the swell start at zero and fall back towards it.
            o[i] = (float)((lp - lp2) * Math.Sin(Math.PI * t));
        }
        return o;
    }

    /// <summary>
    /// One-pole low-pass applied in place. A smaller k is darker: 0.12 cuts from roughly 900 Hz,
    /// and 1 would change nothing.
    /// </summary>
    static float[] Lowpass(float[] o, double k)
    {
        double y = 0;
        for (int i = 0; i < o.Length; i++) { y += (o[i] - y) * k; o[i] = (float)y; }
        return o;
    }

    /// <summary>Writes every sound to assets/Sfx; returns warnings (a missing speech tool among them).</summary>
    public static List<string> WriteAll(string sfxDir)
    {
        var warnings = new List<string>();
        bool speech = Have("espeak-ng") && Have("sox");
        if (!speech) warnings.Add("espeak-ng or sox not found: count-ins use synthesized voice blips (apt-get install -y espeak-ng sox for spoken ones)");
        // Each entry writes its own file and shares only the warnings list, which is why that is
        // locked below and why its order can vary between runs.
        Parallel.ForEach(Names, entry =>
        {
            string path = Path.Combine(sfxDir, entry.name + ".wav");
            float[] data;
            if (entry.name.StartsWith("count-ins/", StringComparison.Ordinal))
            {
                // For count-ins/one2 the range drops the prefix and the last character to leave
                // one, and the last digit gives voice 2. Voice numbers must therefore stay a
                // single digit.
                string word = entry.name["count-ins/".Length..^1];
                int voice = entry.name[^1] - '0';
                float[]? spoken = speech ? Speak(word, voice, out string? why) : null;
                if (spoken == null && speech) lock (warnings) warnings.Add($"speech for {entry.name} failed; using a voice blip");
                data = spoken ?? Blip(word, voice);
            }
            else data = Make(entry.name);
            Wav.Write(path, data);
        });
        return warnings;
    }

    static bool Have(string tool)
    {
        // Follows Unix rules: PATH is split at colons and the bare tool name must exist as a file
        // in one of the folders.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, tool))) return true;
        return false;
    }

    static string Words(string word) => word switch { "one" => "One!", "two" => "Two!", "three" => "Three!", "go" => "Go!", _ => word };

    /// <summary>espeak-ng speaks the word; sox trims the silence in front (so the word starts on its beat), deepens or
    /// brightens it per voice, drives and compresses it like an announcer and adds a short slap echo.</summary>
    static float[]? Speak(string word, int voice, out string? error)
    {
        error = null;
        // The process id, word and voice keep the name unique, so parallel entries and other
        // running copies do not overwrite each other's temporary files.
        string tmp = Path.Combine(Path.GetTempPath(), $"vantrelle-say-{Environment.ProcessId}-{word}{voice}");
        string raw = tmp + "-raw.wav", done = tmp + ".wav";
        try
        {
            string v = voice == 1 ? "en-us+m3" : "en-gb+f4";
            string pitch = voice == 1 ? "35" : "65";
            if (!Run("espeak-ng", new[] { "-v", v, "-s", "170", "-p", pitch, "-a", "180", "-w", raw, Words(word) }, out error)) return null;
            // sox applies the effects in this order. The silence effect as used here trims only
            // the front, so the clip is reversed, trimmed and reversed back to cut the end as
            // well. Pitch is in cents: -250 lowers voice 1 by two and a half semitones.
            var fx = new List<string> { raw, "-r", "44100", "-c", "1", "-b", "16", done,
                "silence", "1", "0.005", "0.5%", "reverse", "silence", "1", "0.005", "0.5%", "reverse",
                "pitch", voice == 1 ? "-250" : "150", "highpass", "110", "overdrive", "5",
                "compand", "0.002,0.08", "-60,-60,-30,-12,0,-3", "-2", "0", "echo", "0.8", "0.6", "35", "0.25", "norm", "-1" };
            if (!Run("sox", fx.ToArray(), out error)) return null;
            var data = Wav.ReadMono(done, out int rate);
            // The returned samples carry no rate, so a file at another rate would play at the
            // wrong speed. It is refused, and the caller falls back to Blip.
            if (data == null || rate != R) { error = "unexpected sox output"; return null; }
            return Norm(data, 0.85f);
        }
        finally
        {
            // Runs on each return above. Deleting a file that was never made is no error, and an
            // IOException is ignored so that cleanup cannot discard a good result.
            try { File.Delete(raw); File.Delete(done); } catch (IOException) { }
        }
    }

    static bool Run(string exe, string[] args, out string? error)
    {
        error = null;
        var psi = new ProcessStartInfo(exe) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // ArgumentList passes each item as one argument, so paths with spaces and words such as
        // One! need no quoting.
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string err = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(20000)) { p.Kill(); error = exe + " timed out"; return false; }
        if (p.ExitCode != 0) { error = exe + ": " + err.Trim(); return false; }
        return true;
    }

    /// <summary>The fallback count-in: a voiced buzz through two vowel formants with a falling pitch, one per word.</summary>
    public static float[] Blip(string word, int voice)
    {
        // Two formant frequencies in hertz and a pitch offset in semitones. The word go has no
        // case of its own and takes the last row, which has the highest pitch.
        var (f1, f2, pitch) = word switch
        {
            "one" => (450.0, 900.0, 0.0),
            "two" => (320.0, 800.0, 2.0),
            "three" => (300.0, 2300.0, 4.0),
            _ => (600.0, 1100.0, 7.0),
        };
        // The word two with voice 1 gives 120 * 2^(2/12), about 135 Hz.
        double f0 = (voice == 1 ? 120 : 220) * Math.Pow(2, pitch / 12);
        var o = Buf(0.32);
        double ph = 0, y1a = 0, y1b = 0, y2a = 0, y2b = 0;
        // Pole radius of both resonators. Below 1 their ringing dies away; at 1 or above it would
        // not. 0.985 gives a band about 210 Hz wide.
        double r = 0.985;
        double c1 = 2 * r * Math.Cos(2 * Math.PI * f1 / R), c2 = 2 * r * Math.Cos(2 * Math.PI * f2 / R);
        for (int i = 0; i < o.Length; i++)
        {
            double t = i / (double)R;
            ph += f0 * (1 - 0.15 * t / 0.32) / R;
            // A pulse that is on for a tenth of each cycle plays the part of the vocal cords; its
            // pitch has dropped 15% by the end.
            double src = ph % 1 < 0.1 ? 1 : 0;
            // Each output depends on the two before it, so y1b must take the old y1a before y1a is
            // overwritten.
            double a = src + c1 * y1a - r * r * y1b; y1b = y1a; y1a = a;
            double b = src + c2 * y2a - r * r * y2b; y2b = y2a; y2a = b;
            double env = Math.Min(1, t / 0.01) * Math.Min(1, (0.32 - t) / 0.08);
            o[i] = (float)((a + 0.5 * b) * env);
        }
        return Norm(o, 0.8f);
    }
}
