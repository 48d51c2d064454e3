namespace Vantrelle.Engine.Services;

/// <summary>
/// One connection to the chat application. Requests return at once; their answers wait until the main loop calls
/// <see cref="RunCallbacks"/>, which is the only place the result handlers run.
/// </summary>
public interface IChatPresenceClient : IDisposable
{
    void UpdateActivity(ChatActivity activity, Action<ChatPresenceResult> onResult);

    void ClearActivity(Action<ChatPresenceResult> onResult);

    /// <summary>Runs the answers (and log lines) that arrived since the last call, on the caller's thread.</summary>
    void RunCallbacks();
}
