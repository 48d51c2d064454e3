using System.Numerics;

namespace Vantrelle;

/// <summary>
/// Owner of the player's two records for the whole run of the app: the settings (<see cref="baseLocalData"/>)
/// and the progress (<see cref="cloudData"/>), each saved to its own file on every change.
/// </summary>
public partial class GameDataManager
{
    public const string FILE_BASENAME = "/vantrelleBase.bin";
    public const string FILE_DATANAME = "/vantrelleData.bin";

    /// <summary>Name of the cloud saved game that holds the progress record: the same on every machine.</summary>
    public const string CLOUD_SAVE_NAME = "vantrelleData";

    internal static readonly Vector3 DefaultPlayerPos = new(9f, 10f, 0f);

    public static GameBaseLocalData baseLocalData = new();
    public static GameCloudData cloudData = new();

    /// <summary>While true the sound and vibration settings read as on (the editor ignores them).</summary>
    public static bool isEditor;

    /// <summary>Leaderboard ids of the game service, one per stage index; deployment settings.</summary>
    public static string[] stageLeaderboardIDs = DefaultLeaderboardIds();

    public static string LOCAL_BASENAME => DataFolder + FILE_BASENAME;
    public static string LOCAL_DATANAME => DataFolder + FILE_DATANAME;

    private static string[] DefaultLeaderboardIds()
    {
        var ids = new string[PlayerGameInfo.stageMax];
        for (int i = 0; i < ids.Length; i++) ids[i] = $"stage{i:00}";
        return ids;
    }

    internal static void ResetClassState()
    {
        baseLocalData = new GameBaseLocalData();
        cloudData = new GameCloudData();
        isEditor = false;
        stageLeaderboardIDs = DefaultLeaderboardIds();
        GameDataFiles.Reset();
    }
}
