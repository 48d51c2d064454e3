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
/// The two-lane tap game that the stage game and the tutorial both are: count-ins, notes hopping along the
/// lanes, taps, hits and misses with their texts, flashes and points, lives, death and restart, pause, the
/// effect ramps and the end check. Each variant adds what is its own through the hooks below.
/// </summary>
public abstract partial class QuorrinLaneGame : Minigame
{
    // run state
    public List<NoteJudgmentEffect> noteList = new();
    public List<EventEntity> events = new();
    public GameEvent bop = new();
    public int lifeRange = 6;
    public int perfectCounter;
    public int deadCount;
    public bool isJudgEaseLeft;
    public bool isJudgEaseRight;
    public bool isEditor;
    public int currentStageIndex;
    public Sprite? mainNoteSprite;
    public Sprite? characterNoteSprite;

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
    public JudgGradiant? judgGradiant;
    public CameraShake? cameraShake;
    public Text? scoreText;
    public Text? beatText;
    public Image? JudgBar;
    public Image? JudgEaseBar;
    public Button? pauseButton;
    public SpeechBubbleCtrl? speechLeft;
    public SpeechBubbleCtrl? speechRight;
    public GameObject? spolightObject;
    public GameObject? lightObject;
    public PostProcessVolume? globalVolume;

    /// <summary>What the template brings for a scene without a stage select: per stage, the dancers' and notes' art.</summary>
    public Func<int, StageLook?>? stageLook;

    /// <summary>The player's and the rival's pictures for one stage.</summary>
    public sealed record StageLook(Engine.Animation.RuntimeAnimatorController? player, Engine.Animation.RuntimeAnimatorController? rival,
        Sprite? playerNote, Sprite? rivalNote);

    // fetched at start
    public GameManager? gameManager;
    public Conductor? conductor;
    public StageGameInfo? stageGameInfo;
    public CameraCanvasUI? cameraCanvasUI;
    public OverlayCanvasPopup? overlayCanvasPopup;
    public OverlayOverCanvasPopup? overlayOverCanvasPopup;
    public RectTransform? pauseButtonTransfrom;

    private DigitalGlitchVolume? digitalGlitch;
    private AnalogGlitchVolume? analogGlitch;
    private ColorAdjustments? colorAdjustments;
    private ChromaticAberration? chromaticAberration;
    private LensDistortion? lensDistortion;

    /// <summary>One step of the count after a restart: its sound (or none), language key and colour.</summary>
    protected sealed record RestartStep(string? sound, int key, string colour);

    /// <summary>The full points of a note at the middle of the window (1332).</summary>
    public static int MaxNotePoints => (int)(WindowWidth() * 3.33f * 1000f);

    // ---- what each variant adds ----

    /// <summary>The variant's own part of the start, after the game manager and the song clock are known.</summary>
    protected abstract void BeginRun(Initializer? init);

    /// <summary>The tutorial opens the pause popup with its flag set.</summary>
    protected abstract bool PausesAsTutorial { get; }

    /// <summary>Whether this hit flashes the judge bar at the note's own hit point.</summary>
    protected abstract bool FlashesHit { get; }

    /// <summary>The steps of the count that brings play back after a death.</summary>
    protected abstract RestartStep[] RestartSteps { get; }

    /// <summary>Whether the rival dancer reacts like the player's (the tutorial) or the other way round (the stage).</summary>
    protected abstract bool RivalReactsLikePlayer { get; }

    /// <summary>The frames the rival's note takes on its hops, or none.</summary>
    protected virtual Sprite[]? RivalNoteFrames() => null;

    /// <summary>A new note, after the dancers' reactions are wired: the variant's own wiring and displays.</summary>
    protected virtual void OnNoteSpawned(NoteJudgmentEffect note, bool eased)
    {
    }

    /// <summary>The combo has grown by one hit.</summary>
    protected virtual void OnHitCounted()
    {
    }

    /// <summary>The timing meters, for a game that has them.</summary>
    protected virtual void ShowMeters(float o)
    {
    }

    /// <summary>The life display, after the death check.</summary>
    protected virtual void ShowLives()
    {
    }

