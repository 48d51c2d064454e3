using Vantrelle.Engine.Core;
using Vantrelle.Engine.Services;

namespace Vantrelle;

/// <summary>
/// Reading and writing the two save files. Writes are atomic with a backup; a file that cannot be read is
/// moved aside (never written over) and the backup, then the defaults, are used; a file with some unreadable
/// members keeps everything else, and a copy of it as it was is kept aside; every record read is normalised; an
/// I/O failure is logged, the record in memory stays and the next change tries again. A record repaired from a
/// damaged file never replaces the backup during the run that repaired it: only once it has been saved and read
/// back whole at a later start does it take the backup's place.
/// </summary>
internal static class GameDataFiles
{
    /// <summary>Files that failed to load and could not be moved aside: they are never written over.</summary>
    private static readonly HashSet<string> protectedFiles = new(StringComparer.Ordinal);

    /// <summary>Files whose record in memory was repaired from damage: their saves leave the backup alone.</summary>
    private static readonly HashSet<string> repairedFiles = new(StringComparer.Ordinal);

    internal static Func<DateTime> UtcNow = () => DateTime.UtcNow;

    internal static void Reset()
    {
        protectedFiles.Clear();
        repairedFiles.Clear();
        reportedProtected.Clear();
        UtcNow = () => DateTime.UtcNow;
    }

    internal static void Log(string message) => Debug.Log(message);

    internal static void LogWarning(string message) => Debug.LogWarning(message);

    internal static void LogError(string message) => Debug.LogError(message);

    internal static void LogOutOfRange(string member, int index, int count) =>
        LogError($"GameDataManager.{member}: index {index} is outside 0..{count - 1}; nothing stored or read.");

    // ---- settings ------------------------------------------------------------------------------------------

    internal static void LoadSettings()
    {
        string path = GameDataManager.LOCAL_BASENAME;
        var outcome = Read(path, out GameDataManager.GameBaseLocalData? record);
        if (record != null)
        {
            Normalise(record);
            GameDataManager.baseLocalData = record;
            GameDataManager.ApplyStoredLanguage(record._Lang);
            if (outcome == ReadOutcome.FromBackup) SaveSettings();
            return;
        }
        var defaults = GameDataManager.baseLocalData;
        defaults._isAutoLogin = false;
        defaults._isBgm = true;
        defaults._isEffect = true;
        defaults._isVibration = true;
        defaults._tutorial = false;
        defaults._tutorialStep = 0;
        defaults._reviewWrite = false;
        defaults._Lang = GameDataManager.PickSystemLanguage();
        SaveSettings();
    }

    internal static void SaveSettings() => Write(GameDataManager.LOCAL_BASENAME, () => RecordJson.Write(GameDataManager.baseLocalData));

    private static void Normalise(GameDataManager.GameBaseLocalData record)
    {
        // A language outside the five tables is kept as stored; it simply selects nothing.
    }

    // ---- progress ------------------------------------------------------------------------------------------

    internal static void LoadProgress(GameDataManager.GameCloudData caller)
    {
        string path = GameDataManager.LOCAL_DATANAME;
        var present = new HashSet<string>(StringComparer.Ordinal);
        var outcome = Read(path, out GameDataManager.GameCloudData? record, present);
        if (record != null)
        {
            // A file without a hub position (or with none stored) starts the avatar where a new player starts.
            if (!present.Contains(nameof(record._playerLastPos))) record._playerLastPos = null!;
            Normalise(record);
            GameDataManager.cloudData = record;
            if (outcome == ReadOutcome.FromBackup) SaveProgress();
            return;
        }
        if (outcome == ReadOutcome.Damaged)
        {
            // Nothing readable: start again from a fresh record rather than whatever the caller holds.
            caller = new GameDataManager.GameCloudData();
            GameDataManager.cloudData = caller;
        }
        caller.SetPlayerLastPos(GameDataManager.DefaultPlayerPos);
        caller.SaveData();
    }

    internal static void SaveProgress() => Write(GameDataManager.LOCAL_DATANAME, () => RecordJson.Write(GameDataManager.cloudData));

    /// <summary>Pads arrays to their sizes, clamps values into range and repairs the hub position.</summary>
    internal static void Normalise(GameDataManager.GameCloudData record)
    {
        int stages = PlayerGameInfo.stageMax;
        record._userId ??= "";
        record._highScoreStageData = Pad(record._highScoreStageData, stages);
        record._trophyLevel = Pad(record._trophyLevel, stages);
        record._stageClear = Pad(record._stageClear, stages);
        record._notty = Pad(record._notty, GameDataManager.GameCloudData.NottyCount);
        for (int i = 0; i < record._highScoreStageData.Length; i++)
            if (record._highScoreStageData[i] < 0) record._highScoreStageData[i] = 0;
        for (int i = 0; i < record._trophyLevel.Length; i++)
            record._trophyLevel[i] = Math.Clamp(record._trophyLevel[i], 0, 3);
        var pos = record._playerLastPos;
        if (pos == null || pos.Length != 3 || !pos.All(float.IsFinite))
        {
            if (pos != null) LogWarning("Progress record: the hub position was not three finite numbers; it is back at the start.");
            var d = GameDataManager.DefaultPlayerPos;
            record._playerLastPos = new[] { d.X, d.Y, d.Z };
        }
    }

