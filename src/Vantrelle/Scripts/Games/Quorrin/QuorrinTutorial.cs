using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>The tutorial minigame: the registry reaches it through <see cref="instance"/>.</summary>
public partial class QuorrinTutorial : Minigame
{
    public static QuorrinTutorial? instance { get; private set; }

    [ResetOnHostStart]
    private static void ResetStatics() => instance = null;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public GameEvent bop = new();

    public void Bop(float beat, float length)
    {
        bop.startBeat = beat;
        bop.length = length;
    }

    public void CountIns(float beat, int type, float beatLeangh)
    {
    }

    public void Shoot(float beat, bool isAlly, int type, float beatLeangh)
    {
    }

    public void Shoot(float beat, int type, float beatLeangh)
    {
    }
}
