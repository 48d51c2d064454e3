using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>The story player of the scenes around a stage: the registry reaches it through <see cref="instance"/>.</summary>
public partial class quorrinStory : Minigame
{
    public static quorrinStory? instance { get; private set; }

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

    public void GoStage()
    {
    }

    public void CharactorStoryBoard(float beat, float length, string name, int number)
    {
    }
}
