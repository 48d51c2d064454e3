using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Text.Json;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Services;

/// <summary>
/// One connection to the chat application over its Unix socket. A worker thread connects, shakes hands and sends
/// the requests one at a time; every answer, and every line to log, waits in a queue until the main loop runs
/// <see cref="RunCallbacks"/>, so nothing of the program is touched off the loop.
/// </summary>
public sealed class ChatIpcClient : IChatPresenceClient
{
    /// <summary>How long the chat application may take over one answer before the connection counts as lost.</summary>
    public const int AnswerTimeoutMs = 10_000;

    /// <summary>A failure the client itself describes, as against one of the socket's own.</summary>
    private sealed class PeerException(string message) : IOException(message);

    private sealed record Request(string Nonce, string Json, Action<ChatPresenceResult> OnResult);

    private readonly IReadOnlyList<string> sockets;
    private readonly long clientId;
    private readonly BlockingCollection<Request> outgoing = new();
    private readonly ConcurrentQueue<Action> answers = new();
    private readonly object gate = new();
    private readonly Thread worker;
    private Socket? socket;
    private bool closed;

    public ChatIpcClient(IReadOnlyList<string> sockets, long clientId)
    {
        this.sockets = sockets;
        this.clientId = clientId;
        worker = new Thread(Run) { IsBackground = true, Name = "Chat presence" };
        worker.Start();
    }

    public void UpdateActivity(ChatActivity activity, Action<ChatPresenceResult> onResult) => Send(activity, onResult);

    public void ClearActivity(Action<ChatPresenceResult> onResult) => Send(null, onResult);

    public void RunCallbacks()
    {
        // Only what is queued now: a handler that sends again waits for the next frame's pump.
        for (int n = answers.Count; n > 0 && answers.TryDequeue(out var answer); n--)
        {
            try { answer(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    public void Dispose()
    {
        Socket? open;
        lock (gate)
        {
            closed = true;
            open = socket;
            socket = null;
        }
        outgoing.CompleteAdding();
        // Closing the socket wakes a worker blocked on a read.
        open?.Dispose();
    }

    private void Send(ChatActivity? activity, Action<ChatPresenceResult> onResult)
    {
        string nonce = Guid.NewGuid().ToString();
        var request = new Request(nonce, ChatIpcMessages.SetActivityCommand(Environment.ProcessId, activity, nonce), onResult);
        lock (gate)
        {
            if (!closed)
            {
                outgoing.Add(request);
                return;
            }
        }
        Answer(request, ChatPresenceResult.NotConnected);
    }

    private void Answer(Request request, ChatPresenceResult result) => answers.Enqueue(() => request.OnResult(result));

    private void Say(string warning) => answers.Enqueue(() => Debug.LogWarning("Chat presence: " + warning));

    private void Run()
    {
        Request? inFlight = null;
        try
        {
            using var stream = Connect();
            ChatIpcFrame.Write(stream, ChatIpcFrame.Op.Handshake, ChatIpcMessages.Handshake(clientId));
            var ready = ChatIpcFrame.Read(stream);
            if (ready.Code == ChatIpcFrame.Op.Close) throw new PeerException("the chat application refused the connection" + Reason(ready));
            if (ready.Code != ChatIpcFrame.Op.Frame || Event(ready) != "READY")
                throw new InvalidDataException("the chat application did not answer the handshake");
            foreach (var request in outgoing.GetConsumingEnumerable())
            {
                inFlight = request;
                ChatIpcFrame.Write(stream, ChatIpcFrame.Op.Frame, request.Json);
                var result = AwaitAnswer(stream, request.Nonce);
                inFlight = null;
                Answer(request, result);
            }
        }
        // Anything at all ends only the connection: a worker thread's exception would end the whole program.
        catch (Exception e)
        {
            bool disposed;
            lock (gate) disposed = closed;
            if (!disposed) Say(e is PeerException or InvalidDataException ? e.Message : "lost the connection to the chat application (" + e.Message + ")");
        }
        finally
        {
            Socket? open;
            lock (gate)
            {
                closed = true;
                open = socket;
                socket = null;
            }
            open?.Dispose();
            // The request the connection broke under is answered too: no handler is left waiting for ever.
            if (inFlight != null) Answer(inFlight, ChatPresenceResult.NotConnected);
            while (outgoing.TryTake(out var request)) Answer(request, ChatPresenceResult.NotConnected);
        }
    }

    private NetworkStream Connect()
    {
        string problem = "none of its sockets accepted a connection";
        foreach (string path in sockets)
        {
            var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified)
            {
                ReceiveTimeout = AnswerTimeoutMs,
                SendTimeout = AnswerTimeoutMs,
            };
            try
            {
                s.Connect(new UnixDomainSocketEndPoint(path));
                if (!UnixPeer.IsSameUser(s))
                {
                    // A socket in a shared folder may belong to someone else: what the profile shows is not theirs to read.
                    problem = $"{path} belongs to another user";
                    s.Dispose();
                    continue;
                }
            }
            catch (SocketException)
            {
                s.Dispose();
                continue;
            }
            lock (gate)
            {
                if (closed)
                {
                    s.Dispose();
                    throw new ObjectDisposedException(nameof(ChatIpcClient));
                }
                socket = s;
            }
            return new NetworkStream(s, ownsSocket: false);
        }
        throw new PeerException("could not reach the chat application: " + problem);
    }

    private static ChatPresenceResult AwaitAnswer(NetworkStream stream, string nonce)
    {
        while (true)
        {
            var frame = ChatIpcFrame.Read(stream);
            switch (frame.Code)
            {
                case ChatIpcFrame.Op.Ping:
                    ChatIpcFrame.Write(stream, ChatIpcFrame.Op.Pong, frame.Json);
                    break;
                case ChatIpcFrame.Op.Close:
                    throw new PeerException("the chat application closed the connection" + Reason(frame));
                case ChatIpcFrame.Op.Frame:
                    using (var body = JsonDocument.Parse(frame.Json))
                    {
                        // Events the application sends on its own carry no nonce of ours.
                        if (ChatIpcMessages.Member(body.RootElement, "nonce") != nonce) break;
                        return ChatIpcMessages.Member(body.RootElement, "evt") == "ERROR" ? ChatPresenceResult.Refused : ChatPresenceResult.Ok;
                    }
            }
        }
    }

    private static string Event(ChatIpcFrame frame)
    {
        using var body = JsonDocument.Parse(frame.Json);
        return ChatIpcMessages.Member(body.RootElement, "evt");
    }

    /// <summary>The peer's reason, shortened and kept to printable characters before it reaches the log.</summary>
    private static string Reason(ChatIpcFrame frame)
    {
        using var body = JsonDocument.Parse(frame.Json);
        string message = ChatIpcMessages.Member(body.RootElement, "message");
        var printable = new string(message.Where(c => !char.IsControl(c)).Take(200).ToArray());
        return printable.Length > 0 ? ": " + printable : "";
    }
}
