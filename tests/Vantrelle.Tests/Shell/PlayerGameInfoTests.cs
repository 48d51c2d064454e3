/*
 * Pins down the stage catalogue and the trophy rules of PlayerGameInfo, which are static lookups
 * from a stage index or a score. Sample rows fix exact values, a sweep over the 26 stages checks
 * what must hold for the whole table, and edge rows fix the answers outside it. No test needs a
 * host, a folder or a call made beforehand.
 */
namespace Vantrelle.Tests.Shell;

public class PlayerGameInfoTests
{
    /// <summary>
    /// The stars do not rise steadily with the index: 21 has 5.0, 22 drops to 3.5 and 24 is back at
    /// 5.0.
    /// </summary>
    [Theory]
    [InlineData(0, "1-1", 1.0f, 2)]
    [InlineData(1, "1-2", 1.0f, 2)]
    [InlineData(3, "2-2", 1.5f, 2)]
    [InlineData(5, "3-1", 1.5f, 1)]
    [InlineData(12, "5-2", 3.0f, 2)]
    [InlineData(13, "6-1", 3.5f, 3)]
    [InlineData(17, "8-1", 5.0f, 1)]
    [InlineData(21, "9-2", 5.0f, 3)]
    [InlineData(22, "10-1", 3.5f, 4)]
    [InlineData(24, "10-3", 5.0f, 4)]
    [InlineData(25, "A-1", 5.0f, 0)]
    public void Catalogue_rows(int index, string label, float stars, int room)
    {
        Assert.Equal(label, PlayerGameInfo.GetStageNumberToString(index, false));
        Assert.Equal(stars, PlayerGameInfo.GetStageIndexToLevelStar(index));
        Assert.Equal(room, PlayerGameInfo.GetStageIndexToRoomNumber(index));
        Assert.Equal(index == 0 ? 0 : index, PlayerGameInfo.GetStageStringToNumber(label));
    }

    [Fact]
    public void Whole_catalogue_has_26_stages_with_unique_labels_and_half_step_stars()
    {
        Assert.Equal(26, PlayerGameInfo.stageMax);
        var labels = Enumerable.Range(0, 26).Select(i => PlayerGameInfo.GetStageNumberToString(i, false)).ToList();
        Assert.Equal(26, labels.Distinct().Count());
        for (int i = 0; i < 26; i++)
        {
            float s = PlayerGameInfo.GetStageIndexToLevelStar(i);
            Assert.InRange(s, 1f, 5f);
            // Only multiples of one half pass: 3.5 * 2 is 7 with remainder 0, while 3.25 * 2 is
            // 6.5 with remainder 0.5.
            Assert.Equal(0f, s * 2 % 1);
            Assert.Equal(i, PlayerGameInfo.GetStageStringToNumber(labels[i]));
        }
        // Stops at index 24, because the last stage, A-1, has room 0.
        Assert.All(Enumerable.Range(0, 25), i => Assert.InRange(PlayerGameInfo.GetStageIndexToRoomNumber(i), 1, 4));
    }

    /// <summary>
    /// Of these rows only index 25 has a game name that differs from its label; indexes outside the
    /// table give an empty text.
    /// </summary>
    [Theory]
    [InlineData(25, true, "Audition 1")]
    [InlineData(25, false, "A-1")]
    [InlineData(12, true, "5-2")]
    [InlineData(26, false, "")]
    [InlineData(-1, true, "")]
    public void Labels_and_game_names(int index, bool isGameName, string expected) =>
        Assert.Equal(expected, PlayerGameInfo.GetStageNumberToString(index, isGameName));

    /// <summary>
    /// 0 is the answer for "1-1" and also for a text that is no label, so 0 alone does not prove a
    /// match. The game name "Audition 1" is not a label either.
    /// </summary>
    [Theory]
    [InlineData("1-2", 1)]
    [InlineData("1-1", 0)]
    [InlineData("x", 0)]
    [InlineData("Audition 1", 0)]
    [InlineData("10-3", 24)]
    public void Label_to_index(string label, int expected) =>
        Assert.Equal(expected, PlayerGameInfo.GetStageStringToNumber(label));

    [Theory]
    [InlineData(-1, 0f, 0, 0)]
    [InlineData(26, 0f, 0, 0)]
    [InlineData(1, 1.0f, 2, 0)]
    [InlineData(2, 1.0f, 2, 1)]
    [InlineData(25, 5.0f, 0, 17)]
    public void Out_of_table_and_particle_edges(int index, float stars, int room, int particle)
    {
        Assert.Equal(stars, PlayerGameInfo.GetStageIndexToLevelStar(index));
        Assert.Equal(room, PlayerGameInfo.GetStageIndexToRoomNumber(index));
        Assert.Equal(particle, PlayerGameInfo.GetStageIndexToParticleNumber(index));
    }

    /// <summary>
    /// The levels start at 90, 85 and 80 percent of the maximum, and the boundary score itself
    /// still earns the better level. For 20000001 the exact 90 percent is 18000000.9, above the
    /// score 17999999; as floats both the product and the score round to 18000000, which gives
    /// level 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1000, 900, 0)]
    [InlineData(1000, 899, 1)]
    [InlineData(1000, 850, 1)]
    [InlineData(1000, 800, 2)]
    [InlineData(1000, 799, 3)]
    // Near-threshold scores decided by single-precision products (exact or double arithmetic says otherwise).
    [InlineData(20000001, 17999999, 0)]
    [InlineData(16777217, 15099494, 0)]
    [InlineData(20000001, 16999999, 1)]
    [InlineData(123456789, 104938272, 2)]
    [InlineData(123456789, 98765430, 2)]
    public void Trophy_rule_in_single_precision(long max, long score, int level) =>
        Assert.Equal(level, PlayerGameInfo.GetTrophyLevel(max, score));

    /// <summary>
    /// Level 0 is the best trophy and pays most; level 3 and numbers outside the range pay nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 120)]
    [InlineData(1, 100)]
    [InlineData(2, 80)]
    [InlineData(3, 0)]
    [InlineData(-1, 0)]
    public void Trophy_rewards(int level, int reward) => Assert.Equal(reward, PlayerGameInfo.GetTrophyReward(level));
}