    /// <summary>Arrays shorter than their size are padded; longer ones are kept whole so nothing is lost.</summary>
    private static T[] Pad<T>(T[]? array, int size)
    {
        if (array == null) return new T[size];
        if (array.Length >= size) return array;
        var padded = new T[size];
        Array.Copy(array, padded, array.Length);
        return padded;
    }

    // ---- files ---------------------------------------------------------------------------------------------

    internal enum ReadOutcome { Loaded, FromBackup, Missing, Damaged }

    private static ReadOutcome Read<T>(string path, out T? record, HashSet<string>? present = null) where T : class, new()
    {
        record = null;
        foreach (string leftover in AtomicFile.RemoveLeftovers(path))
            Log($"Removed {leftover}, left by a save that was interrupted.");
        bool mainExists = File.Exists(path);
        if (mainExists)
        {
            Log($"Loading {path}");
            var result = TryReadFile(path, out record, present);
            if (result != FileRead.Damaged)
            {
                if (result == FileRead.Repaired) repairedFiles.Add(Path.GetFullPath(path));
                return ReadOutcome.Loaded;
            }
        }
        string backup = path + ".bak";
        if (File.Exists(backup))
        {
            present?.Clear();
            var result = TryReadFile(backup, out record, present);
            if (result != FileRead.Damaged)
            {
                if (result == FileRead.Repaired) repairedFiles.Add(Path.GetFullPath(path));
                LogWarning($"{path} could not be used; restored the last good copy from {backup}.");
                return ReadOutcome.FromBackup;
            }
        }
        bool damaged = mainExists || File.Exists(backup);
        if (damaged) repairedFiles.Add(Path.GetFullPath(path));
        return damaged ? ReadOutcome.Damaged : ReadOutcome.Missing;
    }

    private enum FileRead { Whole, Repaired, Damaged }

    private static FileRead TryReadFile<T>(string path, out T? record, HashSet<string>? present) where T : class, new()
    {
        record = null;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogError($"Could not read {path}: {e.Message}. It is left as it is and will not be written over.");
            protectedFiles.Add(Path.GetFullPath(path));
            return FileRead.Damaged;
        }
        var problems = new List<string>();
        if (RecordJson.TryRead(bytes, out T parsed, out string error, problems, present))
        {
            record = parsed;
            if (problems.Count == 0) return FileRead.Whole;
            foreach (var problem in problems) LogWarning($"{path}: {problem}.");
            try
            {
                string copy = AtomicFile.KeepCopy(path, bytes, UtcNow());
                LogError($"{path} is damaged in {problems.Count} place(s) (listed above); the rest is used, and the file as it was is kept as {copy}.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                LogError($"{path} is damaged in {problems.Count} place(s) (listed above) and no copy of it could be kept ({e.Message}); it will not be written over.");
                protectedFiles.Add(Path.GetFullPath(path));
            }
            return FileRead.Repaired;
        }
        try
        {
            string aside = AtomicFile.MoveAside(path, UtcNow());
            LogError($"{path} is damaged ({error}); kept it as {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogError($"{path} is damaged ({error}) and could not be moved aside ({e.Message}); it will not be written over.");
            protectedFiles.Add(Path.GetFullPath(path));
        }
        return FileRead.Damaged;
    }

    private static readonly HashSet<string> reportedProtected = new(StringComparer.Ordinal);

    private static void Write(string path, Func<byte[]> serialise)
    {
        string full = Path.GetFullPath(path);
        if (protectedFiles.Contains(full))
        {
            if (reportedProtected.Add(full))
                LogError($"Not saving {path}: it could not be loaded and is kept as it is. The record stays in memory only.");
            return;
        }
        byte[] bytes;
        try
        {
            bytes = serialise();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or OutOfMemoryException or NotSupportedException)
        {
            // A text too long for the JSON writer, say: the file keeps its last good record.
            LogError($"Could not save {path}: the record cannot be written as JSON ({e.Message}). The record is kept in memory and saved again at the next change.");
            return;
        }
        try
        {
            AtomicFile.WriteAllBytes(path, bytes, keepBackup: !repairedFiles.Contains(full));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogError($"Could not save {path}: {e.Message}. The record is kept in memory and saved again at the next change.");
        }
    }
}
