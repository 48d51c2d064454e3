/*
 * Drives the event property panel through simulated pointer and key input and checks what reaches
 * the event, the rows and the title. A test places events with PanelKit.Event or Remix, opens the
 * panel with kit.Open, then works a row found by its caption. The panel edits the event object
 * itself, so the entity a test holds shows each write directly. Two rules run through the tests:
 * opening or merely touching a row must not write, and a closed panel must give the picker and its
 * title back. The kit also sets the thread's culture, so it has to be disposed.
 */
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;
using Vantrelle.Engine.UI;
using Vantrelle.Testing;

namespace Vantrelle.Tests.EditorPanel;

/// <summary>The property panel's rows, driven with the pointer and typed keys.</summary>
public class PropertyPanelTests
{
    const string Pitch = "quorrin/Pitch Low & High";
    const string Flash = "gameManager/flash";

    /// <summary>
    /// A snapshot is needed because the panel writes into the same object the test holds; a plain
    /// reference would be compared with itself.
    /// </summary>
    static Beatmap.Entity Copy(Beatmap.Entity e) => e.Clone();

    /// <summary>
    /// Compares without tolerance, so even a value that was only rounded on its way through a row
    /// is caught. Beat, track and length are not compared.
    /// </summary>
    static void AssertSame(Beatmap.Entity before, Beatmap.Entity now)
    {
        Assert.Equal(before.valA, now.valA);
        Assert.Equal(before.valB, now.valB);
        Assert.Equal(before.valC, now.valC);
        Assert.Equal(before.valStr, now.valStr);
        Assert.Equal(before.ease, now.ease);
        Assert.Equal(before.colorA, now.colorA);
        Assert.Equal(before.colorB, now.colorB);
        Assert.Equal(before.type, now.type);
    }

    [Fact]
    public void The_pitch_row_shows_its_range_and_value_and_opening_writes_nothing()
    {
        using var kit = new PanelKit();
        var e = kit.Event(Pitch, x => x.valA = 1000);
        kit.Open(e);

        var row = Assert.Single(kit.Rows());
        Assert.Equal("Pitch", row.caption!.text);
        Assert.Equal(-3000, row.slider!.minValue);
        Assert.Equal(3000, row.slider.maxValue);
        Assert.Equal(1000, row.slider.value);
        Assert.Equal("1000", row.inputField!.text);
        Assert.True(row.slider.wholeNumbers);
        // The slider and the field have been filled by now, and filling them must not send the
        // value back to the event.
        Assert.Equal(1000f, e.valA);
        Assert.False(kit.Picker.activeSelf, "the picker is hidden while the panel is open");
        Assert.Equal("Properties for " + Pitch, kit.Title.text);
        Assert.True(kit.Panel.active);
    }

    [Fact]
    public void Opening_any_row_writes_nothing_even_for_values_the_rows_cannot_show_exactly()
    {
        using var kit = new PanelKit();
        var cases = kit.Remix(
            // A half-way whole number, a decimal past four places, colours with alpha, a text, whole numbers in halves.
            (Pitch, x => x.valA = 2.5f),
            (Flash, x => { x.valA = 0.123456f; x.valB = 7f; x.colorA = new Color(0.2f, 0.4f, 0.6f, 0.5f); x.colorB = new Color(0.1234f, 0.5f, 0.9f, 0.25f); x.ease = EasingFunction.Ease.EaseInOutBack; }),
            ("quorrinAuditionAgo/Dialog1_Dialog", x => x.valStr = "안녕"),
            ("quorrinAuditionAgo/charactor1_MovePos", x => { x.valA = -1000.5f; x.valB = 999.5f; }));
        foreach (var e in cases)
        {
            // Taken before the panel opens, so that a write during opening is caught as well as
            // one from the fields.
            var before = Copy(e);
            kit.Open(e);
            Assert.NotEmpty(kit.Rows());
            // Clicking into every field and leaving it untouched writes nothing either.
            foreach (var row in kit.Rows())
                if (row.inputField != null && row.inputField.gameObject.activeInHierarchy)
                {
                    kit.Click(row.inputField);
                    // Return ends the edit with the text unchanged. For 2.5 the row can show only
                    // a whole number, so writing the shown text back would alter the event.
                    kit.Key(KeyCode.Return);
                }
            AssertSame(before, e);
        }
        Assert.Empty(kit.Errors);
    }

