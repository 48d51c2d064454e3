using System.Diagnostics;
using System.Globalization;
using Vantrelle;
using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Raylib;

// The song clock against what comes out of the sound server: a click track plays through the chosen output (the
// PulseAudio stream or raylib's) on the game's song clock (a Conductor reading the music-analysis player) while parec records the sink's monitor. Each
// click found in the recording is placed on the stopwatch by the recording's own sample clock, and the clock's
// reading at that instant is compared with the click's place in the song.
// Usage: ClockReference <monitor source> [seconds] [pulse|raylib] [buffer frames] [request frames] (the last two: pulse)
var inv = CultureInfo.InvariantCulture;
string monitor = args.Length > 0 ? args[0] : "clock.monitor";
double seconds = args.Length > 1 ? double.Parse(args[1], inv) : 60;
string outputName = args.Length > 2 ? args[2] : "pulse";
const int Rate = SoftwareMixer.OutputRate;
const double ClickStart = 1.0, ClickEvery = 0.5;

// Recorder: every read is stamped with the stopwatch (frames so far, tick after the read).
var rec = new List<float>();
var stamps = new List<(long frames, long ticks)>();
var parec = Process.Start(new ProcessStartInfo("parec",
    $"--device={monitor} --rate={Rate} --channels=1 --format=float32le --latency={Environment.GetEnvironmentVariable("CLOCKREF_PAREC_BYTES") ?? "176"} --raw")
    { RedirectStandardOutput = true, UseShellExecute = false })!;
var reader = new Thread(() =>
{
    var s = parec.StandardOutput.BaseStream;
    var buf = new byte[4096];
    int carry = 0;
    while (true)
    {
        int n = s.Read(buf, carry, buf.Length - carry);
        if (n <= 0) break;
        long t = Stopwatch.GetTimestamp();
        n += carry;
        int whole = n / 4 * 4;
        lock (rec)
        {
            for (int i = 0; i < whole; i += 4) rec.Add(BitConverter.ToSingle(buf, i));
            stamps.Add((rec.Count, t));
        }
        carry = n - whole;
        Array.Copy(buf, whole, buf, 0, carry);
    }
}) { IsBackground = true, Priority = ThreadPriority.Highest };
reader.Start();

Vantrelle.Engine.Core.Debug.consoleOutput = false;
using var host = new HeadlessHost(seed: 1);
var system = host.Audio;
string reason = "";
IAudioOutput output = (outputName switch
{
    "pulse" => (IAudioOutput?)PulseAudioOutput.TryOpen(null, out reason,
        args.Length > 3 ? int.Parse(args[3], inv) : PulseAudioOutput.TargetFrames,
        args.Length > 4 ? int.Parse(args[4], inv) : PulseAudioOutput.RequestFrames),
    "raylib" => RaylibAudioOutput.TryOpen(out reason),
    _ => throw new ArgumentException($"unknown output {outputName}: pulse or raylib"),
}) ?? throw new InvalidOperationException(reason);
system.SetOutput(output);
var wait = Stopwatch.StartNew();
while (system.mixer.FramesRendered == 0 && wait.Elapsed.TotalSeconds < 10) Thread.Sleep(5);
Thread.Sleep(500);

// The click track: a 2 ms burst every half second from 1 s.
var data = new float[(int)(Rate * (seconds + 4))];
for (double c = ClickStart; c < seconds + 2; c += ClickEvery)
    for (int i = 0; i < Rate / 500; i++) data[(int)Math.Round(c * Rate) + i] = i % 8 < 4 ? 0.8f : -0.8f;
var clip = AudioClip.Create("clicks", data.Length, 1, Rate);
clip.SetData(data, 0);
var song = new GameObject("Song");
var source = song.AddComponent<AudioSource>();
source.playOnAwake = false;
song.AddComponent<MusicAnalysisPlayer>();
source.clip = clip;
var con = new GameObject("Conductor").AddComponent<Conductor>();
con.musicSource = source;
con.SetBpm(120);
host.Step(1 / 60f);
con.Play(0);

var frames = new List<(long ticks, double reading)>();
var latencies = new List<double>();
var rawOffsets = new List<double>();
var clock = Stopwatch.StartNew();
double last = 0;
for (int f = 0; clock.Elapsed.TotalSeconds < seconds + 1; f++)
{
    double due = (f + 1) / 60.0;
    while (clock.Elapsed.TotalSeconds < due) { if (due - clock.Elapsed.TotalSeconds > 0.002) Thread.Sleep(1); else Thread.SpinWait(100); }
    double now = clock.Elapsed.TotalSeconds;
    host.Step((float)(now - last));
    last = now;
    frames.Add((Stopwatch.GetTimestamp(), con.songPosition));
    latencies.Add(system.OutputLatency * 1000);
    if (output.TryReadPlayed(out var pr)) rawOffsets.Add((pr.playedFrames / Rate - pr.ticks * (1.0 / Stopwatch.Frequency)) * 1000);
}
Thread.Sleep(300);
parec.Kill();
reader.Join(1000);

