namespace Vantrelle.Engine.Services;

/// <summary>
/// Whole-file writes that never leave a half-written file behind: the bytes go to NAME.tmp, are flushed to
/// disk, and the temporary file is then renamed over NAME. With keepBackup the previous file is kept as NAME.bak.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool keepBackup)
    {
        string directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(directory);
        string tmp = path + ".tmp";
        try
        {
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (keepBackup && File.Exists(path)) File.Copy(path, path + ".bak", overwrite: true);
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Moves a damaged file aside as NAME.corrupt-yyyyMMddHHmmss (UTC) without ever replacing an earlier one.
    /// Returns the new path.
    /// </summary>
    public static string MoveAside(string path, DateTime utcNow)
    {
        string stem = path + ".corrupt-" + utcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = stem;
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++) target = stem + "-" + n;
        File.Move(path, target, overwrite: false);
        return target;
    }
}