    [Fact]
    public void Whole_number_rows_write_whole_numbers_from_the_slider_and_from_typed_text()
    {
        using var kit = new PanelKit();
        var e = kit.Event(Pitch, x => x.valA = 1000);
        kit.Open(e);
        var row = kit.Row("Pitch");

        // The expected value is read from the slider, not worked out from the fraction (0.61 of
        // -3000 to 3000 would be 660), so the checks do not hang on how pixels map to values.
        kit.Drag(row.slider!, 0.3f, 0.412f, 0.5371f, 0.61f);
        Assert.Equal(MathF.Round(row.slider!.value), row.slider.value);
        Assert.Equal(row.slider.value, e.valA);
        Assert.Equal(PropertyNumbers.ShowWhole(row.slider.value), row.inputField!.text);

        // (typed, slider and event, field)
        var table = new (string typed, float value, string shown)[]
        {
            ("234.5", 234, "234"),     // ties go to the even number
            ("235.5", 236, "236"),
            ("-17.2", -17, "-17"),
            ("99999", 3000, "3000"),   // the slider keeps it within its range
            ("-4000", -3000, "-3000"),
        };
        foreach (var (typed, value, shown) in table)
        {
            // Neighbouring entries expect different values, so typed text that was ignored would
            // show up as the value of the entry before it.
            kit.TypeInto(row.inputField, typed);
            Assert.Equal(value, row.slider.value);
            Assert.Equal(value, e.valA);
            Assert.Equal(shown, row.inputField.text);
        }
        Assert.Empty(kit.Errors);
    }

    /// <summary>
    /// The four expected errors are the four rejected texts: "abc", "NaN", "-Infinity" and "1,2,3".
    /// Adding another rejected text means raising the count.
    /// </summary>
    [Fact]
    [ExpectsError("is not a number", 4)]
    public void Text_that_is_no_number_changes_nothing_and_is_logged()
    {
        using var kit = new PanelKit();
        var e = kit.Event(Pitch, x => x.valA = 1000);
        kit.Open(e);
        var row = kit.Row("Pitch");
        kit.TypeInto(row.inputField!, "abc");
        Assert.Equal(1000f, e.valA);
        Assert.Equal(1000, row.slider!.value);
        // The field goes back to the value in force instead of keeping the rejected text.
        Assert.Equal("1000", row.inputField!.text);
        Assert.Contains(kit.Errors, m => m.Contains("\"abc\" is not a number", StringComparison.Ordinal));
        // Numbers that are no value the slider could hold are no numbers here either.
        kit.TypeInto(row.inputField, "NaN");
        kit.TypeInto(row.inputField, "-Infinity");
        Assert.Equal(1000f, e.valA);
        Assert.Equal("1000", row.inputField.text);

        kit.Open(kit.Event(Flash, x => x.valA = 0.5f));
        var opacity = kit.Row("Start Opacity");
        // The comma is the group separator in en-US, and a parser that lets it stand anywhere
        // would read this as 123, which the slider would then cut to 1. The value staying at 0.5
        // rules that out.
        kit.TypeInto(opacity.inputField!, "1,2,3");
        Assert.Equal(0.5f, kit.Panel.entity!.valA);
        Assert.Equal("0.5", opacity.inputField!.text);
    }

    [Fact]
    public void Decimal_rows_show_four_digits_and_write_four_places()
    {
        using var kit = new PanelKit();
        var e = kit.Event(Flash, x => x.valA = 0.123456f);
        kit.Open(e);
        var row = kit.Row("Start Opacity");
        // Rounding is for display only: the field shows 0.1235 while the event keeps 0.123456
        // until the author edits the row.
        Assert.Equal("0.1235", row.inputField!.text);
        Assert.Equal(0.123456f, e.valA);

        kit.Drag(row.slider!, 0.2f, 0.33333f);
        // The slider may hold more places than the event is given, so the expected value is the
        // slider's after rounding.
        Assert.Equal(PropertyNumbers.RoundDecimal(row.slider!.value), e.valA);
        // A float cannot hold most four-place decimals exactly, so the comparison with the rounded
        // double allows for differences beyond six places.
        Assert.Equal(Math.Round(e.valA, 4), e.valA, 6);
        Assert.Equal(PropertyNumbers.ShowDecimal(row.slider.value), row.inputField.text);

        kit.TypeInto(row.inputField, "0.33333");
        Assert.Equal(0.3333f, e.valA);
        Assert.Equal("0.3333", row.inputField.text);
        kit.TypeInto(row.inputField, "0.12345");
        Assert.Equal(0.1234f, e.valA);     // a tie goes to the even digit
        kit.TypeInto(row.inputField, "2");
        Assert.Equal(1f, e.valA);          // within the range
    }

