using Vantrelle.Engine.Animation;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle;

/// <summary>
/// The stage select of the hub. This part holds what the stage, the tutorial and the result popups read of it:
/// the title icons, the trophy pictures and the kept characters (the player's own and one per stage).
/// </summary>
public partial class StagePopup : Behaviour
{
    private static StagePopup? instance;

    /// <summary>Which kept character stands for each stage (index into the scene manager's characters).</summary>
    public static readonly int[] StageCharacters =
    {
        1, 1, 1, 1, 1, 4, 8, 3, 4, 8, 3, 4, 4, 4, 4, 9, 5, 6, 6, 6, 6, 6, 7, 2, 7, 1,
    };

    public Sprite?[] titleIcons = Array.Empty<Sprite?>();
    public Sprite? maintitleIcon;
    /// <summary>One per trophy level: 0 best to 3 none.</summary>
    public Sprite?[] trophyIcons = new Sprite?[4];
    public SpriteRenderer? mainCharacterTarget;
    public SpriteRenderer?[] characterTargets = Array.Empty<SpriteRenderer?>();

    private bool charactersTaken;

    /// <summary>The characters are taken at wake, or at the first request while the popup has never been shown.</summary>
    private void EnsureCharacters()
    {
        if (!charactersTaken) TakeCharacters();
    }

    [ResetOnHostStart]
    private static void ResetStatics() => instance = null;

    public static StagePopup? Instance() => LazyInstance.Get(ref instance);

    protected override void Awake()
    {
        instance = this;
        TakeCharacters();
        AwakeSelect();
    }

    /// <summary>The stage select's list wakes here (its own part).</summary>
    partial void AwakeSelect();

    /// <summary>The list part's StageOpen, when that part is there: the overlay canvas's stage opening.</summary>
    partial void OnStageOpen();

    /// <summary>The list part's MissionOpen, when that part is there: the overlay canvas's mission opening.</summary>
    partial void OnMissionOpen(int stageIndex);

    internal void OpenStage() => OnStageOpen();

    internal void OpenMission(int stageIndex) => OnMissionOpen(stageIndex);

    /// <summary>The sprite renderers of the scene manager's kept characters, by the stage table.</summary>
    private void TakeCharacters()
    {
        charactersTaken = true;
        var animators = MANAGER.Existing()?.characterAnimator ?? Array.Empty<Animator?>();
        SpriteRenderer? Renderer(int character) =>
            character < animators.Length ? animators[character]?.GetComponent<SpriteRenderer>() : null;
        characterTargets = new SpriteRenderer?[titleIcons.Length];
        for (int s = 0; s < characterTargets.Length; s++)
            characterTargets[s] = s < StageCharacters.Length ? Renderer(StageCharacters[s]) : null;
        mainCharacterTarget = Renderer(0);
    }

    public Sprite? GetTitleIcon(int stageIndex)
    {
        if (stageIndex >= 0 && stageIndex < titleIcons.Length) return titleIcons[stageIndex];
        Debug.LogError($"StagePopup: no title icon for stage {stageIndex}.");
        return null;
    }

    public Sprite? GetMainTitleIcon() => maintitleIcon;

    /// <summary>The trophy picture of a level (0 best to 3 none), or null outside 0..3.</summary>
    public Sprite? GetTrophyIcon(int level) => level >= 0 && level < trophyIcons.Length ? trophyIcons[level] : null;

    public void SetAllCharacterHidden()
    {
        EnsureCharacters();
        foreach (var target in characterTargets) target?.gameObject.SetActive(false);
        mainCharacterTarget?.gameObject.SetActive(false);
    }

    /// <summary>Shows only the stage's character and returns its component of type T (animator or sprite renderer).</summary>
    public T? GetCharacterTarget<T>(int stageIndex) where T : Component
    {
        EnsureCharacters();
        foreach (var target in characterTargets) target?.gameObject.SetActive(false);
        mainCharacterTarget?.gameObject.SetActive(false);
        if (stageIndex < 0 || stageIndex >= characterTargets.Length || characterTargets[stageIndex] is not { } chosen)
        {
            Debug.LogError($"StagePopup: no character for stage {stageIndex}.");
            return null;
        }
        chosen.gameObject.SetActive(true);
        return chosen.GetComponent<T>();
    }

    /// <summary>Shows only the player's own character and returns its component of type T.</summary>
    public T? GetMainCharacterTarget<T>() where T : Component
    {
        EnsureCharacters();
        foreach (var target in characterTargets) target?.gameObject.SetActive(false);
        if (mainCharacterTarget == null) return null;
        mainCharacterTarget.gameObject.SetActive(true);
        return mainCharacterTarget.GetComponent<T>();
    }
}
