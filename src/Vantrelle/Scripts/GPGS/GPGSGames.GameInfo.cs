namespace Vantrelle;

public partial class GPGSGames
{
    /// <summary>The test screen's record, kept as JSON in "vantrelle.bin" and in the saved game of that name.</summary>
    public sealed class GameInfo
    {
        public bool isAutoLogin;
        public string userId = "";
        public long highScorequorrin;
        public bool Achievement1;
        public int Achievement_level1;
        public bool achievementVideo2;
        public long lastSavedTime;

        public GameInfo Copy() => (GameInfo)MemberwiseClone();

        /// <summary>Takes over every member of another record, so whoever holds this one sees the change.</summary>
        public void CopyFrom(GameInfo other)
        {
            isAutoLogin = other.isAutoLogin;
            userId = other.userId;
            highScorequorrin = other.highScorequorrin;
            Achievement1 = other.Achievement1;
            Achievement_level1 = other.Achievement_level1;
            achievementVideo2 = other.achievementVideo2;
            lastSavedTime = other.lastSavedTime;
        }
    }
}