    [Fact]
    public void Numbers_show_and_read_in_the_current_culture()
    {
        using var kit = new PanelKit("de-DE");
        var e = kit.Event(Flash, x => x.valA = 0.123456f);
        kit.Open(e);
        var row = kit.Row("Start Opacity");
        // The field follows the culture the kit has set, where the decimal sign is a comma.
        Assert.Equal("0,1235", row.inputField!.text);

        kit.TypeInto(row.inputField, "0,75");
        Assert.Equal(0.75f, e.valA);
        Assert.Equal("0,75", row.inputField.text);
        // A lone '.' is read as a decimal point, not as the culture's thousands separator.
        kit.TypeInto(row.inputField, "0.25");
        // Taken as a thousands separator, the '.' would turn 0.25 into 25, which the range would
        // cut to 1.
        Assert.Equal(0.25f, e.valA);
        Assert.Equal("0,25", row.inputField.text);
        Assert.Empty(kit.Errors);
    }

    [Fact]
    public void The_ease_row_lists_the_33_easings_and_a_choice_writes_its_number()
    {
        using var kit = new PanelKit();
        var e = kit.Event(Flash, x => x.ease = EasingFunction.Ease.EaseInCubic);
        kit.Open(e);
        var row = kit.Row("Ease");
        var dropdown = row.dropdown!;
        Assert.Equal(33, dropdown.options.Count);
        Assert.Equal("Linear", dropdown.options[0].text);
        Assert.Equal("Spring", dropdown.options[32].text);
        // The list position equals the easing's number, which is why the choice can be written to
        // the event as it stands.
        Assert.Equal(5, dropdown.value);
        Assert.Equal("EaseInCubic", dropdown.captionText!.text);

        kit.Click(dropdown);
        Assert.True(dropdown.IsExpanded);
        // Item names count from 0, so "Item 3:" is the fourth entry. The colon matters: without it
        // "Item 30" to "Item 32" would match too and Single would throw.
        var fourth = EngineObject.FindObjectsOfType<Button>().Single(b => b.name.StartsWith("Item 3:", StringComparison.Ordinal));
        kit.Click(fourth);
        Assert.Equal((EasingFunction.Ease)3, e.ease);
        // Checking both the number and the name catches a reordering of the list as well as one of
        // the enum.
        Assert.Equal(EasingFunction.Ease.EaseOutQuad, e.ease);
        Assert.False(dropdown.IsExpanded);
        Assert.True(kit.Panel.active, "choosing from the list, which lies over the rest of the editor, keeps the panel open");
        // The choice must not leave a second set of rows behind.
        Assert.Single(kit.Rows(), r => r.caption!.text == "Ease");
    }

    [Fact]
    [ExpectsError("is not a colour")]
    public void A_colour_keeps_its_alpha_and_only_the_authors_edits_write()
    {
        using var kit = new PanelKit();
        var half = new Color(1, 1, 1, 0.5f);
        var e = kit.Event(Flash, x => { x.colorA = half; x.colorB = Color.white; });
        kit.Open(e);
        var row = kit.Row("Start Color");
        Assert.Equal(half, e.colorA);
        Assert.False(row.ColorTable!.gameObject.activeSelf);

        kit.Click(row.ColorBTN!);
        Assert.True(row.colorTableActive);
        Assert.Equal(half, e.colorA);
        // The hex text carries no alpha, so half-transparent white reads the same as opaque white.
        Assert.Equal("FFFFFF", row.colorPreview!.hex!.text);

        // A press in the box: saturation from x, value from y; alpha stays.
        var box = row.colorPreview.colorPicker!.saturationValueBox!;
        kit.ClickAt(PanelKit.At(box, 0.75f, 0.5f));
        Assert.True(row.colorTableActive, "a press inside the table keeps it open");
        Assert.Equal(0.5f, e.colorA.a);
        // A colour's value is its largest channel, so a press halfway up gives about 0.5. Two
        // decimal places leave room for the press landing on a whole pixel.
        Assert.Equal(0.5f, MathF.Max(e.colorA.r, MathF.Max(e.colorA.g, e.colorA.b)), 2);
        Assert.Equal(row.colorPreview.hex.text, Vantrelle.Orvane.Colors.Color2Hex(e.colorA));
        var edited = e.colorA;

        kit.TypeInto(row.colorPreview.hex, "FF8000");
        Assert.Equal(1f, e.colorA.r, 3);
        // Hex 80 is 128, hence 128 / 255, about 0.502.
        Assert.Equal(128 / 255f, e.colorA.g, 3);
        Assert.Equal(0f, e.colorA.b, 3);
        // Six hex digits say nothing about alpha, so the event's own 0.5 has to be carried over
        // into the new colour.
        Assert.Equal(0.5f, e.colorA.a);
        edited = e.colorA;

        kit.TypeInto(row.colorPreview.hex, "orange");
        Assert.Equal(edited, e.colorA);
        Assert.Contains(kit.Errors, m => m.Contains("\"orange\" is not a colour", StringComparison.Ordinal));
        // Rejected text gives way to the last valid colour, as in the number rows.
        Assert.Equal("FF8000", row.colorPreview.hex.text);

        // A press elsewhere in the panel closes the table; the button opens it again on the colour as it is now.
        kit.ClickAt(PanelKit.At(kit.Row("Ease").caption!.rectTransform, 0.5f, 0.5f));
        Assert.False(row.colorTableActive);
        Assert.True(kit.Panel.active);
        kit.Click(row.ColorBTN!);
        Assert.True(row.colorTableActive);
        // Opening the table loads the colour into the picker, and that must not count as an edit.
        Assert.Equal(edited, e.colorA);
        Assert.Equal("FF8000", row.colorPreview.hex.text);
        // The event's other colour has a row of its own and must stay untouched by these edits.
        Assert.Equal(Color.white, e.colorB);
    }