    /// <summary>A hit or a miss has been handled completely.</summary>
    protected virtual void OnJudged()
    {
    }

    /// <summary>The end of the run, 3 s after its last event (and never while dead).</summary>
    protected abstract void HandOver();

    // ---- start of a run ----

    protected override void Start()
    {
        FetchVolumeSettings();
        speechLeft?.gameObject.SetActive(false);
        speechRight?.gameObject.SetActive(false);
        judgGradiant?.gameObject.SetActive(false);
        perfectCounter = 0;
        deadCount = 0;

        var init = Initializer.Instance();
        gameManager = init?.gameManager ?? GameManager.instance;
        conductor = init?.con ?? Conductor.instance;
        BeginRun(init);
        WarmNotePool();
        conductor?.SetMusicPitch(1f);
        if (scoreText != null) scoreText.text = "0";
    }

    /// <summary>The start outside the editor: run record, canvases, pause button, the stage's art, bars and count text.</summary>
    protected void BeginPlay()
    {
        stageGameInfo = StageGameInfo.Find();
        if (stageGameInfo == null)
            Debug.LogWarning($"{GetType().Name}: there is no run record (no stage select before this scene); playing stage 0 with the template's own pictures.");
        currentStageIndex = stageGameInfo?.currentStageIndex ?? 0;
        stageGameInfo?.InitScore();
        cameraCanvasUI = CameraCanvasUI.Instance();
        overlayCanvasPopup = OverlayCanvasPopup.Find();
        overlayOverCanvasPopup = OverlayOverCanvasPopup.Existing();
        WirePauseButton();
        var look = stageLook?.Invoke(currentStageIndex);
        if (look != null)
        {
            if (playerCharactor?.animator != null && look.player != null) playerCharactor.animator.runtimeAnimatorController = look.player;
            if (villainCharactor?.animator != null && look.rival != null) villainCharactor.animator.runtimeAnimatorController = look.rival;
            mainNoteSprite = look.playerNote ?? mainNoteSprite;
            characterNoteSprite = look.rivalNote ?? characterNoteSprite;
        }
        SetAlpha(JudgBar, 0f);
        SetAlpha(JudgEaseBar, 0f);
        beatText?.gameObject.SetActive(false);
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
        overlayCanvasPopup?.SetActivePausePopup(PausesAsTutorial, () => gameManager?.Play());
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

    // A note's pictures go back here once faded, so the next notes reuse them instead of copying the templates.
    [NonSerialized] private readonly Stack<SpriteRenderer> notePictures = new();
    [NonSerialized] private readonly Stack<SpriteRenderer> ghostPictures = new();

    /// <summary>A note's picture, shown transparent: a faded one from the pool, reset to the template, or a new copy.</summary>
    private SpriteRenderer? TakePicture(SpriteRenderer? template, Stack<SpriteRenderer> pool, bool isAlly)
    {
        if (template == null) return null;
        SpriteRenderer? s = null;
        while (s == null && pool.Count > 0)
        {
            var spare = pool.Pop();
            if (!spare.IsAlive) continue;
            s = spare;
            s.sprite = template.sprite;
            s.color = template.color;
            s.transform.localPosition = template.transform.localPosition;
        }
        s ??= Instantiate(template, transform);
        s.gameObject.SetActive(true);
        s.color = s.color.WithAlpha(0f);
        if (!isEditor) s.sprite = isAlly ? mainNoteSprite ?? s.sprite : characterNoteSprite ?? s.sprite;
        return s;
    }

    private void FadeAway(SpriteRenderer? picture, Stack<SpriteRenderer> pool)
    {
        if (picture == null || !picture.IsAlive) return;
        if (!pictureFades.TryGetValue(picture, out var fade)) pictureFades[picture] = fade = PictureFade(picture, pool);
        fade.Play();
    }

    // Made apart from FadeAway: a closure over its parameters would be made on every call.
    private static TweenRecycler<TweenerCore<float>> PictureFade(SpriteRenderer picture, Stack<SpriteRenderer> pool)
    {
        Action back = () =>
        {
            if (!picture.IsAlive) return;
            picture.gameObject.SetActive(false);
            pool.Push(picture);
        };
        return new TweenRecycler<TweenerCore<float>>(() => picture.DOFade(0f, 0.2f).OnComplete(back));
    }

    // Each picture's fade and its way back to its pool, made once per picture.
    [NonSerialized] private readonly Dictionary<SpriteRenderer, TweenRecycler<TweenerCore<float>>> pictureFades = new();

    /// <summary>A pooled note with its wiring to its pictures, made once per note object.</summary>
    private sealed class NoteLink
    {
        public readonly NoteJudgmentEffect note;
        public readonly Vector3 homePosition;
        public SpriteRenderer? sprite;
        public SpriteRenderer? ghost;
        public Sprite[]? frames;
        public readonly Action<Vector3> onPos;
        public readonly Action<Vector3, int> onPrePos;
        public readonly Action<NoteJudgmentEffect> onDestroy;

        public NoteLink(QuorrinLaneGame game, NoteJudgmentEffect note)
        {
            this.note = note;
            homePosition = note.transform.localPosition;
            onPos = pos =>
            {
                var s = sprite;
                if (s == null || !s.IsAlive) return;
                s.transform.position = pos with { Z = s.transform.position.Z };
                s.color = s.color.WithAlpha(1f);
            };
            onPrePos = (pos, count) =>
            {
                var s = sprite;
                if (frames is { Length: > 0 } f && s != null && s.IsAlive)
                    s.sprite = f[(count + 1) % f.Length];
                var g = ghost;
                if (g == null || !g.IsAlive) return;
                g.transform.position = pos with { Z = g.transform.position.Z };
                g.color = g.color.WithAlpha(0.5f);
            };
            onDestroy = _ =>
            {
                game.FadeAway(sprite, game.notePictures);
                game.FadeAway(ghost, game.ghostPictures);
            };
            note.recycle = _ => game.ReturnNote(this);
        }
    }

    // Finished notes wait here, hidden, for the next notes: copying the template for every note made garbage.
    [NonSerialized] private readonly Stack<NoteLink> notePool = new();
    [NonSerialized] private int notesMade;

    /// <summary>Notes made for the pool before the run, enough for the densest passage of a stage.</summary>
    public const int WarmNotes = 8;

    /// <summary>Fills the pools of notes and their pictures at the stage's start, so play itself copies nothing.</summary>
    protected void WarmNotePool()
    {
        if (noteTemplate == null) return;
        while (notesMade < WarmNotes) notePool.Push(MakeNote());
        WarmPictures(noteSpriteTemplate, notePictures);
        WarmPictures(ghostSpriteTemplate, ghostPictures);
    }

    private void WarmPictures(SpriteRenderer? template, Stack<SpriteRenderer> pool)
    {
        if (template == null) return;
        while (pool.Count < WarmNotes)
        {
            var s = Instantiate(template, transform);
            s.gameObject.SetActive(false);
            pool.Push(s);
        }
    }

    private NoteLink MakeNote()
    {
        var note = Instantiate(noteTemplate!, transform);
        note.gameObject.SetActive(false);
        note.name = "Note " + (++notesMade).ToString(CultureInfo.InvariantCulture);
        return new NoteLink(this, note);
    }

    /// <summary>A note from the pool, reset to a fresh copy of the template, or a new copy when all are playing.</summary>
    private NoteLink TakeNote()
    {
        while (notePool.Count > 0)
        {
            var link = notePool.Pop();
            if (!link.note.IsAlive) continue;
            link.note.ResetForReuse(link.homePosition);
            return link;
        }
        return MakeNote();
    }

    private void ReturnNote(NoteLink link)
    {
        link.sprite = link.ghost = null;
        link.frames = null;
        if (!link.note.IsAlive) return;
        link.note.gameObject.SetActive(false);
        notePool.Push(link);
    }

    /// <summary>Spawns a note on the player's lane (isAlly) or the rival's.</summary>
    public void Shoot(float beat, bool isAlly, int type, float length)
    {
        if (noteTemplate == null)
        {
            Debug.LogError($"{GetType().Name}: the template has no note template; the note is skipped.");
            EndOfRunCheck();
            return;
        }
        var e = EventEntity.PeekEntity(gameManager);
        var link = TakeNote();
        var note = link.note;
        note.gameObject.SetActive(true);
        link.sprite = TakePicture(noteSpriteTemplate, notePictures, isAlly);
        link.ghost = TakePicture(ghostSpriteTemplate, ghostPictures, isAlly);
        link.frames = isAlly ? null : RivalNoteFrames();

        note.SetNotePosEvent.AddListener(link.onPos);
        note.SetNotePrePosEvent.AddListener(link.onPrePos);
        note.DestroyEvent.AddListener(link.onDestroy);

        bool eased = isAlly ? isJudgEaseLeft : isJudgEaseRight;
        int valA = (int)(e?.valA ?? 0f), valB = (int)(e?.valB ?? 0f);
        note.Init(gameManager, conductor, beat, length, valA, valB, type, eased ? 0.1f : 0f, isAlly);

        handlers ??= new Handlers(this);
        note.DestroyEvent.AddListener(handlers.destroyed);
        note.MissPassEvent.AddListener(handlers.passMiss);
        note.MissPreEvent.AddListener(handlers.preMiss);
        note.CoolEvent.AddListener(handlers.cool);
        note.PerpectEvent.AddListener(handlers.perpect);

        playerCharactor?.Init(gameManager, conductor, beat, length, valA, valB, type, 0f, true);
        villainCharactor?.Init(gameManager, conductor, beat, length, valA, valB, type, 0f, false);
        AddReactions(note, playerCharactor, opposite: false);
        AddReactions(note, villainCharactor, opposite: !RivalReactsLikePlayer);
        OnNoteSpawned(note, eased);

        JudgBar?.gameObject.SetActive(true);
        JudgEaseBar?.gameObject.SetActive(true);

        noteList.Add(note);
        EndOfRunCheck();
    }

    /// <summary>The game's handlers of a note's events, made once.</summary>
    private sealed class Handlers(QuorrinLaneGame game)
    {
        public readonly Action<NoteJudgmentEffect> destroyed = game.DestroyEvent;
        public readonly NoteJudgmentEffect.JudgmentHandler passMiss = game.EventPassMiss;
        public readonly NoteJudgmentEffect.JudgmentHandler preMiss = game.EventPreMiss;
        public readonly NoteJudgmentEffect.JudgmentHandler cool = game.EventCool;
        public readonly NoteJudgmentEffect.JudgmentHandler perpect = game.EventPerpect;
    }

    [NonSerialized] private Handlers? handlers;

    /// <summary>A dancer cheers a hit and droops at a miss, or, opposite, the other way round.</summary>
    private static void AddReactions(NoteJudgmentEffect note, CharacterStageManager? dancer, bool opposite)
    {
        if (dancer == null) return;
        NoteJudgmentEffect.JudgmentHandler onMiss = opposite ? dancer.perpectReaction : dancer.missReaction;
        note.MissPassEvent.AddListener(onMiss);
        note.MissPreEvent.AddListener(onMiss);
        note.PerpectEvent.AddListener(opposite ? dancer.missReaction : dancer.perpectReaction);
    }

    // ---- every frame ----

    // The score's count-ups, one a hit, stepped once a frame after every Update, where routines of their own ran
    // (they made garbage on every hit): a hit's first step is shown under the steps of those still rolling.
    [NonSerialized] private readonly StageGameInfo.CountUps countUps = new();

    /// <summary>Count-ups still rolling on the score label.</summary>
    public int RunningCountUps => countUps.Running;

    protected override void OnDisable()
    {
        // Deactivated, the game's routines would stop: so do its count-ups.
        if (!gameObject.activeInHierarchy) countUps.Clear();
    }

    protected override void LateUpdate() => countUps.Step();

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
        if (!barFades.TryGetValue(bar, out var fade)) barFades[bar] = fade = BarFade(bar);
        fade.Play();
    }

