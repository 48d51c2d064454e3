/*
 * Runs one stage from setup to the choice of the result scene, filling in the hooks of
 * QuorrinLaneGame. BeginRun resets the counters and meters, then either stops at a bare editor
 * preview or sets up room, note frames and lives. During play, hits drive the fever text and
 * misses take a life, with perfectCounter and lifeRange as the shared state. HandOver passes those
 * two to stageGameInfo, which names the scene to load.
 */
using System.Globalization;
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>
/// The stage game: a remix's notes hop along two lanes and the player taps them. Owns one run from the stage's
/// start to the hand-over of the result; beside the shared lane game it has the rooms, the stage number, the
/// per-stage note frames, the timing meters, the fever text, the life icons, the credits and the result.
/// </summary>
public class quorrin : QuorrinLaneGame
{
    public static quorrin? instance { get; private set; }

    public int damageCounter;
    public bool isAuto;
    /// <summary>
    /// Rival note frames by stage index, refilled by BeginRun; a stage without an entry makes
    /// RivalNoteFrames return null.
    /// </summary>
    public Dictionary<int, Sprite[]> stageNoteAniDic = new();

    public FeverTextDisplay? feverText;
    public Text? stageText;
    public Slider? judgSilder;
    public Slider? judgEaseSilder;
    public Text? JudsNoteSliderScoreText;
    public Text? JudsEaseNoteSliderScoreText;
    public GameObject[] topUICharacterStatusObjs = Array.Empty<GameObject>();
    public GameObject[] roomObjects = Array.Empty<GameObject>();
    public Text? creditTitleText;
    public Text? creditContentsText;
    public Sprite[] stage5_noteSpriteAni = Array.Empty<Sprite>();
    public Sprite[] stage6_noteSpriteAni = Array.Empty<Sprite>();
    public Sprite[] stage7_noteSpriteAni = Array.Empty<Sprite>();
    public Sprite[] stage11_noteSpriteAni = Array.Empty<Sprite>();
    public Sprite[] stage12_noteSpriteAni = Array.Empty<Sprite>();
    public Sprite[] stage17_noteSpriteAni = Array.Empty<Sprite>();
    public Sprite[] stage18_noteSpriteAni = Array.Empty<Sprite>();
    public Sprite[] stage19_noteSpriteAni = Array.Empty<Sprite>();
    public Sprite[] stage22_noteSpriteAni = Array.Empty<Sprite>();
    public Sprite[] stage23_noteSpriteAni = Array.Empty<Sprite>();

    /// <summary>
    /// One array serves every instance through RestartSteps, so its entries must not be changed for
    /// a single run.
    /// </summary>
    private static readonly RestartStep[] restartSteps =
    {
        new(null, 1221, "#FFFF00"), new(null, 1222, "#FFFF00"), new(null, 1223, "#FFFF00"), new(null, 1224, "#FF77FA"),
    };

