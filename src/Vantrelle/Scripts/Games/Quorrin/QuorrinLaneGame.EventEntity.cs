namespace Vantrelle;

public abstract partial class QuorrinLaneGame
{
    /// <summary>A running effect ramp (or, for the story player, one timed story event).</summary>
    public class EventEntity
    {
        public Beatmap.Entity entity;
        public float beatLength;
        public float startBeat;
        public float currentValue;
        public float targetValue;
        public eventType type;
        public int integerType;
        public string valStr = "";
        public string temp = "";

        /// <summary>A ramp from <paramref name="startValue"/> to the current event's valA thousandths.</summary>
        public EventEntity(GameManager? gameManager, float startBeat, float beatLength, float startValue, eventType type)
        {
            entity = CurrentEntity(gameManager);
            this.beatLength = beatLength;
            this.startBeat = startBeat;
            currentValue = startValue;
            this.type = type;
            targetValue = entity.valA;
        }

        /// <summary>
        /// Makes an ended ramp's record the record of a new ramp, as the ramp constructor would make it: its own
        /// copy of the current event, the given timing and values, nothing of the ramp before.
        /// </summary>
        internal void Restart(GameManager? gameManager, float startBeat, float beatLength, float startValue, eventType type)
        {
            var current = PeekEntity(gameManager);
            if (current != null) entity.CopyFrom(current);
            else entity = new Beatmap.Entity();
            this.beatLength = beatLength;
            this.startBeat = startBeat;
            currentValue = startValue;
            this.type = type;
            targetValue = entity.valA;
            integerType = 0;
            valStr = "";
            temp = "";
        }

        /// <summary>A story event: actor index, kind and text key.</summary>
        public EventEntity(GameManager? gameManager, float startBeat, float beatLength, int integerType, string temp, string valStr)
        {
            entity = CurrentEntity(gameManager);
            this.beatLength = beatLength;
            this.startBeat = startBeat;
            this.integerType = integerType;
            targetValue = entity.valA;
            this.valStr = valStr;
            this.temp = temp;
        }

        /// <summary>The current event itself, only to be read (notes read their values without a copy), or null.</summary>
        internal static Beatmap.Entity? PeekEntity(GameManager? gameManager)
        {
            var list = gameManager?.Beatmap.entities;
            int i = gameManager?.currentEvent ?? -1;
            return list != null && i >= 0 && i < list.Count ? list[i] : null;
        }

        internal static Beatmap.Entity CurrentEntity(GameManager? gameManager)
        {
            return PeekEntity(gameManager)?.Clone() ?? new Beatmap.Entity();
        }

        public float EntityValueUpdate(Conductor conductor)
        {
            float t = beatLength > 0f
                ? (conductor.songPositionInBeats - startBeat) / beatLength
                : (conductor.songPositionInBeats >= startBeat ? 1f : 0f);
            if (float.IsNaN(t)) t = 1f;
            t = Math.Clamp(t, 0f, 1f);
            return currentValue + (targetValue * 0.001f - currentValue) * t;
        }

        public float EndValue => targetValue * 0.001f;

        public bool EntityBeatCheck(float beat) => beat < startBeat + beatLength;
    }
}
