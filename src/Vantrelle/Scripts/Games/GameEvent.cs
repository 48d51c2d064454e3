namespace Vantrelle;

/// <summary>What a minigame keeps per kind of recurring event.</summary>
public class GameEvent
{
    public float length;
    public float startBeat;
    public float lastReportedBeat;
    public bool enabled;
}
