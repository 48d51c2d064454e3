using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Vantrelle.Engine.Audio;
using RL = Raylib_cs.Raylib;

namespace Vantrelle.Engine.Raylib;

public sealed partial class RaylibHost
{
    partial void InitAudioBackend()
    {
        var system = Audio;
        var output = RaylibAudioOutput.TryOpen(out string reason);
        if (output == null) system.UseRealtimeNullOutput(reason);
        else system.SetOutput(output);
    }

    partial void ShutdownAudioBackend() => RaylibAudioOutput.CloseDevice();
}

/// <summary>
/// Raylib's audio stream fed from the mixer through a stream callback. The callback runs on miniaudio's own
/// thread: it only renders into the buffer it is given (no allocation, no raylib call); everything else happens on
/// the main thread.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    /// <summary>About 10 ms periods where the device allows.</summary>
    public const int PeriodFrames = SoftwareMixer.OutputRate / 100;

    static SoftwareMixer? s_mixer;
    static bool s_deviceOpen;
    Raylib_cs.AudioStream stream;
    bool streaming;

    public string Name => "raylib stream";
    public bool IsRealtime => true;

    public static RaylibAudioOutput? TryOpen(out string reason)
    {
        reason = "";
        if (!s_deviceOpen)
        {
            RL.InitAudioDevice();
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
