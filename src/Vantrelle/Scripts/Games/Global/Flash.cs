using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle;

/// <summary>
/// A full-screen square whose colour follows the remix's flash events ("gameManager/flash"): each fades the
/// cover from a start colour and opacity to an end colour and opacity over its length with its easing.
/// </summary>
[ExecutionOrder(-30)]
public class Flash : Behaviour
{
    public float startBeat;
    public float length;
    public Color startColor;
    public Color endColor;
    public EasingFunction.Ease ease;
    private EasingFunction.Function func = EasingFunction.Linear;
    private SpriteRenderer? spriteRenderer;
    private Color currentCol;
    private List<Beatmap.Entity> allFadeEvents = new();
    private GameManager? subscribed;

    public Color CurrentColor => currentCol;

    protected override void Start()
    {
        var gm = GameManager.instance;
        if (gm != null) transform.SetParent(gm.transform, true);
        gameObject.layer = 3;
        transform.localScale = new System.Numerics.Vector3(1f, 1f, 0f);

        spriteRenderer = gameObject.AddComponent<SpriteRenderer>();
        spriteRenderer.color = startColor;
        spriteRenderer.sortingOrder = 30001;
        spriteRenderer.sprite = Resources.Load<Sprite>("Sprites/GeneralPurpose/Square");
        currentCol = startColor;
        FitToView();

        func = EasingFunction.Linear;
        if (gm != null)
        {
            gm.onBeatChanged += OnBeatChanged;
            subscribed = gm;
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed != null) subscribed.onBeatChanged -= OnBeatChanged;
        subscribed = null;
    }

    // The cover is a unit square: scale it to fill the game camera's view.
    private void FitToView()
    {
        var cam = GameManager.instance?.GameCamera ?? Camera.main;
        if (cam == null || spriteRenderer?.sprite == null) return;
        var sprite = spriteRenderer.sprite;
        float w = sprite.rect.width / sprite.pixelsPerUnit, h = sprite.rect.height / sprite.pixelsPerUnit;
        if (w <= 0f || h <= 0f) return;
        float viewH = cam.orthographicSize * 2f;
        float viewW = viewH * (Screen.width / (float)Math.Max(1, Screen.height));
        transform.localScale = new System.Numerics.Vector3(viewW / w * 1.1f, viewH / h * 1.1f, 0f);
    }

    private static readonly string[] FlashActions = { "flash" };

    private void OnBeatChanged(float beat)
    {
        allFadeEvents = EventCaller.GetAllInGameManagerList("gameManager", FlashActions);
        Test(beat);
    }

    /// <summary>Chooses the flash event in force at beat <paramref name="b"/>: the last one at or before it.</summary>
    public void Test(float b)
    {
        if (allFadeEvents.Count == 0) return;
        Beatmap.Entity? chosen = null;
        bool ahead = false;
        for (int i = 0; i < allFadeEvents.Count; i++)
        {
            if (allFadeEvents[i].beat <= b) chosen = allFadeEvents[i];
        }
        if (chosen == null)
        {
            chosen = allFadeEvents[0];
            ahead = true;
        }
        if (ahead)
        {
            var clear = new Color(1f, 1f, 1f, 0f);
            SetFade(chosen.ease, chosen.beat, chosen.length, clear, clear);
        }
        else
        {
            SetFade(chosen.ease, chosen.beat, chosen.length,
                new Color(chosen.colorA.r, chosen.colorA.g, chosen.colorA.b, chosen.valA),
                new Color(chosen.colorB.r, chosen.colorB.g, chosen.colorB.b, chosen.valB));
        }
    }

    public void SetFade(EasingFunction.Ease ease, float beat, float length, Color startColor, Color endColor)
    {
        this.ease = ease;
        startBeat = beat;
        this.length = length;
        this.startColor = startColor;
        this.endColor = endColor;
        func = EasingFunction.GetEasingFunction(ease) ?? EasingFunction.Linear;
    }

    protected override void Update()
    {
        var con = Conductor.instance;
        // without flash events nothing chose a fade: the cover keeps the colour it has
        if (con == null || allFadeEvents.Count == 0) return;
        Test(con.songPositionInBeats);
        currentCol = Evaluate(con.songPositionInBeats);
        if (spriteRenderer != null) spriteRenderer.color = currentCol;
    }

    /// <summary>
    /// The cover's colour at a song beat. A length of 0 or less is at its end at once; progress is clamped to 0..1
    /// before the easing, and a progress that is not a number gives the end colour.
    /// </summary>
    public Color Evaluate(float songBeat)
    {
        float t;
        if (!(length > 0f)) t = 1f;
        else
        {
            t = (songBeat - startBeat) / length;
            t = float.IsNaN(t) ? 1f : Math.Clamp(t, 0f, 1f);
        }
        return new Color(func(startColor.r, endColor.r, t), func(startColor.g, endColor.g, t),
            func(startColor.b, endColor.b, t), func(startColor.a, endColor.a, t));
    }
}
