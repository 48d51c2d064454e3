/*
 * Hides the speech bubble at start; Talked turns the character, shows the bubble and runs its text
 * as a coroutine, whose completion hides it and tells the caller.
 */
using Vantrelle.Engine.Animation;
using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>A character of the hub who says its line in its speech bubble when spoken to.</summary>
public class CharacterPlayerBehaviour : Behaviour
{
    public SpeechBubbleCtrl? speechBubble;
    public Animator? animator;
    public bool isQuest;
    public string lines = "301";
    public int[] stageIndexArray = Array.Empty<int>();
    public GameObject? questIcon;

    protected override void Start()
    {
        if (speechBubble != null) speechBubble.gameObject.SetActive(false);
    }

    public void Talked(bool isLeft, Action? callback)
    {
        if (speechBubble == null || !speechBubble.IsAlive)
        {
            // With no bubble to wait for, a character without a quest reports back at once.
            if (!isQuest) callback?.Invoke();
            return;
        }
        animator?.SetFloat("talk", isLeft ? -1f : 1f);
        // Held in a local so that completion hides the bubble that was opened, even if the field
        // has changed meanwhile.
        var bubble = speechBubble;
        bubble.gameObject.SetActive(true);
        StartCoroutine(bubble.SetText(lines, 0.12f, () =>
        {
            if (bubble.IsAlive) bubble.gameObject.SetActive(false);
            callback?.Invoke();
        }, 1f, true));
    }
}
