using System.Diagnostics;
using System.Runtime.InteropServices;
using Vantrelle.Engine.Audio;
using static Vantrelle.Engine.Raylib.PulseNative;

namespace Vantrelle.Engine.Raylib;

/// <summary>
/// The desktop's sound through libpulse: one playback stream asking for about 30 ms of buffering, fed by a thread
/// of its own that mixes small periods as the server makes room for them. The server's snapshots of the stream
/// (asked for every 10 ms) say which frame was playing when; the audio system reads the clock from those. When the server goes
/// away (or stops taking sound for a few seconds) the output reports a failure and the audio system moves to the
/// null output. No call here can block for long: connecting waits with a deadline, the thread only polls, and
/// shutting down joins with timeouts.
/// </summary>
public sealed unsafe class PulseAudioOutput : IAudioOutput
{
    const int FrameBytes = SoftwareMixer.OutputChannels * sizeof(float);
    /// <summary>
    /// What the stream asks to keep buffered in all, 30 ms (the server grants about 22.5): with 10 or 20 ms the
    /// feeding thread, late to run on a busy machine, let the stream run dry many times a minute.
    /// </summary>
    public const int TargetFrames = SoftwareMixer.OutputRate * 3 / 100;
    /// <summary>The server asks for more in pieces of this size (7.5 ms).</summary>
    public const int RequestFrames = TargetFrames / 4;
    const int ChunkFrames = 256;
    static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(2);
    static readonly TimeSpan JoinTimeout = TimeSpan.FromSeconds(1);
    /// <summary>A server that takes nothing for this long has stopped (a fresh server may wait about 2 s).</summary>
    const double StallSeconds = 4;

    nint loop, context, stream;
    bool loopStarted;
    Thread? thread;
    volatile bool running;
    volatile string? failure;
    long written;
    long baseFrames;
    nint pendingUpdate;
    long lastRequestTicks;
    long lastTimestamp;
    long sinkUsec;
    static readonly TimeSpan TimingInterval = TimeSpan.FromMilliseconds(10);
    long lastProgressTicks;
    long lastAdvanceTicks;
    readonly object readingGate = new();
    PlayedReading reading;
    bool hasReading;

    PulseAudioOutput() { }

    public string Name => "PulseAudio";
    public bool IsRealtime => true;
    public string? Failure => failure;
    /// <summary>The buffering the server granted (its target length), in frames.</summary>
    public int GrantedFrames { get; private set; }

    /// <summary>The sink's own latency in seconds, as of the server's last snapshot.</summary>
    public double SinkLatency => Volatile.Read(ref sinkUsec) / 1e6;

    /// <summary>Rendered frames the server has not played yet, as of its last latency report.</summary>
    public int QueuedFrames
    {
        get
        {
            lock (readingGate)
                return hasReading ? (int)Math.Clamp(Math.Ceiling(reading.writtenFrames - reading.playedFrames), 0, int.MaxValue) : 0;
        }
    }

    public bool TryReadPlayed(out PlayedReading reading)
    {
        lock (readingGate)
        {
            reading = this.reading;
            return hasReading;
        }
    }

    /// <summary>Connects to the desktop's sound server (PULSE_SERVER or the default); null, with the reason, if none answers.</summary>
    public static PulseAudioOutput? TryOpen(out string reason) => TryOpen(null, out reason);

    /// <summary>
    /// Connects to the named server (a libpulse server string; null for the default), asking for
    /// <paramref name="targetFrames"/> of buffering in all and requests of <paramref name="requestFrames"/>.
    /// </summary>
    public static PulseAudioOutput? TryOpen(string? server, out string reason, int targetFrames = TargetFrames, int requestFrames = RequestFrames)
    {
        var output = new PulseAudioOutput();
        try
        {
            if (output.Connect(server, Math.Max(64, targetFrames), Math.Clamp(requestFrames, 16, Math.Max(64, targetFrames)), out reason)) return output;
        }
        catch (DllNotFoundException)
        {
            reason = "libpulse is not installed";
        }
        catch (EntryPointNotFoundException e)
        {
            reason = $"libpulse is too old ({e.Message})";
        }
        output.Dispose();
        return null;
    }

