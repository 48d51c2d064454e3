using System.Globalization;
using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>
/// Chat presence's settings, read from the environment: VANTRELLE_CHAT_PRESENCE ("off", "false", "no" or "0" turns
/// it off; "on", "true", "yes", "1" or unset leave it on) and VANTRELLE_CHAT_PRESENCE_CLIENT_ID (the application id
/// the chat application knows this program by; <see cref="DefaultClientId"/> unless set). A value that cannot be
/// read is logged and keeps presence off for the run, so a mistyped "off" never shows the player's profile.
/// </summary>
public static class ChatPresenceSettings
{
    public const string SwitchVariable = "VANTRELLE_CHAT_PRESENCE";
    public const string ClientIdVariable = "VANTRELLE_CHAT_PRESENCE_CLIENT_ID";

    /// <summary>The id of the app's own registration with the chat service.</summary>
    public const long DefaultClientId = 1184276352918716416;

    public static bool Enabled
    {
        get
        {
            string value = (Environment.GetEnvironmentVariable(SwitchVariable) ?? "").Trim().ToLowerInvariant();
            switch (value)
            {
                case "" or "on" or "true" or "yes" or "1": return true;
                case "off" or "false" or "no" or "0": return false;
                default:
                    Debug.LogError($"{SwitchVariable} is \"{value}\", which is neither on nor off: chat presence stays off");
                    return false;
            }
        }
    }

    /// <summary>The application id, or none (with a logged error) when the setting is not a positive whole number.</summary>
    public static long? ClientId
    {
        get
        {
            string? value = Environment.GetEnvironmentVariable(ClientIdVariable)?.Trim();
            if (string.IsNullOrEmpty(value)) return DefaultClientId;
            if (long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out long id) && id > 0) return id;
            // The value itself stays out of the log: an id is the app's registration, not something to spread.
            Debug.LogError($"{ClientIdVariable} is not a positive whole number: chat presence stays off");
            return null;
        }
    }
}