    [Fact]
    public void A_text_row_writes_the_typed_text()
    {
        using var kit = new PanelKit();
        var e = kit.Event("quorrin/Dialog_Left", x => x.valStr = "내용");
        kit.Open(e);
        var row = kit.Row("Dialog_Left");
        Assert.Equal("내용", row.inputField!.text);
        // TypeInto deletes the old text before typing, so the event must end up with the new text
        // alone.
        kit.TypeInto(row.inputField, "Hello there");
        Assert.Equal("Hello there", e.valStr);
    }

    [Fact]
    public void A_press_inside_keeps_the_panel_open_and_one_on_the_timeline_closes_it()
    {
        using var kit = new PanelKit();
        var e = kit.Event(Flash, x => x.valA = 1);
        kit.Open(e);
        var area = (RectTransform)kit.Panel.transform;

        // On a row, between the rows, below the last row: all inside the panel.
        kit.Click(kit.Row("Start Opacity").caption!);
        // A twentieth of the way up the panel's rectangle lies near its bottom edge, where the
        // panel must still count as pressed.
        kit.ClickAt(PanelKit.At(area, 0.5f, 0.05f));
        Assert.True(kit.Panel.active);
        Assert.Equal(5, kit.Rows().Count);
        Assert.False(kit.Picker.activeSelf);
        // From the timeline onto a row and pressed in the same frame, as a tap does.
        kit.Editor.MoveTo(kit.Editor.ScreenOf(7f, 2.5f));
        kit.Input.MovePointer(PanelKit.At(kit.Row("Ease").caption!.rectTransform, 0.5f, 0.5f));
        // No step runs between the move and the press. A pointer test left over from the frame
        // before would still say timeline and close the panel.
        kit.Input.PressButton(0);
        kit.Host.Step();
        kit.Input.ReleaseButton(0);
        kit.Host.Step();
        Assert.True(kit.Panel.active);
        // And from a row straight onto the timeline: that press closes it.
        kit.Input.MovePointer(kit.Editor.ScreenOf(7f, 2.5f));
        kit.Input.PressButton(0);
        kit.Host.Step();
        kit.Input.ReleaseButton(0);
        kit.Host.Step();
        Assert.False(kit.Panel.active);
        kit.Open(e);
        Assert.True(kit.Panel.active);

        // A press on the timeline ends a pending edit with the panel: what was typed is kept.
        var opacity = kit.Row("End Opacity");
        kit.Click(opacity.inputField!);
        kit.Input.Type("0.5");
        kit.Host.Step();
        // No Return was sent, so this press has to commit the text as well as close the panel. The
        // commit must reach the event before the panel lets go of it, or the 0.5 would be lost.
        kit.ClickAt(kit.Editor.ScreenOf(7f, 2.5f));
        Assert.False(kit.Panel.active);
        Assert.Equal(0.5f, e.valB);
        Assert.Empty(kit.Rows());
        Assert.True(kit.Picker.activeSelf);
        Assert.Equal("Select game event for Game Manager", kit.Title.text);
        Assert.Empty(kit.Errors);
    }

