/*
 * Sends pointer, wheel and key input to a headless editor and checks that three things agree
 * afterwards: the remix's tempo data, the markers that TempoTimeline holds, and the text they
 * show. Tests build an EditorKit, load tempo changes with OpenWithTempos where they need some, and
 * press 2 for the tempo tool, without which edits are ignored. Places are given in beats and
 * turned into screen points by OnTempoRow. A marker's label reaches to the right of its stem, so a
 * point 0.3 beats past a change's beat grabs that marker.
 */
using System.Globalization;
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;
using Vantrelle.Engine.UI;
using Vantrelle.Orvane;

namespace Vantrelle.Tests.LevelEditor;

/// <summary>The tempo track and the base-tempo field, driven by the pointer, the wheel and the tool keys.</summary>
public class TempoTrackTests
{
    static TempoTimeline Track => TempoTimeline.instance!;

    /// <summary>The middle of the tempo row, above track 0, at a beat.</summary>
    static Vector2 OnTempoRow(EditorKit kit, float beat) => kit.ScreenOf(beat, -0.25f);

    /// <summary>
    /// Goes through the game's current Beatmap on each call, because opening a remix puts another
    /// Beatmap in its place and a list kept from before would be stale.
    /// </summary>
    static List<Beatmap.TempoChange> Changes(EditorKit kit) => kit.Game.Beatmap.tempoChanges;

    /// <summary>
    /// Keeps the order of the list, so comparing the result also checks that the changes are sorted
    /// by beat.
    /// </summary>
    static float[] Beats(EditorKit kit) => Changes(kit).Select(c => c.beat).ToArray();

    /// <summary>The beats that 0.08 world units make on the timeline.</summary>
    static float ClickOffsetBeats(EditorKit kit)
    {
        // Subtracting the transformed origin removes the content's scroll position and leaves only
        // its scale.
        var content = kit.Timeline.TimelineContent!;
        float worldPerBeat = content.TransformPoint(new Vector3(1, 0, 0)).X - content.TransformPoint(Vector3.Zero).X;
        return TempoTimeline.ClickOffset / worldPerBeat;
    }

    /// <summary>A remix opened as the file commands open one: the remix replaced, then the timeline rebuilt.</summary>
    static void OpenWithTempos(EditorKit kit, float bpm, params (float beat, float tempo)[] changes)
    {
        // The Beatmap has to be in place before LoadRemix, which builds the markers from it.
        var map = new Beatmap { bpm = bpm };
        foreach (var (beat, tempo) in changes) map.tempoChanges.Add(new Beatmap.TempoChange { beat = beat, tempo = tempo });
        kit.Game.Beatmap = map;
        kit.Timeline.LoadRemix();
        kit.Step(2);
    }

    /// <summary>
    /// The modifiers go down and the pointer moves before the scroll, so one frame sees all three
    /// together. The second step lets the release take effect, so the next action starts without
    /// modifiers.
    /// </summary>
    static void Wheel(EditorKit kit, Vector2 at, float dy, params KeyCode[] held)
    {
        foreach (var h in held) kit.input.Press(h);
        kit.MoveTo(at);
        kit.input.Scroll(dy);
        kit.Step();
        foreach (var h in held) kit.input.Release(h);
        kit.Step();
    }

    /// <summary>
    /// Single throws when a change has no marker or more than one, so each lookup also checks that
    /// pairing.
    /// </summary>
    static TempoTimelineObj MarkerOf(Beatmap.TempoChange change) => Track.tempoTimelineObjs.Single(m => m.tempoChange == change);

    static Vector2 BaseTempoField(EditorKit kit) => EditorKit.Centre(Track.StartingBPM!);

    /// <summary>
    /// Uses the current culture as the labels do, so 150.5 is expected as "150,5 BPM" where the
    /// decimal sign is a comma.
    /// </summary>
    static string BpmText(float tempo) => string.Format(CultureInfo.CurrentCulture, "{0} BPM", tempo);

