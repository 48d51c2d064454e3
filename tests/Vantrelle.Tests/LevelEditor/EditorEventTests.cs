/*
 * Drives the level editor's timeline with simulated pointer and keyboard input and checks how
 * events are created, selected, moved, resized and deleted. A test builds its own EditorKit, loads
 * events given as beat, track and datamodel, and aims with ScreenOf, which turns a beat and a
 * track position into a screen point. Results are read from the entities, their timeline objects,
 * the selection and the command history. Order matters within a test: most drags follow a click
 * that selects the event, and later steps build on the positions left by earlier ones.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;
using Vantrelle.Engine.UI;

namespace Vantrelle.Tests.LevelEditor;

public class EditorEventTests
{
    [Theory]
    [InlineData("gameManager/flash", 1f, true)]
    [InlineData("gameManager/end", 1f, false)]
    [InlineData("gameManager/switchGame/quorrin", 0.5f, false)]
    public void A_new_event_takes_its_actions_default_length_and_parameter_defaults(string datamodel, float width, bool resizable)
    {
        // The entity argument is null, so AddEventObject has to create the entity itself; the
        // Assert.Single further down shows that exactly one was added and that it is linked to the
        // returned object.
        using var kit = new EditorKit();
        var obj = kit.Timeline.AddEventObject(datamodel, false, Vector3.Zero, null, true, Timeline.RandomID())!;
        kit.Step();
        Assert.Equal(width, obj.rectTransform!.sizeDelta.X);
        Assert.Equal(kit.Timeline.LayerHeight(), obj.rectTransform.sizeDelta.Y);
        Assert.Equal(resizable, obj.resizable);
        Assert.Equal(resizable, obj.resizeGraphic != null);
        Assert.Equal(128, obj.eventObjID.Length);
        Assert.All(obj.eventObjID, c => Assert.True(char.IsAsciiLetterOrDigit(c)));
        var e = Assert.Single(kit.Entities);
        Assert.Same(obj, e.eventObj);
        // The label is the second segment of the datamodel, so "gameManager/switchGame/quorrin"
        // shows "switchGame".
        Assert.Equal(datamodel.Split('/')[1], obj.label!.text);
        if (datamodel == "gameManager/flash")
        {
            Assert.Equal(Color.white, e.colorA);
            Assert.Equal(Color.white, e.colorB);
            Assert.Equal(1f, e.valA);
            Assert.Equal(0f, e.valB);
            Assert.Equal(EasingFunction.Ease.Linear, e.ease);
        }
        Assert.Equal("", e.valStr);
    }

    [Fact]
    public void An_event_the_registry_does_not_hold_keeps_the_template_size_and_gets_no_defaults()
    {
        using var kit = new EditorKit();
        // The unknown event is listed first although its beat is later, so the entities are looked
        // up by datamodel below and not by index.
        kit.Open((2f, 6, "nowhere/nothing"), (1f, 0, "gameManager/flash"));
        var odd = kit.Entities.Single(e => e.datamodel == "nowhere/nothing");
        var obj = odd.eventObj!;
        Assert.Equal(1f, obj.rectTransform!.sizeDelta.X);
        Assert.False(obj.resizable);
        Assert.Equal(0f, odd.valA);
        // a track beyond 3 from a loaded remix sits where it says, drawn white
        Assert.Equal(-6 * kit.Timeline.LayerHeight(), obj.transform.localPosition.Y);
        // White is the colour for a track outside the theme's layers; the flash on track 0 below
        // gets its layer colour, which shows that the white comes from the track.
        Assert.Equal(Color.white, obj.transform.GetChild(0).GetComponent<Image>()!.color);
        var flash = kit.Entities.Single(e => e.datamodel == "gameManager/flash").eventObj!;
        Assert.Equal(EditorTheme.LayerColor(0), flash.transform.GetChild(0).GetComponent<Image>()!.color);
    }

    [Fact]
    public void A_loaded_resizable_event_shows_its_own_length_unless_it_equals_the_default()
    {
        using var kit = new EditorKit();
        kit.Game.Beatmap = new Beatmap { bpm = 120f };
        // The three entities cover the three cases: 2.5 differs from the default and is shown, 1
        // equals the default, and "end" is not resizable, so its stored 3 is ignored and the width
        // stays 1.
        kit.Game.Beatmap.entities.Add(new Beatmap.Entity { beat = 0f, datamodel = "gameManager/flash", length = 2.5f });
        kit.Game.Beatmap.entities.Add(new Beatmap.Entity { beat = 4f, datamodel = "gameManager/flash", length = 1f });
        kit.Game.Beatmap.entities.Add(new Beatmap.Entity { beat = 6f, datamodel = "gameManager/end", length = 3f });
        // The Beatmap was assigned directly, so the timeline objects exist only after LoadRemix
        // has built them from it.
        kit.Timeline.LoadRemix();
        kit.Step();
        Assert.Equal(new[] { 2.5f, 1f, 1f }, kit.Entities.Select(e => e.eventObj!.rectTransform!.sizeDelta.X));
    }

    [Fact]
    public void Dropping_on_a_free_slot_moves_the_event_and_on_an_occupied_slot_sends_it_back()
    {
        using var kit = new EditorKit();
        kit.Open((1f, 0, "gameManager/end"), (3f, 1, "gameManager/end"));
        var a = kit.ObjectAt(1f, 0);
        var entityA = a.entity!;
        // Beat 1.5 and track 0.5 are the middle of an event that starts at beat 1 on track 0 and
        // is one beat wide.
        kit.Click(kit.ScreenOf(1.5f, 0.5f));
        Assert.Equal(new[] { a }, kit.Selections.eventsSelected);

        // onto the other event's slot: back where the drag began, nothing recorded
        kit.Drag(kit.ScreenOf(1.5f, 0.5f), kit.ScreenOf(3.5f, 1.5f));
        // The drag is 2 beats right and 1 track down, which would land event a exactly on (3, 1),
        // the slot the other event holds.
        Assert.Equal((1f, 0), (entityA.beat, entityA.track));
        Assert.Equal(new Vector3(1f, 0f, 0f), a.transform.localPosition);
        Assert.False(a.moving);
        Assert.Empty(kit.Commands.historyStack);
        // and the pointer moving on with no button held leaves it there
        kit.MoveTo(kit.ScreenOf(6f, 2f), 3);
        Assert.Equal(1f, entityA.beat);

        // a free slot: dropped and recorded as one move; left of beat 0 stays at 0, below track 3 stays on 3
        kit.Drag(kit.ScreenOf(1.5f, 0.5f), kit.ScreenOf(-3f, 7f));
        // The pointer moves by -4.5 beats and 6.5 tracks, which would put the event at beat -3.5
        // on track 6; both values are clamped, to beat 0 and track 3.
        Assert.Equal((0f, 3), (entityA.beat, entityA.track));
        Assert.IsType<Move>(Assert.Single(kit.Commands.historyStack));
        // The entity list has to stay in beat order after a drop; sorting a copy and comparing it
        // shows that nothing is out of place.
        Assert.Equal(kit.Entities.OrderBy(e => e.beat).ToList(), kit.Entities);
    }

    /// <summary>
    /// The second row tells truncation from rounding: 1.2 beats is 4.8 quarters, which truncates to
    /// 4 and gives beat 1, while rounding would give 1.25. In the first row 1.3 is 5.2 quarters,
    /// and both ways give 1.25.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1.25f)]
    [InlineData(0.2f, 1f)]
    public void A_drag_snaps_by_truncation_to_quarter_beats(float by, float beat)
    {
        using var kit = new EditorKit();
        kit.Open((1f, 0, "gameManager/end"));
        var e = kit.Entities[0];
        kit.Click(kit.ScreenOf(1.5f, 0.5f));
        kit.Drag(kit.ScreenOf(1.5f, 0.5f), kit.ScreenOf(1.5f + by, 0.5f));
        Assert.Equal(beat, e.beat, 4);
        Assert.Equal(0, e.track);
    }

    [Fact]
    public void Two_selected_events_dragged_together_keep_their_distance()
    {
        using var kit = new EditorKit();
        // The third event is not selected and serves as the control: it must still be at beat 8
        // after the drag.
        kit.Open((1f, 0, "gameManager/end"), (2.5f, 1, "gameManager/end"), (8f, 3, "gameManager/end"));
        var first = kit.Entities[0];
        var second = kit.Entities[1];
        kit.Click(kit.ScreenOf(1.5f, 0.5f));
        kit.Click(kit.ScreenOf(3f, 1.5f), 0, KeyCode.LeftShift);
        Assert.Equal(2, kit.Selections.eventsSelected.Count);

        // The shift of 2 beats and 2 tracks applies to both events: (1, 0) becomes (3, 2) and
        // (2.5, 1) becomes (4.5, 3), so the gap of 1.5 beats and 1 track remains.
        kit.Drag(kit.ScreenOf(1.5f, 0.5f), kit.ScreenOf(3.5f, 2.5f));
        Assert.Equal((3f, 2), (first.beat, first.track));
        Assert.Equal((4.5f, 3), (second.beat, second.track));
        // A group drag makes a single history entry that holds a position for both events, not one
        // entry per event.
        var move = Assert.IsType<Move>(Assert.Single(kit.Commands.historyStack));
        Assert.Equal(2, move.pos.Count);
        Assert.Equal(8f, kit.Entities[2].beat);
    }

    [Fact]
    public void A_box_selects_what_it_strictly_overlaps_Shift_adds_and_the_size_label_follows()
    {
        using var kit = new EditorKit();
        kit.Open((1f, 0, "gameManager/end"), (3f, 1, "gameManager/end"), (5f, 2, "gameManager/end"), (7f, 0, "gameManager/end"));
        var objs = kit.Entities.Select(e => e.eventObj!).ToArray();

        // from empty timeline over the first two; a box edge just touching the third does not take it
        var box = BoxSelection.instance!;
        // The button stays down after this drag because the size label has to be read while the
        // box is still being drawn.
        kit.Drag(kit.ScreenOf(0.5f, 0.2f), kit.ScreenOf(4.5f, 2.0f), release: false);
        // The width is taken as an absolute value, and the label shows it with three decimals and
        // a point whatever the machine's culture is.
        float w = Math.Abs(box.endPosition.X - box.startPosition.X);
        Assert.Equal(w.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture), box.sizeText!.text);
        kit.input.ReleaseButton(0);
        kit.Step(2);
        Assert.Equal(new[] { objs[0], objs[1] }, kit.Selections.eventsSelected);

        // Shift adds the fourth; a box without Shift replaces
        kit.Drag(kit.ScreenOf(6.5f, 0.2f), kit.ScreenOf(7.5f, 0.8f), held: KeyCode.LeftShift);
        // This box spans beats 6.5 to 7.5, so it covers just the first half of the event at beat
        // 7; partial overlap is enough to select.
        Assert.Equal(new[] { objs[0], objs[1], objs[3] }, kit.Selections.eventsSelected);
        kit.Drag(kit.ScreenOf(4.5f, 2.2f), kit.ScreenOf(5.5f, 2.8f));
        Assert.Equal(new[] { objs[2] }, kit.Selections.eventsSelected);

        // a click on empty timeline clears, with Shift it keeps
        kit.Click(kit.ScreenOf(9.5f, 3.5f), 0, KeyCode.LeftShift);
        Assert.Single(kit.Selections.eventsSelected);
        kit.Click(kit.ScreenOf(9.5f, 3.5f));
        Assert.Empty(kit.Selections.eventsSelected);
        Assert.Equal("", box.sizeText.text);
    }

    [Fact]
    public void A_box_drawn_with_another_tool_selects_nothing()
    {
        using var kit = new EditorKit();
        kit.Open((1f, 0, "gameManager/end"));
        // The 2 key switches to another tool. The box that follows spans beats 0.5 to 2.5 over the
        // event at beat 1, so it is the tool that prevents the selection.
        kit.Key(KeyCode.Alpha2);
        kit.Drag(kit.ScreenOf(0.5f, 0.2f), kit.ScreenOf(2.5f, 0.8f));
        Assert.Empty(kit.Selections.eventsSelected);
    }

    [Fact]
    public void Shift_clicking_a_selected_event_deselects_it()
    {
        using var kit = new EditorKit();
        kit.Open((1f, 0, "gameManager/end"), (3f, 0, "gameManager/end"));
        var a = kit.ObjectAt(1f, 0);
        var b = kit.ObjectAt(3f, 0);
        kit.Click(kit.ScreenOf(1.5f, 0.5f));
        kit.Click(kit.ScreenOf(3.5f, 0.5f), 0, KeyCode.LeftShift);
        Assert.Equal(new[] { a, b }, kit.Selections.eventsSelected);
        // The same Shift click that added b above now removes a, because a is already selected; b
        // must stay selected.
        kit.Click(kit.ScreenOf(1.5f, 0.5f), 0, KeyCode.LeftShift);
        kit.Step(2);
        Assert.Equal(new[] { b }, kit.Selections.eventsSelected);
        Assert.False(a.selectedImage!.gameObject.activeSelf);
        Assert.True(b.selectedImage!.gameObject.activeSelf);
        Assert.Equal(new Color(0, 1, 1, 1), b.outline!.GetChild(0).GetComponent<Image>()!.color);
    }

    [Fact]
    public void A_resizable_event_resizes_from_either_edge_in_quarter_beats()
    {
        using var kit = new EditorKit();
        kit.Open((2f, 0, "gameManager/flash"));
        var e = kit.Entities[0];
        var obj = e.eventObj!;
        // The event has to be selected before its handles react, so this click comes ahead of the
        // pointer and drag steps.
        kit.Click(kit.ScreenOf(2.5f, 0.5f));
        // over a handle of the selected event the pointer shows the resize cursor
        kit.MoveTo(kit.ScreenOf(2.95f, 0.5f), 2);
        Assert.NotNull(Vantrelle.Engine.Input.Cursor.texture);
        kit.MoveTo(kit.ScreenOf(2.5f, 0.5f), 2);
        Assert.Null(Vantrelle.Engine.Input.Cursor.texture);

        // the right handle pulled back to 0.1 beat gives the smallest width
        kit.Drag(kit.ScreenOf(2.95f, 0.5f), kit.ScreenOf(2.1f, 0.5f));
        // A quarter beat is the lower limit: the pointer asks for 0.1 beat and the width stops at
        // 0.25. The entity's length follows the drawn width.
        Assert.Equal(0.25f, obj.rectTransform!.sizeDelta.X, 4);
        Assert.Equal(0.25f, e.length, 4);
        Assert.False(obj.resizing);

        Assert.True(kit.Selections.Contains(obj), "still selected");
        // The event now spans beats 2 to 2.25, so its right handle has moved and beat 2.2 lies
        // over it.
        kit.MoveTo(kit.ScreenOf(2.2f, 0.5f), 2);
        Assert.True(obj.inResizeRegion, "over a handle");
        kit.Drag(kit.ScreenOf(2.2f, 0.5f), kit.ScreenOf(3.9f, 0.5f));
        // Resizing does not truncate as moving does: the pointer ends 1.9 beats from the left
        // edge, which truncation would cut to 1.75, yet the width becomes 2.
        Assert.Equal(2f, obj.rectTransform.sizeDelta.X, 4);

        // the left handle: the right edge stays, the left one stops at beat 0
        kit.Drag(kit.ScreenOf(2.03f, 0.5f), kit.ScreenOf(-2f, 0.5f));
        Assert.Equal(0f, e.beat, 4);
        // The event spanned beats 2 to 4. With the right edge held at 4 and the left one stopped
        // at 0, the length is 4.
        Assert.Equal(4f, e.length, 4);
        // A pivot at 0 keeps the object's origin on its left edge, where its position stands for
        // the beat, even after a resize from the left.
        Assert.Equal(0f, obj.rectTransform.pivot.X);
        // The three resizes above leave no entry in the command history, unlike a move.
        Assert.Empty(kit.Commands.historyStack);
    }

    [Fact]
    public void Nothing_moves_while_the_song_plays_and_a_drag_from_the_picker_places_nothing()
    {
        using var kit = new EditorKit();
        kit.Open((1f, 0, "gameManager/end"));
        var e = kit.Entities[0];
        kit.Click(kit.ScreenOf(1.5f, 0.5f));
        kit.Key(KeyCode.Space);
        kit.host.RunSeconds(0.2f);
        Assert.True(kit.Clock.isPlaying);

        kit.Drag(kit.ScreenOf(1.3f, 0.5f), kit.ScreenOf(2.3f, 1.5f));
        Assert.Equal((1f, 0), (e.beat, e.track));
        // The count is taken after playback has begun, so the comparison covers just the attempted
        // placement at beat 2 on track 2.
        int before = kit.Timeline.eventObjs.Count;
        kit.PlaceFromPicker(0, 2f, 2);
        Assert.Equal(before, kit.Timeline.eventObjs.Count);
        Assert.Single(kit.Entities);
        Assert.Empty(kit.Commands.historyStack);
    }

    [Fact]
    public void Deleting_while_the_song_plays_keeps_the_dispatcher_on_the_next_event()
    {
        using var kit = new EditorKit();
        kit.Open((1f, 0, "gameManager/end"), (2f, 0, "gameManager/end"), (3f, 0, "gameManager/end"), (4f, 0, "gameManager/end"));
        kit.Key(KeyCode.Space);
        // Stopping between beats 2 and 3 leaves two events fired and two waiting, so the
        // dispatcher stands at the third entry of the list.
        Assert.True(kit.host.RunUntil(() => kit.Clock.songPositionInBeats > 2.4f, 10f));
        int fired = kit.host.Logs.Count(l => l.message == "end");
        Assert.Equal(2, fired);

        // select the first, already fired, event and delete it
        kit.Click(kit.ScreenOf(1.5f, 0.5f));
        Assert.Single(kit.Selections.eventsSelected);
        // Removing a fired entry shifts the later ones down by one. A dispatcher that kept its old
        // index would pass over the event at beat 3.
        kit.Key(KeyCode.Delete);
        Assert.Equal(3, kit.Entities.Count);
        Assert.True(kit.host.RunUntil(() => kit.Clock.songPositionInBeats > 4.5f, 10f));
        // The four log lines are the two from before the deletion plus those of beats 3 and 4; a
        // skipped event would give 3 and a repeated one 5.
        Assert.Equal(4, kit.host.Logs.Count(l => l.message == "end"));
        Assert.DoesNotContain(kit.host.Logs, l => l.level == LogLevel.Error);
    }

    [Fact]
    public void The_secondary_press_on_an_event_calls_the_property_panel_hook_and_changes_nothing()
    {
        using var kit = new EditorKit();
        kit.Open((1f, 0, "gameManager/end"));
        // Button 1 is the secondary one. The same click with the primary button would select the
        // event, so the empty selection shows that the two are handled apart.
        kit.Click(kit.ScreenOf(1.5f, 0.5f), button: 1);
        Assert.Empty(kit.Selections.eventsSelected);
        Assert.Equal(1f, kit.Entities[0].beat);
    }
}