    [Fact]
    public void Deleting_the_event_being_edited_closes_the_panel_and_gives_the_title_back()
    {
        using var kit = new PanelKit();
        var events = kit.Remix((Flash, null), (Pitch, null));
        var (flash, pitch) = (events[0], events[1]);
        // A primary click selects the event, ahead of the Delete key further down; the secondary
        // presses in kit.Open are there for the panel.
        kit.ClickAt(kit.ObjectCentre(flash));
        Assert.True(flash.eventObj!.selected);

        // Deleting another event leaves the panel on this one.
        kit.Open(pitch);
        kit.Open(flash);
        Assert.Equal("Properties for " + Flash, kit.Title.text);
        // The panel showed pitch before flash, so a leftover tie to the earlier event would close
        // it here.
        kit.Editor.Timeline.DestroyEventObject(pitch);
        kit.Host.Step();
        Assert.True(kit.Panel.active);

        // This time the deleted event is the one on show, so the panel has to close without any
        // press outside it.
        kit.Key(KeyCode.Delete);
        Assert.DoesNotContain(flash, kit.Editor.Entities);
        Assert.False(kit.Panel.active);
        Assert.Empty(kit.Rows());
        Assert.True(kit.Picker.activeSelf);
        Assert.Equal("Select game event for Game Manager", kit.Title.text);
    }

    [Fact]
    public void A_remix_loaded_while_the_panel_is_open_closes_it()
    {
        using var kit = new PanelKit();
        kit.Open(kit.Event(Flash));
        Assert.True(kit.Panel.active);
        // Event loads a whole new remix, so the entity the panel was editing is no longer on the
        // timeline. Nothing here closes the panel by hand.
        var next = kit.Event(Pitch);
        Assert.False(kit.Panel.active);
        Assert.Empty(kit.Rows());
        Assert.True(kit.Picker.activeSelf);
        // Opening the panel on the new remix shows that the forced close left it usable.
        kit.Open(next);
        Assert.Equal("Properties for " + Pitch, kit.Title.text);
    }

    [Fact]
    public void An_action_without_parameters_opens_nothing_and_another_event_replaces_the_rows()
    {
        using var kit = new PanelKit();
        kit.Open(kit.Event("gameManager/end"));
        Assert.False(kit.Panel.active);
        Assert.True(kit.Picker.activeSelf);
        Assert.Equal("Select game event for Game Manager", kit.Title.text);
        Assert.Empty(kit.Rows());

        kit.Open(kit.Event(Flash));
        Assert.Equal(5, kit.Rows().Count);
        kit.Open(kit.Event("quorrinAuditionAgo/charactor2_SetPos"));
        // The sequence is compared in order, so this also shows that none of the five flash rows
        // remain and that PosX comes first.
        Assert.Equal(new[] { "PosX", "PosY" }, kit.Rows().Select(r => r.caption!.text));
        Assert.Equal("Properties for quorrinAuditionAgo/charactor2_SetPos", kit.Title.text);
        Assert.Equal(-1000, kit.Row("PosX").slider!.minValue);
        Assert.Equal(1000, kit.Row("PosY").slider!.maxValue);
    }

    /// <summary>
    /// Measures the texts of the whole registry in the labels of one open row, instead of opening
    /// the panel for each action. It covers each parameter's caption and both ends of each
    /// whole-number range; decimal ranges are not measured.
    /// </summary>
    [Fact]
    public void Every_caption_and_range_end_of_the_registry_fits_its_row()
    {
        using var kit = new PanelKit();
        kit.Open(kit.Event(Pitch));
        var row = kit.Row("Pitch");
        // An action may have no parameter list at all, in which case an empty one takes its place.
        var parameters = EventCaller.instance!.minigames.SelectMany(g => g.actions).SelectMany(a => a.parameters ?? new()).ToList();
        var texts = parameters.Select(p => (row.caption!, p.propertyCaption))
            .Concat(parameters.Where(p => p.parameter is EntityTypes.Integer).SelectMany(p =>
            {
                var range = (EntityTypes.Integer)p.parameter;
                return new[] { (row.inputField!.textComponent!, PropertyNumbers.ShowWhole(range.min)), (row.inputField!.textComponent!, PropertyNumbers.ShowWhole(range.max)) };
            }))
            .Distinct().ToList();
        // These two known texts guard against an empty or incomplete list, with which the loop
        // below would pass without measuring much.
        Assert.Contains(texts, t => t.Item2 == "Color_Saturation");
        Assert.Contains(texts, t => t.Item2 == "-100000");
        foreach (var (label, text) in texts)
        {
            label.text = text;
            // The preferred width is what the text needs and the rectangle's width is what the row
            // gives it, so the text fits only if the first is no larger.
            Assert.True(label.preferredWidth <= label.rectTransform.rect.width, $"\"{text}\" is {label.preferredWidth} wide in {label.rectTransform.rect.width}");
        }
    }
}
