/*
 * Builds the stage list once, refreshes it from the progress record and shows one selected stage
 * in the details pane. StageOpen creates the entries and calls ContentsReplash, which fills and
 * wires them and ends up selecting stage 0; a click on an entry selects another through
 * SelectStageOpen. MissionOpen uses the same pane with the list hidden. Each selection rewires the
 * start button for its stage and sets characterTarget, whose sprite Update copies into the pane.
 * Awake has to run first, since it takes the characters and, where needed, builds the layout.
 */
using System.Globalization;
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.Tweening;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>
/// The stage select's list and details pane: one entry per stage with its title icon, sub-title, best score and
/// lock or trophy; the pane shows the selected stage and starts it through the story scene before it.
/// </summary>
public partial class StagePopup
{
    public const string StorySceneName = "ago";

    public GameObject? contentsinPrefab;
    public RectTransform? contentsParent;
    public Text? stageNameText;
    public Text? stageSubNameText;
    public Text? stageCharacterText;
    public Text? stageCharacterSubText;
    public Text? stageContentsText;
    public Image?[] stageLevelImage = new Image?[5];
    public GameObject? stageClearImage;
    public Image? characterImage;
    public Transform? groupLeft;
    public GameObject? groupSelectRight;
    public GameObject?[] lockObjects = Array.Empty<GameObject?>();
    public Button? startButton;
    public SpriteRenderer? characterTarget;
    public List<GameObject> contentsList = new();
    /// <summary>
    /// The Time.time value that must be passed before Update copies the character's sprite again.
    /// </summary>
    public float timer;

    private bool started;

    partial void AwakeSelect()
    {
        // A contentsParent that is already assigned keeps its layout; otherwise the whole select
        // is built in code, before Start needs the parent and the entry template.
        if (contentsParent == null) StageSelectLayout.Build(this);
    }

    partial void OnStageOpen() => StageOpen();

    partial void OnMissionOpen(int stageIndex) => MissionOpen(stageIndex);

    protected override void Start()
    {
        started = true;
        StageOpen();
    }

    protected override void OnEnable()
    {
        // On the first enable the list is usually still empty and Start builds it. Later enables
        // refresh it here, which also puts the selection back to stage 0.
        if (contentsList.Count > 0) ContentsReplash();
    }

    /// <summary>Builds the list once (later openings reuse it), refreshes it and scrolls it to the top.</summary>
    public void StageOpen()
    {
        groupSelectRight?.SetActive(true);
        timer += 0.2f;
        if (contentsList.Count == 0 && contentsinPrefab != null && contentsParent != null)
        {
            for (int i = 0; i < PlayerGameInfo.stageMax; i++)
            {
                var entry = Instantiate(contentsinPrefab, contentsParent);
                entry.name = "Stage" + i.ToString("00", CultureInfo.InvariantCulture);
                entry.SetActive(true);
                // Offsets run down from the content's top edge: entry 0 sits at y -59, entry 1 at
                // -177, entry 2 at -295.
                if (entry.transform is RectTransform rect) rect.anchoredPosition = new Vector2(0, -EntryPitch * i - EntryPitch / 2);
                contentsList.Add(entry);
            }
            // The content must be as tall as all its entries for the scroll to reach the last one;
            // 26 entries would need 3068.
            contentsParent.sizeDelta = new Vector2(contentsParent.sizeDelta.X, EntryPitch * contentsList.Count);
            ContentsReplash();
        }
        else if (started || contentsList.Count > 0) ContentsReplash();
        if (contentsParent != null) contentsParent.anchoredPosition = new Vector2(contentsParent.anchoredPosition.X, 0f);
    }

    /// <summary>
    /// The distance from one entry to the next. The built template is 106 high, which leaves a gap
    /// of 12.
    /// </summary>
    public const float EntryPitch = 118f;

    /// <summary>Every entry from the progress record; then stage 0 is selected.</summary>
    public void ContentsReplash()
    {
        var record = GameDataManager.cloudData;
        for (int i = 0; i < contentsList.Count; i++)
        {
            // The click handler needs a copy of its own: a for loop has a single i, which would
            // equal the list's count by the time of a click. The captured cleared value is
            // likewise the one read at this refresh.
            int stage = i;
            var entry = contentsList[i];
            bool cleared = record.GetStageClear(i);
            long best = record.GetHighScoreStageData(i);
            int trophy = record.GetTrophyLevelData(i);

            // The same key the pane uses for the stage's sub-name, so both show one text; stage 2
            // reads key 15.
            if (Label(entry, "Text_Content") is { } content) content.text = LangResolver.GetLangStr(5 * i + 5);
            if (Label(entry, "Text_Score") is { } score) score.text = StageGameInfo.FormatScore(best);

            var button = entry.GetComponent<Button>();
            if (button != null)
            {
                // Refreshes repeat on the same entries, so without this each one would add another
                // handler and a click would select several times.
                button.onClick.RemoveAllListeners();
                button.onClick.AddListener(() =>
                {
                    Jukebox.PlayOneShot("drum");
                    SelectStageOpen(stage, StorySceneName, cleared);
                });
            }

            var icon = entry.transform.Find("GroupClear/Icon_Title")?.GetComponent<Image>();
            if (icon != null) icon.sprite = GetTitleIcon(i);
            var trophyImage = entry.transform.Find("GroupClear/Icon_Trophy")?.GetComponent<Image>();
            if (trophyImage != null)
            {
                trophyImage.sprite = GetTrophyIcon(trophy);
                // The trophy shows on cleared stages and the lock on the others, so the two never
                // appear together in an entry.
                trophyImage.gameObject.SetActive(cleared);
            }
            entry.transform.Find("GroupClear/Image_lock")?.gameObject.SetActive(!cleared);

            if (i == 0)
            {
                Jukebox.PlayOneShot("drum");
                SelectStageOpen(0, StorySceneName, cleared);
            }
        }
    }