    private static TweenRecycler<TweenerCore<float>> BarFade(Image bar) => new(() => bar.DOFade(0f, 0.5f));

    // The bars' fades, made once per bar: a bar flashes on every tap.
    [NonSerialized] private readonly Dictionary<Image, TweenRecycler<TweenerCore<float>>> barFades = new();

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

    public void EventPerpect(Vector3 stopPosition, float nb, bool isAlly)
    {
        ShowJudgement("PERFECT", false, stopPosition, isAlly);
        EventPerfectCool(stopPosition, nb, isAlly);
    }

    public void EventCool(Vector3 stopPosition, float nb, bool isAlly)
    {
        ShowJudgement("COOL", false, stopPosition, isAlly);
        EventPerfectCool(stopPosition, nb, isAlly);
    }

    /// <summary>The word of a judgement, floating away from the note's stop position; hidden when it ends.</summary>
    protected void ShowJudgement(string word, bool isMiss, Vector3 stop, bool isAlly)
    {
        if (judgText == null) return;
        judgText.gameObject.SetActive(true);
        judgText.Init(word, isAlly, isMiss, new Vector2(stop.X * 108f, stop.Y * 108f), hideJudgText ??= () => Hide(judgText));
    }

    // The completion callbacks of the judgement word and the edge flash, made once: they run on every judgement.
    private Action? hideJudgText, hideJudgGradiant;

