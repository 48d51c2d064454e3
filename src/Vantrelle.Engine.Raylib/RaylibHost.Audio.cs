using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;
using RL = Raylib_cs.Raylib;

namespace Vantrelle.Engine.Raylib;

/// <summary>
/// Raylib's audio stream fed from the mixer through a stream callback. The callback runs on miniaudio's own
/// thread: it only renders into the buffer it is given (no allocation, no raylib call); everything else happens on
/// the main thread.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    /// <summary>About 10 ms periods where the device allows.</summary>
    public const int PeriodFrames = SoftwareMixer.OutputRate / 100;

    // The sound device belongs to the process, not to a host: it is opened once and closed with the window.
    [KeptAcrossHosts] static SoftwareMixer? s_mixer;
    [KeptAcrossHosts] static bool s_deviceOpen;
    [KeptAcrossHosts] static int s_deviceBufferFrames;
    [KeptAcrossHosts] static int s_deviceRate;
    Raylib_cs.AudioStream stream;
    bool streaming;

    public string Name => "raylib stream";
    public bool IsRealtime => true;

    /// <summary>
    /// The device's whole buffer (periods × period size, as raylib reports it when it opens the device) at the
    /// output rate. Each callback tops that buffer up, so the frames rendered by the last callback come out about
    /// one buffer later. A sound server's own buffering behind the device is not visible from here.
    /// </summary>
    public int QueuedFrames => s_deviceBufferFrames;

    public static RaylibAudioOutput? TryOpen(out string reason)
    {
        reason = "";
        if (!s_deviceOpen)
        {
            // raylib reports the device's buffer only in its start-up lines: read them as it opens the device.
            RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Info);
            RL.SetTraceLogCallback(&OnDeviceLog);
            RL.InitAudioDevice();
            RL.SetTraceLogCallback(null);
            RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            s_deviceOpen = true;
        }
        if (!RL.IsAudioDeviceReady())
        {
            reason = "no sound device could be opened";
            return null;
        }
        return new RaylibAudioOutput();
    }

    public void Start(SoftwareMixer mixer)
    {
        Volatile.Write(ref s_mixer, mixer);
        RL.SetAudioStreamBufferSizeDefault(PeriodFrames);
        stream = RL.LoadAudioStream(SoftwareMixer.OutputRate, 32, SoftwareMixer.OutputChannels);
        if (!RL.IsAudioStreamValid(stream))
        {
            Vantrelle.Engine.Core.Debug.LogWarning("Audio: the raylib audio stream could not be created");
            return;
        }
        RL.SetAudioStreamCallback(stream, &Fill);
        RL.PlayAudioStream(stream);
        streaming = true;
    }

    /// <summary>Reads the device's rate and buffer from raylib's start-up lines; warnings still reach the console.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnDeviceLog(int level, sbyte* text, sbyte* args)
    {
        string line = Raylib_cs.Logging.GetLogMessage((nint)text, (nint)args);
        if (level >= (int)Raylib_cs.TraceLogLevel.Warning)
        {
            Console.WriteLine((level >= (int)Raylib_cs.TraceLogLevel.Error ? "ERROR: " : "WARNING: ") + line);
            return;
        }
        ReadDeviceLine(line, ref s_deviceRate, ref s_deviceBufferFrames);
    }

    /// <summary>
    /// One of raylib's device lines: "> Sample rate:   44100 -> 48000" gives the device's rate, "> Periods size:  3304"
    /// its buffer in device frames (turned into output frames once the rate is known).
    /// </summary>
    internal static void ReadDeviceLine(string line, ref int deviceRate, ref int bufferFrames)
    {
        string t = line.Trim();
        if (!t.StartsWith('>')) return;
        int colon = t.IndexOf(':');
        if (colon < 0) return;
        string key = t[1..colon].Trim();
        string value = t[(colon + 1)..].Trim();
        int arrow = value.LastIndexOf("->", StringComparison.Ordinal);
        if (arrow >= 0) value = value[(arrow + 2)..].Trim();
        if (!int.TryParse(value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n) || n <= 0) return;
        if (key == "Sample rate") deviceRate = n;
        else if (key == "Periods size")
            bufferFrames = (int)Math.Round(n * (double)SoftwareMixer.OutputRate / (deviceRate > 0 ? deviceRate : SoftwareMixer.OutputRate));
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Fill(void* buffer, uint frames)
    {
        var mixer = Volatile.Read(ref s_mixer);
        if (mixer == null)
        {
            new Span<float>(buffer, (int)frames * SoftwareMixer.OutputChannels).Clear();
            return;
        }
        mixer.Render((float*)buffer, (int)frames);
    }

    public void Advance(double unscaledDelta) { }

    public void Dispose()
    {
        Volatile.Write(ref s_mixer, null);
        if (!streaming) return;
        streaming = false;
        RL.StopAudioStream(stream);
        RL.UnloadAudioStream(stream);
    }

    public static void CloseDevice()
    {
        Volatile.Write(ref s_mixer, null);
        if (!s_deviceOpen) return;
        s_deviceOpen = false;
        RL.CloseAudioDevice();
    }
}
