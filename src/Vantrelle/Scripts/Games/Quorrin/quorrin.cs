using System.Globalization;
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.Tweening;
using Vantrelle.Engine.UI;
using Vantrelle.Orvane;

namespace Vantrelle;

/// <summary>
/// The stage game: a remix's notes hop along two lanes and the player taps them. Owns one run from the stage's
/// start to the hand-over of the result: count-ins, notes, hits and misses with points, combo and fever, lives,
/// death and restart, pause, the effect ramps and the end of the run.
/// </summary>
public partial class quorrin : Minigame
{
    public static quorrin? instance { get; private set; }

    // run state
    public List<NoteJudgmentEffect> noteList = new();
    public List<EventEntity> events = new();
    public GameEvent bop = new();
    public int lifeRange = 6;
    public int perfectCounter;
    public int damageCounter;
    public int deadCount;
    public bool isJudgEaseLeft;
    public bool isJudgEaseRight;
    public bool isAuto;
    public bool isEditor;
    public int currentStageIndex;
    public Sprite? mainNoteSprite;
    public Sprite? characterNoteSprite;
    public Dictionary<int, Sprite[]> stageNoteAniDic = new();

    /// <summary>Set when the lives run out, cleared when the restart count ends: one death per death.</summary>
    public bool isDead { get; private set; }
    /// <summary>The result was due while dead; it follows the restart.</summary>
    public bool resultPending { get; private set; }
    private bool resultScheduled;

    // scene objects
    public NoteJudgmentEffect? noteTemplate;
    public SpriteRenderer? noteSpriteTemplate;
    public SpriteRenderer? ghostSpriteTemplate;
    public CharacterStageManager? playerCharactor;
    public CharacterStageManager? villainCharactor;
    public PlayCounter? playCounter;
    public ParticleSystem? noteShockParticle;
    public ParticleSystem? touchParticle;
    public JudgTextDisplay? judgText;
    public FeverTextDisplay? feverText;
    public JudgGradiant? judgGradiant;
    public CameraShake? cameraShake;
    public Text? scoreText;
    public Text? beatText;
    public Text? stageText;
    public Slider? judgSilder;
    public Slider? judgEaseSilder;
    public Text? JudsNoteSliderScoreText;
    public Text? JudsEaseNoteSliderScoreText;
    public Image? JudgBar;
    public Image? JudgEaseBar;
    public GameObject[] topUICharacterStatusObjs = Array.Empty<GameObject>();
    public GameObject[] roomObjects = Array.Empty<GameObject>();
    public Button? pauseButton;
    public SpeechBubbleCtrl? speechLeft;
    public SpeechBubbleCtrl? speechRight;
    public Text? creditTitleText;
    public Text? creditContentsText;
    public GameObject? spolightObject;
    public GameObject? lightObject;
    public PostProcessVolume? globalVolume;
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

    /// <summary>What the stage template brings for a scene without a stage select: per stage, the rival's art.</summary>
    public Func<int, StageLook?>? stageLook;

    /// <summary>The player's and the rival's pictures for one stage.</summary>
    public sealed record StageLook(Engine.Animation.RuntimeAnimatorController? player, Engine.Animation.RuntimeAnimatorController? rival,
        Sprite? playerNote, Sprite? rivalNote);

    // fetched at start
    public GameManager? gameManager;
    public Conductor? conductor;
    public StageGameInfo? stageGameInfo;
    public OverlayCanvasPopup? overlayCanvasPopup;
    public RectTransform? pauseButtonTransfrom;

    private DigitalGlitchVolume? digitalGlitch;
    private AnalogGlitchVolume? analogGlitch;
    private ColorAdjustments? colorAdjustments;
    private ChromaticAberration? chromaticAberration;
    private LensDistortion? lensDistortion;

    /// <summary>The full points of a note at the middle of the window (1332).</summary>
    public static int MaxNotePoints => (int)(WindowWidth() * 3.33f * 1000f);

    [ResetOnHostStart]
    private static void ResetStatics() => instance = null;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // ---- start of a run ----