    bool Connect(string? server, int targetFrames, int requestFrames, out string reason)
    {
        loop = MainloopNew();
        if (loop == 0)
        {
            reason = "libpulse could not make its main loop";
            return false;
        }
        context = ContextNew(MainloopGetApi(loop), "Vantrelle");
        // Never start a server of our own: where none runs, the next output is the right answer.
        if (context == 0 || ContextConnect(context, server, ContextNoAutospawn, 0) < 0)
        {
            reason = $"no PulseAudio server answered ({ContextError()})";
            return false;
        }
        if (MainloopStart(loop) < 0)
        {
            reason = "libpulse could not start its main loop";
            return false;
        }
        loopStarted = true;
        if (!WaitFor(() => ContextGetState(context), ContextReady, ContextFailed, ContextTerminated, "no PulseAudio server answered", out reason))
            return false;

        var streamFormat = new StreamFormat { format = SampleFloat32Le, rate = SoftwareMixer.OutputRate, channels = SoftwareMixer.OutputChannels };
        var attr = new BufferAttr
        {
            maxlength = uint.MaxValue,
            tlength = (uint)(targetFrames * FrameBytes),
            prebuf = (uint)(requestFrames * FrameBytes),
            minreq = (uint)(requestFrames * FrameBytes),
            fragsize = uint.MaxValue,
        };
        MainloopLock(loop);
        try
        {
            stream = StreamNew(context, "Vantrelle", streamFormat, 0);
            if (stream == 0 || StreamConnectPlayback(stream, 0, attr, StreamAdjustLatency, 0, 0) < 0)
            {
                reason = $"the PulseAudio server refused a playback stream ({ContextError()})";
                return false;
            }
        }
        finally
        {
            MainloopUnlock(loop);
        }
        if (!WaitFor(() => StreamGetState(stream), StreamReady, StreamFailed, StreamTerminated, "the PulseAudio server refused a playback stream", out reason))
            return false;
        MainloopLock(loop);
        try
        {
            nint granted = StreamGetBufferAttr(stream);
            if (granted != 0) GrantedFrames = (int)(Marshal.PtrToStructure<BufferAttr>(granted).tlength / FrameBytes);
        }
        finally
        {
            MainloopUnlock(loop);
        }
        return true;
    }

