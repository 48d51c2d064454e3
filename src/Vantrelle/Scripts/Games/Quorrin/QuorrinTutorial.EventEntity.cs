namespace Vantrelle;

public partial class QuorrinTutorial
{
    /// <summary>The tutorial's running effect ramp: the lane game's record under the tutorial's own name.</summary>
    public new class EventEntity : QuorrinLaneGame.EventEntity
    {
        public EventEntity(GameManager? gameManager, float startBeat, float beatLength, float startValue, eventType type)
            : base(gameManager, startBeat, beatLength, startValue, type)
        {
        }

        public EventEntity(GameManager? gameManager, float startBeat, float beatLength, int integerType, string temp, string valStr)
            : base(gameManager, startBeat, beatLength, integerType, temp, valStr)
        {
        }
    }
}
