namespace Vantrelle;

/// <summary>Chat presence: what the player's chat profile shows while they are in the editor.</summary>
public static partial class DiscordRPC
{
    /// <summary>Shows <paramref name="first"/> as the details line and <paramref name="second"/> as the state line;
    /// <paramref name="updateTime"/> starts the elapsed time anew.</summary>
    public static void UpdateActivity(string first, string second, bool updateTime)
    {
        _ = first;
        _ = second;
        _ = updateTime;
    }
}
