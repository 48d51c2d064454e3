namespace Vantrelle.Tools.SongGen;

/// <summary>16-bit PCM WAV reading and writing (mono or stereo).</summary>
public static class Wav
{
    public static void Write(string path, float[] mono, int rate = Synth.Rate)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var w = new BinaryWriter(File.Create(path));
        int bytes = mono.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        foreach (float v in mono) w.Write((short)Math.Round(Math.Clamp(v, -1f, 1f) * 32767));
    }

    /// <summary>Reads a 16-bit PCM file into mono floats (channels averaged); null when the file is not that form.</summary>
    public static float[]? ReadMono(string path, out int rate)
    {
        rate = 0;
        var b = File.ReadAllBytes(path);
        if (b.Length < 44 || b[0] != 'R' || b[8] != 'W') return null;
        int pos = 12, channels = 1, bits = 16;
        while (pos + 8 <= b.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
            int size = BitConverter.ToInt32(b, pos + 4);
            if (id == "fmt ")
            {
                channels = BitConverter.ToInt16(b, pos + 10);
                rate = BitConverter.ToInt32(b, pos + 12);
                bits = BitConverter.ToInt16(b, pos + 22);
            }
            else if (id == "data")
            {
                if (bits != 16) return null;
                int frames = Math.Min(size, b.Length - pos - 8) / (2 * channels);
                var o = new float[frames];
                for (int i = 0; i < frames; i++)
                {
                    float sum = 0;
                    for (int c = 0; c < channels; c++) sum += BitConverter.ToInt16(b, pos + 8 + (i * channels + c) * 2) / 32768f;
                    o[i] = sum / channels;
                }
                return o;
            }
            pos += 8 + size + (size & 1);
        }
        return null;
    }
}