    [Fact]
    public void A_click_with_the_tempo_tool_adds_a_tempo_change_a_marker_blocks_a_second_one_and_a_secondary_press_deletes()
    {
        using var kit = new EditorKit();
        kit.Key(KeyCode.Alpha2);
        Assert.True(kit.Timeline.timelineState.tempoChange);

        // 0.08 world units right of the pointer, truncated to the quarter beat: 2.2 lands on 2.25, not 2
        float offset = ClickOffsetBeats(kit);
        // Within these bounds the click at 2.2 comes to between 2.25 and 2.4, which truncates to
        // 2.25 whatever the exact scale of the timeline.
        Assert.InRange(offset, 0.05f, 0.2f);
        kit.Click(OnTempoRow(kit, 2.2f));
        var first = Assert.Single(Changes(kit));
        Assert.Equal(Mathp.Round2Nearest(2.2f + offset, 0.25f), first.beat);
        Assert.Equal(2.25f, first.beat);
        // The tempo comes from the base tempo, 120 here, and a new change has no length.
        Assert.Equal((120f, 0f), (first.tempo, first.length));
        var marker = Assert.Single(Track.tempoTimelineObjs);
        Assert.Equal(2.25f, marker.transform.localPosition.X);
        Assert.Equal(BpmText(120f), marker.tempoTXT!.text);

        // on the marker's label, and just left of its stem where a click would land on its beat: nothing new
        kit.Click(OnTempoRow(kit, 2.6f));
        kit.Click(OnTempoRow(kit, 2.2f));
        Assert.Single(Changes(kit));

        // a change made before it is kept in beat order
        kit.Click(OnTempoRow(kit, 0.9f));
        // 0.9 plus the offset stays below 1 and truncates to 0.75. That change was made second but
        // stands first in the list.
        Assert.Equal(new[] { 0.75f, 2.25f }, Beats(kit));

        // the secondary button deletes the marker and its change; the empty track then takes a new one
        kit.Click(OnTempoRow(kit, 2.4f), button: 1);
        Assert.Equal(new[] { 0.75f }, Beats(kit));
        Assert.Single(Track.tempoTimelineObjs);
        // The marker object itself must be destroyed, not merely taken off the track's list.
        Assert.False(marker.IsAlive);
        kit.Click(OnTempoRow(kit, 3.1f));
        Assert.Equal(new[] { 0.75f, 3f }, Beats(kit));
        Assert.Equal(2, Track.tempoTimelineObjs.Count);

        // a new change takes the base tempo as it is now
        Wheel(kit, BaseTempoField(kit), 10f);
        // Ten wheel steps of 1 without modifiers take the base tempo from 120 to 130.
        Assert.Equal(130f, kit.Game.Beatmap.bpm);
        kit.Click(OnTempoRow(kit, 5.1f));
        Assert.Equal(130f, Changes(kit).Single(c => c.beat == 5f).tempo);
        Assert.DoesNotContain(kit.host.Logs, l => l.level == LogLevel.Error);
    }

    [Fact]
    public void Without_the_tempo_tool_or_while_the_song_plays_the_track_markers_and_field_ignore_pointer_and_wheel()
    {
        using var kit = new EditorKit();
        OpenWithTempos(kit, 120f, (2f, 100f));
        var change = Changes(kit)[0];
        var field = Track.StartingBPM!;
        var image = field.GetComponent<Image>()!;
        var button = field.GetComponent<Button>()!;

        // Checks the data as well as the markers, so an edit that changed only one of them is
        // caught too.
        void Untouched()
        {
            Assert.Equal(new[] { 2f }, Beats(kit));
            Assert.Equal((100f, 120f), (change.tempo, kit.Game.Beatmap.bpm));
            Assert.Single(Track.tempoTimelineObjs);
        }

        // Tries each kind of edit once, aiming at the marker of beat 2 and at empty track. The
        // deleting press comes last, so the attempts before it still have a marker to act on.
        void Everything()
        {
            kit.Click(OnTempoRow(kit, 5.1f));
            Wheel(kit, OnTempoRow(kit, 2.3f), 3f);
            Wheel(kit, BaseTempoField(kit), 3f);
            kit.Drag(OnTempoRow(kit, 2.3f), OnTempoRow(kit, 4.3f));
            kit.Click(OnTempoRow(kit, 2.3f), button: 1);
        }

        // the selection tool
        Everything();
        Untouched();
        Assert.False(image.enabled);
        Assert.False(button.enabled);
        // The wheel attempt left the pointer on the field a moment ago, so a hover tint on the
        // disabled button would show here.
        Assert.Equal(Color.white, button.targetGraphic!.color);

        // the tempo tool while the song plays (and while it is paused)
        kit.Key(KeyCode.Alpha2);
        kit.Step();
        Assert.True(image.enabled);
        Assert.True(button.enabled);
        kit.Key(KeyCode.Space);
        kit.Step(3);
        Assert.True(kit.Clock.isPlaying);
        Everything();
        Untouched();
        Assert.False(image.enabled);
        // Shift with Space pauses instead of stopping. NotStopped covers playing and paused alike,
        // so editing stays blocked until the plain Space below ends the song.
        kit.Key(KeyCode.Space, KeyCode.LeftShift);
        Assert.True(kit.Clock.isPaused);
        Everything();
        Untouched();
        kit.Key(KeyCode.Space);
        Assert.False(kit.Clock.NotStopped());

        // stopped again, the tempo tool edits
        Wheel(kit, OnTempoRow(kit, 2.3f), 3f);
        // The same gesture that was ignored above now adds 3, which shows that it was aimed well
        // and that only the editor's state had blocked it.
        Assert.Equal(103f, change.tempo);
    }