    protected override void Start()
    {
        FetchVolumeSettings();
        speechLeft?.gameObject.SetActive(false);
        speechRight?.gameObject.SetActive(false);
        judgGradiant?.gameObject.SetActive(false);
        perfectCounter = 0;
        damageCounter = 0;
        deadCount = 0;
        if (JudsNoteSliderScoreText != null) JudsNoteSliderScoreText.text = "0";
        if (JudsEaseNoteSliderScoreText != null) JudsEaseNoteSliderScoreText.text = "0";

        var init = Initializer.Instance();
        gameManager = init?.gameManager ?? GameManager.instance;
        conductor = init?.con ?? Conductor.instance;
        foreach (var room in roomObjects) room?.SetActive(false);

        isEditor = init != null && init.editor;
        if (isEditor)
        {
            overlayCanvasPopup = null;
            if (roomObjects.Length > 0) roomObjects[0]?.SetActive(true);
        }
        else
        {
            isAuto = init != null && init.autoPlay;
            stageGameInfo = StageGameInfo.Find();
            if (stageGameInfo == null)
                Debug.LogWarning("quorrin: there is no run record (no stage select before this scene); playing stage 0 with the stage's own pictures.");
            currentStageIndex = stageGameInfo?.currentStageIndex ?? 0;
            stageGameInfo?.InitScore();
            if (stageText != null) stageText.text = PlayerGameInfo.GetStageNumberToString(currentStageIndex, true);
            overlayCanvasPopup = OverlayCanvasPopup.Find();
            WirePauseButton();
            var look = stageLook?.Invoke(currentStageIndex);
            if (look != null)
            {
                if (playerCharactor?.animator != null && look.player != null) playerCharactor.animator.runtimeAnimatorController = look.player;
                if (villainCharactor?.animator != null && look.rival != null) villainCharactor.animator.runtimeAnimatorController = look.rival;
                mainNoteSprite = look.playerNote ?? mainNoteSprite;
                characterNoteSprite = look.rivalNote ?? characterNoteSprite;
            }
            int room = PlayerGameInfo.GetStageIndexToRoomNumber(currentStageIndex);
            if (room >= 0 && room < roomObjects.Length) roomObjects[room]?.SetActive(true);
            stageNoteAniDic = new Dictionary<int, Sprite[]>
            {
                [5] = stage5_noteSpriteAni, [6] = stage6_noteSpriteAni, [7] = stage7_noteSpriteAni,
                [11] = stage11_noteSpriteAni, [12] = stage12_noteSpriteAni, [17] = stage17_noteSpriteAni,
                [18] = stage18_noteSpriteAni, [19] = stage19_noteSpriteAni, [22] = stage22_noteSpriteAni,
                [23] = stage23_noteSpriteAni,
            };
            SetAlpha(JudgBar, 0f);
            SetAlpha(JudgEaseBar, 0f);
            lifeRange = 6;
            beatText?.gameObject.SetActive(false);
            CheckForDamageDIsplay();
        }
        conductor?.SetMusicPitch(1f);
        if (scoreText != null) scoreText.text = "0";
    }

    private void FetchVolumeSettings()
    {
        var profile = globalVolume?.profile;
        if (profile == null) return;
        digitalGlitch = Get<DigitalGlitchVolume>(profile);
        analogGlitch = Get<AnalogGlitchVolume>(profile);
        colorAdjustments = Get<ColorAdjustments>(profile);
        chromaticAberration = Get<ChromaticAberration>(profile);
        lensDistortion = Get<LensDistortion>(profile);
    }

    private static T Get<T>(VolumeProfile profile) where T : VolumeComponent, new() =>
        profile.TryGet<T>(out var c) ? c : profile.Add<T>();

    private void WirePauseButton()
    {
        if (pauseButton == null) return;
        pauseButtonTransfrom = pauseButton.GetComponent<RectTransform>();
        pauseButton.onClick.RemoveAllListeners();
        pauseButton.onClick.AddListener(PauseRun);
    }

