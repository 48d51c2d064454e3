using System.Buffers.Binary;
using System.Reflection;
using System.Runtime.Loader;
using OggVorbisEncoder;
using Vantrelle.Engine.Audio;

namespace Vantrelle.Tools.AudioEncoding;

/// <summary>
/// Clips to whole Ogg Vorbis files through OggVorbisEncoder, whose quirks are handled here: it drops the first half
/// long block it is given (1024 frames at 44.1 kHz) and cuts the end short, so the samples get that much silence in
/// front and some behind, and the last page's granule position is rewritten to the clip's exact length (decoders
/// trim the end to it); it garbles audio above its quality 0.55, so the quality 0..1 maps onto 0..0.55.
/// </summary>
public sealed class OggVorbisFileEncoder : IAudioEncoder
{
    const int EncoderTail = 4096;
    /// <summary>The encoder's highest quality that still encodes cleanly.</summary>
    public const float MaxEncoderQuality = 0.55f;
    static readonly object EncoderGate = new();

    public static readonly OggVorbisFileEncoder Instance = new();

    public string FileExtension => ".ogg";

    /// <summary>
    /// Encodes a clip into the bytes of a whole Ogg Vorbis file. <paramref name="quality"/> runs 0..1 (1 the best);
    /// the encoder is fed <paramref name="blockSize"/> frames at a time.
    /// </summary>
    public byte[] Encode(AudioClip clip, float quality) => Encode(clip, quality, 1024);

