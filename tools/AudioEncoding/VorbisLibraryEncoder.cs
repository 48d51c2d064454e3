/*
 * Turns an audio clip into the bytes of an Ogg Vorbis file by calling native encoder libraries
 * through function pointers, or passes the clip to the managed encoder when they can't be used.
 * Encode checks its input and asks Probe for the entry-point table, which is looked up once per
 * instance under a lock and then reused. EncodeWith does the native work in a fixed order: set up
 * the states, write the header packets, feed blocks of samples, signal the end, then clear
 * everything. After each block Drain moves finished packets into the Ogg stream and full pages
 * into the output. Each encode has its own native memory, so encodes on one instance share only
 * the table.
 */
using System.Runtime.InteropServices;
using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;

namespace Vantrelle.Tools.AudioEncoding;

/// <summary>
/// Clips to whole Ogg Vorbis files through the system's reference encoder (libvorbisenc, libvorbis and libogg,
/// loaded at the first encode). Quality 0..1 is the library's own scale, 1 its best. Where the libraries are not
/// installed the managed <see cref="OggVorbisFileEncoder"/> stands in at its best clean quality, with one warning.
/// The clip is fed in blocks of <see cref="BlockFrames"/> frames.
/// </summary>
public sealed unsafe class VorbisLibraryEncoder : IAudioEncoder
{
    /// <summary>
    /// Also the block size passed to the managed encoder, so a change here affects both paths.
    /// </summary>
    public const int BlockFrames = 1024;

    // The library states are only ever handed back to the library by pointer, so each gets a zeroed block far
    // larger than the library needs rather than a copy of its layout.
    const int StateBytes = 16 * 1024;

    /// <summary>
    /// Position matters: Probe hands the loaded handles to Api in this order.
    /// </summary>
    readonly string[] libraryNames;
    readonly object gate = new();
    Api? api;
    /// <summary>
    /// Tells "not tried yet" from "tried and failed", since api is null in both cases. Both fields
    /// are read and written under gate.
    /// </summary>
    bool probed;

    /// <param name="libraries">The encoder, codec and container libraries, in that order (the system's by default).</param>
    public VorbisLibraryEncoder(params string[] libraries)
    {
        // Any count other than three, including none, selects the default names.
        libraryNames = libraries.Length == 3 ? libraries : new[] { "libvorbisenc.so.2", "libvorbis.so.0", "libogg.so.0" };
    }

    public string FileExtension => ".ogg";

    /// <summary>True when the system's libraries were found (probes them on first use).</summary>
    public bool UsesLibrary => Probe() != null;

