using System.Text.Json;
using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>
/// A per-song store of lines kept beside the song as JSON. It is read as plain data, so a file found beside a song
/// cannot make the game build objects of its choosing.
/// </summary>
public class NoteData
{
    public const string Extension = ".rthmn";
    private const long MaxBytes = 16 * 1024 * 1024;

    public Dictionary<int, CustomLine> lines = new();

    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public void Save(string path)
    {
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        JsonSerializer.Serialize(file, lines, Options);
    }

    /// <summary>The store at <paramref name="path"/>; nothing when there is no such file or it does not read (logged).</summary>
    public static NoteData? Load(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (file.Length > MaxBytes)
            {
                Debug.LogError($"Line store \"{path}\" is larger than {MaxBytes} bytes; it is not read.");
                return null;
            }
            var lines = JsonSerializer.Deserialize<Dictionary<int, CustomLine>>(file, Options);
            return lines == null ? null : new NoteData { lines = lines };
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Debug.LogError($"Line store \"{path}\" cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The store beside a song file: its name with the store's extension.</summary>
    public static NoteData? LoadBeside(string songPath) => Load(Path.ChangeExtension(songPath, Extension));
}
