/*
 * Drives the editor's timeline with simulated mouse and keyboard input and checks the strip, the
 * clock and the buttons together. Each test that needs the editor builds its own EditorKit, sends
 * input, steps frames so that the input is handled, and then reads the state. Beats and tracks are
 * turned into screen points by ScreenOf, so clicks follow the strip's current scroll. Positions
 * inside the strip's content are in beats, while the content itself moves in units of a hundred to
 * the beat.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;
using Vantrelle.Engine.UI;

namespace Vantrelle.Tests.LevelEditor;

public class EditorTimelineTests
{
    /// <summary>
    /// The state colour sits on the image of the button's first child, not on the button itself, so
    /// the child order matters here.
    /// </summary>
    static Color Icon(Component button) => button.transform.GetChild(0).GetComponent<Image>()!.color;

    static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>
    /// The cursor goes to the nearest quarter beat and not below zero: 0.2 is 0.8 of a step and
    /// rounds up to 0.25, 0.1 is 0.4 of a step and rounds to 0, and 3.9 is 15.6 steps, which gives
    /// 16 steps or beat 4.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.25f)]
    [InlineData(0.1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(3.9f, 4f)]
    public void A_secondary_drag_on_the_strip_puts_the_cursor_on_the_snapped_beat(float contentX, float cursor)
    {
        using var kit = new EditorKit();
        // the press starts inside the strip; the drag may leave it
        kit.MoveTo(kit.ScreenOf(1f, 0.5f));
        kit.input.PressButton(1);
        kit.Step(2);
        kit.MoveTo(kit.ScreenOf(contentX, 0.5f), 2);
        // Checked while the button is still held, so the cursor has to follow the drag and not
        // just jump on release.
        Assert.Equal(cursor, kit.Timeline.TimelineSlider!.localPosition.X, 4);
        kit.input.ReleaseButton(1);
        kit.Step(2);
        // After the release the drag flag must be down, and the label and the clock must agree
        // with the cursor, so that a later play starts from the beat shown.
        Assert.False(kit.Timeline.movingPlayback);
        Assert.Equal("Beat " + cursor.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture), kit.Timeline.TimelinePlaybackBeat!.text);
        Assert.Equal(cursor, kit.Clock.songPositionInBeats, 4);
    }

    /// <summary>
    /// The fractions .5 and .25 are exact in a float, so the milliseconds do not hang on rounding:
    /// 61.5 is one minute, one second and 500 ms. The last case fills both minutes and seconds to
    /// 59.
    /// </summary>
    [Theory]
    [InlineData(61.5f, "01:01:500")]
    [InlineData(0f, "00:00:000")]
    [InlineData(3599.25f, "59:59:250")]
    public void Time_is_shown_as_minutes_seconds_and_milliseconds(float seconds, string text) =>
        Assert.Equal(text, Timeline.FormatTime(seconds));

    [Theory]
    [InlineData(0.65f, 1.25f)]
    [InlineData(0.0f, 0.25f)]   // never 0: the preview would stand still
    [InlineData(0.95f, 1.75f)]
    public void The_speed_slider_snaps_down_to_quarter_steps_and_sets_the_pitch(float at, float speed)
    {
        using var kit = new EditorKit();
        var slider = kit.Timeline.PlaybackSpeed!;
        // Brings the layout up to date before the corners are read; stale corners would send the
        // clicks to the wrong place.
        Canvas.ForceUpdateCanvases();
        var area = (RectTransform)slider.handleRect!.parent!;
        var corners = new Vector3[4];
        area.GetWorldCorners(corners);
        var cam = kit.Editor.EditorCamera!;
        // Corners 0 and 3 give the left and right ends of the handle's area, and the midpoint of 0
        // and 1 gives its middle height. A click at 0.65 therefore lands 65 percent of the way
        // along.
        var left = cam.WorldToScreenPoint(corners[0]);
        var right = cam.WorldToScreenPoint(corners[3]);
        var mid = cam.WorldToScreenPoint((corners[0] + corners[1]) / 2);
        kit.Click(new Vector2(left.X + (right.X - left.X) * at, mid.Y));
        Assert.Equal(speed, slider.value);
        // The value alone is not enough: the music source must really play at that pitch, and the
        // label must show the same number.
        Assert.Equal(speed, kit.Clock.musicSource!.pitch);
        var label = slider.transform.GetChild(3).GetComponent<Text>()!;
        Assert.Equal($"Playback Speed: {speed.ToString(System.Globalization.CultureInfo.InvariantCulture)}x", label.text);

        // a secondary press on the slider sets it back to 1
        kit.Click(new Vector2(left.X + (right.X - left.X) * 0.2f, mid.Y), button: 1);
        Assert.Equal(1f, slider.value);
        Assert.Equal(1f, kit.Clock.musicSource.pitch);
        Assert.Equal("Playback Speed: 1x", label.text);
    }

    [Fact]
    public void Space_and_Shift_Space_play_pause_resume_and_stop_with_the_buttons_coloured_by_state()
    {
        using var kit = new EditorKit();
        var t = kit.Timeline;
        // Checks colour and interactable together for all three buttons, so a button that looks
        // lit but cannot be pressed, or the reverse, fails. The arguments say which buttons should
        // be available: green for play, blue for pause, red for stop.
        void Buttons(bool play, bool pause, bool stop)
        {
            Assert.Equal(play ? new Color(0, 1, 0, 1) : Grey, Icon(t.PlayBTN!));
            Assert.Equal(pause ? new Color(0, 0, 1, 1) : Grey, Icon(t.PauseBTN!));
            Assert.Equal(stop ? new Color(1, 0, 0, 1) : Grey, Icon(t.StopBTN!));
            Assert.Equal(play, t.PlayBTN!.interactable);
            Assert.Equal(pause, t.PauseBTN!.interactable);
            Assert.Equal(stop, t.StopBTN!.interactable);
        }
        Buttons(true, false, false);

        kit.Key(KeyCode.Space);
        kit.host.RunSeconds(1f);
        Assert.True(kit.Clock.isPlaying);
        Assert.NotNull(t.TimelineSongPosLine);
        Buttons(false, true, true);
        // Scrolling forward moves the content left, so a positive X would mean that empty space
        // shows before beat zero.
        Assert.True(t.TimelineContent!.localPosition.X <= 0f);

        kit.Key(KeyCode.Space, KeyCode.LeftShift);
        Assert.True(kit.Clock.isPaused);
        Buttons(true, false, true);
        // The position is kept and compared exactly after half a second, because a paused clock
        // may not drift at all; the same value later proves that resuming moves on from here.
        float at = kit.Clock.songPositionInBeats;
        kit.host.RunSeconds(0.5f);
        Assert.Equal(at, kit.Clock.songPositionInBeats);

        // Shift+Space again resumes from the line, the play button too
        kit.Key(KeyCode.Space, KeyCode.LeftShift);
        kit.host.RunSeconds(0.5f);
        Assert.True(kit.Clock.isPlaying);
        Assert.True(kit.Clock.songPositionInBeats > at);
        kit.Key(KeyCode.Space, KeyCode.LeftShift);
        Assert.True(kit.Clock.isPaused);
        kit.Click(t.PlayBTN!);
        kit.host.RunSeconds(0.3f);
        Assert.True(kit.Clock.isPlaying, "the play button while paused resumes");

        // Space while playing stops; the line goes
        kit.Key(KeyCode.Space);
        Assert.False(kit.Clock.NotStopped());
        // The position line exists just while the song is not stopped, so code that reads it has
        // to allow for null.
        Assert.Null(t.TimelineSongPosLine);
        Buttons(true, false, false);

        // the stop button does nothing while stopped; Space while paused stops
        kit.Click(t.StopBTN!);
        Assert.False(kit.Clock.NotStopped());
        // A new run is started and paused first, because Space has to stop from the paused state
        // as well as from playing.
        kit.Key(KeyCode.Space);
        kit.host.RunSeconds(0.3f);
        kit.Key(KeyCode.Space, KeyCode.LeftShift);
        Assert.True(kit.Clock.isPaused);
        kit.Key(KeyCode.Space);
        Assert.False(kit.Clock.NotStopped());
    }

    [Fact]
    public void Playing_keeps_the_song_two_beats_from_the_left_edge()
    {
        using var kit = new EditorKit();
        kit.Key(KeyCode.Space);
        // Waits until well past beat two; earlier than that the content would have to move right
        // of its start to keep the distance.
        Assert.True(kit.host.RunUntil(() => kit.Clock.songPositionInBeats > 6f, 10f));
        kit.Step();
        float x = kit.Timeline.TimelineContent!.localPosition.X;
        // With a hundred units to the beat, 200 is the two-beat margin: at beat 6.1 the content
        // stands at 200 - 610 = -410. The comparison is to a whole unit.
        Assert.Equal(200f - 100f * kit.Clock.songPositionInBeats, x, 0);
        // The line is a child measured in beats, so its local X is the song position itself, with
        // no scaling.
        Assert.Equal(kit.Clock.songPositionInBeats, kit.Timeline.TimelineSongPosLine!.localPosition.X, 3);
        Assert.StartsWith("Beat ", kit.Timeline.SongBeat!.text);
    }

    [Fact]
    public void The_arrows_scroll_Shift_twice_as_fast_and_never_past_beat_zero()
    {
        using var kit = new EditorKit();
        var content = kit.Timeline.TimelineContent!;
        kit.input.Press(KeyCode.RightArrow);
        kit.Step(30);
        kit.input.Release(KeyCode.RightArrow);
        kit.Step();
        float slow = -content.localPosition.X;
        // 750 units a second over 30 frames at 60 frames a second is half a second, or 375 units.
        Assert.Equal(750f * 30 / 60f, slow, 0);

        kit.input.Press(KeyCode.LeftShift);
        kit.input.Press(KeyCode.RightArrow);
        kit.Step(30);
        kit.input.Release(KeyCode.RightArrow);
        kit.input.Release(KeyCode.LeftShift);
        kit.Step();
        // The second run adds to the first: 375 plus twice 375 is 1125, three times the slow
        // distance.
        Assert.Equal(slow * 3, -content.localPosition.X, 0);

        kit.input.Press(KeyCode.LeftArrow);
        // 300 frames back at 750 a second could cover 3750 units, far more than the 1125 scrolled,
        // so the content must come to rest at exactly zero.
        kit.Step(300);
        kit.input.Release(KeyCode.LeftArrow);
        kit.Step();
        Assert.Equal(0f, content.localPosition.X);
    }

    [Fact]
    public void The_tool_keys_switch_tools_only_while_stopped_and_colour_the_tool_icons()
    {
        using var kit = new EditorKit();
        var t = kit.Timeline;
        kit.Key(KeyCode.Alpha2);
        Assert.True(t.timelineState.tempoChange);
        Assert.False(t.timelineState.selected);
        // The chosen tool's icon is white and the one left goes grey, so both ends of the switch
        // are checked.
        Assert.Equal(Color.white, Icon(t.TempoChangeBTN!));
        Assert.Equal(Grey, Icon(t.SelectionsBTN!));
        kit.Key(KeyCode.Alpha3);
        Assert.True(t.timelineState.musicVolume);
        kit.Click(t.SelectionsBTN!);
        Assert.True(t.timelineState.selected);
        // Tools exclude each other: choosing one by button must clear the one chosen by key.
        Assert.False(t.timelineState.musicVolume);

        kit.Key(KeyCode.Space);
        kit.host.RunSeconds(0.3f);
        kit.Key(KeyCode.Alpha2);
        // The key press during playback is ignored, so the tool chosen before it stays.
        Assert.True(t.timelineState.selected, "no tool change while playing");
    }

    [Fact]
    public void The_metronome_and_autoplay_buttons_switch_and_show_their_state()
    {
        using var kit = new EditorKit();
        var t = kit.Timeline;
        Assert.Equal(Grey, Icon(t.MetronomeBTN!));
        kit.Click(t.MetronomeBTN!);
        Assert.True(kit.Clock.metronome);
        Assert.Equal(Orvane.Colors.Hex2RGB("009FC6"), Icon(t.MetronomeBTN!));
        kit.Click(t.MetronomeBTN!);
        Assert.False(kit.Clock.metronome);

        var animator = t.AutoplayBTN!.GetComponent<Vantrelle.Engine.Animation.Animator>()!;
        // Autoplay shows its state through an animator and not an icon colour, so the state's name
        // is compared: "Disabled" when off, "Idle" once on.
        Assert.Equal("Disabled", animator.currentStateName);
        kit.Click(t.AutoplayBTN.GetComponent<Button>()!);
        Assert.True(kit.Game.autoplay);
        Assert.Equal("Idle", animator.currentStateName);
    }

    [Fact]
    public void Events_out_of_view_leave_the_strip_and_come_back_when_it_scrolls_to_them()
    {
        using var kit = new EditorKit();
        // Beat 1 is in view at the start and beat 30 is far to the right, so the two objects begin
        // on opposite sides of the culling.
        kit.Open((1f, 0, "gameManager/end"), (30f, 2, "gameManager/flash"));
        var near = kit.ObjectAt(1f, 0);
        var far = kit.ObjectAt(30f, 2);
        var content = kit.Timeline.TimelineContent!;
        Assert.Same(content, near.transform.parent);
        // An object out of view is not just hidden: it is taken out of the content and is inactive
        // in the hierarchy, while the Timeline still knows it.
        Assert.NotSame(content, far.transform.parent);
        Assert.False(far.gameObject.activeInHierarchy);

        kit.input.Press(KeyCode.LeftShift);
        kit.input.Press(KeyCode.RightArrow);
        // Scrolling until the first visible beat passes 25 brings beat 30 into view and leaves
        // beat 1 behind. At twice 750 units a second this takes under two seconds, well inside the
        // limit of five.
        Assert.True(kit.host.RunUntil(() => kit.Timeline.FirstBeatInView() > 25f, 5f));
        kit.input.Release(KeyCode.RightArrow);
        kit.input.Release(KeyCode.LeftShift);
        kit.Step(2);
        Assert.Same(content, far.transform.parent);
        Assert.True(far.gameObject.activeInHierarchy);
        // Coming back must restore the local position too, since the object had another parent
        // meanwhile. Tracks run downwards, so track 2 lies two layer heights below zero.
        Assert.Equal(new Vector3(30f, -2 * kit.Timeline.LayerHeight(), 0f), far.transform.localPosition);
        Assert.NotSame(content, near.transform.parent);

        // what it shows on screen is where its beat is
        kit.Click(kit.ScreenOf(30.5f, 2.5f));
        Assert.Equal(new[] { far }, kit.Selections.eventsSelected);
    }
}
