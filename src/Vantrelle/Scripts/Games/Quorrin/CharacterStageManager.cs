using Vantrelle.Engine.Animation;
using Vantrelle.Engine.Rendering;

namespace Vantrelle;

/// <summary>A dancer on the stage. The game manager stops and restarts its animation when play pauses and resumes.</summary>
public partial class CharacterStageManager : PlayerActionObject
{
    public Animator? animator;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
    }

    public void OnPlay()
    {
        if (animator != null) animator.speed = 1f;
    }

    public void OnPause()
    {
        if (animator != null) animator.speed = 0f;
    }
}