    private void PauseRun()
    {
        if (gameManager == null || isDead || conductor == null || !conductor.isPlaying) return;
        gameManager.Pause();
        overlayCanvasPopup?.SetActivePausePopup(false, () => gameManager?.Play());
    }

    // ---- registry entry points ----

    public void Bop(float beat, float length)
    {
        bop.startBeat = beat;
        bop.length = length;
    }

    public void CountIns(float beat, int type, float length)
    {
        var e = EventEntity.CurrentEntity(gameManager);
        if (playCounter == null) return;
        playCounter.Init(gameManager, conductor, beat, length, (int)e.valA, (int)e.valB, type, 0f, true);
        playCounter.playSoundCallback = count => ShowCount(count, type, length);
    }

    private void ShowCount(int c, int type, float length)
    {
        if (beatText == null) return;
        var label = beatText;
        label.gameObject.SetActive(true);
        int total = type % 2 == 1 ? 4 : 3;
        float scale;
        if (c == 1)
        {
            label.color = Colors.Hex2RGB("#FFFF00");
            label.text = LangResolver.GetLangStr(306);
            scale = 3f;
        }
        else
        {
            label.color = Colors.Hex2RGB("#FF77FA");
            label.text = LangResolver.GetLangStr(total - c + 303);
            scale = 2f;
        }
        float d = length * 0.1f;
        label.transform.DOScale(scale, d).OnComplete(() =>
        {
            if (!label.IsAlive) return;
            label.transform.DOScale(1f, d);
            label.gameObject.SetActive(false);
        });
    }

    /// <summary>Spawns a note on the player's lane (isAlly) or the rival's.</summary>
    public void Shoot(float beat, bool isAlly, int type, float length)
    {
        if (noteTemplate == null)
        {
            Debug.LogError("quorrin: the stage has no note template; the note is skipped.");
            EndOfRunCheck();
            return;
        }
        var e = EventEntity.CurrentEntity(gameManager);
        var note = Instantiate(noteTemplate, transform);
        note.gameObject.SetActive(true);
        note.name = "Note" + beat.ToString(CultureInfo.InvariantCulture);
        var sprite = noteSpriteTemplate != null ? Instantiate(noteSpriteTemplate, transform) : null;
        var ghost = ghostSpriteTemplate != null ? Instantiate(ghostSpriteTemplate, transform) : null;
        foreach (var s in new[] { sprite, ghost })
        {
            if (s == null) continue;
            s.gameObject.SetActive(true);
            s.color = s.color.WithAlpha(0f);
            if (!isEditor) s.sprite = isAlly ? mainNoteSprite ?? s.sprite : characterNoteSprite ?? s.sprite;
        }

        note.SetNotePosEvent.AddListener(pos =>
        {
            if (sprite == null || !sprite.IsAlive) return;
            sprite.transform.position = pos with { Z = sprite.transform.position.Z };
            sprite.color = sprite.color.WithAlpha(1f);
        });
        note.SetNotePrePosEvent.AddListener((pos, count) =>
        {
            if (!isAlly && !isEditor && sprite != null && sprite.IsAlive
                && stageNoteAniDic.TryGetValue(currentStageIndex, out var frames) && frames.Length > 0)
                sprite.sprite = frames[(count + 1) % frames.Length];
            if (ghost == null || !ghost.IsAlive) return;
            ghost.transform.position = pos with { Z = ghost.transform.position.Z };
            ghost.color = ghost.color.WithAlpha(0.5f);
        });
        note.DestroyEvent.AddListener(_ =>
        {
            foreach (var s in new[] { sprite, ghost })
            {
                if (s == null || !s.IsAlive) continue;
                var r = s;
                r.DOFade(0f, 0.2f).OnComplete(() => { if (r.IsAlive) Destroy(r.gameObject); });
            }
        });

        bool eased = isAlly ? isJudgEaseLeft : isJudgEaseRight;
        int valA = (int)e.valA, valB = (int)e.valB;
        note.Init(gameManager, conductor, beat, length, valA, valB, type, eased ? 0.1f : 0f, isAlly);

        note.DestroyEvent.AddListener(DestroyEvent);
        note.MissPassEvent.AddListener(EventPassMiss);
        note.MissPreEvent.AddListener(EventPreMiss);
        note.CoolEvent.AddListener(EventCool);
        note.PerpectEvent.AddListener(EventPerpect);

        playerCharactor?.Init(gameManager, conductor, beat, length, valA, valB, type, 0f, true);
        villainCharactor?.Init(gameManager, conductor, beat, length, valA, valB, type, 0f, false);
        if (playerCharactor != null)
        {
            note.MissPassEvent.AddListener(playerCharactor.MissEvent);
            note.MissPreEvent.AddListener(playerCharactor.MissEvent);
            note.PerpectEvent.AddListener(playerCharactor.PerpectEvent);
        }
        if (villainCharactor != null)
        {
            note.MissPassEvent.AddListener(villainCharactor.PerpectEvent);
            note.MissPreEvent.AddListener(villainCharactor.PerpectEvent);
            note.PerpectEvent.AddListener(villainCharactor.MissEvent);
        }

        judgSilder?.gameObject.SetActive(!eased);
        judgEaseSilder?.gameObject.SetActive(eased);
        JudgBar?.gameObject.SetActive(true);
        JudgEaseBar?.gameObject.SetActive(true);

        noteList.Add(note);
        EndOfRunCheck();
    }

