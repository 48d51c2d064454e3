namespace Vantrelle;

/// <summary>
/// The game-service test screen's setting from the environment: VANTRELLE_TEST_LEADERBOARD, the test
/// leaderboard's id ("test-highscore" unless set).
/// </summary>
public static class GpgsSettings
{
    public static string TestLeaderboard
    {
        get
        {
            string? value = Environment.GetEnvironmentVariable("VANTRELLE_TEST_LEADERBOARD")?.Trim();
            return string.IsNullOrEmpty(value) ? "test-highscore" : value;
        }
    }
}
