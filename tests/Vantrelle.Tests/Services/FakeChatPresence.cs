/*
 * Splits sending from answering: an update or a clear is recorded at once, while its callback
 * waits in the client's own queue until RunCallbacks drains it. Clients write to the owner's lists
 * and counters, so a test reads everything there.
 */
using Vantrelle.Engine.Services;

namespace Vantrelle.Tests.Services;

/// <summary>A chat-presence service that records what it is sent and answers only when its callbacks are run.</summary>
internal sealed class FakeChatPresence : IChatPresence
{
    public readonly List<long> Created = new();
    /// <summary>
    /// A null entry is a cleared activity.
    /// </summary>
    public readonly List<ChatActivity?> Sent = new();
    public ChatPresenceResult Result = ChatPresenceResult.Ok;
    public int Pumps;
    public int Disposed;

    public IChatPresenceClient? Create(long clientId)
    {
        Created.Add(clientId);
        return new Client(this);
    }

    private sealed class Client(FakeChatPresence owner) : IChatPresenceClient
    {
        private readonly Queue<Action> pending = new();

        public void UpdateActivity(ChatActivity activity, Action<ChatPresenceResult> onResult) => Queue(activity, onResult);

        public void ClearActivity(Action<ChatPresenceResult> onResult) => Queue(null, onResult);

        private void Queue(ChatActivity? activity, Action<ChatPresenceResult> onResult)
        {
            owner.Sent.Add(activity);
            // Read when the request is made, so changing Result afterwards affects only later
            // requests, not answers already waiting.
            var result = owner.Result;
            pending.Enqueue(() => onResult(result));
        }

        public void RunCallbacks()
        {
            // Counts the call even when no answer is waiting.
            owner.Pumps++;
            while (pending.TryDequeue(out var answer)) answer();
        }

        public void Dispose() => owner.Disposed++;
    }
}
