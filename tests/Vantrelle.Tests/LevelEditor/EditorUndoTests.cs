/*
 * Checks the editor's undo and redo through its real keys, Ctrl+Z and Ctrl+Y, on events placed,
 * moved and deleted with the mouse. Two things are followed throughout: the entity, which holds
 * beat, track and values, and the timeline object that shows it. Undoing a placement or redoing a
 * deletion destroys the object, so later commands have to find its replacement, and the tests
 * compare identifiers and references to prove that they do. The order of the entities by beat has
 * to survive each step as well.
 */
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;

namespace Vantrelle.Tests.LevelEditor;

public class EditorUndoTests
{
    static void Undo(EditorKit kit) => kit.Key(KeyCode.Z, KeyCode.LeftControl);

    static void Redo(EditorKit kit) => kit.Key(KeyCode.Y, KeyCode.LeftControl);

    [Fact]
    public void A_placement_undone_and_redone_comes_back_with_its_beat_track_identifier_and_values()
    {
        using var kit = new EditorKit();
        var obj = kit.PlaceFromPicker(2, 3f, 2)!;
        var entity = kit.Entities[0];
        // These values are set straight on the entity after the placement, with no command
        // recorded, so a redo that built a fresh entity from the placement's data would lose them.
        entity.valA = 0.5f;
        entity.colorA = new Color(0.2f, 0.4f, 0.6f, 1f);
        // The identifier is read now because the object itself is gone after the undo.
        string id = obj.eventObjID;

        Undo(kit);
        Assert.Empty(kit.Entities);
        Assert.Empty(kit.Timeline.eventObjs);
        Assert.False(obj.IsAlive);

        Redo(kit);
        var again = Assert.Single(kit.Entities);
        // The redo puts back the very same entity, but with a new object that carries the old
        // identifier. Earlier commands in the history can then still find it.
        Assert.Same(entity, again);
        Assert.Equal((3f, 2, "gameManager/flash"), (again.beat, again.track, again.datamodel));
        Assert.Equal(0.5f, again.valA);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), again.colorA);
        var back = again.eventObj!;
        Assert.NotSame(obj, back);
        Assert.Equal(id, back.eventObjID);
        Assert.Equal(3f, back.transform.localPosition.X);
        Assert.Equal(2, back.GetTrack());

        // and round again: the re-created object is the one undone
        Undo(kit);
        Assert.Empty(kit.Entities);
        Redo(kit);
        Assert.Equal(id, kit.Entities[0].eventObj!.eventObjID);
    }

    [Fact]
    public void Three_deleted_events_come_back_in_their_slots_and_a_redo_deletes_the_recreated_three()
    {
        using var kit = new EditorKit();
        kit.Open((1f, 0, "gameManager/end"), (2f, 1, "gameManager/end"), (3f, 2, "gameManager/flash"), (6f, 3, "gameManager/end"));
        // The box covers beats 0.5 to 4.5 on tracks 0 to 2, so it takes the first three events and
        // leaves the one at beat 6 on track 3.
        kit.Drag(kit.ScreenOf(0.5f, 0.2f), kit.ScreenOf(4.5f, 2.9f));
        Assert.Equal(3, kit.Selections.eventsSelected.Count);
        var ids = kit.Selections.eventsSelected.Select(o => o.eventObjID).ToArray();
        kit.Key(KeyCode.Delete);
        Assert.Single(kit.Entities);

        Undo(kit);
        // The three must return in front of the event that stayed, not be appended after it.
        Assert.Equal(new[] { (1f, 0), (2f, 1), (3f, 2), (6f, 3) }, kit.Entities.Select(e => (e.beat, e.track)));
        // Identifiers are compared in order, so each event must get its own back and not just one
        // of the three.
        Assert.Equal(ids, kit.Entities.Take(3).Select(e => e.eventObj!.eventObjID));
        Assert.Equal(4, kit.Timeline.eventObjs.Count);

        Redo(kit);
        // The redo has to act on the objects the undo created; the ones first deleted no longer
        // exist.
        Assert.Equal(6f, Assert.Single(kit.Entities).beat);
        Assert.Single(kit.Timeline.eventObjs);
    }

    [Fact]
    public void Place_move_undo_twice_redo_twice_moves_the_recreated_object()
    {
        using var kit = new EditorKit();
        kit.PlaceFromPicker(0, 1f, 0);
        kit.Click(kit.ScreenOf(1.5f, 0.5f));
        // The pointer moves 1.1 beats right and two tracks down, so the event goes from beat 1 to
        // 2.1, which snaps to 2, and from track 0 to 2.
        kit.Drag(kit.ScreenOf(1.5f, 0.5f), kit.ScreenOf(2.6f, 2.5f));
        var e = kit.Entities[0];
        Assert.Equal((2f, 2), (e.beat, e.track));
        Assert.Equal(2, kit.Commands.historyStack.Count);

        Undo(kit);
        Assert.Equal((1f, 0), (e.beat, e.track));
        Assert.Equal(1f, e.eventObj!.transform.localPosition.X);
        Undo(kit);
        Assert.Empty(kit.Entities);
        // After this redo the object is a new one, so the move redone next must reach it through
        // the entity or its identifier, not through the reference it was recorded with.
        Redo(kit);
        Assert.Equal((1f, 0), (e.beat, e.track));
        Redo(kit);
        Assert.Equal((2f, 2), (e.beat, e.track));
        var obj = Assert.Single(kit.Timeline.eventObjs);
        Assert.Same(obj, e.eventObj);
        Assert.Equal(2f, obj.transform.localPosition.X);
        Assert.Equal(2, obj.GetTrack());
    }

    [Fact]
    public void Undoing_and_redoing_a_move_keeps_the_events_sorted()
    {
        using var kit = new EditorKit();
        kit.Open((1f, 0, "gameManager/end"), (4f, 0, "gameManager/end"));
        var first = kit.Entities[0];
        kit.Click(kit.ScreenOf(1.5f, 0.5f));
        kit.Drag(kit.ScreenOf(1.5f, 0.5f), kit.ScreenOf(6.5f, 0.5f));
        Assert.Equal(6f, first.beat);
        // Moving beat 1 to beat 6 passes the event at 4, so the moved entity must change its index
        // as well as its beat.
        Assert.Same(first, kit.Entities[1]);
        Undo(kit);
        Assert.Equal(new[] { 1f, 4f }, kit.Entities.Select(x => x.beat));
        Redo(kit);
        Assert.Equal(new[] { 4f, 6f }, kit.Entities.Select(x => x.beat));
    }

    [Fact]
    public void Undo_waits_while_the_song_is_paused_and_works_after_a_stop()
    {
        using var kit = new EditorKit();
        kit.PlaceFromPicker(0, 1f, 0);
        kit.Key(KeyCode.Space);
        kit.host.RunSeconds(0.3f);
        kit.Key(KeyCode.Space, KeyCode.LeftShift);
        Assert.True(kit.Clock.isPaused);
        Undo(kit);
        // The paused song counts as not stopped, so the key is ignored and the placement stays in
        // the history for the undo after the stop.
        Assert.Single(kit.Entities);
        kit.Key(KeyCode.Space);
        Assert.False(kit.Clock.NotStopped());
        Undo(kit);
        Assert.Empty(kit.Entities);
    }

    [Fact]
    public void A_drop_that_only_places_records_one_placement_and_no_move()
    {
        using var kit = new EditorKit();
        kit.PlaceFromPicker(0, 1f, 0);
        // Dropping a new event also ends a drag, which could be taken for a move; a second history
        // entry would make one undo appear to do nothing.
        Assert.IsType<Place>(Assert.Single(kit.Commands.historyStack));
    }
}
