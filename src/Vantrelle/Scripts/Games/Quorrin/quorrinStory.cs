using Vantrelle.Engine.Animation;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.Tweening;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>
/// The story player of the scenes around a stage ("ago" before it, "end" after a clear, "fail" after a failure).
/// The registry's story actions reach it through <see cref="instance"/>: lines of dialog typed into two speech
/// bubbles with the speaker's portrait, actors placed and walked, a tap that runs the scene three times as fast,
/// the skip button before a stage, and the hand-over at the end.
/// </summary>
public partial class quorrinStory : Minigame
{
    public static quorrinStory? instance { get; private set; }

    /// <summary>Speaker names by actor index (0 is the player).</summary>
    public static readonly int[] NameKeys = { 193, 4, 121, 39, 29, 84, 89, 116, 34, 79 };

    public const float FastForwardScale = 3f;

    public GameEvent bop = new();
    public float timer;
    public float clickTimer;
    public Transform? characterStoryParent;
    public CharacterStoryManager[] characterStoryManagers = Array.Empty<CharacterStoryManager>();
    public Transform? characterSpeechParent;
    public Button? skip;
    public GameObject? speechLeft;
    public GameObject? speechRight;
    public Text? speechLeftText;
    public Text? speechRightText;
    public SpriteRenderer?[] characterTargets = Array.Empty<SpriteRenderer?>();
    public Image? characterImage;
    public Animator[] characterSpeechAnimator = Array.Empty<Animator>();
    public SpriteRenderer? characterTarget;
    public List<quorrin.EventEntity> events = new();
    public GameManager? gameManager;
    public Conductor? conductor;
    public bool isGoStage;

    [ResetOnHostStart]
    private static void ResetStatics() => instance = null;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnDisable() => Time.timeScale = 1f;

    protected override void Start()
    {
        Time.timeScale = 1f;

        characterStoryManagers = characterStoryParent != null
            ? characterStoryParent.GetComponentsInChildren<CharacterStoryManager>()
            : Array.Empty<CharacterStoryManager>();
        characterSpeechAnimator = characterSpeechParent != null
            ? characterSpeechParent.GetComponentsInChildren<Animator>()
            : Array.Empty<Animator>();
        characterTargets = characterSpeechAnimator.Select(a => a.GetComponent<SpriteRenderer>()).ToArray();

        foreach (var actor in characterStoryManagers) actor.gameObject.SetActive(false);
        speechLeft?.SetActive(false);
        speechRight?.SetActive(false);
        SetCurrentSpeechCharacter(-1);

        var starter = InitializerGamePlayer.Find();
        if (starter != null)
        {
            gameManager = starter.gameManager;
            conductor = starter.conductor;
        }
        else if (Initializer.Find() is { } init)
        {
            gameManager = init.gameManager;
            conductor = init.con;
        }

        events.Clear();

        if (skip != null)
        {
            skip.onClick.RemoveAllListeners();
            skip.onClick.AddListener(GoStage);
            skip.gameObject.SetActive(CurrentSceneName().Contains("ago", StringComparison.Ordinal));
        }
    }

    private static bool InEditor => Editor.instance != null;

    private static string CurrentSceneName() => MANAGER.Existing()?.currentSceneName ?? "";

    private float SongBeat => conductor != null ? conductor.songPositionInBeats : 0f;

    public void Bop(float beat, float length)
    {
        bop.startBeat = beat;
        bop.length = length;
        conductor?.SetBeat(beat);
    }

    public void CharactorStoryBoard(float beat, float beatLeangh, string gameTypeName, int type)
    {
        Time.timeScale = 1f;
        int index = type - 1;
        var entity = quorrin.EventEntity.CurrentEntity(gameManager);
        switch (gameTypeName)
        {
            case "Dialog":
            {
                // The actor must exist before anything is shown: a bad number fails the event as a whole.
                _ = characterSpeechAnimator[index];
                SetCurrentSpeechCharacter(index);
                var (bubble, body) = Bubble(index == 0);
                bubble?.SetActive(true);
                SetName(bubble, GetCurrentCharacterName(index));
                if (body != null) body.text = "";
                Jukebox.PlayOneShot("textspeech");
                string key = entity.valStr ?? "";
                if (body != null)
                {
                    body.DOText(LangResolver.GetLangStr(key), beatLeangh * 0.5f, true).OnComplete(() =>
                        DOTween.Sequence().AppendInterval(2f).AppendCallback(() => HideLine(bubble)));
                }
                events.Add(new quorrin.EventEntity(gameManager, beat, beatLeangh, index, "Dialog", key));
                break;
            }
            case "MovePos":
                SetCurrentStoryCharacter(index);
                characterStoryManagers[index].SetMovePos(entity.valA * 0.03f, entity.valB * 0.03f);
                events.Add(new quorrin.EventEntity(gameManager, beat, beatLeangh, index, "MovePos", ""));
                break;
            case "SetPos":
                SetCurrentStoryCharacter(index);
                characterStoryManagers[index].SetPos(entity.valA * 0.03f, entity.valB * 0.03f);
                events.Add(new quorrin.EventEntity(gameManager, beat, beatLeangh, index, "SetPos", ""));
                break;
        }
    }

    private (GameObject? bubble, Text? body) Bubble(bool left) =>
        left ? (speechLeft, speechLeftText) : (speechRight, speechRightText);