    /// <summary>
    /// The modifiers multiply: Shift makes the step 5 times larger and Control 100 times smaller,
    /// so both together give 5 × 0.01 = 0.05.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1f)]
    [InlineData(true, false, 5f)]
    [InlineData(false, true, 0.01f)]
    [InlineData(true, true, 0.05f)]
    public void A_wheel_step_raises_a_marker_and_the_base_tempo_by_one_five_a_hundredth_or_a_twentieth(bool shift, bool ctrl, float step)
    {
        using var kit = new EditorKit();
        OpenWithTempos(kit, 120f, (2f, 100f));
        kit.Key(KeyCode.Alpha2);
        var held = new List<KeyCode>();
        if (shift) held.Add(KeyCode.LeftShift);
        if (ctrl) held.Add(KeyCode.LeftControl);
        var change = Changes(kit)[0];

        Wheel(kit, OnTempoRow(kit, 2.3f), 1f, held.ToArray());
        Assert.Equal(100f + step, change.tempo, 4);
        Assert.Equal(BpmText(change.tempo), MarkerOf(change).tempoTXT!.text);
        // Two steps down from one step above the start end one step below it: with Shift, 100 goes
        // to 105 and then to 95.
        Wheel(kit, OnTempoRow(kit, 2.3f), -2f, held.ToArray());
        Assert.Equal(100f - step, change.tempo, 4);

        Wheel(kit, BaseTempoField(kit), 1f, held.ToArray());
        Assert.Equal(120f + step, kit.Game.Beatmap.bpm, 4);
        var label = Track.StartingBPM!.GetChild(0).GetComponent<Text>()!;
        Assert.Equal(kit.Game.Beatmap.bpm.ToString(CultureInfo.CurrentCulture), label.text);
        // the stored value carries no float noise: 120.01 shows as 120.01
        Assert.Equal((120f + step).ToString(CultureInfo.CurrentCulture), label.text);
    }

    /// <summary>
    /// With Shift, 200 steps add 1000, so 900 and 120 would both pass 999 and stop there; 500 steps
    /// down take off 2500, and both stop at 1.
    /// </summary>
    [Theory]
    [InlineData(200f, 999f)]
    [InlineData(-500f, 1f)]
    public void Tempos_stay_within_what_a_remix_may_hold(float wheel, float tempo)
    {
        using var kit = new EditorKit();
        OpenWithTempos(kit, 120f, (2f, 900f));
        kit.Key(KeyCode.Alpha2);
        Wheel(kit, OnTempoRow(kit, 2.3f), wheel, KeyCode.LeftShift);
        Wheel(kit, BaseTempoField(kit), wheel, KeyCode.LeftShift);
        Assert.Equal(tempo, Changes(kit)[0].tempo);
        Assert.Equal(tempo, kit.Game.Beatmap.bpm);

        // what the editor holds still reads back as a remix
        kit.Game.Beatmap.entities.Add(new Beatmap.Entity { datamodel = "gameManager/end", beat = 4f });
        var back = Beatmap.FromJson(kit.Game.Beatmap.ToJson()!);
        Assert.Equal(tempo, back.bpm);
    }

