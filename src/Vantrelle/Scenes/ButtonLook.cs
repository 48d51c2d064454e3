using Vantrelle.Engine.Animation;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>
/// The look of the buttons that can be locked: an animator with the interface kit's "Normal" and "Disabled"
/// states, which the button's own state triggers and the button state behaviour holds while it is locked.
/// </summary>
internal static class ButtonLook
{
    /// <summary>Gives the button its animator; without generated art it keeps the look it has.</summary>
    public static void Lockable(Button? button, bool wide = false)
    {
        if (button == null || Resources.FindFile("Sprites/manifest", ".json") == null) return;
        string prefix = wide ? "UI/ButtonLook/Wide" : "UI/ButtonLook/";
        var normal = Resources.Load<AnimationClip>(prefix + "Normal");
        var disabled = Resources.Load<AnimationClip>(prefix + ButtonStateMachineBehaviour.DisabledState);
        if (normal == null || disabled == null) return;

        var controller = new AnimatorController("LockableButton");
        foreach (var (name, clip) in new[] { ("Normal", normal), (ButtonStateMachineBehaviour.DisabledState, disabled) })
        {
            controller.AddParameter(name, AnimatorControllerParameterType.Trigger);
            var state = controller.AddState(name, clip);
            state.AddStateMachineBehaviour<ButtonStateMachineBehaviour>();
            controller.AddAnyStateTransition(state).AddCondition(AnimatorConditionMode.If, 0, name).canTransitionToSelf = false;
        }

        if (button.targetGraphic is Image image)
        {
            image.sprite = normal.frames.FirstOrDefault();
            image.color = Color.white;
        }
        button.transition = Selectable.Transition.Animation;
        button.animationTriggers = new AnimationTriggers { normalTrigger = "Normal", disabledTrigger = ButtonStateMachineBehaviour.DisabledState };
        var animator = button.GetComponent<Animator>() ?? button.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
    }
}