    public static byte[] Encode(AudioClip clip, float quality, int blockSize)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.samples == 0) throw new ArgumentException("the clip has no samples", nameof(clip));
        if (blockSize < 64) blockSize = 64;
        float q = float.IsFinite(quality) ? Math.Clamp(quality, 0f, 1f) * MaxEncoderQuality : MaxEncoderQuality;
        int ch = clip.channels, frames = clip.samples;
        var samples = new float[(long)frames * ch];
        clip.GetData(samples, 0);
        var output = new MemoryStream();
        int headerBytes;
        lock (EncoderGate)
        {
            // The encoder library edits its static set-up tables while it sets up an encode, so an encode after
            // one with other settings can crash or garble. Each encode gets a fresh copy of the library in its own
            // collectible load context.
            var context = new EncoderLoadContext();
            try
            {
                var api = new EncoderApi(context.LoadFromAssemblyPath(typeof(VorbisInfo).Assembly.Location));
                var info = api.InitVariableBitRate(ch, clip.frequency, q);
                // The encoder swallows half a long block at the start (1024 frames at 44.1 kHz, 512 at 22.05 kHz).
                var blockSizes = api.BlockSizes(info);
                int leadIn = blockSizes.Length > 1 ? blockSizes[1] / 2 : 1024;
                var planes = new float[ch][];
                for (int c = 0; c < ch; c++)
                {
                    var p = planes[c] = new float[leadIn + frames + EncoderTail];
                    for (int i = 0; i < frames; i++) p[leadIn + i] = samples[(long)i * ch + c];
                }
                var ogg = api.NewOggStream(StableSerial(clip.name));
                foreach (var header in api.HeaderPackets(info)) api.PacketIn(ogg, header);
                api.Flush(ogg, output, force: true);
                headerBytes = (int)output.Length;
                var state = api.CreateState(info);
                bool firstPageOut = false;
                int total = planes[0].Length;
                for (int at = 0; at <= total; at += blockSize)
                {
                    if (at == total) api.WriteEndOfStream(state);
                    else api.WriteData(state, planes, Math.Min(blockSize, total - at), at);
                    while (!api.Finished(ogg) && api.PacketOut(state) is { } packet)
                    {
                        api.PacketIn(ogg, packet);
                        // A page of its own for the first audio packet, so the page that ends the stream is never
                        // also the first audio page (NVorbis mishandles a first page that is trimmed).
                        api.Flush(ogg, output, force: !firstPageOut);
                        firstPageOut = true;
                    }
                    if (at == total) break;
                    if (at + blockSize > total) at = total - blockSize; // next round writes the end-of-stream
                }
                api.Flush(ogg, output, force: true);
            }
            finally
            {
                context.Unload();
            }
        }
        return TrimToLength(output.ToArray(), headerBytes, frames);
    }

    internal static int StableSerial(string name)
    {
        // The same clip always encodes to the same bytes.
        unchecked
        {
            int h = 17;
            foreach (char c in name ?? "") h = h * 31 + c;
            return h;
        }
    }

    /// <summary>
    /// Ends the stream at the exact number of frames: the first page that reaches past them gets that granule
    /// position and the end-of-stream flag, and the pages after it (silent padding) are dropped. Decoders trim the
    /// final page to its granule position, so the clip decodes to its true length.
    /// </summary>
    static byte[] TrimToLength(byte[] b, int headerBytes, long frames)
    {
        var pages = OggPages.Offsets(b);
        if (pages.Count == 0) return b;
        int keep = pages.Count - 1;
        for (int i = 0; i < pages.Count; i++)
        {
            if (pages[i] < headerBytes) continue;
            if (BinaryPrimitives.ReadInt64LittleEndian(b.AsSpan(pages[i] + 6, 8)) >= frames) { keep = i; break; }
        }
        int at = pages[keep];
        int segments = b[at + 26];
        int length = 27 + segments;
        for (int i = 0; i < segments; i++) length += b[at + 27 + i];
        var result = b.AsSpan(0, at + length).ToArray();
        BinaryPrimitives.WriteInt64LittleEndian(result.AsSpan(at + 6, 8), frames);
        result[at + 5] |= 0x04;
        BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(at + 22, 4), 0);
        BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(at + 22, 4), OggPages.Crc(result.AsSpan(at, length)));
        return result;
    }

    sealed class EncoderLoadContext : AssemblyLoadContext
    {
        public EncoderLoadContext() : base("ogg-encoder", isCollectible: true) { }
        protected override Assembly? Load(AssemblyName assemblyName) => null;
    }

    /// <summary>The few encoder calls, made through reflection on the copy loaded for one encode.</summary>
    sealed class EncoderApi
    {
        readonly Type info, oggStream, builder, comments, state, page, packet;

        public EncoderApi(Assembly a)
        {
            Type T(string n) => a.GetType("OggVorbisEncoder." + n, throwOnError: true)!;
            info = T("VorbisInfo"); oggStream = T("OggStream"); builder = T("HeaderPacketBuilder");
            comments = T("Comments"); state = T("ProcessingState"); page = T("OggPage"); packet = T("OggPacket");
        }

        static object? Call(Type t, object? target, string method, params object?[] args) =>
            t.GetMethod(method, BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance)!.Invoke(target, args);

        static object? Get(object target, string property) => target.GetType().GetProperty(property)!.GetValue(target);

        public object InitVariableBitRate(int channels, int rate, float quality) =>
            Call(info, null, "InitVariableBitRate", channels, rate, quality)!;

        public int[] BlockSizes(object vorbisInfo) => (int[])Get(Get(vorbisInfo, "CodecSetup")!, "BlockSizes")!;

        public object NewOggStream(int serial) => Activator.CreateInstance(oggStream, serial)!;

        public IEnumerable<object> HeaderPackets(object vorbisInfo)
        {
            yield return Call(builder, null, "BuildInfoPacket", vorbisInfo)!;
            yield return Call(builder, null, "BuildCommentsPacket", Activator.CreateInstance(comments))!;
            yield return Call(builder, null, "BuildBooksPacket", vorbisInfo)!;
        }

        public void PacketIn(object ogg, object oggPacket) => Call(oggStream, ogg, "PacketIn", oggPacket);
        public bool Finished(object ogg) => (bool)Get(ogg, "Finished")!;
        public object CreateState(object vorbisInfo) => Call(state, null, "Create", vorbisInfo)!;
        public void WriteData(object s, float[][] data, int length, int offset) => Call(state, s, "WriteData", data, length, offset);
        public void WriteEndOfStream(object s) => Call(state, s, "WriteEndOfStream");

        public object? PacketOut(object s)
        {
            var args = new object?[] { null };
            return (bool)Call(state, s, "PacketOut", args)! ? args[0] : null;
        }

        public void Flush(object ogg, Stream output, bool force)
        {
            var args = new object?[] { null, force };
            while ((bool)Call(oggStream, ogg, "PageOut", args)!)
            {
                var p = args[0]!;
                var header = (byte[])Get(p, "Header")!;
                var body = (byte[])Get(p, "Body")!;
                output.Write(header, 0, header.Length);
                output.Write(body, 0, body.Length);
                args[0] = null;
            }
        }
    }
}
