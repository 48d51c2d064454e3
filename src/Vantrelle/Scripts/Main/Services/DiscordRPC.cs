using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>Chat presence: what the player's chat profile shows while they are in the editor.</summary>
public static partial class DiscordRPC
{
    /// <summary>The application id the chat application knows this program by (a setting); none when it is unreadable.</summary>
    public static long? clientID => ChatPresenceSettings.ClientId;

    /// <summary>Makes the one controller on first use.</summary>
    public static void DiscordControllerCheck()
    {
        if (DiscordController.instance is { IsAlive: true }) return;
        var controller = new GameObject("DiscordController").AddComponent<DiscordController>();
        DiscordController.instance = controller;
        controller.Connect();
    }

    /// <summary>Shows <paramref name="first"/> as the details line and <paramref name="second"/> as the state line;
    /// <paramref name="updateTime"/> starts the elapsed time anew.</summary>
    public static void UpdateActivity(string first, string second, bool updateTime)
    {
        DiscordControllerCheck();
        // The controller takes the state line first, so the two texts trade places here.
        DiscordController.instance!.UpdateActivity(second, first, updateTime);
    }

    public static void Connect()
    {
        DiscordControllerCheck();
        DiscordController.instance!.Connect();
    }

    public static void Disconnect()
    {
        DiscordControllerCheck();
        var controller = DiscordController.instance!;
        controller.Disconnect();
        EngineObject.Destroy(controller.gameObject);
    }
}
