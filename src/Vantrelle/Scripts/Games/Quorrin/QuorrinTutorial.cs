using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Tweening;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>
/// The tutorial: the lane game on the tutorial's own song, taking turns between demonstration notes that play
/// themselves and notes for the player (two, then three, over and over). A miss costs neither a life nor the
/// combo, both dancers react alike, a hint shows while a note is on its last hop, and the end opens the
/// tutorial-end popup instead of a result. The registry reaches it through <see cref="instance"/>.
/// </summary>
public partial class QuorrinTutorial : QuorrinLaneGame
{
    public static QuorrinTutorial? instance { get; private set; }

    /// <summary>The tap hint; hidden at start.</summary>
    public Image? click;
    /// <summary>Only chooses the starting lives: 6 when set, else 3.</summary>
    public bool isBooster;
    /// <summary>Notes judged (hit or missed) since the start.</summary>
    public int autoCount;
    public int totalPerfectCounter;

    /// <summary>How long the hint stays after the last call of a note on its last hop.</summary>
    public const float ClickHold = 1f;

    // One hide deadline in scaled time, moved on by every call: the hint stays through a whole last hop and goes
    // about a second after the last call. A deadline rather than a new timer each call, which ran every frame.
    private float clickHideAt;
    private bool clickShown;

    private static readonly RestartStep[] restartSteps =
    {
        new("count-ins/one2", 303, "#FFFF00"), new("count-ins/two2", 304, "#FFFF00"), new("count-ins/go2", 306, "#FF77FA"),
    };

    [ResetOnHostStart]
    private static void ResetStatics() => instance = null;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override bool PausesAsTutorial => true;

    /// <summary>Demonstration hits flash the bar, so the player sees where the note was hit.</summary>
    protected override bool FlashesHit => gameManager != null && gameManager.autoplay;

    protected override RestartStep[] RestartSteps => restartSteps;

    protected override bool RivalReactsLikePlayer => true;

    protected override void BeginRun(Initializer? init)
    {
        BeginPlay();
        autoCount = 0;
        totalPerfectCounter = 0;
        if (gameManager != null) gameManager.autoplay = true;
        lifeRange = isBooster ? 6 : 3;
        click?.gameObject.SetActive(false);
    }

    /// <summary>Two demonstration notes, then three for the player: autoplay on while the count mod 5 is 0 or 1.</summary>
    protected override void OnJudged()
    {
        autoCount++;
        int turn = autoCount % 5;
        if (gameManager != null) gameManager.autoplay = turn is 0 or 1;
    }

    private Action? preClick;

    protected override void OnNoteSpawned(NoteJudgmentEffect note, bool eased) => note.preClickEvent.AddListener(preClick ??= EventPreClick);

    protected override void OnHitCounted() => totalPerfectCounter++;

    /// <summary>A miss shows "MISS" and keeps lives and combo.</summary>
    public override void EventMissCommon(Vector3 stop, float nb, bool isAlly)
    {
        ShowJudgement("MISS", true, stop, isAlly);
        CheckForDamageDIsplay();
        OnJudged();
    }

    /// <summary>The tap hint, called by a note on every frame of its last hop.</summary>
    public void EventPreClick()
    {
        if (click == null || !click.IsAlive) return;
        click.gameObject.SetActive(true);
        clickHideAt = Time.time + ClickHold;
        clickShown = true;
    }

    protected override void Update()
    {
        base.Update();
        if (!clickShown || Time.time < clickHideAt) return;
        clickShown = false;
        if (click != null && click.IsAlive) click.gameObject.SetActive(false);
    }

    protected override QuorrinLaneGame.EventEntity Ramp(float beat, float length, float startValue, eventType code) =>
        new EventEntity(gameManager, beat, length, startValue, code);

    protected override void HandOver()
    {
        gameManager?.Pause();
        overlayCanvasPopup?.SetActivePopup("TutorialEndPopup", () => { });
    }
}
