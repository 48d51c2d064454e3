namespace Vantrelle;

/// <summary>The scene manager's internet wait as the player-data code uses it.</summary>
internal static class NetworkWait
{
    internal static Task Run() => Task.CompletedTask;

    internal static void Close() { }
}
