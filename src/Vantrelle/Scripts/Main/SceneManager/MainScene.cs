/*
 * Start gives each shortcut button a handler that ends in Shortcut. A click calls SceneMovement
 * toward the target on each update for half a second, then stops the avatar and sets it at the
 * target's position.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Tweening;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>Script of the hub: the music and HUD rules, and the two shortcut buttons to the town's top and bottom.</summary>
public class MainScene : Behaviour
{
    public Button? trafficTopButton;
    public Button? trafficBottomButton;
    public GameObject? trafficTopTarget;
    public GameObject? trafficBottomTarget;
    public CharacterMainManager? mainManager;

    /// <summary>The bottom shortcut leaves the avatar this far above its target.</summary>
    public const float BottomOffset = 3f;

    protected override void Start()
    {
        SceneRules.Apply();
        Wire(trafficTopButton, () => trafficTopTarget, 0f);
        Wire(trafficBottomButton, () => trafficBottomTarget, BottomOffset);
    }

    /// <summary>
    /// The target comes as a delegate, so its field is read at each click, not when the button is
    /// wired.
    /// </summary>
    private void Wire(Button? button, Func<GameObject?> target, float yOffset)
    {
        if (button == null) return;
        // Clearing first keeps one click from also running handlers added earlier.
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() => Shortcut(target(), yOffset));
    }

    private void Shortcut(GameObject? target, float yOffset)
    {
        if (target == null || mainManager == null) return;
        var avatar = mainManager;
        DOTween.Sequence()
            .AppendInterval(0.5f)
            .OnUpdate(() =>
            {
                if (avatar.IsAlive && target.IsAlive) avatar.SceneMovement(target.transform.position);
            })
            .OnComplete(() =>
            {
                // Either object may be destroyed during the half second, so both are checked
                // again.
                if (!avatar.IsAlive || !target.IsAlive) return;
                avatar.SceneMoveStop();
                avatar.SetPlayerLastPos();
                var t = target.transform.position;
                // Z stays the avatar's own; a target at Y 10 with offset 3 gives Y 13.
                avatar.transform.position = new Vector3(t.X, t.Y + yOffset, avatar.transform.position.Z);
            });
    }
}
