using Vantrelle.Engine.Core;
using Vantrelle.Engine.Services;

namespace Vantrelle;

/// <summary>
/// Reading and writing the two save files. Writes are atomic with a backup; a file that cannot be read is
/// moved aside (never written over) and the backup, then the defaults, are used; every record read is
/// normalised; an I/O failure is logged, the record in memory stays and the next change tries again.
/// </summary>
internal static class GameDataFiles
{
    /// <summary>Files that failed to load and could not be moved aside: they are never written over.</summary>
    private static readonly HashSet<string> protectedFiles = new(StringComparer.Ordinal);

    internal static Func<DateTime> UtcNow = () => DateTime.UtcNow;

    internal static void Reset()
    {
        protectedFiles.Clear();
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

    internal static void SaveSettings() => Write(GameDataManager.LOCAL_BASENAME, RecordJson.Write(GameDataManager.baseLocalData));

    private static void Normalise(GameDataManager.GameBaseLocalData record)
    {
        // A language outside the five tables is kept as stored; it simply selects nothing.
    }

    // ---- progress ------------------------------------------------------------------------------------------

    internal static void LoadProgress(GameDataManager.GameCloudData caller)
    {
        string path = GameDataManager.LOCAL_DATANAME;
        var outcome = Read(path, out GameDataManager.GameCloudData? record);
        if (record != null)
        {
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

    internal static void SaveProgress() => Write(GameDataManager.LOCAL_DATANAME, RecordJson.Write(GameDataManager.cloudData));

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

    private static ReadOutcome Read<T>(string path, out T? record) where T : class, new()
    {
        record = null;
        bool mainExists = File.Exists(path);
        if (mainExists)
        {
            Log($"Loading {path}");
            if (TryReadFile(path, out record)) return ReadOutcome.Loaded;
        }
        string backup = path + ".bak";
        if (File.Exists(backup))
        {
            if (TryReadFile(backup, out record))
            {
                LogWarning($"{path} could not be used; restored the last good copy from {backup}.");
                return ReadOutcome.FromBackup;
            }
        }
        return mainExists || File.Exists(backup) ? ReadOutcome.Damaged : ReadOutcome.Missing;
    }

    private static bool TryReadFile<T>(string path, out T? record) where T : class, new()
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
            return false;
        }
        var warnings = new List<string>();
        if (RecordJson.TryRead(bytes, out T parsed, out string error, warnings))
        {
            foreach (var warning in warnings) LogWarning($"{path}: {warning}.");
            record = parsed;
            return true;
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
        return false;
    }

    private static readonly HashSet<string> reportedProtected = new(StringComparer.Ordinal);

    private static void Write(string path, byte[] bytes)
    {
        string full = Path.GetFullPath(path);
        if (protectedFiles.Contains(full))
        {
            if (reportedProtected.Add(full))
                LogError($"Not saving {path}: it could not be loaded and is kept as it is. The record stays in memory only.");
            return;
        }
        try
        {
            AtomicFile.WriteAllBytes(path, bytes, keepBackup: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogError($"Could not save {path}: {e.Message}. The record is kept in memory and saved again at the next change.");
        }
    }
}
