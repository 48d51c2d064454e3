namespace Vantrelle;

/// <summary>
/// The fixed catalogue of the game's 26 stages: labels, difficulty stars, the room each stage is set in,
/// and the rule that turns a run's score into a trophy level. Only the class-level members are used.
/// </summary>
public partial class PlayerGameInfo
{
    public static int stageMax = 26;

    private static readonly string[] labels =
    {
        "1-1", "1-2", "2-1", "2-2", "2-3", "3-1", "3-2", "3-3", "4-1", "4-2", "4-3", "5-1", "5-2",
        "6-1", "6-2", "7-1", "7-2", "8-1", "8-2", "8-3", "9-1", "9-2", "10-1", "10-2", "10-3", "A-1",
    };

    private static readonly float[] stars =
    {
        1.0f, 1.0f, 1.0f, 1.5f, 1.5f, 1.5f, 1.5f, 1.5f, 2.0f, 2.0f, 2.0f, 2.5f, 3.0f,
        3.5f, 3.0f, 3.5f, 4.0f, 5.0f, 3.5f, 4.5f, 4.0f, 5.0f, 3.5f, 4.5f, 5.0f, 5.0f,
    };

    private static readonly int[] rooms =
    {
        2, 2, 2, 2, 2, 1, 1, 1, 2, 2, 2, 2, 2, 3, 3, 1, 1, 1, 1, 1, 3, 3, 4, 4, 4, 0,
    };

    private static readonly int[] particles =
    {
        0, 0, 1, 1, 1, 2, 3, 4, 5, 6, 7, 8, 8, 9, 9, 10, 11, 12, 12, 12, 13, 13, 14, 15, 16, 17,
    };

    private static bool InRange(int stageIndex) => stageIndex >= 0 && stageIndex < labels.Length;

    /// <summary>The stage's label; the audition stage reads "Audition 1" as a game name.</summary>
    public static string GetStageNumberToString(int stageIndex, bool isGameName)
    {
        if (!InRange(stageIndex)) return "";
        if (stageIndex == 25 && isGameName) return "Audition 1";
        return labels[stageIndex];
    }

    /// <summary>The index whose label equals the text exactly; anything else is 0.</summary>
    public static int GetStageStringToNumber(string stageName)
    {
        int index = Array.IndexOf(labels, stageName);
        return index < 0 ? 0 : index;
    }

    public static float GetStageIndexToLevelStar(int stageIndex) => InRange(stageIndex) ? stars[stageIndex] : 0f;

    /// <summary>Room object the stage switches on; the audition (25) and unknown indexes use room 0.</summary>
    public static int GetStageIndexToRoomNumber(int stageIndex) =>
        stageIndex >= 0 && stageIndex <= 24 ? rooms[stageIndex] : 0;

    public static int GetStageIndexToParticleNumber(int stageIndex) =>
        stageIndex >= 2 && stageIndex <= 25 ? particles[stageIndex] : 0;

    /// <summary>
    /// 0 is the best trophy, 3 none. Everything is compared in single precision on purpose, so a score
    /// right at a threshold lands where the float products put it.
    /// </summary>
    public static int GetTrophyLevel(long max, long score)
    {
        float fMax = max;
        float fScore = score;
        if (fScore >= fMax * 0.9f) return 0;
        if (fScore >= fMax * 0.85f) return 1;
        if (fScore >= fMax * 0.8f) return 2;
        return 3;
    }

    public static int GetTrophyReward(int level) => level is >= 0 and <= 2 ? 120 - 20 * level : 0;
}
