using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Vantrelle.Engine.Services;

/// <summary>The JSON bodies the presence client sends and the parts of the answers it reads.</summary>
public static class ChatIpcMessages
{
    public const string SetActivity = "SET_ACTIVITY";

    public static string Handshake(long clientId) =>
        Write(w =>
        {
            w.WriteNumber("v", 1);
            w.WriteString("client_id", clientId.ToString(CultureInfo.InvariantCulture));
        });

    /// <summary>SET_ACTIVITY for this process; no activity clears it.</summary>
    public static string SetActivityCommand(int pid, ChatActivity? activity, string nonce) =>
        Write(w =>
        {
            w.WriteString("cmd", SetActivity);
            w.WriteStartObject("args");
            w.WriteNumber("pid", pid);
            if (activity != null)
            {
                w.WriteStartObject("activity");
                WriteActivity(w, activity);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteString("nonce", nonce);
        });

    // The chat application refuses empty texts, so fields left at their empty value are not sent at all.
    private static void WriteActivity(Utf8JsonWriter w, ChatActivity a)
    {
        if (a.Details.Length > 0) w.WriteString("details", a.Details);
        if (a.State.Length > 0) w.WriteString("state", a.State);
        if (a.StartTimestamp != 0)
        {
            w.WriteStartObject("timestamps");
            w.WriteNumber("start", a.StartTimestamp);
            w.WriteEndObject();
        }
        if (a.LargeImage.Length > 0 || a.LargeText.Length > 0)
        {
            w.WriteStartObject("assets");
            if (a.LargeImage.Length > 0) w.WriteString("large_image", a.LargeImage);
            if (a.LargeText.Length > 0) w.WriteString("large_text", a.LargeText);
            w.WriteEndObject();
        }
        w.WriteBoolean("instance", a.Instance);
    }

    /// <summary>The text of a string member of the root, or empty.</summary>
    public static string Member(JsonElement root, string name) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString() ?? ""
            : "";

    private static string Write(Action<Utf8JsonWriter> members)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            members(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
