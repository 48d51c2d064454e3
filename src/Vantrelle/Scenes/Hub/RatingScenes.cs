/*
 * Builds the prologue and rating screens in code when their scenes load. Register ties each scene
 * name to a builder, and both builders first make a camera and see that a GameProfiler exists.
 * Each then lays out a canvas of labels and pictures, hides the parts that must not show at first,
 * and hands the finished parts to the component that runs the screen, Prologue or Rating.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>
/// The prologue (a title card that waits for a key and then goes to the hub) and the rating screen (title,
/// description, rank medal, then the epilogue picture). The prologue keeps the score holder the rating reads.
/// </summary>
internal static class RatingScenes
{
    public const int PressAnyKey = 320;
    public const int PrologueText = 321;
    public const int RatingTitle = 322;
    public const int PerfectTitle = 323;

    /// <summary>
    /// Has to run after ShellScenes has registered its placeholders: registering a name again
    /// replaces its builder and keeps its place in the build order.
    /// </summary>
    public static void Register()
    {
        SceneManager.RegisterScene("prologue", _ => BuildPrologue());
        SceneManager.RegisterScene("rating", _ => BuildRating());
    }

    /// <summary>
    /// Null when the picture has not been generated, so a missing file leaves a sprite unset
    /// instead of stopping the build.
    /// </summary>
    private static Sprite? Picture(string key) => ShellAssets.Optional<Sprite>("Sprites/" + key, ".png");

    private static void Camera()
    {
        // The enclosing method is also called Camera, but a type argument is looked up among types
        // only, so this still means the component.
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.backgroundColor = new Color(0.08f, 0.07f, 0.14f, 1f);
    }

    /// <summary>
    /// Creates a holder only when there is no instance yet, so an existing one keeps its data and
    /// the rating screen can also be opened directly. Both callers ignore the result.
    /// </summary>
    private static GameProfiler Profiler() => GameProfiler.instance ?? new GameObject("GameProfiler").AddComponent<GameProfiler>();

    private static void BuildPrologue()
    {
        Camera();
        Profiler();
        var canvas = ShellUi.Canvas("PrologueCanvas", 10, null, out _);
        var prologueObject = ShellUi.Child("Prologue", canvas.transform, Vector2.Zero, Vector2.Zero, stretch: true);
        // The first child is the text the sequence blinks in and out.
        var text = ShellUi.Label("Text", prologueObject.transform, new Vector2(0, 40), new Vector2(1400, 300), 56, PrologueText);
        text.enableWordWrapping = true;
        var holder = ShellUi.Child("Holder", prologueObject.transform, Vector2.Zero, Vector2.Zero, stretch: true);
        var logo = ShellUi.Image("Logo", holder.transform, new Vector2(0, 330), new Vector2(260, 260), Color.white);
        logo.sprite = Picture("UI/Logo");
        // The logo sits under the holder, so one switch shows or hides it; it starts hidden.
        holder.SetActive(false);
        var press = ShellUi.Label("PressAny", prologueObject.transform, new Vector2(0, -380), new Vector2(1000, 90), 44, PressAnyKey);
        var prologue = prologueObject.AddComponent<Prologue>();
        prologue.waitSeconds = 4f;
        prologue.Holder = holder;
        prologue.pressAny = press.gameObject;
        BuildPerfectBadge(canvas.transform);
    }

    /// <summary>The perfect-run badge in the corner: a star (its first child's first child) and its shine.</summary>
    private static void BuildPerfectBadge(Transform canvas)
    {
        var badge = ShellUi.Child("GoForAPerfect", canvas, new Vector2(-820, 420), new Vector2(160, 160));
        var holder = ShellUi.Child("Holder", badge.transform, Vector2.Zero, new Vector2(160, 160));
        var icon = ShellUi.Image("PerfectIcon", holder.transform, Vector2.Zero, new Vector2(120, 120), Color.white);
        icon.sprite = Picture("UI/StarFull");
        ShellUi.Image("Shine", holder.transform, new Vector2(30, 30), new Vector2(40, 40), new Color(1, 1, 1, 0.7f));
        // Only the holder is hidden. The badge object stays active, so its GoForAPerfect can run
        // while nothing shows.
        holder.SetActive(false);
        badge.AddComponent<GoForAPerfect>();
    }

    private static void BuildRating()
    {
        Camera();
        Profiler();
        var canvas = ShellUi.Canvas("RatingCanvas", 10, null, out _);
        var root = ShellUi.Child("Rating", canvas.transform, Vector2.Zero, Vector2.Zero, stretch: true);

        var ranking = ShellUi.Child("RankingHolder", root.transform, Vector2.Zero, Vector2.Zero, stretch: true);
        var title = ShellUi.Label("Title", ranking.transform, new Vector2(0, 400), new Vector2(1400, 120), 80, RatingTitle);
        title.color = new Color(1f, 0.86f, 0.3f, 1f);
        title.gameObject.SetActive(false);
        var desc = ShellUi.Child("Desc", ranking.transform, new Vector2(-220, 80), new Vector2(1200, 360));
        var descText = ShellUi.Label("Text", desc.transform, Vector2.Zero, new Vector2(1200, 360), 44);
        descText.alignment = TextAlignment.MiddleLeft;
        descText.enableWordWrapping = true;
        desc.SetActive(false);
        var rank = ShellUi.Child("Rank", ranking.transform, new Vector2(0, -300), new Vector2(340, 340));
        // The three medals lie on the same spot, all hidden, so that one can be shown at a time.
        // Rating gets only their parent, where child i carries picture Rank i.
        for (int i = 0; i < 3; i++)
        {
            var medal = ShellUi.Image("Rank" + i, rank.transform, Vector2.Zero, new Vector2(340, 340), Color.white);
            medal.sprite = Picture("Rating/Rank" + i);
            medal.gameObject.SetActive(false);
        }

        // Perfect and Epilogue are siblings of RankingHolder, so hiding the ranking does not hide
        // them.
        var perfect = ShellUi.Child("Perfect", root.transform, Vector2.Zero, Vector2.Zero, stretch: true);
        var crown = ShellUi.Image("Crown", perfect.transform, new Vector2(0, 80), new Vector2(520, 520), Color.white);
        crown.sprite = Picture("Rating/Perfect");
        crown.gameObject.AddComponent<ObjectScalePingPong>().size = 1.08f;   // the crown breathes
        var perfectText = ShellUi.Label("Text", perfect.transform, new Vector2(0, -300), new Vector2(1200, 140), 96, PerfectTitle);
        perfectText.color = new Color(1f, 0.86f, 0.3f, 1f);
        perfect.SetActive(false);

        var epilogue = ShellUi.Child("Epilogue", root.transform, Vector2.Zero, Vector2.Zero, stretch: true);
        var picture = ShellUi.Image("Picture", epilogue.transform, new Vector2(0, 90), new Vector2(1440, 810), Color.white);
        var line = ShellUi.Label("Line", epilogue.transform, new Vector2(0, -420), new Vector2(1600, 110), 60);
        epilogue.SetActive(false);

        // Made last so that it lies over the other parts; it starts fully transparent.
        var fade = ShellUi.Image("Fade", root.transform, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0), stretch: true);
        // Without this the invisible full-screen image would still catch the pointer.
        fade.raycastTarget = false;

        var rating = root.AddComponent<Rating>();
        rating.Title = title.gameObject;
        rating.Desc = desc;
        rating.Rank = rank;
        rating.Epilogue = epilogue;
        rating.Perfect = perfect;
        rating.RankingHolder = ranking;
        rating.Fade = fade.gameObject;
        rating.epilogueImage = picture;
        rating.epilogueText = line;
        var sprites = new List<Sprite>();
        // A missing picture becomes a white sprite, so the array keeps three entries and index i
        // still means Epilogue i: without Epilogue1 it holds Epilogue0, white, Epilogue2.
        for (int i = 0; i < 3; i++) sprites.Add(Picture("Rating/Epilogue" + i) ?? Sprite.white);
        rating.epilogueSprites = sprites.ToArray();
    }
}
