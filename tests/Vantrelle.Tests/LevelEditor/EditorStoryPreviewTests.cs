/*
 * Plays remixes that switch into story games inside the editor's preview and checks the live scene
 * at chosen beats. Each test opens a remix built with E, starts playback with Space and uses
 * PlayToBeat to advance the clock to a point just after an event. Minigames shows which game
 * objects exist at that point, and FillsView whether a backdrop covers the camera. AssertQuietLog
 * comes last because it searches the host's whole log up to that moment.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.UI;

namespace Vantrelle.Tests.LevelEditor;

/// <summary>The story games played in the editor's preview: their rooms, actors and bubbles, and switches between games.</summary>
public class EditorStoryPreviewTests
{
    /// <summary>
    /// Serves both as the prefix of the game's datamodels and as the expected name of its object
    /// under "Games".
    /// </summary>
    private const string ClassRoom = "quorrinClassRoomAgo";
    private const string Shop = "quorrinIcecreamShopAgo";

    /// <summary>
    /// Leaves the track unset, so a test's events all share the default track and differ by beat.
    /// </summary>
    private static Beatmap.Entity E(float beat, string datamodel, float length = 0.5f, float valA = 0, float valB = 0, string valStr = "") =>
        new() { beat = beat, datamodel = datamodel, length = length, valA = valA, valB = valB, valStr = valStr };

    /// <summary>
    /// Playback must already be running, or the beat never comes and the assertion fails at the
    /// limit. It stops on the first frame at or past the beat, so the position may be slightly
    /// beyond it.
    /// </summary>
    private static void PlayToBeat(EditorKit kit, float beat) =>
        Assert.True(kit.host.RunUntil(() => kit.Clock.songPositionInBeats >= beat, 30f), $"beat {beat} not reached");

    private static void AssertQuietLog(EditorKit kit)
    {
        Assert.DoesNotContain(kit.host.Logs, l => l.level == LogLevel.Error);
        Assert.DoesNotContain(kit.host.Logs, l => l.message.Contains("no live", StringComparison.Ordinal));
    }

    /// <summary>
    /// Takes the direct children of "Games" with no filter on active state, so a game that was
    /// hidden instead of removed still counts.
    /// </summary>
    private static List<GameObject> Minigames() =>
        GameObject.Find("Games")!.transform.Cast<Transform>().Select(t => t.gameObject).ToList();

    /// <summary>True when the renderer is drawn by the camera and fills its whole view.</summary>
    private static bool FillsView(Camera cam, SpriteRenderer r)
    {
        // A layer is one bit of the culling mask: layer 3 tests 1 << 3 = 8. A disabled, inactive
        // or masked renderer is not drawn, whatever its size.
        if (!r.enabled || !r.gameObject.activeInHierarchy || (cam.cullingMask & (1 << r.gameObject.layer)) == 0) return false;
        var b = r.bounds;
        var min = cam.WorldToViewportPoint(new Vector3(b.x, b.y, 0));
        var max = cam.WorldToViewportPoint(new Vector3(b.x + b.width, b.y + b.height, 0));
        // The view runs from 0 to 1 on both axes, so the sprite's lower left corner must be at or
        // below 0 and its upper right at or above 1, with 0.001 allowed for rounding.
        return min.X <= 0.001f && min.Y <= 0.001f && max.X >= 0.999f && max.Y >= 0.999f;
    }

    [Fact]
    public void A_switch_to_a_story_game_plays_its_room_actors_and_speech_in_the_preview()
    {
        using var kit = new EditorKit();
        kit.Open(
            E(0f, "gameManager/switchGame/" + ClassRoom),
            E(0.5f, ClassRoom + "/bop", 0.5f),
            E(1f, ClassRoom + "/charactor1_SetPos", 20f, valA: 100, valB: -50),
            E(1.5f, ClassRoom + "/charactor2_SetPos", 20f, valA: 200, valB: -40),
            E(2f, ClassRoom + "/charactor2_MovePos", 1f, valA: -100),
            E(3f, ClassRoom + "/Dialog2_Dialog", 4f, valStr: "3000"),
            E(10f, ClassRoom + "/Go_Stage", 2f));
        kit.Key(KeyCode.Space);
        PlayToBeat(kit, 0.7f);

        var game = Assert.Single(Minigames());
        Assert.Equal(ClassRoom, game.name);
        var story = quorrinStory.instance;
        Assert.NotNull(story);
        Assert.Same(game, story!.gameObject);
        // The story must have received its own bop event from beat 0.5, not just been created by
        // the switch.
        Assert.Equal((0.5f, 0.5f), (story.bop.startBeat, story.bop.length));

        var cam = kit.Game.GameCamera!;
        Assert.Same(kit.Editor.ScreenRenderTexture, cam.targetTexture);
        Assert.True(FillsView(cam, game.transform.Find("Backdrop")!.GetComponent<SpriteRenderer>()!));

        // placement, then a walk to the left from where actor 2 stands
        PlayToBeat(kit, 1.6f);
        var actors = story.characterStoryManagers;
        Assert.True(actors[0].gameObject.activeSelf);
        // The event's values scale by 0.03 to world units: 100 gives 3 and -50 gives -1.5.
        Assert.Equal(new Vector2(3f, -1.5f), new Vector2(actors[0].transform.position.X, actors[0].transform.position.Y));
        // Read at beat 1.6, after the placement at 1.5 and before the walk at 2, so it is the true
        // starting point. By beat 2.8 the walk is still under way, hence a minimum distance
        // instead of an end position.
        float startX = actors[1].transform.position.X;
        PlayToBeat(kit, 2.8f);
        Assert.True(actors[1].transform.position.X < startX - 0.5f);

        // a line of actor 2: the right bubble, through the game camera, typing the line
        PlayToBeat(kit, 4.5f);
        var bubble = story.speechRight!;
        Assert.True(bubble.activeInHierarchy);
        Assert.Same(cam, bubble.GetComponentInParent<Canvas>()!.rootCanvas.worldCamera);
        string line = LangResolver.GetLangStr("3000");
        // An empty string is a prefix of any line, so this check must accompany the next one,
        // which accepts a line typed only in part.
        Assert.NotEqual("", story.speechRightText!.text);
        Assert.StartsWith(story.speechRightText.text, line);
        Assert.True(story.characterTargets[1]!.gameObject.activeSelf);

        // the story's end stays in the editor, and the story still runs when played again
        PlayToBeat(kit, 10.3f);
        // Go_Stage at beat 10 would leave the scene if it took effect; the extra frames give such
        // a change time to show before the editor is looked for.
        kit.host.RunFrames(3);
        Assert.NotNull(Vantrelle.Editor.instance);
        Assert.False(story.isGoStage);
        Assert.Contains(kit.host.Logs, l => l.message.Contains("Go_Stage", StringComparison.Ordinal) && l.message.Contains("editor", StringComparison.Ordinal));
        Assert.Same(game, Assert.Single(Minigames()));
        AssertQuietLog(kit);
    }

    /// <summary>
    /// Each switch must remove the previous game, so the list of minigames holds one name at beats
    /// 1, 5 and 10: the class room, the stage game, then the shop.
    /// </summary>
    [Fact]
    public void Switching_story_to_stage_to_another_story_leaves_one_minigame_object()
    {
        using var kit = new EditorKit();
        kit.Open(
            E(0f, "gameManager/switchGame/" + ClassRoom),
            E(0.5f, ClassRoom + "/bop"),
            E(4f, "gameManager/switchGame/quorrin"),
            E(4.5f, "quorrin/bop"),
            E(8f, "gameManager/switchGame/" + Shop),
            E(8.5f, Shop + "/bop"),
            E(9f, Shop + "/Dialog1_Dialog", 4f, valStr: "3001"));
        kit.Key(KeyCode.Space);

        PlayToBeat(kit, 1f);
        Assert.Equal(new[] { ClassRoom }, Minigames().Select(g => g.name));
        PlayToBeat(kit, 5f);
        kit.host.RunFrames(2);
        Assert.Equal(new[] { "quorrin" }, Minigames().Select(g => g.name));
        Assert.NotNull(quorrin.instance);
        Assert.Null(quorrinStory.instance);

        PlayToBeat(kit, 10f);
        kit.host.RunFrames(2);
        var shop = Assert.Single(Minigames());
        Assert.Equal(Shop, shop.name);
        Assert.True(shop.activeSelf);
        Assert.Same(shop, quorrinStory.instance!.gameObject);
        // Beat 8.5 belongs to the shop's bop; 0.5 would mean the instance still held the class
        // room's event.
        Assert.Equal(8.5f, quorrinStory.instance.bop.startBeat);
        Assert.True(quorrinStory.instance.speechLeft!.activeInHierarchy);
        // Inactive objects are included, so a hidden remainder of the first story would make this
        // fail.
        Assert.Single(EngineObject.FindObjectsOfType<quorrinStory>(includeInactive: true));

        // a stop at the cursor goes back to the game in force there, still one object
        kit.Key(KeyCode.Space);
        kit.host.RunFrames(3);
        Assert.False(kit.Clock.isPlaying);
        // Playback began at beat 0, where the class room switch is in force, so stopping in the
        // shop must rebuild the class room.
        Assert.Equal(new[] { ClassRoom }, Minigames().Select(g => g.name));
        AssertQuietLog(kit);
    }

    /// <summary>
    /// The dialog runs from beat 1 to 9, so the click at beat 2 falls while it is being spoken. It
    /// lands at beat 6 on track 2, away from the events.
    /// </summary>
    [Fact]
    public void A_click_fast_forwards_the_story_and_a_stop_brings_the_editor_back_to_normal_speed()
    {
        using var kit = new EditorKit();
        kit.Open(
            E(0f, "gameManager/switchGame/" + ClassRoom),
            E(0.5f, ClassRoom + "/bop"),
            E(1f, ClassRoom + "/Dialog2_Dialog", 8f, valStr: "3000"));
        kit.Key(KeyCode.Space);
        PlayToBeat(kit, 2f);
        kit.Click(kit.ScreenOf(6f, 2.5f));
        Assert.Equal(quorrinStory.FastForwardScale, Time.timeScale);

        kit.Key(KeyCode.Space);
        kit.host.RunFrames(2);
        Assert.False(kit.Clock.isPlaying);
        // The time scale is shared by the whole engine, so if the stop did not restore 1 the
        // editor itself would go on running fast.
        Assert.Equal(1f, Time.timeScale);
        AssertQuietLog(kit);
    }
}
