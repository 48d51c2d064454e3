using System.Text;
using Vantrelle.Engine.Services;

namespace Vantrelle;

/// <summary>
/// The progress record's rules that involve the game service: sign-in, leaderboard reports and the cloud copy.
/// The local file is always written before the service is asked anything, so a failed call loses no progress.
/// </summary>
internal static class ProgressStore
{
    private static IGameService Service => GameServices.GameService;

    internal static void CheckAutoLogin(GameDataManager.GameCloudData record)
    {
        record.LoadDataAsync();
        if (Service.IsAuthenticated)
        {
            StoreUserName();
            return;
        }
        SignIn(success =>
        {
            if (success) StoreUserName();
        });
    }

    private static void StoreUserName()
    {
        GameDataManager.cloudData._userId = Service.LocalUserName ?? "";
        GameDataManager.cloudData.SaveData();
    }

    internal static void SignIn(Action<bool>? onComplete) => Service.Authenticate(success => onComplete?.Invoke(success));

    internal static void SignOut() => Service.SignOut();

    internal static void SetStageClearAndHighScore(GameDataManager.GameCloudData record, int stageIndex, bool value,
        int trophyLevel, long score)
    {
        if (!record.CheckStageIndex(nameof(SetStageClearAndHighScore), stageIndex)) return;
        if (!record._stageClear[stageIndex]) record.SetNotty(0, true);
        record._stageClear[stageIndex] = value;
        record._highScoreStageData[stageIndex] = Math.Max(0, score);
        record._trophyLevel[stageIndex] = Math.Clamp(trophyLevel, 0, 3);
        record.SaveData();
        if (!Service.IsAuthenticated) return;
        try
        {
            SetLeaderBoardScore(stageIndex, score);
            _ = GoogleSaveData();
        }
        catch (Exception e)
        {
            GameDataFiles.LogWarning($"Reporting stage {stageIndex} to the game service failed: {e.Message}");
        }
    }

    internal static void SetHighScoreStageData(GameDataManager.GameCloudData record, int stageIndex, int trophyLevel, long value)
    {
        if (!record.CheckStageIndex(nameof(SetHighScoreStageData), stageIndex)) return;
        record._highScoreStageData[stageIndex] = Math.Max(0, value);
        record._trophyLevel[stageIndex] = Math.Clamp(trophyLevel, 0, 3);
        record.SaveData();
        if (Service.IsAuthenticated) SetLeaderBoardScore(stageIndex, value);
    }

    internal static void SetLeaderBoardScore(int stageIndex, long value)
    {
        var ids = GameDataManager.stageLeaderboardIDs;
        if (stageIndex < 0 || stageIndex >= PlayerGameInfo.stageMax || stageIndex >= ids.Length) return;
        Service.ReportScore(value, ids[stageIndex], _ => { });
    }

    internal static void GetLeaderboard()
    {
        if (Service.IsAuthenticated) Service.ShowLeaderboardUI();
    }

    /// <summary>Copies the progress record to the cloud saved game (after the internet wait).</summary>
    internal static Task GoogleSaveData() => WithCloudSave("Cloud save", game =>
    {
        byte[] bytes = RecordJson.Write(GameDataManager.cloudData);
        Service.CommitUpdate(game, SavedGameMetadataUpdate.Empty, bytes, (_, _) => { });
    });

    /// <summary>Reads the cloud copy into memory (without writing the progress file); an empty copy is uploaded.</summary>
    internal static Task GoogleLoadData() => WithCloudSave("Cloud load", game =>
        Service.ReadBinaryData(game, (readStatus, data) =>
        {
            if (readStatus != SavedGameRequestStatus.Success) return;
            if (data == null || data.Length == 0)
            {
                _ = GoogleSaveData();
                return;
            }
            if (RecordJson.TryRead(data, out GameDataManager.GameCloudData record, out string error))
            {
                GameDataFiles.Normalise(record);
                GameDataManager.cloudData = record;
            }
            else
            {
                GameDataFiles.LogError($"The cloud copy of the progress is not readable ({error}); kept the local progress.");
            }
        }));

    /// <summary>
    /// Waits for internet, opens the progress saved game (the longest play time wins a conflict), closes the
    /// network popup at once and hands the opened game to <paramref name="onOpened"/>; a failed open is dropped.
    /// </summary>
    private static async Task WithCloudSave(string what, Action<ISavedGameMetadata> onOpened)
    {
        try
        {
            await NetworkWait.Run();
            Service.OpenWithAutomaticConflictResolution(GameDataManager.CLOUD_SAVE_NAME, DataSource.ReadCacheOrNetwork,
                ConflictResolutionStrategy.UseLongestPlaytime, (status, game) =>
                {
                    if (status == SavedGameRequestStatus.Success && game != null) onOpened(game);
                });
            NetworkWait.Close();
        }
        catch (Exception e)
        {
            GameDataFiles.LogError($"{what} failed: {e}");
        }
    }
}
