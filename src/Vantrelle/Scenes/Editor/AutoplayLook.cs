using Vantrelle.Engine.Animation;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>Shows the autoplay switch's animator state on its icon: lit when on, grey when off, a gold flash on an ace.</summary>
public class AutoplayLook : Behaviour
{
    public Animator? animator;
    public Graphic? icon;
    private float aceSince = -1f;

    private static readonly Color On = new(0.45f, 1f, 0.55f, 1f);
    private static readonly Color Off = new(0.5f, 0.5f, 0.5f, 1f);
    private static readonly Color Ace = new(1f, 0.85f, 0.2f, 1f);

    protected override void Update()
    {
        if (animator == null || icon == null) return;
        string state = animator.currentStateName;
        if (state == "Ace")
        {
            if (aceSince < 0f) aceSince = Time.unscaledTime;
            icon.color = Ace;
            // The flash is short; the switch is on while aces come in.
            if (Time.unscaledTime - aceSince > 0.2f)
            {
                animator.Play("Idle");
                aceSince = -1f;
            }
            return;
        }
        aceSince = -1f;
        icon.color = state == "Disabled" ? Off : On;
    }
}
