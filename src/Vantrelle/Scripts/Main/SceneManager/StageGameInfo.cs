using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>The run record: one component that survives scene loads and carries one stage run.</summary>
public partial class StageGameInfo : Behaviour
{
    private static StageGameInfo? instance;

    /// <summary>The stage being played, 0 to 25.</summary>
    public int currentStageIndex;

    [ResetOnHostStart]
    private static void ResetStatics() => instance = null;

    public static StageGameInfo? Instance() => LazyInstance.Get(ref instance);

    /// <summary>The run record if there is one, without the look-up error (start-up plays stage 0 without one).</summary>
    internal static StageGameInfo? Find() => LazyInstance.Quiet(ref instance);

    public int CurrentStageIndex
    {
        get => currentStageIndex;
        set => currentStageIndex = value;
    }
}
