namespace Vantrelle.Engine.Services;

/// <summary>How a chat-presence request ended; only <see cref="Ok"/> (0) is a success.</summary>
public enum ChatPresenceResult
{
    Ok = 0,
    NotConnected = 1,
    Refused = 2,
}
