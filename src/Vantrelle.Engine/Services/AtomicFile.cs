namespace Vantrelle.Engine.Services;

/// <summary>
/// Whole-file writes that never leave a half-written file behind: the bytes go to NAME.tmp, are flushed to
/// disk, and the temporary file is then renamed over NAME. With keepBackup the previous file is kept as NAME.bak.
/// Every file is made new with the same permissions (read and write for the user, read for the rest, less the
/// umask), never copied from the file it replaces: a file the user made read-only does not stop later saves.
/// </summary>
public static class AtomicFile
{
    /// <summary>The permissions every file written here is created with.</summary>
    public const UnixFileMode Mode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool keepBackup)
    {
        string directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(directory);
        string tmp = WriteTemporary(path, bytes);
        try
        {
            if (keepBackup && File.Exists(path))
            {
                string backup = path + ".bak";
                string backupTmp = WriteTemporary(backup, File.ReadAllBytes(path));
                File.Move(backupTmp, backup, overwrite: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            TryDelete(path + ".bak.tmp");
            throw;
        }
    }

    /// <summary>Writes NAME.tmp afresh (a stale one is removed first) and returns its path.</summary>
    private static string WriteTemporary(string path, ReadOnlySpan<byte> bytes)
    {
        string tmp = path + ".tmp";
        if (File.Exists(tmp)) File.Delete(tmp);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = Mode;
        try
        {
            using var stream = new FileStream(tmp, options);
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
        return tmp;
    }

    /// <summary>
    /// Removes what an interrupted write left beside NAME (NAME.tmp, NAME.bak.tmp); returns the paths removed.
    /// The file itself and its backup are whole either way, so nothing is lost.
    /// </summary>
    public static List<string> RemoveLeftovers(string path)
    {
        var removed = new List<string>();
        foreach (string leftover in new[] { path + ".tmp", path + ".bak.tmp" })
        {
            if (File.Exists(leftover) && TryDelete(leftover)) removed.Add(leftover);
        }
        return removed;
    }

    private static bool TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
            return true;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return false;
    }

    /// <summary>
    /// Moves a damaged file aside as NAME.corrupt-yyyyMMddHHmmss (UTC) without ever replacing an earlier one.
    /// Returns the new path.
    /// </summary>
    public static string MoveAside(string path, DateTime utcNow)
    {
        string target = AsideName(path, utcNow);
        File.Move(path, target, overwrite: false);
        return target;
    }

    /// <summary>
    /// Keeps a copy of a damaged file's bytes as NAME.corrupt-yyyyMMddHHmmss (UTC), the file itself staying in place
    /// (its good parts are still in use). Returns the copy's path.
    /// </summary>
    public static string KeepCopy(string path, ReadOnlySpan<byte> bytes, DateTime utcNow)
    {
        string target = AsideName(path, utcNow);
        string tmp = WriteTemporary(target, bytes);
        File.Move(tmp, target, overwrite: false);
        return target;
    }

    private static string AsideName(string path, DateTime utcNow)
    {
        string stem = path + ".corrupt-" + utcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = stem;
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++) target = stem + "-" + n;
        return target;
    }
}
