/*
 * Builds the interface of play on one canvas and stores its parts in the fields of the game object
 * it is given. Build lays out the pieces in turn, with ShellUi making the bare objects and
 * StageArt supplying the pictures, while private helpers assemble the composite ones such as
 * meters and bubbles. The stage and the tutorial share this path; parts that belong to one of them
 * are made behind a type check. Several pieces start inactive or transparent, to be shown during
 * play.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>
/// The interface of play: score, pause, count words, judge bars, judgements and bubbles; the stage adds its
/// stage name, lives, fever text, meters and credits, the tutorial its tap hint.
/// </summary>
internal static class StageHud
{
    private static readonly Color Ink = new(0.17f, 0.13f, 0.25f, 1f);

    /// <summary>
    /// This assigns the interface fields of g, so it has to run before any code that uses them.
    /// </summary>
    public static void Build(Transform parent, QuorrinLaneGame g)
    {
        // Null when g is not a quorrin; the stage-only blocks below are then skipped.
        var q = g as quorrin;
        var canvasObject = ShellUi.Canvas("StageCanvas", 10, parent, out _);
        // Drawn through the game camera, so the interface and the lanes share one view (and its effects).
        canvasObject.AddComponent<BindCanvasForGameCamera>().planeDistance = 10f;
        var c = canvasObject.transform;

        g.judgGradiant = Edge(c);

        // Centred at 478 and 124 high, the band spans 416 to 540. The lives, stage name, score and
        // pause button are placed to fall within that range, so move them together.
        var band = ShellUi.Image("TopBand", c, new Vector2(0, 478), new Vector2(1920, 124), new Color(0.08f, 0.06f, 0.16f, 0.55f));
        band.raycastTarget = false;

        if (q != null)
        {
            var lives = ShellUi.Child("Lives", c, new Vector2(-680, 478), new Vector2(440, 90));
            // The seven pictures lie on the same spot and all start inactive. Array index i must
            // stay in step with picture Lives_i. ToArray runs the lazy Select once, so the objects
            // are created here and only once.
            q.topUICharacterStatusObjs = Enumerable.Range(0, 7).Select(i =>
            {
                var img = SpriteImage("Lives_" + i, lives.transform, "Sprites/Stage/Life/Lives_" + i, Vector2.Zero, new Vector2(440, 90));
                img.gameObject.SetActive(false);
                return img.gameObject;
            }).ToArray();
            q.stageText = Label("StageText", c, new Vector2(0, 484), new Vector2(900, 70), 46, TextAlignment.MiddleCenter);
        }
        var scoreCaption = ShellUi.Label("ScoreCaption", c, new Vector2(560, 512), new Vector2(400, 36), 26, LangKeys.Score);
        // Caption and score have the same centre and width, so right alignment ends both at x 760
        // however long the number grows.
        scoreCaption.alignment = TextAlignment.MiddleRight;
        scoreCaption.color = new Color(0.78f, 0.92f, 1f, 1f);
        g.scoreText = Label("ScoreText", c, new Vector2(560, 466), new Vector2(400, 70), 62, TextAlignment.MiddleRight);
        g.scoreText.text = "0";

        var pause = SpriteImage("PauseButton", c, "Sprites/UI/PauseButton", new Vector2(876, 478), new Vector2(96, 96));
        // No listener is attached here; the game reaches the button through this field.
        g.pauseButton = pause.gameObject.AddComponent<Button>();

        g.beatText = Label("BeatText", c, new Vector2(0, 140), new Vector2(900, 220), 150, TextAlignment.MiddleCenter);
        g.beatText.gameObject.SetActive(false);

        var bars = ShellUi.Child("JudgeBars", c, new Vector2(0, -226), new Vector2(1200, 320));
        g.JudgBar = SpriteImage("JudgBar", bars.transform, "Sprites/Stage/JudgeBar", Vector2.Zero, new Vector2(72, 320));
        g.JudgEaseBar = SpriteImage("JudgEaseBar", bars.transform, "Sprites/Stage/JudgeEaseBar", Vector2.Zero, new Vector2(128, 320));
        // Hidden by alpha and not by SetActive, so the bars stay active and a change of colour is
        // enough to show them.
        g.JudgBar.color = Color.white.WithAlpha(0f);
        g.JudgEaseBar.color = Color.white.WithAlpha(0f);

        var judg = Label("JudgText", c, Vector2.Zero, new Vector2(600, 110), 76, TextAlignment.MiddleCenter);
        g.judgText = judg.gameObject.AddComponent<JudgTextDisplay>();
        if (q != null)
        {
            var fever = Label("FeverText", c, new Vector2(0, 300), new Vector2(900, 120), 84, TextAlignment.MiddleCenter);
            q.feverText = fever.gameObject.AddComponent<FeverTextDisplay>();
            // the combo's pale orange washes out on the sunset room: a dark edge keeps it legible on every room
            var edge = fever.gameObject.AddComponent<Outline>();
            edge.effectColor = new Color(0.16f, 0.07f, 0.2f, 0.6f);
            edge.effectDistance = new Vector2(3f, -3f);
            fever.gameObject.SetActive(false);

            q.judgSilder = Meter("JudgSlider", c, "Sprites/Stage/Meter/Background", new Vector2(0, -482), out var label);
            q.JudsNoteSliderScoreText = label;
            q.judgEaseSilder = Meter("JudgEaseSlider", c, "Sprites/Stage/Meter/EaseBackground", new Vector2(0, -482), out var easeLabel);
            q.JudsEaseNoteSliderScoreText = easeLabel;
            // Both meters sit at the same position, so the ease meter starts hidden to keep them
            // from covering each other.
            q.judgEaseSilder.gameObject.SetActive(false);

            // Title and contents share a centre and width, so left alignment starts both at x
            // -940.
            q.creditTitleText = Label("CreditTitle", c, new Vector2(-620, -408), new Vector2(640, 56), 40, TextAlignment.MiddleLeft);
            q.creditContentsText = Label("CreditContents", c, new Vector2(-620, -456), new Vector2(640, 44), 30, TextAlignment.MiddleLeft);
            q.creditContentsText.color = new Color(0.85f, 0.9f, 1f, 0.9f);
        }
        if (g is QuorrinTutorial t) t.click = TapHint(c);

        g.speechLeft = Bubble("SpeechLeft", c, "Sprites/Story/SpeechBubbleLeft", new Vector2(-540, 300));
        g.speechRight = Bubble("SpeechRight", c, "Sprites/Story/SpeechBubbleRight", new Vector2(540, 300));

        g.cameraShake = Shake(c);
    }

    /// <summary>The tutorial's tap hint: a hand pressing, under the lanes.</summary>
    private static Image TapHint(Transform parent)
    {
        var img = SpriteImage("TapHint", parent, "Sprites/Stage/TapHint_0", new Vector2(0, -456), new Vector2(150, 150));
        img.raycastTarget = false;
        var frames = img.gameObject.AddComponent<ImageFrames>();
        frames.image = img;
        // Two frames at 4 per second show for a quarter of a second each, so the press repeats
        // every half second.
        frames.frames = StageArt.Frames("Sprites/Stage/TapHint", 2);
        frames.frameRate = 4f;
        // Activating the hint later runs OnEnable in ImageFrames, which starts the loop again from
        // the first frame.
        img.gameObject.SetActive(false);
        return img;
    }

    /// <summary>
    /// Unlike the ShellUi label, this one has no language key and does not take presses, so it
    /// cannot block a button beneath it.
    /// </summary>
    private static Text Label(string name, Transform parent, Vector2 position, Vector2 size, float fontSize, TextAlignment alignment)
    {
        var label = ShellUi.Label(name, parent, position, size, fontSize);
        label.alignment = alignment;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>
    /// White leaves the picture's own colours untinted. The raycast setting is not changed here, so
    /// a caller whose picture must not catch presses turns it off itself.
    /// </summary>
    private static Image SpriteImage(string name, Transform parent, string key, Vector2 position, Vector2 size)
    {
        var img = ShellUi.Image(name, parent, position, size, Color.white);
        img.sprite = StageArt.Sprite(key);
        return img;
    }

    private static JudgGradiant Edge(Transform parent)
    {
        // Stretched over the whole parent, so the zero position and size have no effect.
        var img = ShellUi.Image("EdgeGradient", parent, Vector2.Zero, Vector2.Zero, Color.white, stretch: true);
        img.sprite = StageArt.Sprite("Sprites/Stage/EdgeGradient");
        img.raycastTarget = false;
        var g = img.gameObject.AddComponent<JudgGradiant>();
        g.edgeGradiant = img;
        return g;
    }

    /// <summary>
    /// Builds a slider used only as a display: the background holds a stretched area for the fill
    /// and another for the handle, and the number is handed out as a separate label.
    /// </summary>
    private static Slider Meter(string name, Transform parent, string backgroundKey, Vector2 position, out Text label)
    {
        var bg = SpriteImage(name, parent, backgroundKey, position, new Vector2(512, 48));
        bg.raycastTarget = false;
        var fillArea = ShellUi.Child("FillArea", bg.transform, Vector2.Zero, Vector2.Zero, stretch: true);
        var fill = SpriteImage("Fill", fillArea.transform, "Sprites/Stage/Meter/Fill", Vector2.Zero, Vector2.Zero);
        var fillRect = fill.GetComponent<RectTransform>()!;
        fillRect.anchorMin = Vector2.Zero;
        // The fill ends at half the width, in line with the starting value of 0.5 set below.
        fillRect.anchorMax = new Vector2(0.5f, 1f);
        fillRect.sizeDelta = Vector2.Zero;
        var handleArea = ShellUi.Child("HandleArea", bg.transform, Vector2.Zero, Vector2.Zero, stretch: true);
        var handle = SpriteImage("Handle", handleArea.transform, "Sprites/Stage/Meter/Handle", Vector2.Zero, new Vector2(48, 64));
        var slider = bg.gameObject.AddComponent<Slider>();
        // The fill and handle are assigned before the range and value, so the slider already has
        // its parts when the value is set.
        slider.fillRect = fillRect;
        slider.handleRect = handle.GetComponent<RectTransform>();
        slider.minValue = 0f;
        slider.maxValue = 1f;
        slider.value = 0.5f;
        // The player cannot drag the meter; its value changes from code.
        slider.interactable = false;
        // The label spans x 260 to 400, just clear of the background, whose right edge is at 256.
        label = Label("Value", bg.transform, new Vector2(330, 0), new Vector2(140, 48), 32, TextAlignment.MiddleLeft);
        label.text = "0";
        return slider;
    }

    internal static SpeechBubbleCtrl Bubble(string name, Transform parent, string key, Vector2 position)
    {
        var img = SpriteImage(name, parent, key, position, new Vector2(520, 200));
        img.raycastTarget = false;
        img.gameObject.AddComponent<LayoutElement>();
        img.gameObject.AddComponent<ContentSizeFitter>();
        // Raised by 14, the text box leaves 44 units free at the bottom of the 200 high bubble and
        // 16 at the top.
        var text = Label("Text", img.transform, new Vector2(0, 14), new Vector2(440, 140), 36, TextAlignment.MiddleCenter);
        // Dark text replaces the white that ShellUi gives its labels.
        text.color = Ink;
        text.enableWordWrapping = true;
        text.gameObject.AddComponent<BubbleTextCtrl>();
        var bubble = img.gameObject.AddComponent<SpeechBubbleCtrl>();
        // The bubble starts at 520 by 200; these larger limits are handed to its control.
        bubble.maxImageWidth = 820f;
        bubble.maxImageHeight = 320f;
        return bubble;
    }

    private static CameraShake Shake(Transform parent)
    {
        var holder = ShellUi.Child("CameraShake", parent, Vector2.Zero, Vector2.Zero, stretch: true);
        var shake = holder.AddComponent<CameraShake>();
        var wave = ShellUi.Image("Shockwave", holder.transform, Vector2.Zero, Vector2.Zero, Color.white, stretch: true);
        wave.raycastTarget = false;
        var trigger = wave.gameObject.AddComponent<ShockwaveTrigger>();
        // Each build makes its own material, so changing its properties does not touch another
        // shockwave's.
        trigger.material = new Material(Material.ShockwaveShader);
        // The wave is only a template for CameraShake, so it stays inactive, while the holder
        // stays active for the shake component to run.
        wave.gameObject.SetActive(false);
        shake.shockwaveTemplate = trigger;
        return shake;
    }
}
