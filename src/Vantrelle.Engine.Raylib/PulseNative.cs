/*
 * Binds the libpulse C functions, constants and struct layouts that PulseAudioOutput drives,
 * passing native objects around as nint handles with 0 for none. The caller makes a loop, makes a
 * context from that loop's API and connects it, starts the loop, then creates the stream once the
 * context is ready. Callback arguments are passed as 0, so progress is learned by polling the
 * state getters. Teardown runs the other way: stream, context, then loop.
 */
using System.Runtime.InteropServices;

namespace Vantrelle.Engine.Raylib;

/// <summary>
/// The few libpulse calls the desktop output needs: a threaded main loop, a context and one playback stream.
/// Every call on the context or the stream is made holding the main loop's lock; nothing here takes a callback,
/// so no managed code ever runs on libpulse's thread.
/// </summary>
internal static partial class PulseNative
{
    const string Lib = "libpulse.so.0";

    /// <summary>
    /// These numbers must equal libpulse's own enum and flag values: they cross the boundary as
    /// plain ints, so a wrong one compiles and fails only at run time.
    /// </summary>
    public const int ContextNoAutospawn = 1;
    public const int ContextReady = 4, ContextFailed = 5, ContextTerminated = 6;
    public const int StreamReady = 2, StreamFailed = 3, StreamTerminated = 4;
    public const int SampleFloat32Le = 5;
    /// <summary>
    /// Has the server adjust the sink's latency too, so that tlength covers the whole path rather
    /// than the stream's buffer alone.
    /// </summary>
    public const int StreamAdjustLatency = 0x2000;
    public const int SeekRelative = 0;
    /// <summary>
    /// ReadTiming releases its pending operation on any other state, so a cancelled update is
    /// cleared like a finished one.
    /// </summary>
    public const int OperationRunning = 0;

    [StructLayout(LayoutKind.Sequential)]
    public struct StreamFormat
    {
        public int format;
        public uint rate;
        public byte channels;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct BufferAttr
    {
        /// <summary>
        /// Sizes are in bytes, so callers multiply frames by FrameBytes; uint.MaxValue leaves a
        /// field to the server.
        /// </summary>
        public uint maxlength, tlength, prebuf, minreq, fragsize;
    }

    /// <summary>The server's snapshot of a stream: its indices and its sink's latency at the time stamped.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct TimingInfo
    {
        public long timestampSeconds, timestampMicroseconds; // the system clock (gettimeofday) when it was current
        /// <summary>
        /// Field order and widths must match the C struct: this int sits at offset 16, and
        /// sequential layout pads 4 bytes so that sinkUsec starts at 24.
        /// </summary>
        public int synchronizedClocks;
        public ulong sinkUsec, sourceUsec, transportUsec;
        public int playing;
        public int writeIndexCorrupt;
        public long writeIndex;
        public int readIndexCorrupt;
        /// <summary>
        /// Counted in bytes; ReadTiming divides by FrameBytes, and skips the snapshot when
        /// readIndexCorrupt is nonzero.
        /// </summary>
        public long readIndex;
        public ulong configuredSinkUsec, configuredSourceUsec;
        public long sinceUnderrun;
    }

    [LibraryImport(Lib, EntryPoint = "pa_threaded_mainloop_new")] public static partial nint MainloopNew();
    [LibraryImport(Lib, EntryPoint = "pa_threaded_mainloop_free")] public static partial void MainloopFree(nint m);
    [LibraryImport(Lib, EntryPoint = "pa_threaded_mainloop_start")] public static partial int MainloopStart(nint m);
    /// <summary>
    /// Waits for the loop's thread to end, so the lock must be released first, as FreeNative does.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "pa_threaded_mainloop_stop")] public static partial void MainloopStop(nint m);
    [LibraryImport(Lib, EntryPoint = "pa_threaded_mainloop_lock")] public static partial void MainloopLock(nint m);
    [LibraryImport(Lib, EntryPoint = "pa_threaded_mainloop_unlock")] public static partial void MainloopUnlock(nint m);
    [LibraryImport(Lib, EntryPoint = "pa_threaded_mainloop_get_api")] public static partial nint MainloopGetApi(nint m);

    [LibraryImport(Lib, EntryPoint = "pa_context_new", StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint ContextNew(nint api, string name);
    [LibraryImport(Lib, EntryPoint = "pa_context_connect", StringMarshalling = StringMarshalling.Utf8)]
    public static partial int ContextConnect(nint c, string? server, int flags, nint spawnApi);
    [LibraryImport(Lib, EntryPoint = "pa_context_disconnect")] public static partial void ContextDisconnect(nint c);
    [LibraryImport(Lib, EntryPoint = "pa_context_unref")] public static partial void ContextUnref(nint c);
    [LibraryImport(Lib, EntryPoint = "pa_context_get_state")] public static partial int ContextGetState(nint c);
    [LibraryImport(Lib, EntryPoint = "pa_context_errno")] public static partial int ContextErrno(nint c);
    /// <summary>
    /// Returned as a pointer because libpulse owns the text; a string return would have the
    /// marshaller free it.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "pa_strerror")] public static partial nint StrError(int error);

    [LibraryImport(Lib, EntryPoint = "pa_stream_new", StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint StreamNew(nint c, string name, in StreamFormat streamFormat, nint channelMap);
    [LibraryImport(Lib, EntryPoint = "pa_stream_connect_playback")]
    public static partial int StreamConnectPlayback(nint s, nint device, in BufferAttr attr, int flags, nint volume, nint syncStream);
    [LibraryImport(Lib, EntryPoint = "pa_stream_get_state")] public static partial int StreamGetState(nint s);
    /// <summary>
    /// Gives bytes, or nuint.MaxValue on error, which Run counts as no room.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "pa_stream_writable_size")] public static partial nuint StreamWritableSize(nint s);
    /// <summary>
    /// With freeCallback 0 libpulse copies the data before returning, so the caller's buffer need
    /// be pinned only for the call.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "pa_stream_write")]
    public static unsafe partial int StreamWrite(nint s, void* data, nuint bytes, nint freeCallback, long offset, int seek);
    /// <summary>
    /// The returned operation is a reference the caller must release with OperationUnref.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "pa_stream_update_timing_info")]
    public static partial nint StreamUpdateTimingInfo(nint s, nint callback, nint userdata);
    /// <summary>
    /// Points into memory the stream owns, 0 before the first snapshot arrives; copy it out under
    /// the lock.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "pa_stream_get_timing_info")] public static partial nint StreamGetTimingInfo(nint s);
    [LibraryImport(Lib, EntryPoint = "pa_operation_get_state")] public static partial int OperationGetState(nint o);
    [LibraryImport(Lib, EntryPoint = "pa_operation_unref")] public static partial void OperationUnref(nint o);
    [LibraryImport(Lib, EntryPoint = "pa_stream_get_buffer_attr")] public static partial nint StreamGetBufferAttr(nint s);
    [LibraryImport(Lib, EntryPoint = "pa_stream_disconnect")] public static partial int StreamDisconnect(nint s);
    [LibraryImport(Lib, EntryPoint = "pa_stream_unref")] public static partial void StreamUnref(nint s);

    /// <summary>libpulse's text for an error number.</summary>
    public static string ErrorText(int error) => Marshal.PtrToStringUTF8(StrError(error)) ?? $"error {error}";
}