    /// <summary>Polls a state under the loop's lock until it is ready or has failed, or the deadline passes.</summary>
    bool WaitFor(Func<int> state, int ready, int failed, int terminated, string what, out string reason)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            int now;
            MainloopLock(loop);
            try { now = state(); }
            finally { MainloopUnlock(loop); }
            if (now == ready)
            {
                reason = "";
                return true;
            }
            if (now == failed || now == terminated)
            {
                reason = $"{what} ({LockedContextError()})";
                return false;
            }
            if (clock.Elapsed > ConnectTimeout)
            {
                reason = $"{what} within {ConnectTimeout.TotalSeconds:F0} s";
                return false;
            }
            Thread.Sleep(2);
        }
    }

    string ContextError() => context == 0 ? "no context" : ErrorText(ContextErrno(context));

    string LockedContextError()
    {
        MainloopLock(loop);
        try { return ContextError(); }
        finally { MainloopUnlock(loop); }
    }

    public void Start(SoftwareMixer mixer)
    {
        if (thread != null || stream == 0) return;
        running = true;
        Volatile.Write(ref lastProgressTicks, Stopwatch.GetTimestamp());
        thread = new Thread(() => Run(mixer)) { IsBackground = true, Name = "Vantrelle PulseAudio", Priority = ThreadPriority.Highest };
        thread.Start();
    }

    void Run(SoftwareMixer mixer)
    {
        // Stream byte 0 is the first frame this thread renders.
        baseFrames = mixer.FramesRendered;
        var buffer = new float[ChunkFrames * SoftwareMixer.OutputChannels];
        while (running)
        {
            int room;
            MainloopLock(loop);
            try
            {
                string? problem = StreamProblem();
                if (problem != null)
                {
                    failure = problem;
                    return;
                }
                nuint bytes = StreamWritableSize(stream);
                room = bytes == nuint.MaxValue ? 0 : (int)Math.Min((ulong)bytes / FrameBytes, int.MaxValue);
            }
            finally
            {
                MainloopUnlock(loop);
            }
            if (room > 0)
            {
                int frames = Math.Min(room, ChunkFrames);
                mixer.Render(buffer, frames);
                int result;
                MainloopLock(loop);
                try
                {
                    fixed (float* data = buffer) result = StreamWrite(stream, data, (nuint)(frames * FrameBytes), 0, 0, SeekRelative);
                    if (result < 0) failure = $"the PulseAudio server took no more sound ({ContextError()})";
                }
                finally
                {
                    MainloopUnlock(loop);
                }
                if (result < 0) return;
                written += frames;
                Volatile.Write(ref lastProgressTicks, Stopwatch.GetTimestamp());
                ReadTiming();
                continue;
            }
            ReadTiming();
            // The server asks for 7.5 ms at a time: looking every 2 ms answers in time and wakes the CPU half as often.
            Thread.Sleep(2);
        }
    }

    /// <summary>Why the stream can't go on, or null (caller holds the loop's lock).</summary>
    string? StreamProblem()
    {
        int c = ContextGetState(context);
        if (c is ContextFailed or ContextTerminated) return $"the PulseAudio server went away ({ContextError()})";
        int s = StreamGetState(stream);
        if (s is StreamFailed or StreamTerminated) return $"the PulseAudio stream ended ({ContextError()})";
        return null;
    }

    /// <summary>
    /// Asks the server for a fresh snapshot of the stream now and then, and turns each new one into a reading:
    /// the frame at the server's read index less its sink's latency was playing when the snapshot was taken. The
    /// raw snapshots are used rather than libpulse's interpolated latency, whose estimate of the rate wanders.
    /// </summary>
    void ReadTiming()
    {
        long now = Stopwatch.GetTimestamp();
        TimingInfo info;
        MainloopLock(loop);
        try
        {
            if (pendingUpdate != 0 && OperationGetState(pendingUpdate) != OperationRunning)
            {
                OperationUnref(pendingUpdate);
                pendingUpdate = 0;
            }
            if (pendingUpdate == 0 && Stopwatch.GetElapsedTime(lastRequestTicks, now) >= TimingInterval)
            {
                pendingUpdate = StreamUpdateTimingInfo(stream, 0, 0);
                lastRequestTicks = now;
            }
            nint p = StreamGetTimingInfo(stream);
            if (p == 0) return;
            info = Marshal.PtrToStructure<TimingInfo>(p);
        }
        finally
        {
            MainloopUnlock(loop);
        }
        if (info.readIndexCorrupt != 0) return;
        long stamp = info.timestampSeconds * 1_000_000 + info.timestampMicroseconds;
        if (stamp == lastTimestamp) return;
        lastTimestamp = stamp;
        Volatile.Write(ref sinkUsec, (long)info.sinkUsec);
        // The snapshot is stamped on the system clock: place it on the stopwatch by its age.
        long ticks = Stopwatch.GetTimestamp();
        double ageUs = (DateTime.UtcNow - DateTime.UnixEpoch).Ticks / 10.0 - stamp;
        ticks -= (long)(ageUs * Stopwatch.Frequency / 1e6);
        double played = baseFrames + info.readIndex / (double)FrameBytes - info.sinkUsec * (SoftwareMixer.OutputRate / 1e6);
        lock (readingGate)
        {
            reading = new PlayedReading(played, baseFrames + written, ticks);
            hasReading = true;
        }
    }

    /// <summary>Notices a server that has stopped taking sound (a hung server never reports an error).</summary>
    public void Advance(double unscaledDelta)
    {
        long now = Stopwatch.GetTimestamp();
        // Only while the game itself runs steadily: after the whole process was stopped, the thread needs a moment.
        bool steady = lastAdvanceTicks != 0 && Stopwatch.GetElapsedTime(lastAdvanceTicks, now).TotalSeconds < 0.5;
        lastAdvanceTicks = now;
        if (failure != null || !running || !steady) return;
        if (Stopwatch.GetElapsedTime(Volatile.Read(ref lastProgressTicks), now).TotalSeconds > StallSeconds)
            failure = $"the PulseAudio server took no sound for {StallSeconds:F0} s";
    }

    public void Dispose()
    {
        running = false;
        if (thread != null && !thread.Join(JoinTimeout))
            return; // stuck inside libpulse: leave its handles alone rather than free them under it
        thread = null;
        if (loop == 0) return;
        // Tearing down talks to the server one last time: give it a bounded wait on a thread of its own.
        var teardown = new Thread(FreeNative) { IsBackground = true, Name = "Vantrelle PulseAudio close" };
        teardown.Start();
        teardown.Join(JoinTimeout);
    }

    void FreeNative()
    {
        nint l = Interlocked.Exchange(ref loop, 0);
        if (l == 0) return;
        MainloopLock(l);
        if (pendingUpdate != 0)
        {
            OperationUnref(pendingUpdate);
            pendingUpdate = 0;
        }
        if (stream != 0)
        {
            _ = StreamDisconnect(stream); // the stream goes either way
            StreamUnref(stream);
            stream = 0;
        }
        if (context != 0)
        {
            ContextDisconnect(context);
            ContextUnref(context);
            context = 0;
        }
        MainloopUnlock(l);
        if (loopStarted) MainloopStop(l);
        MainloopFree(l);
    }
}
