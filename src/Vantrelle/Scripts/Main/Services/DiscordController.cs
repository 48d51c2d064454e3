using Vantrelle.Engine.Core;
using Vantrelle.Engine.Services;

namespace Vantrelle;

/// <summary>
/// Owns the connection to the chat application for the whole run: sets the activity, runs the connection's
/// pending answers every frame and closes it when the app quits.
/// </summary>
public class DiscordController : Behaviour
{
    public const string LargeImageKey = "logo";
    public const string LargeImageText = "Cadmora: remix every minigame to your own music!";

    public IChatPresenceClient? discord;

    /// <summary>Unix seconds: the start time of the last activity that set one.</summary>
    public long lastStartTime;

    public static DiscordController? instance;

    private static bool saidOff;

    [ResetOnHostStart]
    private static void ResetClassState()
    {
        instance = null;
        saidOff = false;
    }

    protected override void Awake()
    {
        // Kept from its first moment, so a scene change in the frame it was made cannot take it away.
        DontDestroyOnLoad(gameObject);
        Application.quitting += OnApplicationQuit;
    }

    protected override void Update() => discord?.RunCallbacks();

    protected override void OnDestroy()
    {
        Application.quitting -= OnApplicationQuit;
        Disconnect();
        if (instance == this) instance = null;
    }

    private void OnApplicationQuit() => Disconnect();

    /// <summary>A fresh connection in place of the one held; with presence off or no chat application, none.</summary>
    public void Connect()
    {
        Disconnect();
        if (!ChatPresenceSettings.Enabled)
        {
            if (!saidOff) Debug.Log($"Chat presence is off ({ChatPresenceSettings.SwitchVariable})");
            saidOff = true;
            return;
        }
        if (DiscordRPC.clientID is not long id) return;
        discord = GameServices.ChatPresence.Create(id);
    }

    public void UpdateActivity(string stateText, string stateDetails, bool updateTime)
    {
        if (updateTime) lastStartTime = DateTimeOffset.Now.ToUnixTimeSeconds();
        var activity = new ChatActivity
        {
            State = stateText,
            Details = stateDetails,
            LargeImage = LargeImageKey,
            LargeText = LargeImageText,
            Instance = true,
            StartTimestamp = lastStartTime,
        };
        // Without the chat application there is nobody to tell.
        discord?.UpdateActivity(activity, result =>
        {
            if (result == ChatPresenceResult.Ok) Debug.Log("Update Success!");
            else Debug.LogWarning("Update Failed");
        });
    }

    public void ClearActivity() =>
        discord?.ClearActivity(result =>
        {
            if (result == ChatPresenceResult.Ok) Debug.Log("Clear Success!");
            else Debug.LogWarning("Clear Failed");
        });

    public void Disconnect()
    {
        discord?.Dispose();
        discord = null;
    }
}