    /// <summary>The bubble's name label: the first label under it that is not its body text.</summary>
    private void SetName(GameObject? bubble, string name)
    {
        if (bubble == null) return;
        foreach (var label in bubble.GetComponentsInChildren<Text>(true))
        {
            if (label == speechLeftText || label == speechRightText) continue;
            label.text = name;
            return;
        }
    }

    /// <summary>Hides a bubble and whoever speaks at that moment.</summary>
    private void HideLine(GameObject? bubble)
    {
        if (bubble != null && bubble.IsAlive) bubble.SetActive(false);
        if (characterTarget != null && characterTarget.IsAlive) characterTarget.gameObject.SetActive(false);
    }

    public void SetCurrentSpeechCharacter(int index)
    {
        foreach (var target in characterTargets) target?.gameObject.SetActive(false);
        if (index < 0) return;
        characterTarget = characterTargets[index];
        characterTarget?.gameObject.SetActive(true);
        var bubble = index == 0 ? speechLeft : speechRight;
        characterImage = bubble?.transform.Find("characterImage")?.GetComponent<Image>();
        if (index == 0) characterSpeechAnimator[0].SetFloat("talk", -1f);
        else characterSpeechAnimator[index].SetBool("TalkLeft", true);
        CopyPortrait();
    }

    public void SetCurrentStoryCharacter(int index)
    {
        if (index < 0) return;
        characterStoryManagers[index].gameObject.SetActive(true);
    }

    public string GetCurrentCharacterName(int index) =>
        index >= 0 && index < NameKeys.Length ? LangResolver.GetLangStr(NameKeys[index]) : "";

    public bool EntityBeatCheck(EventCaller eventCaller)
    {
        var e = eventCaller.currentEntity;
        return SongBeat < e.beat + e.length;
    }

    private void CopyPortrait()
    {
        if (characterImage == null || characterTarget == null) return;
        var animator = characterTarget.GetComponent<Animator>();
        characterImage.sprite = animator?.currentSprite ?? characterTarget.sprite;
    }

    protected override void Update()
    {
        if (isGoStage) return;

        // The editor stops and plays its preview again under the same story: a stop ends a fast-forward.
        if (InEditor && Time.timeScale != 1f && conductor != null && !conductor.isPlaying) Time.timeScale = 1f;

        if (characterTarget != null && characterTarget.IsAlive && timer < Time.time)
        {
            timer += 0.2f;
            CopyPortrait();
        }

        if (PlayerInput.Pressed() && clickTimer < Time.time) FastForward();

        ExpirePlacement();
    }

    /// <summary>A tap: the scene runs three times as fast and every line being typed is shown whole at once.</summary>
    public void FastForward()
    {
        Time.timeScale = FastForwardScale;
        clickTimer = Time.time + 1f;
        FinishTyping(speechLeft, speechLeftText, left: true);
        FinishTyping(speechRight, speechRightText, left: false);
        events.Clear();
    }

    /// <summary>
    /// Finishes a bubble that is typing with the newest line of its side (the left bubble is the player's), so
    /// the line shown whole is the one being typed.
    /// </summary>
    private void FinishTyping(GameObject? bubble, Text? body, bool left)
    {
        if (bubble == null || body == null || !DOTween.IsTweening(body)) return;
        quorrin.EventEntity? record = null;
        for (int i = events.Count - 1; i >= 0; i--)
        {
            var e = events[i];
            if (e.temp == "Dialog" && (e.integerType == 0) == left) { record = e; break; }
        }
        if (record == null) return;

        DOTween.Kill(body, false);
        SetCurrentSpeechCharacter(record.integerType);
        SetName(bubble, GetCurrentCharacterName(record.integerType));
        bubble.SetActive(true);
        body.text = LangResolver.GetLangStr(record.valStr);
        DOTween.Sequence()
            .AppendInterval(LineRestSeconds(record, SongBeat))
            .AppendInterval(2f)
            .AppendCallback(() => HideLine(bubble));
    }

    /// <summary>Game seconds left until a line's end beat; a line that has already ended waits no time at all.</summary>
    public static float LineRestSeconds(quorrin.EventEntity record, float songBeat) =>
        Math.Max(0f, (record.startBeat + record.beatLength - songBeat) * 0.5f * 0.8f);

    private void ExpirePlacement()
    {
        float beat = SongBeat;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.temp != "SetPos" || beat < e.startBeat + e.beatLength) continue;
            if (e.integerType >= 0 && e.integerType < characterStoryManagers.Length)
                characterStoryManagers[e.integerType].gameObject.SetActive(false);
            events.RemoveAt(i);
            return;
        }
    }

    public void GoStage()
    {
        // The editor previews a story remix: its end hands over to nothing, so the author can play it again.
        if (InEditor)
        {
            Debug.Log("quorrinStory: \"Go_Stage\" ends the story; in the editor the preview stays.");
            return;
        }
        if (skip != null) skip.gameObject.SetActive(false);
        DOTween.KillAll(false);
        isGoStage = true;
        Time.timeScale = 1f;

        string name = CurrentSceneName();
        if (name.Contains("ago", StringComparison.Ordinal))
            MANAGER.Instance()?.SceneLoad(name.Replace("ago", "stage", StringComparison.Ordinal));
        else if (name.Contains("end", StringComparison.Ordinal))
            StageGameInfo.Instance()?.SucStorySceneAfter();
        else if (name.Contains("fail", StringComparison.Ordinal))
            StageGameInfo.Instance()?.FailStorySceneAfter();
    }
}
