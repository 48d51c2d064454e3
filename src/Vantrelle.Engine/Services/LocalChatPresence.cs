using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Services;

/// <summary>
/// Chat presence through the chat application's local IPC: a Unix socket "discord-ipc-0" to "-9" in
/// XDG_RUNTIME_DIR, else in the temporary folder. Without any socket there is nothing to talk to: that is said once
/// and no client is made.
/// </summary>
public sealed class LocalChatPresence : IChatPresence
{
    public const int SocketCount = 10;
    public const string SocketPrefix = "discord-ipc-";

    private bool saidNoSocket;

    public IChatPresenceClient? Create(long clientId)
    {
        string folder = SocketFolder();
        var sockets = new List<string>();
        for (int i = 0; i < SocketCount; i++)
        {
            string path = Path.Combine(folder, SocketPrefix + i);
            if (File.Exists(path)) sockets.Add(path);
        }
        if (sockets.Count == 0)
        {
            if (!saidNoSocket) Debug.Log($"Chat presence is idle: the chat application is not running (no {SocketPrefix}N socket in {folder})");
            saidNoSocket = true;
            return null;
        }
        return new ChatIpcClient(sockets, clientId);
    }

    /// <summary>XDG_RUNTIME_DIR when it names an absolute folder, else the temporary folder.</summary>
    public static string SocketFolder()
    {
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) && Path.IsPathRooted(runtime) ? runtime : Path.GetTempPath();
    }
}