    public byte[] Encode(AudioClip clip, float quality)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.samples == 0) throw new ArgumentException("the clip has no samples", nameof(clip));
        // Out-of-range values are clamped (1.7 becomes 1, -0.2 becomes 0), while NaN and the
        // infinities become 1.
        float q = float.IsFinite(quality) ? Math.Clamp(quality, 0f, 1f) : 1f;
        var library = Probe();
        // The requested quality is not used here: 1 is passed, which the managed encoder maps to
        // its own 0.55.
        if (library == null) return OggVorbisFileEncoder.Encode(clip, 1f, BlockFrames);
        return EncodeWith(library, clip, q);
    }

    Api? Probe()
    {
        lock (gate)
        {
            if (probed) return api;
            // Set before loading is attempted, so a failure is remembered too: later calls return
            // null without a new search or a second warning.
            probed = true;
            var handles = new List<IntPtr>();
            foreach (string name in libraryNames)
            {
                if (NativeLibrary.TryLoad(name, out var handle)) { handles.Add(handle); continue; }
                Debug.LogWarning($"Ogg encoder: {name} is not installed; the managed encoder stands in at its best clean quality " +
                                 $"({OggVorbisFileEncoder.MaxEncoderQuality} of its scale)");
                // Releases the libraries loaded before the missing one; a partial set is of no
                // use.
                foreach (var h in handles) NativeLibrary.Free(h);
                return null;
            }
            try
            {
                // If an export is missing the constructor throws before the assignment, so api
                // stays null. On success the handles are not freed, because the table's pointers
                // lead into the loaded code.
                api = new Api(handles[0], handles[1], handles[2]);
            }
            catch (EntryPointNotFoundException e)
            {
                Debug.LogWarning($"Ogg encoder: the installed libraries lack {e.Message}; the managed encoder stands in");
                foreach (var h in handles) NativeLibrary.Free(h);
            }
            return api;
        }
    }

    static byte[] EncodeWith(Api f, AudioClip clip, float quality)
    {
        int channels = clip.channels;
        var samples = new float[(long)clip.samples * channels];
        clip.GetData(samples, 0);
        // Only a starting capacity; the stream grows if needed. One second of 44.1 kHz stereo is
        // 88200 floats, giving 22050 + 8192 = 30242 bytes.
        var output = new MemoryStream(samples.Length / 4 + 8192);

        // One allocation holds five states, three packets and a page: 5 * 16384 + 3 * 256 + 256 =
        // 82944 bytes. The pointers below carve it up in that order, so the size and the offsets
        // must change together.
        byte* memory = (byte*)NativeMemory.AllocZeroed(StateBytes * 5 + 3 * PacketBytes + PageBytes);
        byte* info = memory, comment = memory + StateBytes, dsp = memory + 2 * StateBytes,
            block = memory + 3 * StateBytes, stream = memory + 4 * StateBytes;
        byte* packet = memory + 5 * StateBytes, packet2 = packet + PacketBytes, packet3 = packet2 + PacketBytes;
        var page = (OggPage*)(packet3 + PacketBytes);
        // Record which set-up steps were reached, so the finally block clears only those states.
        bool dspReady = false, blockReady = false, streamReady = false;
        try
        {
            f.vorbis_info_init(info);
            // Must follow vorbis_info_init and precede vorbis_analysis_init, which reads the
            // settings stored in info.
            int status = f.vorbis_encode_init_vbr(info, channels, clip.frequency, quality);
            if (status != 0)
                throw new InvalidOperationException($"the encoder refused {channels} channels at {clip.frequency} Hz, quality {quality} (code {status})");
            f.vorbis_comment_init(comment);
            if (f.vorbis_analysis_init(dsp, info) != 0) throw new InvalidOperationException("the encoder could not start");
            dspReady = true;
            f.vorbis_block_init(dsp, block);
            blockReady = true;
            f.ogg_stream_init(stream, OggVorbisFileEncoder.StableSerial(clip.name));
            streamReady = true;

            // Fills the identification, comment and codebook packets, which a Vorbis stream must
            // carry in this order ahead of any audio.
            f.vorbis_analysis_headerout(dsp, comment, packet, packet2, packet3);
            f.ogg_stream_packetin(stream, packet);
            f.ogg_stream_packetin(stream, packet2);
            f.ogg_stream_packetin(stream, packet3);
            // The headers end on a page of their own, as players expect.
            while (f.ogg_stream_flush(stream, (byte*)page) != 0) WritePage(output, page);

            int frames = clip.samples;
            // The last block may be short: 2500 frames go in as 1024, 1024 and 452.
            for (int at = 0; at < frames; at += BlockFrames)
            {
                int n = Math.Min(BlockFrames, frames - at);
                // The library owns this buffer, one plane per channel, and it may move between
                // blocks, so it is requested again each time.
                float** buffer = f.vorbis_analysis_buffer(dsp, n);
                for (int c = 0; c < channels; c++)
                {
                    float* plane = buffer[c];
                    // Splits interleaved samples into planes. In stereo, at = 1024, i = 3, c = 1
                    // reads index 1027 * 2 + 1 = 2055.
                    for (int i = 0; i < n; i++) plane[i] = samples[(long)(at + i) * channels + c];
                }
                f.vorbis_analysis_wrote(dsp, n);
                Drain(f, dsp, block, stream, packet, page, output);
            }
            // Zero frames marks the end of the input, which lets the library release its last
            // blocks; the Drain after it collects them.
            f.vorbis_analysis_wrote(dsp, 0);
            Drain(f, dsp, block, stream, packet, page, output);
            while (f.ogg_stream_flush(stream, (byte*)page) != 0) WritePage(output, page);
        }
        finally
        {
            // Runs on failure as well, in reverse order of set-up: the block and dsp states refer
            // to earlier ones, so info is cleared last. The memory holding them all is freed only
            // after that. If the settings were refused, vorbis_comment_clear sees the zeroed
            // block.
            if (streamReady) f.ogg_stream_clear(stream);
            if (blockReady) f.vorbis_block_clear(block);
            if (dspReady) f.vorbis_dsp_clear(dsp);
            f.vorbis_comment_clear(comment);
            f.vorbis_info_clear(info);
            NativeMemory.Free(memory);
        }
        return output.ToArray();
    }

    /// <summary>
    /// Pulls out all that the encoder can deliver so far. A block may yield no packet yet, and a
    /// packet may not fill a page; what remains stays in the native states for a later call or the
    /// closing flush. The packet and page memory is reused on each turn.
    /// </summary>
    static void Drain(Api f, byte* dsp, byte* block, byte* stream, byte* packet, OggPage* page, MemoryStream output)
    {
        while (f.vorbis_analysis_blockout(dsp, block) == 1)
        {
            // No packet is taken here: the block goes through the library's bitrate management,
            // and vorbis_bitrate_flushpacket delivers the packets.
            f.vorbis_analysis(block, null);
            f.vorbis_bitrate_addblock(block);
            while (f.vorbis_bitrate_flushpacket(dsp, packet) != 0)
            {
                f.ogg_stream_packetin(stream, packet);
                while (f.ogg_stream_pageout(stream, (byte*)page) != 0) WritePage(output, page);
            }
        }
    }

    /// <summary>
    /// Copies the page at once, header then body, because its pointers lead into stream memory that
    /// later calls reuse. A length beyond int range throws instead of being cut.
    /// </summary>
    static void WritePage(MemoryStream output, OggPage* page)
    {
        output.Write(new ReadOnlySpan<byte>(page->header, checked((int)page->headerLength)));
        output.Write(new ReadOnlySpan<byte>(page->body, checked((int)page->bodyLength)));
    }

    // A packet is handed from the encoder to the stream by pointer only; a page is read here, so its four public
    // fields (two pointers with their lengths) are laid out as the container library documents them.
    const int PacketBytes = 256;
    const int PageBytes = 256;

    /// <summary>
    /// Filled in by native code, so field order and widths are part of the contract; it must also
    /// fit within PageBytes.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct OggPage
    {
        public byte* header;
        public nint headerLength;
        public byte* body;
        public nint bodyLength;
    }

    /// <summary>The library entry points, looked up once.</summary>
    sealed class Api
    {
        /// <summary>
        /// Grouped by signature. Nothing checks these types against the native functions, so a
        /// wrong parameter or return type would compile and then corrupt the call.
        /// </summary>
        public readonly delegate* unmanaged[Cdecl]<byte*, void> vorbis_info_init, vorbis_info_clear, vorbis_comment_init, vorbis_comment_clear;
        public readonly delegate* unmanaged[Cdecl]<byte*, int, int, float, int> vorbis_encode_init_vbr;
        public readonly delegate* unmanaged[Cdecl]<byte*, byte*, int> vorbis_analysis_init, vorbis_block_init, vorbis_analysis_blockout,
            vorbis_bitrate_flushpacket, vorbis_analysis, ogg_stream_packetin, ogg_stream_pageout, ogg_stream_flush;
        public readonly delegate* unmanaged[Cdecl]<byte*, int> vorbis_block_clear, vorbis_bitrate_addblock, ogg_stream_clear;
        public readonly delegate* unmanaged[Cdecl]<byte*, void> vorbis_dsp_clear;
        public readonly delegate* unmanaged[Cdecl]<byte*, byte*, byte*, byte*, byte*, int> vorbis_analysis_headerout;
        public readonly delegate* unmanaged[Cdecl]<byte*, int, float**> vorbis_analysis_buffer;
        public readonly delegate* unmanaged[Cdecl]<byte*, int, int> vorbis_analysis_wrote, ogg_stream_init;

        /// <summary>
        /// Only the set-up call comes from enc; the ogg_ functions come from ogg and the rest from
        /// vorbis.
        /// </summary>
        public Api(IntPtr enc, IntPtr vorbis, IntPtr ogg)
        {
            // The exception's message is just the export's name, which Probe places in its
            // warning.
            static IntPtr Get(IntPtr lib, string name) =>
                NativeLibrary.TryGetExport(lib, name, out var p) ? p : throw new EntryPointNotFoundException(name);
            vorbis_encode_init_vbr = (delegate* unmanaged[Cdecl]<byte*, int, int, float, int>)Get(enc, "vorbis_encode_init_vbr");
            vorbis_info_init = (delegate* unmanaged[Cdecl]<byte*, void>)Get(vorbis, "vorbis_info_init");
            vorbis_info_clear = (delegate* unmanaged[Cdecl]<byte*, void>)Get(vorbis, "vorbis_info_clear");
            vorbis_comment_init = (delegate* unmanaged[Cdecl]<byte*, void>)Get(vorbis, "vorbis_comment_init");
            vorbis_comment_clear = (delegate* unmanaged[Cdecl]<byte*, void>)Get(vorbis, "vorbis_comment_clear");
            vorbis_analysis_init = (delegate* unmanaged[Cdecl]<byte*, byte*, int>)Get(vorbis, "vorbis_analysis_init");
            vorbis_block_init = (delegate* unmanaged[Cdecl]<byte*, byte*, int>)Get(vorbis, "vorbis_block_init");
            vorbis_analysis_blockout = (delegate* unmanaged[Cdecl]<byte*, byte*, int>)Get(vorbis, "vorbis_analysis_blockout");
            vorbis_bitrate_flushpacket = (delegate* unmanaged[Cdecl]<byte*, byte*, int>)Get(vorbis, "vorbis_bitrate_flushpacket");
            vorbis_analysis = (delegate* unmanaged[Cdecl]<byte*, byte*, int>)Get(vorbis, "vorbis_analysis");
            vorbis_block_clear = (delegate* unmanaged[Cdecl]<byte*, int>)Get(vorbis, "vorbis_block_clear");
            vorbis_bitrate_addblock = (delegate* unmanaged[Cdecl]<byte*, int>)Get(vorbis, "vorbis_bitrate_addblock");
            vorbis_dsp_clear = (delegate* unmanaged[Cdecl]<byte*, void>)Get(vorbis, "vorbis_dsp_clear");
            vorbis_analysis_headerout = (delegate* unmanaged[Cdecl]<byte*, byte*, byte*, byte*, byte*, int>)Get(vorbis, "vorbis_analysis_headerout");
            vorbis_analysis_buffer = (delegate* unmanaged[Cdecl]<byte*, int, float**>)Get(vorbis, "vorbis_analysis_buffer");
            vorbis_analysis_wrote = (delegate* unmanaged[Cdecl]<byte*, int, int>)Get(vorbis, "vorbis_analysis_wrote");
            ogg_stream_init = (delegate* unmanaged[Cdecl]<byte*, int, int>)Get(ogg, "ogg_stream_init");
            ogg_stream_packetin = (delegate* unmanaged[Cdecl]<byte*, byte*, int>)Get(ogg, "ogg_stream_packetin");
            ogg_stream_pageout = (delegate* unmanaged[Cdecl]<byte*, byte*, int>)Get(ogg, "ogg_stream_pageout");
            ogg_stream_flush = (delegate* unmanaged[Cdecl]<byte*, byte*, int>)Get(ogg, "ogg_stream_flush");
            ogg_stream_clear = (delegate* unmanaged[Cdecl]<byte*, int>)Get(ogg, "ogg_stream_clear");
        }
    }
}
