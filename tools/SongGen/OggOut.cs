using OggVorbisEncoder;

namespace Vantrelle.Tools.SongGen;

/// <summary>
/// Ogg Vorbis writing and reading back. The encoder swallows its first 1024 frames, so that much silence goes in
/// front; quality stays within 0..0.55 (higher garbles). The stream is written as the encoder pages it, never
/// trimmed afterwards (a hand-shortened last page made the decoder loop forever). The encoder keeps shared tables
/// and is not safe on several threads at once: each process encodes one file at a time.
/// </summary>
public static class OggOut
{
    public const int LeadIn = 1024;

    public static void Write(string path, float[] l, float[] r, float quality = 0.4f, int rate = Synth.Rate)
    {
        quality = Math.Clamp(quality, 0f, 0.55f);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string tmp = path + ".tmp";
        using (var fs = File.Create(tmp))
        {
            var info = VorbisInfo.InitVariableBitRate(2, rate, quality);
            var ogg = new OggStream(0x5A17 ^ Path.GetFileNameWithoutExtension(path).GetHashCode(StringComparison.Ordinal) & 0x7FFFFFFF);
            var comments = new Comments();
            comments.AddTag("ENCODER", "Vantrelle SongGen");
            ogg.PacketIn(HeaderPacketBuilder.BuildInfoPacket(info));
            ogg.PacketIn(HeaderPacketBuilder.BuildCommentsPacket(comments));
            ogg.PacketIn(HeaderPacketBuilder.BuildBooksPacket(info));
            while (ogg.PageOut(out var page, true)) { fs.Write(page.Header); fs.Write(page.Body); }
            var state = ProcessingState.Create(info);
            const int chunk = 4096;
            int total = l.Length + LeadIn;
            var buf = new[] { new float[chunk], new float[chunk] };
            for (int pos = 0; pos < total; pos += chunk)
            {
                int n = Math.Min(chunk, total - pos);
                for (int i = 0; i < n; i++)
                {
                    int src = pos + i - LeadIn;
                    buf[0][i] = src >= 0 ? l[src] : 0f;
                    buf[1][i] = src >= 0 ? r[src] : 0f;
                }
                state.WriteData(buf, n, 0);
                Drain(state, ogg, fs);
            }
            state.WriteEndOfStream();
            Drain(state, ogg, fs, force: true);
        }
        File.Move(tmp, path, true);
    }

    static void Drain(ProcessingState state, OggStream ogg, Stream fs, bool force = false)
    {
        while (!ogg.Finished && state.PacketOut(out var packet))
        {
            ogg.PacketIn(packet);
            while (ogg.PageOut(out var page, false)) { fs.Write(page.Header); fs.Write(page.Body); }
        }
        if (force) while (ogg.PageOut(out var page, true)) { fs.Write(page.Header); fs.Write(page.Body); }
    }

    /// <summary>Decodes a whole file in one forward pass (no seeking) into two channels.</summary>
    public static (float[] l, float[] r, int rate) Read(string path)
    {
        using var reader = new NVorbis.VorbisReader(path);
        int ch = reader.Channels;
        var l = new List<float>(1 << 22);
        var r = new List<float>(1 << 22);
        var buf = new float[4096 * ch];
        int got;
        while ((got = reader.ReadSamples(buf, 0, buf.Length)) > 0)
        {
            for (int i = 0; i + ch - 1 < got; i += ch)
            {
                l.Add(buf[i]);
                r.Add(ch > 1 ? buf[i + 1] : buf[i]);
            }
        }
        return (l.ToArray(), r.ToArray(), reader.SampleRate);
    }
}
