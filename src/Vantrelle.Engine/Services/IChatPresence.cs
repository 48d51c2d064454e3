namespace Vantrelle.Engine.Services;

/// <summary>The chat application's presence service.</summary>
public interface IChatPresence
{
    /// <summary>
    /// A client under the application id, or none when the chat application cannot be reached (the program runs on
    /// without it). The client id is never logged.
    /// </summary>
    IChatPresenceClient? Create(long clientId);
}