    // ---- every frame ----

    protected override void Update()
    {
        if (conductor == null || !(conductor.isPlaying || conductor.isPaused)) return;

        if (PlayerInput.Pressed())
        {
            var pointer = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
            bool byKey = Input.GetKeyDown(KeyCode.Z);
            if (byKey || !InsidePauseButton(pointer)) Tap(pointer);
        }
        RampPass();
    }

    /// <summary>Only pointer presses over the pause button belong to the button; key taps always play.</summary>
    private bool InsidePauseButton(Vector2 screen)
    {
        if (pauseButtonTransfrom == null || !pauseButtonTransfrom.IsAlive || !pauseButtonTransfrom.gameObject.activeInHierarchy) return false;
        if (!pauseButtonTransfrom.ScreenPointToLocal(screen, out var local)) return false;
        var r = pauseButtonTransfrom.rect;
        return local.X >= r.xMin && local.X < r.xMax && local.Y >= r.yMin && local.Y < r.yMax;
    }

    private void Tap(Vector2 screen)
    {
        if (touchParticle != null)
        {
            var cam = GameCamera.Instance()?.camera ?? gameManager?.GameCamera;
            if (cam != null)
            {
                var w = cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0f));
                touchParticle.transform.position = new Vector3(w.X, w.Y, touchParticle.transform.position.Z);
            }
            touchParticle.Clear();
            touchParticle.time = 0f;
            touchParticle.Play();
        }
        if (noteList.Count == 0) return;
        JudgLIneDisplay();
        noteList[0].JudgeNoteTiming();
    }

    public void JudgLIneDisplay()
    {
        bool side = FindTargetNoteOnTouch(noteList);
        FlashBar(side, side ? 432f : -432f);
    }

    private void FlashBar(bool isAlly, float x)
    {
        var bar = (isAlly ? isJudgEaseLeft : isJudgEaseRight) ? JudgEaseBar : JudgBar;
        if (bar == null) return;
        bar.DOKill();
        SetAlpha(bar, 0.5f);
        var rt = bar.GetComponent<RectTransform>();
        if (rt != null) rt.anchoredPosition = new Vector2(x, 0f);
        bar.DOFade(0f, 0.5f);
    }

    public bool FindTargetNoteOnTouch(List<NoteJudgmentEffect> notes)
    {
        float best = 10f;
        bool side = true;
        float beat = conductor?.songPositionInBeats ?? 0f;
        foreach (var n in notes)
        {
            float d = Mathf.Abs(beat - (n.startBeat + n.beatLength + 0.1f));
            if (d < best)
            {
                best = d;
                side = n.isAlly;
            }
        }
        return side;
    }

    // ---- judgements ----

    private static float WindowWidth() => Mathf.Abs(earlyTime) + endTime;

    /// <summary>The distance from the middle of the window: 0 there, ±0.2 at its edges.</summary>
    public static float TimingOffset(float nb) => Mathf.Abs((earlyTime + endTime) * 0.5f) + nb;

    /// <summary>Points for a hit at timing offset o, in single precision: 1332 at 0, 999 at ±0.1, 666 at ±0.2.</summary>
    public static int NotePoints(float o)
    {
        float a = WindowWidth() - Mathf.Abs(o);
        a *= 3.33f;
        a *= 1000f;
        return (int)a;
    }

    public void EventPerpect(Vector3 stopPosition, float nb, bool isAlly) => Hit("PERFECT", stopPosition, nb, isAlly);

    public void EventCool(Vector3 stopPosition, float nb, bool isAlly) => Hit("COOL", stopPosition, nb, isAlly);

    private void Hit(string word, Vector3 stop, float nb, bool isAlly)
    {
        if (judgText != null)
        {
            var jt = judgText;
            jt.gameObject.SetActive(true);
            jt.Init(word, isAlly, false, new Vector2(stop.X * 108f, stop.Y * 108f), () => { if (jt.IsAlive) jt.gameObject.SetActive(false); });
        }
        if (isAuto) FlashBar(isAlly, stop.X * 108f);
        perfectCounter++;
        if (feverText != null)
        {
            if (perfectCounter >= 2)
            {
                feverText.gameObject.SetActive(true);
                feverText.Init("FEVER x", perfectCounter, null);
            }
            else feverText.gameObject.SetActive(false);
        }
        if (judgGradiant != null)
        {
            var g = judgGradiant;
            g.gameObject.SetActive(true);
            g.Init(isAlly, () => { if (g.IsAlive) g.gameObject.SetActive(false); });
        }
        cameraShake?.ShakingStart(stop);
        float o = TimingOffset(nb);
        int p = NotePoints(o);
        ShowMeters(o);
        if (noteShockParticle != null)
        {
            noteShockParticle.gameObject.SetActive(true);
            noteShockParticle.transform.position = stop with { Z = stop.Z - 5f };
            noteShockParticle.Clear();
            noteShockParticle.time = 0f;
            noteShockParticle.Play();
        }
        if (stageGameInfo != null && !isEditor && p > 0)
        {
            int combo = perfectCounter;
            float duration = Math.Min(400f / p, 5f);
            StartCoroutine(stageGameInfo.CountUpToTarget(p + 10 * combo, duration, scoreText, MaxNotePoints + 10 * combo, 0f, ""));
        }
    }

    private void ShowMeters(float o)
    {
        string label = o.ToString("N3", CultureInfo.CurrentCulture);
        if (judgSilder != null && judgSilder.gameObject.activeSelf)
        {
            judgSilder.value = o + 0.5f;
            if (JudsNoteSliderScoreText != null) JudsNoteSliderScoreText.text = label;
        }
        if (judgEaseSilder != null && judgEaseSilder.gameObject.activeSelf)
        {
            judgEaseSilder.value = o + 0.5f;
            if (JudsEaseNoteSliderScoreText != null) JudsEaseNoteSliderScoreText.text = label;
        }
    }

    public void EventPreMiss(Vector3 stopPosition, float nb, bool isAlly) => Miss(stopPosition, nb, isAlly);

    public void EventPassMiss(Vector3 stopPosition, float nb, bool isAlly) => Miss(stopPosition, nb, isAlly);

    private void Miss(Vector3 stop, float nb, bool isAlly)
    {
        if (feverText != null)
        {
            feverText.Reset();
            feverText.gameObject.SetActive(false);
        }
        if (judgText != null)
        {
            var jt = judgText;
            jt.gameObject.SetActive(true);
            jt.Init("MISS", isAlly, true, new Vector2(stop.X * 108f, stop.Y * 108f), () => { if (jt.IsAlive) jt.gameObject.SetActive(false); });
        }
        ShowMeters(TimingOffset(nb));
        perfectCounter = 0;
        damageCounter = -1;
        lifeRange--;
        CheckForDamageDIsplay();
    }

    public void DestroyEvent(NoteJudgmentEffect note) => noteList.Remove(note);

    // ---- lives, death, restart ----

    public void CheckForDamageDIsplay()
    {
        if (lifeRange <= 0 && !isDead)
        {
            isDead = true;
            Jukebox.PlayOneShot("disappointed");
            gameManager?.Pause();
            deadCount++;
            overlayCanvasPopup?.SetDeadPopup(deadCount, RestartForDead);
        }
        foreach (var o in topUICharacterStatusObjs) o?.SetActive(false);
        if (lifeRange >= 3) playerCharactor?.animator?.SetInteger("Booster", lifeRange - 3);
        if (topUICharacterStatusObjs.Length == 0 || lifeRange < 0) return;
        int shown = lifeRange < topUICharacterStatusObjs.Length ? lifeRange : topUICharacterStatusObjs.Length - 1;
        topUICharacterStatusObjs[shown]?.SetActive(true);
    }

    public void RestartForDead()
    {
        lifeRange = 3;
        CheckForDamageDIsplay();
        isJudgEaseLeft = false;
        isJudgEaseRight = false;
        if (pauseButton != null) pauseButton.interactable = false;
        ReStartCounting(0, () => ReStartCounting(1, () => ReStartCounting(2, () => ReStartCounting(3, () =>
        {
            if (pauseButton != null) pauseButton.interactable = true;
            isDead = false;
            gameManager?.Play();
            if (resultPending)
            {
                resultPending = false;
                GoResult();
            }
        }))));
    }

    public void ReStartCounting(int count, Action callbackEnd)
    {
        if (beatText == null)
        {
            callbackEnd();
            return;
        }
        var label = beatText;
        label.transform.DOScale(2f, 0.3f)
            .OnStart(() =>
            {
                label.gameObject.SetActive(true);
                label.color = Colors.Hex2RGB(count <= 2 ? "#FFFF00" : "#FF77FA");
                label.text = LangResolver.GetLangStr(count <= 2 ? 1221 + count : 1224);
            })
            .OnComplete(() => label.transform.DOScale(1f, 0.3f).OnComplete(() =>
            {
                label.gameObject.SetActive(false);
                DOTween.Sequence().AppendInterval(0.4f).AppendCallback(callbackEnd).SetTarget(this);
            }));
    }

    // ---- end of the run ----

    private void EndOfRunCheck()
    {
        if (gameManager == null || resultScheduled) return;
        if (gameManager.currentEvent < gameManager.Beatmap.entities.Count - 1) return;
        resultScheduled = true;
        pauseButton?.gameObject.SetActive(false);
        Invoke(nameof(GoResult), 3f);
    }

    public void GoResult()
    {
        if (isDead)
        {
            resultPending = true;
            return;
        }
        if (stageGameInfo == null || isEditor) return;
        // Count-ups still rolling are completed first, so no point of the last hits is lost.
        string scene = stageGameInfo.DecideResult(perfectCounter, lifeRange);
        Debug.Log($"quorrin: stage {currentStageIndex} ends with {stageGameInfo.totalScore} of {stageGameInfo.maxTotalScore} points; loading \"{scene}\".");
        StageSceneChange.Load(scene);
    }

    public void DamageDiscount() => damageCounter--;

    public void LifeDiscount() => lifeRange--;

    public static Texture2D? textureFromSprite(Sprite? sprite)
    {
        if (sprite == null) return null;
        var tex = sprite.texture;
        var r = sprite.rect;
        if ((int)r.width == tex.width && (int)r.height == tex.height) return tex;
        var copy = new Texture2D((int)r.width, (int)r.height);
        for (int y = 0; y < (int)r.height; y++)
            for (int x = 0; x < (int)r.width; x++)
                copy.SetPixel(x, y, tex.GetPixel((int)r.x + x, (int)r.y + y));
        copy.Apply();
        return copy;
    }

    private static void SetAlpha(Graphic? g, float a)
    {
        if (g != null) g.color = g.color.WithAlpha(a);
    }
}
