using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>Carries a score (in percent) and whether the run is still perfect across scene loads.</summary>
public class GameProfiler : Behaviour
{
    public float score;
    public int totalHits;
    public bool perfect;

    public static GameProfiler? instance { get; private set; }

    [ResetOnHostStart]
    private static void ResetForHost() => instance = null;

    protected override void Awake()
    {
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start() => perfect = true;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void IncreaseScore() => totalHits += 1;

    /// <summary>The share in percent; nothing counted yet is 0 %.</summary>
    public static float GetPercent(float value, float totalValue) => totalValue == 0 ? 0f : value / totalValue * 100f;
}