    [ResetOnHostStart]
    private static void ResetStatics() => instance = null;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this object's, so destroying an old game cannot
        // wipe out a newer one that has already woken.
        if (instance == this) instance = null;
    }

    protected override bool PausesAsTutorial => false;

    protected override bool FlashesHit => isAuto;

    protected override RestartStep[] RestartSteps => restartSteps;

    protected override bool RivalReactsLikePlayer => false;

    // ---- start of a run ----

    protected override void BeginRun(Initializer? init)
    {
        damageCounter = 0;
        if (JudsNoteSliderScoreText != null) JudsNoteSliderScoreText.text = "0";
        if (JudsEaseNoteSliderScoreText != null) JudsEaseNoteSliderScoreText.text = "0";
        // Every room goes dark first, because the code below only switches one on and never
        // switches the previous one off.
        foreach (var r in roomObjects) r?.SetActive(false);

        // A missing initializer counts as normal play without autoplay, not as the editor.
        isEditor = init != null && init.editor;
        if (isEditor)
        {
            overlayCanvasPopup = null;
            if (roomObjects.Length > 0) roomObjects[0]?.SetActive(true);
            // The editor stops here with the first room showing: stage number, note frames and
            // lives are set only for real play, and HandOver checks isEditor too.
            return;
        }
        isAuto = init != null && init.autoPlay;
        BeginPlay();
        if (stageText != null) stageText.text = PlayerGameInfo.GetStageNumberToString(currentStageIndex, true);
        int room = PlayerGameInfo.GetStageIndexToRoomNumber(currentStageIndex);
        // A room number outside the array leaves all rooms hidden instead of throwing.
        if (room >= 0 && room < roomObjects.Length) roomObjects[room]?.SetActive(true);
        stageNoteAniDic = new Dictionary<int, Sprite[]>
        {
            [5] = stage5_noteSpriteAni, [6] = stage6_noteSpriteAni, [7] = stage7_noteSpriteAni,
            [11] = stage11_noteSpriteAni, [12] = stage12_noteSpriteAni, [17] = stage17_noteSpriteAni,
            [18] = stage18_noteSpriteAni, [19] = stage19_noteSpriteAni, [22] = stage22_noteSpriteAni,
            [23] = stage23_noteSpriteAni,
        };
        // Set before the display call, which follows every change made here. Six lives give
        // ShowLives a Booster of 3.
        lifeRange = 6;
        CheckForDamageDIsplay();
    }

    // ---- notes and judgements ----

    protected override Sprite[]? RivalNoteFrames() =>
        !isEditor && stageNoteAniDic.TryGetValue(currentStageIndex, out var frames) ? frames : null;

    protected override void OnNoteSpawned(NoteJudgmentEffect note, bool eased)
    {
        // Exactly one of the two meters is left active, and ShowMeters relies on that to decide
        // which one receives the offset.
        judgSilder?.gameObject.SetActive(!eased);
        judgEaseSilder?.gameObject.SetActive(eased);
    }

    protected override void OnHitCounted()
    {
        if (feverText == null) return;
        // The text appears from the second perfect in a row: a count of 1 keeps it hidden, 2 shows
        // it with 2 as the multiplier.
        if (perfectCounter >= 2)
        {
            feverText.gameObject.SetActive(true);
            feverText.Init("FEVER x", perfectCounter, null);
        }
        else feverText.gameObject.SetActive(false);
    }

    protected override void ShowMeters(float o)
    {
        // Written from the stack into the labels' own buffers: every judgement shows a new offset.
        Span<char> buffer = stackalloc char[32];
        // Three decimals in the player's culture, so 0.1234 reads 0.123 where a point is used.
        // Text too long for the buffer gives an empty label rather than an exception.
        if (!o.TryFormat(buffer, out int n, "N3", CultureInfo.CurrentCulture)) n = 0;
        var label = buffer[..n];
        if (judgSilder != null && judgSilder.gameObject.activeSelf)
        {
            // Shifts the offset so that perfect timing lands on 0.5: an offset of -0.12 puts the
            // slider at 0.38.
            judgSilder.value = o + 0.5f;
            JudsNoteSliderScoreText?.SetText(label);
        }
        if (judgEaseSilder != null && judgEaseSilder.gameObject.activeSelf)
        {
            judgEaseSilder.value = o + 0.5f;
            JudsEaseNoteSliderScoreText?.SetText(label);
        }
    }

    /// <summary>A miss ends the combo and costs a life, on either lane.</summary>
    public override void EventMissCommon(Vector3 stop, float nb, bool isAlly)
    {
        // Hidden here because the combo drops to 0 below; OnHitCounted brings it back once the
        // count reaches 2 again.
        if (feverText != null)
        {
            feverText.Reset();
            feverText.gameObject.SetActive(false);
        }
        ShowJudgement("MISS", true, stop, isAlly);
        ShowMeters(TimingOffset(nb));
        perfectCounter = 0;
        damageCounter = -1;
        // Lowered before the display call so the new value is shown. Nothing stops it at zero
        // here, which is why ShowLives accepts negative values.
        lifeRange--;
        CheckForDamageDIsplay();
    }

    protected override void ShowCredit(string valStr)
    {
        // The title stands before the first break and the contents after it: "A<br>B<br>C" shows A
        // and B and drops C. Without a break only the title changes and the old contents stay.
        var pieces = valStr.Split("<br>");
        if (creditTitleText != null) creditTitleText.text = pieces[0];
        if (pieces.Length >= 2 && creditContentsText != null) creditContentsText.text = pieces[1];
    }

    // ---- lives ----

    protected override void ShowLives()
    {
        foreach (var o in topUICharacterStatusObjs) o?.SetActive(false);
        // Lives 6 to 3 become Booster 3 to 0; below 3 the animator keeps its last value.
        if (lifeRange >= 3) playerCharactor?.animator?.SetInteger("Booster", lifeRange - 3);
        // Below zero no icon is lit, since all were switched off above.
        if (topUICharacterStatusObjs.Length == 0 || lifeRange < 0) return;
        // Lives beyond the last icon share it: 6 lives with 5 icons light index 4.
        int shown = lifeRange < topUICharacterStatusObjs.Length ? lifeRange : topUICharacterStatusObjs.Length - 1;
        topUICharacterStatusObjs[shown]?.SetActive(true);
    }

    // ---- end of the run ----

    protected override void HandOver()
    {
        if (stageGameInfo == null || isEditor) return;
        // Count-ups still rolling are completed first, so no point of the last hits is lost.
        string scene = stageGameInfo.DecideResult(perfectCounter, lifeRange);
        // Logged after DecideResult, so the points shown include the completed count-ups.
        Debug.Log($"quorrin: stage {currentStageIndex} ends with {stageGameInfo.totalScore} of {stageGameInfo.maxTotalScore} points; loading \"{scene}\".");
        StageSceneChange.Load(scene);
    }

    public void DamageDiscount() => damageCounter--;

    /// <summary>
    /// Changes only the number; unlike a miss, it does not refresh the icons.
    /// </summary>
    public void LifeDiscount() => lifeRange--;
}