    private static void Hide(Behaviour? display)
    {
        if (display != null && display.IsAlive) display.gameObject.SetActive(false);
    }

    /// <summary>The steps every hit takes: flash, combo, edge, shake, burst and points.</summary>
    public void EventPerfectCool(Vector3 stop, float nb, bool isAlly)
    {
        if (FlashesHit) FlashBar(isAlly, stop.X * 108f);
        perfectCounter++;
        OnHitCounted();
        if (judgGradiant != null)
        {
            judgGradiant.gameObject.SetActive(true);
            judgGradiant.Init(isAlly, hideJudgGradiant ??= () => Hide(judgGradiant));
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
            countUps.Start(stageGameInfo, p + 10 * combo, duration, scoreText, MaxNotePoints + 10 * combo);
        }
        OnJudged();
    }

    public void EventPreMiss(Vector3 stopPosition, float nb, bool isAlly) => EventMissCommon(stopPosition, nb, isAlly);

    public void EventPassMiss(Vector3 stopPosition, float nb, bool isAlly) => EventMissCommon(stopPosition, nb, isAlly);

    /// <summary>An early or a pass miss.</summary>
    public abstract void EventMissCommon(Vector3 stop, float nb, bool isAlly);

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
        ShowLives();
    }

    public void RestartForDead()
    {
        lifeRange = 3;
        CheckForDamageDIsplay();
        isJudgEaseLeft = false;
        isJudgEaseRight = false;
        if (pauseButton != null) pauseButton.interactable = false;
        CountFrom(0);
    }

    private void CountFrom(int step)
    {
        if (step < RestartSteps.Length)
        {
            ReStartCounting(step, () => CountFrom(step + 1));
            return;
        }
        if (pauseButton != null) pauseButton.interactable = true;
        isDead = false;
        gameManager?.Play();
        if (resultPending)
        {
            resultPending = false;
            GoResult();
        }
    }

    public void ReStartCounting(int count, Action callbackEnd)
    {
        if (beatText == null || count < 0 || count >= RestartSteps.Length)
        {
            callbackEnd();
            return;
        }
        var step = RestartSteps[count];
        var label = beatText;
        label.transform.DOScale(2f, 0.3f)
            .OnStart(() =>
            {
                if (step.sound != null) Jukebox.PlayOneShot(step.sound);
                label.gameObject.SetActive(true);
                label.color = Colors.Hex2RGB(step.colour);
                label.text = LangResolver.GetLangStr(step.key);
            })
            .OnComplete(() => label.transform.DOScale(1f, 0.3f).OnComplete(() =>
            {
                label.gameObject.SetActive(false);
                DOTween.Sequence().AppendInterval(0.4f).AppendCallback(callbackEnd).SetTarget(this);
            }));
    }

    // ---- end of the run ----

    protected void EndOfRunCheck()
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
        HandOver();
    }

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

    protected static void SetAlpha(Graphic? g, float a)
    {
        if (g != null) g.color = g.color.WithAlpha(a);
    }
}
