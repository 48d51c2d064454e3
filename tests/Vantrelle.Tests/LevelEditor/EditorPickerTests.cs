/*
 * Drives the editor's event picker through simulated pointer, keys and wheel, and checks what it
 * lists, highlights, scrolls and places. Each test builds its own EditorKit, which loads the
 * editor scene, and disposes it at the end, so no remix or command history passes between tests.
 * Tests on the long list first go through SelectIcon, because the picker opens on Game Manager
 * with just three rows. Placements run as real drags from a row to a timeline point, and the
 * results are read from the remix's entities, the timeline objects and the command stack.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;
using Vantrelle.Engine.UI;

namespace Vantrelle.Tests.LevelEditor;

public class EditorPickerTests
{
    /// <summary>
    /// Child order under eventsParent is the row index used throughout, so the array position of a
    /// label is also the number to pass to PlaceFromPicker.
    /// </summary>
    static string[] Rows(GridGameSelector p) =>
        Enumerable.Range(0, p.eventsParent!.childCount).Select(i => p.eventsParent.GetChild(i).GetComponent<Text>()!.text).ToArray();

    /// <summary>
    /// Presses the icon at its place on screen rather than setting the picker's state, so the
    /// selection takes the same path as a user's click.
    /// </summary>
    static void SelectIcon(EditorKit kit, string displayName)
    {
        var icon = kit.Editor.GridGameSelector!.Find(displayName)!;
        kit.Click(icon.GetComponent<Button>()!);
        kit.Step();
    }

    [Fact]
    public void The_picker_opens_on_Game_Manager_and_an_icon_lists_its_minigames_rows()
    {
        using var kit = new EditorKit();
        var p = kit.Picker;
        var grid = kit.Editor.GridGameSelector!;
        // Child 0 of the grid is not a minigame icon, so the comparison starts at child 1 and
        // takes childCount - 1 names, which must follow the order of EventCaller's minigames.
        Assert.Equal(EventCaller.instance!.minigames.Select(m => m.displayName), Enumerable.Range(1, grid.childCount - 1).Select(i => grid.GetChild(i).name));
        Assert.Equal(new[] { "end", "skill star", "flash" }, Rows(p));
        Assert.Equal(0, p.currentEventIndex);
        Assert.Equal("Select game event for Game Manager", kit.Editor.GameEventSelectorTitle!.text);
        Assert.True(grid.GetChild(1).GetChild(0).gameObject.activeSelf, "the first icon's frame");

        SelectIcon(kit, "quorrin");
        var rows = Rows(p);
        Assert.Equal(28, rows.Length);
        Assert.Equal("switchGame", rows[0]);
        Assert.Equal("bop", rows[1]);
        Assert.Equal("Select game event for quorrin", kit.Editor.GameEventSelectorTitle.text);
        // Single also demands that exactly one icon carries the name. Its first child is the
        // selection frame, which must move here from the first icon.
        int index = Enumerable.Range(0, grid.childCount).Single(i => grid.GetChild(i).name == "quorrin");
        Assert.True(grid.GetChild(index).GetChild(0).gameObject.activeSelf);
        Assert.False(grid.GetChild(1).GetChild(0).gameObject.activeSelf);
        // new rows are not recoloured: the switch row shows the selected colour, the others the template's
        var sel = Orvane.Colors.Hex2RGB(EditorTheme.theme.properties.EventSelectedCol);
        Assert.Equal(sel, p.eventsParent!.GetChild(0).GetComponent<Text>()!.color);
        Assert.Equal(p.EventRef!.GetComponent<Text>()!.color, p.eventsParent.GetChild(5).GetComponent<Text>()!.color);
    }

    /// <summary>
    /// The datamodel is not simply the game and the row label joined: quorrin's row 0 reads
    /// "switchGame" but places "gameManager/switchGame/quorrin", while its row 1 places
    /// "quorrin/bop".
    /// </summary>
    [Theory]
    [InlineData("Game Manager", 0, "gameManager/end")]
    [InlineData("Game Manager", 2, "gameManager/flash")]
    [InlineData("quorrin", 0, "gameManager/switchGame/quorrin")]
    [InlineData("quorrin", 1, "quorrin/bop")]
    public void Dragging_a_row_onto_the_timeline_places_the_event_it_shows(string game, int row, string datamodel)
    {
        using var kit = new EditorKit();
        if (game != "Game Manager") SelectIcon(kit, game);
        var obj = kit.PlaceFromPicker(row, 1f, 2);
        Assert.NotNull(obj);
        var e = Assert.Single(kit.Entities);
        Assert.Equal(datamodel, e.datamodel);
        // The drop point is beat 1.1 and track 2.5, which must snap down to beat 1 and track 2.
        Assert.Equal((1f, 2), (e.beat, e.track));
        // One drag must leave one Place command, so that a single undo takes the event away again.
        Assert.IsType<Place>(Assert.Single(kit.Commands.historyStack));
        Assert.False(obj!.isCreating);
    }

    /// <summary>
    /// Beats snap down to quarters: 3.1 * 4 = 12.4, floored to 12, gives beat 3, and 0.05 * 4 = 0.2
    /// gives beat 0. The height within the track must not change the track chosen.
    /// </summary>
    [Theory]
    [InlineData(3.1f, 1, 0.1f)]
    [InlineData(3.1f, 1, 0.5f)]
    [InlineData(3.1f, 1, 0.9f)]
    [InlineData(0.05f, 0, 0.5f)]   // the very first slot, where a new event's defaults already stand
    [InlineData(0.05f, 3, 0.5f)]
    public void A_row_lands_on_the_track_under_the_pointer_wherever_on_the_track_it_is_released(float beat, int track, float heightInTrack)
    {
        using var kit = new EditorKit();
        var rows = kit.Picker.eventsParent!;
        // Drags directly because PlaceFromPicker drops at mid-track, while this test needs heights
        // such as 1.9, near the bottom of track 1.
        kit.Drag(EditorKit.Centre(rows.GetChild(2)), kit.ScreenOf(beat, track + heightInTrack), steps: 8);
        var e = Assert.Single(kit.Entities);
        Assert.Equal((MathF.Floor(beat * 4) / 4, track), (e.beat, e.track));
    }

    [Fact]
    public void A_drop_outside_the_list_never_blocks_the_next_placement()
    {
        using var kit = new EditorKit();
        kit.PlaceFromPicker(0, 1f, 0);
        // released over the preview, off the timeline: nothing placed, and the next drag still places
        var rows = kit.Picker.eventsParent!;
        kit.Drag(EditorKit.Centre(rows.GetChild(1)), EditorKit.Centre(kit.Editor.Screen!));
        Assert.Single(kit.Entities);
        // The drag counter must be back at 0 after a drop that placed nothing; the placement that
        // follows shows the picker is ready again.
        Assert.Equal(0, kit.Picker.dragTimes);
        kit.PlaceFromPicker(2, 4f, 1);
        Assert.Equal(new[] { "gameManager/end", "gameManager/flash" }, kit.Entities.Select(e => e.datamodel));
    }

    /// <summary>
    /// The drop at beat 2.1 snaps to beat 2 on track 1, where the opened event already stands. Open
    /// clears the command history, so an empty stack afterwards shows that the refused drop
    /// recorded nothing.
    /// </summary>
    [Fact]
    public void A_new_event_released_on_an_occupied_slot_is_not_placed()
    {
        using var kit = new EditorKit();
        kit.Open((2f, 1, "gameManager/end"));
        Assert.Null(kit.PlaceFromPicker(2, 2f, 1));
        Assert.Single(kit.Entities);
        Assert.Single(kit.Timeline.eventObjs);
        Assert.Empty(kit.Commands.historyStack);
    }

    /// <summary>
    /// The expected offsets equal row - 2 held between 0 and 21: row 10 gives 8, row 23 gives 21,
    /// and rows 24 to 27 stay at 21, which leaves the last 7 of 28 rows from the top of the view.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(2, 0f)]
    [InlineData(3, 1f)]
    [InlineData(10, 8f)]
    [InlineData(23, 21f)]
    [InlineData(24, 21f)]
    [InlineData(27, 21f)]
    public void With_28_rows_the_list_scrolls_by_whole_rows(int row, float rowsScrolled)
    {
        using var kit = new EditorKit();
        SelectIcon(kit, "quorrin");
        var p = kit.Picker;
        for (int i = 0; i < row; i++) kit.Key(KeyCode.DownArrow);
        // Leaves time for the list and the bar to come to rest before their positions are
        // compared.
        kit.host.RunSeconds(0.5f);
        Assert.Equal(row, p.currentEventIndex);
        float h = ((RectTransform)p.EventRef!.transform).rect.height;
        Assert.Equal(rowsScrolled * h, p.EventRef.transform.parent!.localPosition.Y, 2);
        var bar = p.CurrentSelected!.transform.localPosition.Y;
        // Adding the row's local Y to that of its parent puts it one level higher, in the space
        // where the bar's position is compared, so the bar must follow the scroll as well as the
        // index.
        Assert.Equal(p.eventsParent!.GetChild(row).localPosition.Y + p.eventsParent.localPosition.Y, bar, 2);
        var sel = Orvane.Colors.Hex2RGB(EditorTheme.theme.properties.EventSelectedCol);
        if (row > 0) Assert.Equal(sel, p.eventsParent.GetChild(row).GetComponent<Text>()!.color);
    }

    [Fact]
    public void Up_and_Down_wrap_and_the_wheel_rounds_to_whole_rows_ties_to_even()
    {
        using var kit = new EditorKit();
        SelectIcon(kit, "quorrin");
        var p = kit.Picker;
        kit.Key(KeyCode.UpArrow);
        Assert.Equal(27, p.currentEventIndex);
        kit.Key(KeyCode.DownArrow);
        Assert.Equal(0, p.currentEventIndex);
        kit.host.RunSeconds(0.5f);
        Assert.Equal(0f, p.EventRef!.transform.parent!.localPosition.Y, 2);

        // A positive amount moves up the list and a negative one down, by the amount rounded to
        // whole rows.
        void Wheel(float d)
        {
            kit.input.Scroll(d);
            kit.Step(2);
        }
        for (int i = 0; i < 5; i++) kit.Key(KeyCode.DownArrow);
        // 0.5 rounds to 0 and leaves row 5; 1.5 rounds to 2 and gives 3; -2.5 rounds to -2 and
        // gives 5; -1 gives 6. Rounding halves away from zero would already fail at the first
        // step.
        Wheel(0.5f);
        Assert.Equal(5, p.currentEventIndex);
        Wheel(1.5f);
        Assert.Equal(3, p.currentEventIndex);
        Wheel(-2.5f);
        Assert.Equal(5, p.currentEventIndex);
        Wheel(-1f);
        Assert.Equal(6, p.currentEventIndex);
    }

    [Fact]
    public void Rows_pressed_become_the_highlighted_row()
    {
        using var kit = new EditorKit();
        var rows = kit.Picker.eventsParent!;
        kit.Click(EditorKit.Centre(rows.GetChild(2)));
        Assert.Equal(2, kit.Picker.currentEventIndex);
    }
}
