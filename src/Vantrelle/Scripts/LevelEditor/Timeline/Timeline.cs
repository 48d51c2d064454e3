using Vantrelle.Engine.Core;
using Vantrelle.Engine.Animation;
using Vantrelle.Engine.Rendering;

namespace Vantrelle;

/// <summary>The editor's beat timeline.</summary>
public partial class Timeline : Behaviour
{
    public static Timeline? instance;

    /// <summary>The autoplay switch; its animator has the states "Idle", "Disabled" and "Ace".</summary>
    public GameObject? AutoplayBTN;

    [ResetOnHostStart]
    private static void ResetStatics() => instance = null;

    /// <summary>Shows an autoplay hit on the autoplay switch.</summary>
    public void PlayAutoplayAce()
    {
        var animator = AutoplayBTN != null ? AutoplayBTN.GetComponent<Animator>() : null;
        animator?.Play("Ace");
    }
}
