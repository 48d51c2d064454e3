/*
 * Turns each event into one line of JSON and appends it to a log file in the data folder. LogEvent
 * builds the whole line in memory and takes the lock only for the file work, which keeps the
 * locked part short. The dependency check opens the same file in the same way under the same lock,
 * so its answer shows whether an append could have worked at that moment. A write refused by the
 * file system costs that event and a warning, not an exception.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Vantrelle.Engine.Services;

/// <summary>
/// Analytics kept on this machine: each event is logged and appended as one JSON line to analytics.log. Events may
/// come from any thread; the appends are serialised, so lines never interleave.
/// </summary>
public sealed class LocalAnalytics : IAnalytics
{
    /// <summary>
    /// The relaxed encoder keeps characters such as '&amp;' and most non-ASCII letters readable
    /// instead of escaping them.
    /// </summary>
    private static readonly JsonWriterOptions options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    /// <summary>
    /// Static, so separate instances still take turns on the one file.
    /// </summary>
    private static readonly object fileGate = new();

    public string LogPath => Path.Combine(ServiceEnvironment.DataFolder, "analytics.log");

    public void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null)
    {
        ServiceEnvironment.Log($"Analytics event \"{name}\"");
        using var buffer = new MemoryStream();
        // This inner using ends before the newline is added, which flushes the writer's JSON into
        // the buffer first.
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
                    // The runtime type picks the JSON form: an int becomes a number, a string is
                    // quoted, and null is written as null.
                    JsonSerializer.Serialize(writer, value, value?.GetType() ?? typeof(object));
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        string path = LogPath;
        try
        {
            lock (fileGate)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
                // GetBuffer can be longer than what was written, so Length bounds the copy.
                file.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ServiceEnvironment.LogWarning($"Could not append to {path}: {e.Message}");
        }
    }

    /// <summary>On a worker thread: the data folder must take appends to analytics.log.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        string path = LogPath;
        return Task.Run(() =>
        {
            try
            {
                lock (fileGate)
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                    // Opening is the whole test: append mode creates a missing file and adds
                    // nothing to an existing one.
                    using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
                }
                return DependencyStatus.Available;
            }
            catch (UnauthorizedAccessException) { return DependencyStatus.UnavailablePermission; }
            catch (IOException) { return DependencyStatus.UnavailableOther; }
        });
    }
}