    private static Text? Label(GameObject entry, string child) => entry.transform.Find(child)?.GetComponent<Text>();

    /// <summary>
    /// Points the pane and the start button at one stage. The button is made interactable again
    /// here because StartStage turns it off, and its old listener is dropped so that it starts only
    /// the latest selection.
    /// </summary>
    public void SelectStageOpen(int stageIndex, string stageSceneName, bool isClear)
    {
        if (startButton != null)
        {
            startButton.interactable = true;
            startButton.onClick.RemoveAllListeners();
            startButton.onClick.AddListener(() => StartStage(stageIndex, stageSceneName));
        }

        if (groupLeft != null)
        {
            // Starting from zero scale makes the pane grow into view over 0.2 seconds on every
            // selection.
            groupLeft.localScale = new Vector3(0f, 0f, 1f);
            groupLeft.DOScale(1f, 0.2f);
        }
        foreach (var o in lockObjects) o?.SetActive(true);
        if (characterImage != null) characterImage.color = Color.white;

        int s = stageIndex;
        // Each stage owns five consecutive keys starting at 5 * s + 3: stage 0 uses 3 to 7, stage
        // 2 uses 13 to 17. The language tables must keep this order.
        SetText(stageNameText, 5 * s + 3);
        SetText(stageCharacterText, 5 * s + 4);
        SetText(stageSubNameText, 5 * s + 5);
        SetText(stageCharacterSubText, 5 * s + 6);
        SetText(stageContentsText, 5 * s + 7);

        stageClearImage?.SetActive(isClear);

        // Only a stage with a kept character changes the mirrored renderer; otherwise
        // characterTarget stays as it was.
        if (stageIndex >= 0 && stageIndex < characterTargets.Length && characterTargets[stageIndex] is { } target)
        {
            target.gameObject.SetActive(true);
            characterTarget = target;
        }
        SetLevel(PlayerGameInfo.GetStageIndexToLevelStar(stageIndex));
    }

    private static void SetText(Text? label, int key)
    {
        if (label != null) label.text = LangResolver.GetLangStr(key);
    }

    /// <summary>Star k is filled by level - k, held within 0..1.</summary>
    public void SetLevel(float stageLevel)
    {
        // A level of 2.5 fills the five stars 1, 1, 0.5, 0 and 0.
        for (int k = 0; k < stageLevelImage.Length; k++)
            if (stageLevelImage[k] is { } star) star.fillAmount = Math.Clamp(stageLevel - k, 0f, 1f);
    }

    /// <summary>
    /// Opens the pane for a given stage without the list. The clear mark is hidden whatever the
    /// record says, and the first sprite copy waits 0.2 seconds.
    /// </summary>
    public void MissionOpen(int stageIndex)
    {
        groupSelectRight?.SetActive(false);
        SelectStageOpen(stageIndex, StorySceneName, false);
        timer = Time.time + 0.2f;
    }

    /// <summary>The start button: one change only (it stays off until the next selection), through the story before the stage.</summary>
    private void StartStage(int stageIndex, string stageSceneName)
    {
        if (startButton != null)
        {
            // A second click before the next selection stops here, so the scene is not requested
            // twice.
            if (!startButton.interactable) return;
            startButton.interactable = false;
        }
        OverlayCanvasPopup.Existing()?.CloseAllPopup(null);
        CameraCanvasPopup.Existing()?.ClosePopup(null);
        var manager = MANAGER.Instance();
        var run = StageGameInfo.Find();
        // The scene name is noted before the load is requested, while it still names the scene
        // being left.
        if (run != null) run.playerLastSceneName = manager?.currentSceneName ?? "";
        manager?.SceneLoad(stageSceneName, stageIndex);
    }

    /// <summary>
    /// Does nothing when "ToggleBtn" is missing or has fewer than two children; the toggle itself
    /// must not be null.
    /// </summary>
    public void ToogleStatusView(Toggle toggle)
    {
        var view = toggle.transform.Find("ToggleBtn");
        if (view == null || view.childCount < 2) return;
        view.GetChild(0).gameObject.SetActive(toggle.isOn);
        view.GetChild(1).gameObject.SetActive(!toggle.isOn);
    }

    protected override void Update()
    {
        if (characterTarget == null || !characterTarget.IsAlive || characterImage == null) return;
        if (timer < Time.time)
        {
            // Adding a step rather than restarting from the current time means a timer that has
            // fallen behind copies on successive frames until it catches up.
            timer += 0.2f;
            characterImage.sprite = characterTarget.sprite;
        }
    }

    /// <summary>The hub HUD's button that opens the stage list.</summary>
    public static Button AddStageListButton(CameraCanvasUI hud, Transform parent, Vector2 position)
    {
        // The overlay canvas is looked up at the click, not when the button is made.
        var button = ShellUi.Button("StageListButton", parent, position, new Vector2(300, 90), LangKeys.Stages,
            () => OverlayCanvasPopup.Instance()?.SetActiveStagePopup(false, null));
        _ = hud;
        return button;
    }
}
