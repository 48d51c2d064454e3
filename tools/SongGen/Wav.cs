using Vantrelle.Engine.Audio;

namespace Vantrelle.Tools.SongGen;

/// <summary>Mono sound files through the engine's WAV codec (16-bit PCM).</summary>
public static class Wav
{
    public static void Write(string path, float[] mono, int rate = Synth.Rate)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var clip = AudioClip.Create(Path.GetFileNameWithoutExtension(path), mono.Length, 1, rate);
        clip.SetData(mono, 0);
        File.WriteAllBytes(path, WavCodec.Encode16(clip));
    }

    /// <summary>Reads a WAV file into mono samples (channels averaged); null when it does not decode.</summary>
    public static float[]? ReadMono(string path, out int rate)
    {
        rate = 0;
        var clip = WavCodec.Decode(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path), out _);
        if (clip == null) return null;
        rate = clip.frequency;
        var inter = new float[clip.samples * clip.channels];
        clip.GetData(inter, 0);
        var mono = new float[clip.samples];
        for (int i = 0; i < mono.Length; i++)
        {
            float sum = 0;
            for (int c = 0; c < clip.channels; c++) sum += inter[i * clip.channels + c];
            mono[i] = sum / clip.channels;
        }
        return mono;
    }
}
