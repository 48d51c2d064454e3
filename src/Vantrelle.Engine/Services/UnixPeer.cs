using System.Net.Sockets;

namespace Vantrelle.Engine.Services;

/// <summary>Who is on the other end of a connected Unix socket (Linux's peer credentials).</summary>
public static class UnixPeer
{
    private const int SolSocket = 1;
    private const int SoPeerCred = 17;

    /// <summary>
    /// True when the peer runs as this process's user. Where the system cannot tell (not Linux), the socket is
    /// trusted only as far as its folder is.
    /// </summary>
    public static bool IsSameUser(Socket socket)
    {
        if (!OperatingSystem.IsLinux()) return true;
        long? own = OwnUserId();
        if (own == null) return false;
        Span<byte> credentials = stackalloc byte[12];
        try
        {
            if (socket.GetRawSocketOption(SolSocket, SoPeerCred, credentials) < 12) return false;
        }
        catch (SocketException)
        {
            return false;
        }
        // struct ucred { pid_t pid; uid_t uid; gid_t gid; }
        return BitConverter.ToUInt32(credentials[4..]) == own;
    }

    /// <summary>The effective user id from /proc/self/status.</summary>
    private static long? OwnUserId()
    {
        try
        {
            foreach (string line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith("Uid:", StringComparison.Ordinal)) continue;
                var ids = line[4..].Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                return ids.Length > 1 && uint.TryParse(ids[1], out uint id) ? id : null;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }
}
