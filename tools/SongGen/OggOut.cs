using Vantrelle.Engine.Audio;
using Vantrelle.Tools.AudioEncoding;

namespace Vantrelle.Tools.SongGen;

/// <summary>
/// Songs to Ogg Vorbis files through the tools' encoder (it handles the lead-in the encoder library
/// swallows, the exact length and the quality limit) and back through the engine's decoder.
/// </summary>
public static class OggOut
{
    /// <summary>The encoder quality the songs are made at, on the encoder's own scale (0..0.55 is clean).</summary>
    public const float EncoderQuality = 0.4f;

    public static void Write(string path, float[] l, float[] r)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var inter = new float[l.Length * 2];
        for (int i = 0; i < l.Length; i++) { inter[2 * i] = l[i]; inter[2 * i + 1] = r[i]; }
        var clip = AudioClip.Create(Path.GetFileNameWithoutExtension(path), l.Length, 2, Synth.Rate);
        clip.SetData(inter, 0);
        byte[] bytes = OggVorbisFileEncoder.Instance.Encode(clip, EncoderQuality / OggVorbisFileEncoder.MaxEncoderQuality);
        string tmp = path + ".tmp";
        File.WriteAllBytes(tmp, bytes);
        File.Move(tmp, path, true);
    }

    /// <summary>Decodes a file into two channels and the interleaved samples; throws when it does not decode.</summary>
    public static (float[] l, float[] r, float[] interleaved, int rate) Read(string path)
    {
        var clip = OggVorbisCodec.Decode(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path), out string? error)
            ?? throw new InvalidDataException($"{path} does not decode: {error}");
        int n = clip.samples, ch = clip.channels;
        var inter = new float[n * ch];
        clip.GetData(inter, 0);
        var l = new float[n];
        var r = new float[n];
        for (int i = 0; i < n; i++)
        {
            l[i] = inter[i * ch];
            r[i] = inter[i * ch + (ch > 1 ? 1 : 0)];
        }
        return (l, r, inter, clip.frequency);
    }
}