float[] r; (long frames, long ticks)[] st;
lock (rec) { r = rec.ToArray(); st = stamps.ToArray(); }
double perTick = 1.0 / Stopwatch.Frequency;
// The recording's clock: a read's offset is its arrival less the samples before it; a sample came out no later
// than the earliest reads around it say. Per 5 s of recording the 2nd percentile of the offsets is taken (a late
// read does not move it), and the sample's time is that offset plus its place in the recording.
const int Window = Rate * 5;
var windowOffset = new double[r.Length / Window + 1];
for (int w = 0; w < windowOffset.Length; w++)
{
    var o = st.Where(x => x.frames / Window == w).Select(x => x.ticks * perTick - x.frames / (double)Rate).OrderBy(x => x).ToArray();
    windowOffset[w] = o.Length > 0 ? o[(int)(o.Length * 0.02)] : windowOffset[Math.Max(0, w - 1)];
}
// The same by the first sample of each burst: the sink hands its monitor a whole block when it renders it, a block
// it counts as played from that moment on, so the first sample of a burst comes out as it arrives and the last a
// block later. A burst is the reads that arrive within half a millisecond of each other.
var firstOffset = new double[windowOffset.Length];
{
    var byWindow = new List<double>[windowOffset.Length];
    for (int w = 0; w < byWindow.Length; w++) byWindow[w] = new List<double>();
    for (int k = 1; k < st.Length; k++)
    {
        if ((st[k].ticks - st[k - 1].ticks) * perTick < 0.0005) continue;
        long before = st[k - 1].frames;
        int w = (int)(before / Window);
        if (w < byWindow.Length) byWindow[w].Add(st[k].ticks * perTick - before / (double)Rate);
    }
    for (int w = 0; w < firstOffset.Length; w++)
    {
        var o = byWindow[w].OrderBy(x => x).ToArray();
        firstOffset[w] = o.Length > 0 ? o[o.Length / 10] : firstOffset[Math.Max(0, w - 1)];
    }
}
{
    // How the recording arrives: bursts (reads within half a millisecond), their length and spacing.
    var lengths = new List<long>(); var gaps = new List<double>();
    long startFrames = 0; double startT = st.Length > 0 ? st[0].ticks * perTick : 0;
    for (int k = 1; k < st.Length; k++)
        if ((st[k].ticks - st[k - 1].ticks) * perTick >= 0.0005)
        {
            lengths.Add(st[k - 1].frames - startFrames); gaps.Add(st[k].ticks * perTick - startT);
            startFrames = st[k - 1].frames; startT = st[k].ticks * perTick;
        }
    lengths.Sort(); gaps.Sort();
    if (lengths.Count > 0)
        Console.WriteLine($"  recording bursts: {lengths.Count}, median {lengths[lengths.Count / 2]} frames ({lengths[lengths.Count / 10]}-{lengths[lengths.Count * 9 / 10]}), every {gaps[gaps.Count / 2] * 1000:F1} ms");
}
// Between window centres the offset is interpolated: the sink's sample clock may run a little off the stopwatch.
// The first window (the sink waking up) and the last (cut short) are less sure: the line through their
// neighbours is extended over them instead.
int firstSure = windowOffset.Length > 3 ? 1 : 0, lastSure = windowOffset.Length > 3 ? windowOffset.Length - 2 : windowOffset.Length - 1;
double SampleTime(int i, double[] offsets)
{
    double w = i / (double)Window - 0.5;
    int a = Math.Clamp((int)Math.Floor(w), firstSure, Math.Max(firstSure, lastSure - 1));
    int b = Math.Min(a + 1, lastSure);
    double slope = b > a ? offsets[b] - offsets[a] : 0;
    return offsets[a] + slope * (w - a) + i / (double)Rate;
}
// Clicks: the first sample over 0.3 after at least 0.2 s below it.
var clicks = new List<double>();
var clicksByFirst = new List<double>();
int quiet = Rate;
for (int i = 0; i < r.Length; i++)
{
    if (Math.Abs(r[i]) > 0.3f)
    {
        if (quiet > Rate / 5) { clicks.Add(SampleTime(i, windowOffset)); clicksByFirst.Add(SampleTime(i, firstOffset)); }
        quiet = 0;
    }
    else quiet++;
}
double Reading(double t)
{
    int k = frames.FindIndex(x => x.ticks * perTick >= t);
    if (k <= 0) return double.NaN;
    var (ta, ra) = frames[k - 1]; var (tb, rb) = frames[k];
    double a = ta * perTick, b = tb * perTick;
    return ra + (rb - ra) * (t - a) / (b - a);
}
List<double> Errors(List<double> heard)
{
    var e = new List<double>();
    for (int k = 0; k < heard.Count; k++)
    {
        double reading = Reading(heard[k]);
        double click = ClickStart + k * ClickEvery;
        if (!double.IsNaN(reading) && click < seconds) e.Add((reading - click) * 1000);
    }
    return e;
}
var errors = Errors(clicks);
var errorsByFirst = Errors(clicksByFirst);
// Steps: how far each frame's reading moved beyond the stopwatch time that passed (ms).
double maxStep = 0, maxBack = 0;
int backward = 0;
for (int k = 1; k < frames.Count; k++)
{
    double dr = frames[k].reading - frames[k - 1].reading, dt = (frames[k].ticks - frames[k - 1].ticks) * perTick;
    if (frames[k - 1].reading <= 0.1) continue;
    maxStep = Math.Max(maxStep, Math.Abs(dr - dt) * 1000);
    if (dr < 0) { backward++; maxBack = Math.Max(maxBack, -dr * 1000); }
}
double mean = errors.Average();
var dev = errors.Select(e => Math.Abs(e - mean)).OrderBy(x => x).ToArray();
var abs = errors.Select(Math.Abs).OrderBy(x => x).ToArray();
double P99(double[] a) => a[Math.Min(a.Length - 1, (int)Math.Ceiling(a.Length * 0.99) - 1)];
double drift = errors.TakeLast(10).Average() - errors.Take(10).Average();
var lat = latencies.Skip(latencies.Count / 10).OrderBy(x => x).ToArray();
string granted = output is PulseAudioOutput pulse ? $", stream buffer granted {pulse.GrantedFrames} frames, sink latency {pulse.SinkLatency * 1000:F1} ms" : "";
Console.WriteLine($"{output.Name}: clock against the monitor recording, {errors.Count} clicks over {seconds:F0} s{granted}");
Console.WriteLine($"  output latency (rendered - heard): median {lat[lat.Length / 2]:F1} ms, 99th percentile {lat[Math.Min(lat.Length - 1, (int)(lat.Length * 0.99))]:F1} ms, range {lat[0]:F1} to {lat[^1]:F1} ms");
Console.WriteLine($"  error (clock - heard): mean {mean:F1} ms, p99 |error| {P99(abs):F1} ms, max |error| {abs[^1]:F1} ms");
{
    double m = errorsByFirst.Average();
    var a = errorsByFirst.Select(Math.Abs).OrderBy(x => x).ToArray();
    var d = errorsByFirst.Select(e => Math.Abs(e - m)).OrderBy(x => x).ToArray();
    Console.WriteLine($"  against each burst's first sample: mean {m:F1} ms, p99 |error| {P99(a):F1} ms, max |error| {a[^1]:F1} ms, p99 about the mean {P99(d):F1} ms");
}
Console.WriteLine($"  about the mean: p99 {P99(dev):F1} ms, max {dev[^1]:F1} ms; largest step {maxStep:F1} ms; drift {drift:F1} ms");
// The server running dry shows as its played position falling behind the stopwatch between two frames.
int dry = 0;
double dryMs = 0;
for (int k = 1; k < rawOffsets.Count; k++)
    if (rawOffsets[k] < rawOffsets[k - 1] - 1) { dry++; dryMs += rawOffsets[k - 1] - rawOffsets[k]; }
if (rawOffsets.Count > 0) Console.WriteLine($"  the server ran dry {dry} times ({dryMs:F0} ms in all, counted from its own reports)");
Console.WriteLine($"  backward steps: {backward}{(backward > 0 ? $" (largest {maxBack:F2} ms)" : "")}");
Console.WriteLine($"  recording: {r.Length} samples in {st.Length} reads; {clicks.Count} clicks found; its clock moved {(windowOffset[lastSure] - windowOffset[firstSure]) * 1000:F1} ms against the stopwatch");
host.Dispose();
RaylibAudioOutput.CloseDevice();
if (Environment.GetEnvironmentVariable("CLOCKREF_VERBOSE") == "1")
    Console.WriteLine("  errors (ms): " + string.Join(" ", errors.Select(e => e.ToString("F1", inv))));
if (Environment.GetEnvironmentVariable("CLOCKREF_VERBOSE") == "1" && rawOffsets.Count > 0)
    Console.WriteLine("  raw played offsets every 0.25 s (ms, less the first): " + string.Join(" ", rawOffsets.Where((_, i) => i % 15 == 0).Select(e => (e - rawOffsets[0]).ToString("F1", inv))));
