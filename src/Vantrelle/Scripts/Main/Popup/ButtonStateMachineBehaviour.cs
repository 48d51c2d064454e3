using Vantrelle.Engine.Animation;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>
/// Keeps a locked button in its "Disabled" animation: on entering a state and on every update of it, a button that
/// is not interactable sends its animator to "Disabled" (so a re-shown or restarted button cannot look pressable).
/// </summary>
public class ButtonStateMachineBehaviour : StateMachineBehaviour
{
    public const string DisabledState = "Disabled";

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Hold(animator);

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Hold(animator);

    private static void Hold(Animator animator)
    {
        if (animator.TryGetComponent<Button>(out var button) && !button.interactable) animator.Play(DisabledState);
    }
}
