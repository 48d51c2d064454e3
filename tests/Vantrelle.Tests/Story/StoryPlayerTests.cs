/*
 * Plays small hand-built story remixes through a headless game and checks what a player would see:
 * speech bubbles, names, actors, the tap fast-forward, the skip button and the hand-over to the
 * next scene. Most tests build a StoryKit from a scene name and a few events placed on beats,
 * advance it with RunToBeat or RunSeconds, and then read the state of kit.story. RunSeconds counts
 * unscaled time, so a wait in game time has to be divided by Time.timeScale while the fast-forward
 * runs. Two theories call the static helpers LineRestSeconds and Facing directly.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Tweening;
using Vantrelle.Engine.UI;
using static Vantrelle.Tests.Story.StoryKit;

namespace Vantrelle.Tests.Story;

public class StoryPlayerTests
{
    /// <summary>
    /// The lookup goes by child path, so renaming NameTag or Name in the bubble breaks the tests
    /// that read a name here.
    /// </summary>
    private static string Name(GameObject bubble) =>
        bubble.transform.Find("NameTag/Name")!.GetComponent<Text>()!.text;

    [Theory]
    [InlineData(1, true, 193)]
    [InlineData(2, false, 4)]
    [InlineData(3, false, 121)]
    [InlineData(4, false, 39)]
    [InlineData(5, false, 29)]
    [InlineData(6, false, 84)]
    [InlineData(7, false, 89)]
    [InlineData(8, false, 116)]
    [InlineData(9, false, 34)]
    [InlineData(10, false, 79)]
    public void A_line_speaks_on_its_side_with_the_speakers_name_and_types_over_half_its_length(int actor, bool left, int nameKey)
    {
        using var kit = new StoryKit("ago", Remix(Line(1f, actor, 4f, "3002")));
        kit.RunToBeat(1f);
        kit.host.Step();
        var bubble = left ? kit.story.speechLeft! : kit.story.speechRight!;
        var other = left ? kit.story.speechRight! : kit.story.speechLeft!;
        var body = left ? kit.story.speechLeftText! : kit.story.speechRightText!;
        Assert.True(bubble.activeSelf);
        Assert.False(other.activeSelf);
        Assert.Equal(LangResolver.GetLangStr(nameKey), Name(bubble));
        // Events count actors from 1 and the story's arrays from 0, hence actor - 1 here and index
        // 1 for actor 2 in the placement test.
        Assert.True(kit.story.characterTargets[actor - 1]!.gameObject.activeSelf);

        string full = LangResolver.GetLangStr("3002");
        kit.host.RunSeconds(1.0f);   // a line of 4 beats types over 2 s of game time, whatever the tempo
        Assert.NotEqual(full, body.text);
        Assert.NotEmpty(body.text);
        kit.host.RunSeconds(1.05f);
        Assert.Equal(full, body.text);
        // The runs now add up to 3.95 s, just short of 2 s of typing plus 2 s of rest; the next
        // 0.2 s crosses that mark.
        kit.host.RunSeconds(1.9f);
        Assert.True(bubble.activeSelf);
        kit.host.RunSeconds(0.2f);   // hidden 2 s after the typing, with its speaker
        Assert.False(bubble.activeSelf);
        Assert.False(kit.story.characterTargets[actor - 1]!.gameObject.activeSelf);
    }

    [Fact]
    public void Actor_eleven_speaks_on_the_right_without_a_name_and_fails_where_there_is_no_eleventh_speaker()
    {
        using var kit = new StoryKit("ago", Remix(Line(1f, 11, 4f, "3002")));
        // Index 10 is actor eleven counted from zero: its name is empty rather than an error.
        Assert.Equal("", kit.story.GetCurrentCharacterName(10));
        kit.RunToBeat(1.5f);
        Assert.Contains(kit.host.Logs, l => l.level == LogLevel.Warning && l.message.StartsWith("Event not found!", StringComparison.Ordinal));
        Assert.False(kit.story.speechRight!.activeSelf);   // the event failed before it showed anything
    }

    [Fact]
    public void SetPos_places_at_three_hundredths_and_its_end_hides_the_actor_while_MovePos_walks_to_one_unit_short()
    {
        // Event coordinates are multiplied by 0.03 to get world units: 100 and -50 become 3 and
        // -1.5, and the walk target 200 becomes 6.
        using var kit = new StoryKit("ago", Remix(
            Act(1f, "SetPos", 2, 4f, 100, -50),
            Act(1.5f, "SetPos", 3, 40f, 0, 0),
            Act(2f, "MovePos", 3, 1f, 20, 0),       // 0.6 units away: within 1.0, no walk
            Act(3f, "MovePos", 3, 1f, 200, 0)));    // 6 units: stops 1.0 short
        kit.RunToBeat(1.2f);
        var two = kit.story.characterStoryManagers[1];
        Assert.True(two.gameObject.activeSelf);
        Assert.Equal(new Vector2(3f, -1.5f), new Vector2(two.transform.position.X, two.transform.position.Y));

        var three = kit.story.characterStoryManagers[2];
        kit.RunToBeat(2.5f);
        Assert.Equal(0f, three.transform.position.X, 4);
        kit.RunToBeat(3.1f);
        kit.host.RunSeconds(3f);
        // The walk ends on a whole frame, so the stop at 6 - 1 = 5 is compared to one decimal.
        Assert.Equal(6f - 1f, three.transform.position.X, 1);
        Assert.Equal(0.1f, three.stopPos.X, 3);

        kit.RunToBeat(5.1f);   // the first placement's end (beat 1 + 4)
        kit.host.Step();
        Assert.False(two.gameObject.activeSelf);
        // Actor three's placement runs from beat 1.5 to 41.5, so the end of actor two's at beat 5
        // must leave it shown.
        Assert.True(three.gameObject.activeSelf);
    }

    [Fact]
    public void A_tap_runs_the_scene_three_times_as_fast_and_shows_the_newest_line_of_the_typing_side_whole()
    {
        // Two lines of the left side overlap: the bubble types the newer one, and the tap must finish that one.
        using var kit = new StoryKit("ago", Remix(Line(1f, 1, 8f, "3000"), Line(2f, 1, 8f, "3002"), Line(20f, 2, 4f, "3005")));
        kit.RunToBeat(2.2f);
        // Guards the test itself: the tap has to land while the text is still being typed, or the
        // whole line below would prove nothing.
        Assert.True(DOTween.IsTweening(kit.story.speechLeftText!));
        kit.Tap();
        Assert.Equal(3f, Time.timeScale);
        Assert.Equal(LangResolver.GetLangStr("3002"), kit.story.speechLeftText!.text);
        Assert.False(DOTween.IsTweening(kit.story.speechLeftText!));
        Assert.Empty(kit.story.events);

        // Hidden (end beat - beat) x 0.4 s + 2 s later, in scaled time.
        float wait = (2f + 8f - kit.con.songPositionInBeats) * 0.4f + 2f;
        // A tap at beat 2.2 gives a wait of (10 - 2.2) x 0.4 + 2 = 5.12 s of game time. At triple
        // speed that passes in a third of the unscaled time, so the checks sit 0.1 game seconds on
        // either side of the hide.
        kit.host.RunSeconds((wait - 0.1f) / 3f);
        Assert.True(kit.story.speechLeft!.activeSelf);
        kit.host.RunSeconds(0.2f / 3f);
        Assert.False(kit.story.speechLeft!.activeSelf);

        kit.RunToBeat(20.05f);   // the next actor event ends the fast-forward
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_second_tap_within_a_second_of_game_time_does_nothing_and_a_tap_without_typing_only_speeds_up()
    {
        using var kit = new StoryKit("ago", Remix(Act(1f, "SetPos", 1, 2f, 0, 0), Line(30f, 2, 4f, "3002")));
        kit.RunToBeat(1.2f);
        kit.Tap();
        Assert.Equal(3f, Time.timeScale);
        Assert.Empty(kit.story.events);   // the placement's record went with the tap: its actor stays shown
        // An unchanged clickTimer is the sign that the second tap was ignored.
        float clickTimer = kit.story.clickTimer;
        kit.host.RunSeconds(0.2f);        // 0.6 s of game time
        kit.Tap();
        Assert.Equal(clickTimer, kit.story.clickTimer);
        // The placement would have ended at beat 1 + 2 = 3. An actor still shown at beat 4 proves
        // that its end record was dropped.
        kit.RunToBeat(4f);
        Assert.True(kit.story.characterStoryManagers[0].gameObject.activeSelf);
    }

    /// <summary>
    /// The rest is (start + length - beat) x 0.4 s: (10 + 4 - 8) x 0.4 = 2.4. Beat 14 is exactly
    /// the end, and beat 30 would give -6.4 and is held at 0.
    /// </summary>
    [Theory]
    [InlineData(10f, 4f, 8f, 2.4f)]
    [InlineData(10f, 4f, 14f, 0f)]
    [InlineData(10f, 4f, 30f, 0f)]
    public void The_rest_of_a_finished_line_never_waits_below_zero(float start, float length, float beat, float seconds)
    {
        var record = new quorrin.EventEntity(null, start, length, 0, "Dialog", "3000");
        Assert.Equal(seconds, quorrinStory.LineRestSeconds(record, beat), 4);
    }

    [Theory]
    [InlineData("ago", true)]
    [InlineData("end", false)]
    [InlineData("fail", false)]
    public void The_skip_button_shows_only_before_a_stage_and_starts_it(string scene, bool shown)
    {
        // Go_Stage waits at beat 40, far beyond the 5 s allowed below, so a stage that loads in
        // time was started by the button.
        using var kit = new StoryKit(scene, Remix(Line(1f, 2, 4f, "3002"), (40f, "Go_Stage", 2f, 0, 0, "")));
        Assert.Equal(shown, kit.story.skip!.gameObject.activeSelf);
        if (!shown) return;
        kit.story.skip.onClick.Invoke();
        Assert.True(kit.story.isGoStage);
        Assert.False(kit.story.skip.gameObject.activeSelf);
        Assert.True(kit.host.RunUntil(() => kit.loaded.Contains("stage"), 5f));
    }

    [Theory]
    [InlineData("ago", null)]
    [InlineData("end", "StageSuccesPopup")]
    [InlineData("fail", "StageFailPopup")]
    [InlineData("storyRoom", null)]
    public void Go_Stage_hands_over_by_the_scene_name(string scene, string? popup)
    {
        // "storyRoom" is only a name for the hand-over: there is no story remix of that name to load.
        using var noStory = scene == "storyRoom" ? LogWatch.Expect("\"Story/storyRoom/stage00\" is missing") : null;
        // Declared after the log watch, so it is disposed first and the watch stays open for the
        // kit's whole life.
        using var kit = new StoryKit(scene, Remix((2f, "Go_Stage", 2f, 0, 0, "")), withPopups: true);
        Assert.True(kit.host.RunUntil(() => kit.story.isGoStage, 10f));
        kit.host.RunSeconds(1f);
        Assert.Equal(scene == "ago", kit.loaded.Contains("stage"));
        var camera = CameraCanvasPopup.Existing()!;
        // Both no popup at all and an inactive one count as no popup.
        if (popup == null) Assert.True(camera.activePopup == null || !camera.activePopup.activeSelf);
        else Assert.Equal(popup, camera.activePopup!.name);
    }

    /// <summary>
    /// The rows bracket the rule from both sides: 0.05 falls to 0, 0.1 stays, and larger values are
    /// cut to 0.1 with their sign kept.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 0.1f)]
    [InlineData(0.1f, 0.1f)]
    [InlineData(0.05f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(-0.05f, 0f)]
    [InlineData(-0.1f, -0.1f)]
    [InlineData(-1f, -0.1f)]
    public void A_standing_actor_keeps_a_facing_of_a_tenth_or_none(float direction, float facing)
    {
        Assert.Equal(facing, CharacterStoryManager.Facing(direction));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(4, false)]
    public void A_line_shows_its_speaker_in_one_picture(int actor, bool left)
    {
        using var kit = new StoryKit("ago", Remix(Line(1f, actor, 4f, "3002")));
        kit.RunToBeat(1f);
        kit.host.RunSeconds(0.5f);
        var bubble = left ? kit.story.speechLeft! : kit.story.speechRight!;
        // The speaker may appear as a sprite figure or as an image inside the bubble. Counting
        // both kinds and expecting a sum of 1 catches a speaker drawn twice as well as one not
        // drawn.
        var figures = kit.story.characterSpeechParent!.GetComponentsInChildren<Vantrelle.Engine.Rendering.SpriteRenderer>()
            .Where(r => r.enabled && r.sprite != null).ToList();
        var images = bubble.GetComponentsInChildren<Image>()
            .Where(i => i.enabled && i.sprite == kit.story.characterImage!.sprite).ToList();
        Assert.Equal(1, figures.Count + images.Count);
    }
}