    [Fact]
    public void A_remix_holding_as_many_events_as_a_remix_may_takes_no_further_tempo_change()
    {
        using var kit = new EditorKit();
        kit.Key(KeyCode.Alpha2);
        var entities = kit.Game.Beatmap.entities;
        // Starts from the events already there, so the total comes to exactly MaxEvents, with no
        // tempo change among them.
        for (int i = entities.Count; i < Beatmap.MaxEvents; i++) entities.Add(new Beatmap.Entity { beat = i, datamodel = "gameManager/end" });
        kit.Click(OnTempoRow(kit, 2.2f));
        Assert.Empty(Changes(kit));
        Assert.Empty(Track.tempoTimelineObjs);
        // The refusal is told as a warning, and neither the data nor the track gains anything.
        Assert.Contains(kit.host.Logs, l => l.level == LogLevel.Warning && l.message.Contains("no tempo change is added", StringComparison.Ordinal));
    }

    [Fact]
    public void A_dragged_marker_snaps_stops_at_beat_0_goes_back_from_another_marker_and_writes_its_beat_on_release()
    {
        using var kit = new EditorKit();
        OpenWithTempos(kit, 120f, (1f, 100f), (3f, 140f));
        kit.Key(KeyCode.Alpha2);
        var a = Changes(kit)[0];
        var b = Changes(kit)[1];
        var marker = MarkerOf(a);

        // 1.3 beats right: the marker follows by 1.25, the change keeps its beat until the release
        kit.Drag(OnTempoRow(kit, 1.3f), OnTempoRow(kit, 2.6f), release: false);
        // The button is still down here, so the marker shows the snapped place, 1 + 1.3 = 2.3 cut
        // to 2.25, while the remix still holds the old beat.
        Assert.True(marker.moving);
        Assert.Equal(2.25f, marker.transform.localPosition.X);
        Assert.Equal(1f, a.beat);
        kit.input.ReleaseButton(0);
        kit.Step(2);
        Assert.False(marker.moving);
        Assert.Equal(2.25f, a.beat);
        Assert.DoesNotContain(Changes(kit), c => c.beat == 1f);

        // left past beat 0 it stays at 0
        kit.Drag(OnTempoRow(kit, 2.5f), OnTempoRow(kit, -1.5f));
        // The pointer moved 4 beats left from a marker at 2.25, which would give -1.75.
        Assert.Equal(0f, a.beat);
        Assert.Equal(0f, marker.transform.localPosition.X);

        // dropped on the other marker's beat it goes back to where the drag began
        kit.Drag(OnTempoRow(kit, 0.3f), OnTempoRow(kit, 3.3f));
        // 0 + 3 is the beat that the other change holds, and two changes may not share one.
        Assert.Equal(0f, marker.transform.localPosition.X);
        Assert.Equal(new[] { 0f, 3f }, Beats(kit));

        // past the other one: the changes are in beat order again
        kit.Drag(OnTempoRow(kit, 0.3f), OnTempoRow(kit, 4.3f));
        Assert.Equal(new[] { 3f, 4f }, Beats(kit));
        // Compares the objects themselves: the list is reordered, and each change keeps its own
        // tempo.
        Assert.Equal(new[] { b, a }, Changes(kit).ToArray());
        Assert.Equal((140f, 100f), (b.tempo, a.tempo));
    }

    [Fact]
    public void Opening_a_remix_rebuilds_one_marker_per_tempo_change_and_drops_the_old_ones()
    {
        using var kit = new EditorKit();
        OpenWithTempos(kit, 120f, (4f, 90f), (8.5f, 150.5f));
        // Copied because opening the next remix rebuilds the track's list, and the old markers are
        // still needed for the check that they are gone.
        var old = Track.tempoTimelineObjs.ToArray();
        Assert.Equal(2, old.Length);
        Assert.Equal(new[] { 4f, 8.5f }, old.Select(m => m.transform.localPosition.X));
        Assert.Equal(new[] { BpmText(90f), BpmText(150.5f) }, old.Select(m => m.tempoTXT!.text));
        var col = Colors.Hex2RGB(EditorTheme.theme.properties.TempoLayerCol);
        for (int i = 0; i < 3; i++) Assert.Equal(col, old[0].transform.GetChild(i).GetComponent<Graphic>()!.color);

        OpenWithTempos(kit, 100f, (1f, 60f));
        Assert.All(old, m => Assert.False(m.IsAlive));
        var now = Assert.Single(Track.tempoTimelineObjs);
        // The marker points at the remix's own change object, not a copy, so an edit made through
        // the marker reaches the remix.
        Assert.Same(kit.Game.Beatmap.tempoChanges[0], now.tempoChange);
        Assert.Equal("100", Track.StartingBPM!.GetChild(0).GetComponent<Text>()!.text);
    }
}
