/*
 * Plays the server side of a chat application's local socket, so a test can check what a client
 * sends and how it bears bad answers. One thread accepts connections and each connection gets a
 * thread of its own. A conversation is a handshake frame with op 0, a READY answer, then a reply
 * to each op 1 command, and the mode decides where this goes wrong. The serving threads share the
 * counters and the list of frames with the test, which reads them through Volatile or a lock and
 * usually has to wait with WaitFor.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Vantrelle.Tests.Services;

/// <summary>
/// The chat application's end of its IPC for one test: a Unix socket "discord-ipc-0" in a folder of the test's own,
/// with frame reading and writing of its own so the client's framing is checked rather than mirrored.
/// </summary>
public sealed class TestChatServer : IDisposable
{
    public enum Mode { Normal, RefuseHandshake, RefuseCommands, OversizedAnswer, CloseAfterReady }

    /// <summary>
    /// Header keeps the eight raw bytes so that a test can check them directly. Body parses the
    /// text on each use and throws if it isn't JSON.
    /// </summary>
    public readonly record struct Frame(int Op, byte[] Header, string Json)
    {
        public JsonElement Body => JsonDocument.Parse(Json).RootElement;
    }

    public readonly string Folder = Directory.CreateTempSubdirectory("chat-ipc-").FullName;
    public readonly Mode mode;
    private readonly Socket listener = new(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
    private readonly List<Frame> received = new();
    private int connections, answers, closedByClient;

    public TestChatServer(Mode mode = Mode.Normal, string socketName = "discord-ipc-0")
    {
        this.mode = mode;
        listener.Bind(new UnixDomainSocketEndPoint(Path.Combine(Folder, socketName)));
        // The socket listens before the constructor returns, so a client can connect at once and
        // waits in the queue until the thread accepts it.
        listener.Listen(4);
        new Thread(Accept) { IsBackground = true }.Start();
    }

    public int Connections => Volatile.Read(ref connections);
    public int Answers => Volatile.Read(ref answers);
    public int ClosedByClient => Volatile.Read(ref closedByClient);

    public Frame[] Received
    {
        // Hands out a copy made under the lock, so the caller can go through it while frames still
        // arrive.
        get { lock (received) return received.ToArray(); }
    }

    public Frame[] Commands => Received.Where(f => f.Op == 1).ToArray();

    /// <summary>Waits in real time, without stepping any frame, until the condition holds.</summary>
    public static bool WaitFor(Func<bool> done, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!done() && DateTime.UtcNow < until) Thread.Sleep(5);
        // Asks once more, so a condition that came true during the last sleep still counts.
        return done();
    }

    private void Accept()
    {
        try
        {
            while (true)
            {
                // Disposing the listener makes this call throw, which is how the thread ends.
                var client = listener.Accept();
                Interlocked.Increment(ref connections);
                new Thread(() => Serve(client)) { IsBackground = true }.Start();
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
    }

    private void Serve(Socket client)
    {
        // The stream owns the socket, so each return below also hangs up on the client.
        using var stream = new NetworkStream(client, ownsSocket: true);
        try
        {
            // A connection that closes without a frame gives null and ends here too.
            if (Read(stream) is not { Op: 0 }) return;
            if (mode == Mode.RefuseHandshake)
            {
                Write(stream, 2, """{"code":4000,"message":"Invalid Client ID"}""");
                return;
            }
            Write(stream, 1, """{"cmd":"DISPATCH","data":{"v":1,"config":{}},"evt":"READY","nonce":null}""");
            if (mode == Mode.CloseAfterReady) return;
            while (Read(stream) is { } frame)
            {
                // Frames with another op are recorded by Read but get no answer.
                if (frame.Op != 1) continue;
                // The answer repeats the command's nonce, while the event sent before it carries
                // null, so a client can match its answer only by the nonce.
                string? nonce = frame.Body.GetProperty("nonce").GetString();
                // The application pings and sends events of its own between a command and its answer.
                Write(stream, 3, """{"ping":1}""");
                Write(stream, 1, """{"cmd":"DISPATCH","data":{},"evt":"ACTIVITY_JOIN","nonce":null}""");
                if (mode == Mode.OversizedAnswer)
                {
                    // Announces a body of 2,147,483,647 bytes and sends none, so a client that
                    // believes the length would try to allocate it or wait for it.
                    var header = new byte[8];
                    BinaryPrimitives.WriteInt32LittleEndian(header, 1);
                    BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), int.MaxValue);
                    stream.Write(header);
                }
                else if (mode == Mode.RefuseCommands)
                    Write(stream, 1, $$"""{"cmd":"SET_ACTIVITY","data":{"code":4000,"message":"bad activity"},"evt":"ERROR","nonce":"{{nonce}}"}""");
                else
                    Write(stream, 1, $$"""{"cmd":"SET_ACTIVITY","data":{},"evt":null,"nonce":"{{nonce}}"}""");
                Interlocked.Increment(ref answers);
            }
            // Reached only when the client ends the stream between frames. Refused handshakes,
            // CloseAfterReady and broken connections leave earlier and are not counted.
            Interlocked.Increment(ref closedByClient);
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException) { }
    }

    /// <summary>One frame, or none at the end of the stream.</summary>
    private Frame? Read(Stream stream)
    {
        var header = new byte[8];
        try { stream.ReadExactly(header); }
        catch (EndOfStreamException) { return null; }
        int length = BinaryPrimitives.ReadInt32LittleEndian(header.AsSpan(4));
        var body = new byte[length];
        // An end of stream inside the body throws, unlike one in the header, and Serve catches it
        // as an IOException.
        stream.ReadExactly(body);
        var frame = new Frame(BinaryPrimitives.ReadInt32LittleEndian(header), header, Encoding.UTF8.GetString(body));
        lock (received) received.Add(frame);
        return frame;
    }

    private static void Write(Stream stream, int op, string json)
    {
        // The length counts UTF-8 bytes, not characters. {"ping":1} with op 3 gives the header 03
        // 00 00 00 0A 00 00 00.
        var body = Encoding.UTF8.GetBytes(json);
        var header = new byte[8];
        BinaryPrimitives.WriteInt32LittleEndian(header, op);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), body.Length);
        stream.Write(header);
        stream.Write(body);
    }

    public void Dispose()
    {
        // Closing the listener first stops new connections; a folder that can't be deleted does
        // not fail the test.
        listener.Dispose();
        try { Directory.Delete(Folder, true); }
        catch (IOException) { }
    }
}
