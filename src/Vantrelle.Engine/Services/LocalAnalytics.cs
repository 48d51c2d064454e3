using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Vantrelle.Engine.Services;

/// <summary>Analytics kept on this machine: each event is logged and appended as one JSON line to analytics.log.</summary>
public sealed class LocalAnalytics : IAnalytics
{
    private static readonly JsonWriterOptions options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public string LogPath => Path.Combine(ServiceEnvironment.DataFolder, "analytics.log");

    public void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null)
    {
        ServiceEnvironment.Log($"Analytics event \"{name}\"");
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, options))
        {
            writer.WriteStartObject();
            writer.WriteString("time", DateTime.UtcNow.ToString("o", System.Globalization.CultureInfo.InvariantCulture));
            writer.WriteString("event", name);
            if (parameters != null && parameters.Count > 0)
            {
                writer.WriteStartObject("parameters");
                foreach (var (key, value) in parameters)
                {
                    writer.WritePropertyName(key);
                    JsonSerializer.Serialize(writer, value, value?.GetType() ?? typeof(object));
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(LogPath)!);
            using var file = new FileStream(LogPath, FileMode.Append, FileAccess.Write, FileShare.Read);
            file.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ServiceEnvironment.LogWarning($"Could not append to {LogPath}: {e.Message}");
        }
    }
}
