/*
 * Covers the editor's keyboard shortcuts and the toolbar buttons and tooltips that go with them.
 * Keys enter through EditorKit.Key, which presses the modifiers first, holds the key for two
 * frames and then releases both, so a command must fire once per press and not once per frame.
 * Effects are read from the log for file commands, and from the entities, the command history, the
 * editor's flags and the icon colours for the rest. Undo and redo state depends on the order of
 * steps within a test, so steps cannot be moved freely.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;
using Vantrelle.Engine.UI;

namespace Vantrelle.Tests.LevelEditor;

public class EditorShortcutTests
{
    static int Logged(EditorKit kit, string start) => kit.host.Logs.Count(l => l.message.StartsWith(start, StringComparison.Ordinal));

    /// <summary>
    /// A null prefix means that no file command may run, as with the right Control key, Ctrl+N or S
    /// alone. The colon in "Save remix:" keeps the plain save apart from "Save remix as", so Alt
    /// has to pick the other command.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.O, new[] { KeyCode.LeftControl }, "Open remix")]
    [InlineData(KeyCode.O, new[] { KeyCode.LeftControl, KeyCode.LeftShift }, "Open remix")]
    [InlineData(KeyCode.S, new[] { KeyCode.LeftControl }, "Save remix:")]
    [InlineData(KeyCode.S, new[] { KeyCode.LeftControl, KeyCode.LeftAlt }, "Save remix as")]
    [InlineData(KeyCode.O, new[] { KeyCode.RightControl }, null)]
    [InlineData(KeyCode.N, new[] { KeyCode.LeftControl }, null)]
    [InlineData(KeyCode.S, new KeyCode[0], null)]
    public void The_file_shortcuts_take_the_left_modifiers_only(KeyCode key, KeyCode[] held, string? logged)
    {
        using var kit = new EditorKit();
        // Log lines from building the scene are skipped, so just those caused by this key press
        // count.
        int before = kit.host.Logs.Count;
        kit.Key(key, held);
        var lines = kit.host.Logs.Skip(before).Where(l => l.message.Contains("file commands are not built yet", StringComparison.Ordinal)).ToList();
        // Single fails if the shortcut fires on both frames the key is held.
        if (logged == null) Assert.Empty(lines);
        else Assert.StartsWith(logged, Assert.Single(lines).message, StringComparison.Ordinal);
    }

    [Fact]
    public void Tab_shows_the_full_screen_preview_and_Tab_again_restores_the_preview_window()
    {
        using var kit = new EditorKit();
        var ed = kit.Editor;
        var cam = kit.Game.GameCamera!;
        kit.Key(KeyCode.Tab);
        Assert.True(ed.fullscreen);
        Assert.False(ed.MainCanvas!.enabled);
        Assert.False(ed.EditorCamera!.enabled);
        // Without a target texture the game camera draws straight to the screen, so the editor's
        // canvas and camera must be off at the same time.
        Assert.Null(cam.targetTexture);
        kit.Key(KeyCode.Tab);
        Assert.False(ed.fullscreen);
        Assert.True(ed.MainCanvas.enabled);
        Assert.True(ed.EditorCamera.enabled);
        Assert.Same(ed.ScreenRenderTexture, cam.targetTexture);
        // the toolbar's preview button does the same
        kit.Click(ed.FullScreenBTN!);
        Assert.True(ed.fullscreen);
        // Tab must also leave a preview that the button opened, so both have to work on the same
        // fullscreen state.
        kit.Key(KeyCode.Tab);
        Assert.False(ed.fullscreen);
    }

    /// <summary>
    /// The entity count tells the steps apart: it stays at 2 for Z alone and for the right Control
    /// key, falls to 1 and 0 with two undos, then returns to 1 with Ctrl+Shift+Z and to 2 with
    /// Ctrl+Y.
    /// </summary>
    [Fact]
    public void Ctrl_Z_undoes_Ctrl_Shift_Z_and_Ctrl_Y_redo_and_Z_alone_does_nothing()
    {
        using var kit = new EditorKit();
        kit.PlaceFromPicker(0, 1f, 0);
        kit.PlaceFromPicker(1, 2f, 0);
        Assert.Equal(2, kit.Entities.Count);
        kit.Key(KeyCode.Z);
        Assert.Equal(2, kit.Entities.Count);
        kit.Key(KeyCode.Z, KeyCode.RightControl);
        Assert.Equal(2, kit.Entities.Count);
        kit.Key(KeyCode.Z, KeyCode.LeftControl);
        Assert.Single(kit.Entities);
        kit.Key(KeyCode.Z, KeyCode.LeftControl);
        Assert.Empty(kit.Entities);
        kit.Key(KeyCode.Z, KeyCode.LeftControl, KeyCode.LeftShift);
        Assert.Single(kit.Entities);
        kit.Key(KeyCode.Y, KeyCode.LeftControl);
        Assert.Equal(2, kit.Entities.Count);
    }

    [Fact]
    public void While_a_text_field_has_the_keyboard_the_editor_keys_type_instead()
    {
        using var kit = new EditorKit();
        kit.PlaceFromPicker(0, 1f, 0);
        // A placed event is left selected, which gives the Delete key below something to remove if
        // it got through.
        Assert.Single(kit.Selections.eventsSelected);
        // a text field of the interface (the property panel's rows are such fields)
        var canvas = kit.Editor.MainCanvas!.transform;
        var go = new GameObject("Field");
        go.transform.SetParent(canvas, false);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(300, 60);
        go.AddComponent<Image>();
        var text = new GameObject("Text");
        text.transform.SetParent(go.transform, false);
        text.AddComponent<RectTransform>().sizeDelta = new Vector2(300, 60);
        var field = go.AddComponent<InputField>();
        field.textComponent = text.AddComponent<Text>();
        // Gives the new objects a frame before the click that has to focus the field.
        kit.Step();
        kit.Click(field);
        Assert.True(field.isFocused);

        var content = kit.Timeline.TimelineContent!;
        // Each key would have a visible effect if it reached the editor: Delete and Ctrl+Z remove
        // the event, Space starts playback, 2 changes the timeline's tool, Down moves the picker.
        kit.Key(KeyCode.Delete);
        kit.Key(KeyCode.Space);
        kit.Key(KeyCode.Alpha2);
        kit.Key(KeyCode.DownArrow);
        kit.Key(KeyCode.Z, KeyCode.LeftControl);
        // Held for ten frames, longer than Key would hold it, so that any scrolling of the
        // timeline would show in the content's position.
        kit.input.Press(KeyCode.RightArrow);
        kit.Step(10);
        kit.input.Release(KeyCode.RightArrow);
        kit.Step();
        Assert.Single(kit.Entities);
        Assert.False(kit.Clock.NotStopped());
        Assert.True(kit.Timeline.timelineState.selected);
        Assert.Equal(0, kit.Picker.currentEventIndex);
        Assert.Equal(0f, content.localPosition.X);
    }

    [Fact]
    public void Delete_removes_the_selection_and_with_nothing_selected_records_nothing()
    {
        using var kit = new EditorKit();
        kit.PlaceFromPicker(0, 1f, 0);
        kit.PlaceFromPicker(1, 3f, 0);
        // Undoing the second placement leaves one event and one redo step; that redo step is what
        // the empty deletion below could wrongly discard.
        kit.Key(KeyCode.Z, KeyCode.LeftControl);
        Assert.True(kit.Commands.canRedo());
        // Beat 9 on track 3 is empty, so the click clears the selection.
        kit.Click(kit.ScreenOf(9f, 3.5f));
        Assert.Empty(kit.Selections.eventsSelected);
        kit.Key(KeyCode.Delete);
        Assert.True(kit.Commands.canRedo(), "an empty deletion keeps the redo history");
        Assert.Single(kit.Commands.historyStack);

        // Beat 1.5 at mid-track 0 lies on the remaining event, so this click selects it for the
        // deletion.
        kit.Click(kit.ScreenOf(1.5f, 0.5f));
        kit.Key(KeyCode.Delete);
        Assert.Empty(kit.Entities);
        Assert.Empty(kit.Timeline.eventObjs);
        Assert.IsType<Deletion>(kit.Commands.historyStack.Peek());
        // A real deletion is a new command and drops the redo steps, unlike the empty one above.
        Assert.False(kit.Commands.canRedo());
    }

    [Fact]
    public void The_undo_and_redo_icons_light_while_there_is_something_to_undo_or_redo()
    {
        using var kit = new EditorKit();
        // The icon is the button's first child, so its order in the button's hierarchy matters
        // here.
        Color Icon(Button b) => b.transform.GetChild(0).GetComponent<Image>()!.color;
        var grey = new Color(0.5f, 0.5f, 0.5f, 1f);
        Assert.Equal(grey, Icon(kit.Editor.UndoBTN!));
        Assert.Equal(grey, Icon(kit.Editor.RedoBTN!));
        // Undo on an empty history must change nothing, including the icon.
        kit.Key(KeyCode.Z, KeyCode.LeftControl);
        Assert.Equal(grey, Icon(kit.Editor.UndoBTN!));

        kit.PlaceFromPicker(0, 1f, 0);
        Assert.Equal(Orvane.Colors.Hex2RGB("BD8CFF"), Icon(kit.Editor.UndoBTN!));
        // The click must move the step from undo to redo, so the two icons swap between lit and
        // grey. Clicking redo then brings the event back.
        kit.Click(kit.Editor.UndoBTN!);
        Assert.Empty(kit.Entities);
        Assert.Equal(grey, Icon(kit.Editor.UndoBTN!));
        Assert.Equal(Orvane.Colors.Hex2RGB("FFD800"), Icon(kit.Editor.RedoBTN!));
        Assert.True(kit.Commands.canRedo());
        kit.Click(kit.Editor.RedoBTN!);
        Assert.False(kit.Commands.canRedo(), "redo ran");
        Assert.True(kit.Commands.canUndo());
        Assert.Single(kit.Entities);
    }

    [Fact]
    public void The_toolbar_and_timeline_carry_their_tooltips()
    {
        using var kit = new EditorKit();
        kit.Step();
        // Reads the text from the component itself, so these checks need no hover; the hover path
        // is tested separately below.
        string Tip(Component c) => c.GetComponent<TooltipTarget>()!.text;
        Assert.Equal("Save Project <color=#adadad>[Ctrl+S]</color>\nSave Project As <color=#adadad>[Ctrl+Alt+S]</color>", Tip(kit.Editor.SaveBTN!));
        Assert.Equal("Editor Settings <color=#adadad>[Ctrl+Shift+O]</color>", Tip(kit.Editor.EditorSettingsBTN!));
        Assert.Equal("Pause <color=#adadad>[Shift + Space]</color>", Tip(kit.Timeline.PauseBTN!));
        Assert.Equal("The preview's playback speed. Right click to reset to 1.0", Tip(kit.Timeline.PlaybackSpeed!));

        // hovering shows the tooltip by the pointer, kept inside the canvas
        var tooltip = Tooltip.instance!;
        kit.MoveTo(EditorKit.Centre(kit.Editor.RedoBTN!), 3);
        Assert.Equal(1f, tooltip.group!.alpha);
        Assert.Equal("Redo <color=#adadad>[Ctrl+Y or Ctrl+Shift+Z]</color>", tooltip.text!.text);
        var canvas = (RectTransform)kit.Editor.MainCanvas!.transform;
        var at = tooltip.rectTransform!.anchoredPosition;
        // Takes the anchored Y as the tooltip's lower edge, so adding the background's height
        // gives its top, which may not pass the canvas's upper edge beyond a rounding margin of
        // 0.01.
        Assert.True(at.Y + tooltip.background!.rect.height <= canvas.rect.height + 0.01f);
        // The far corner of the 1920x1080 screen has no tooltip target, so the group must fade out
        // fully within two frames.
        kit.MoveTo(new Vector2(1919, 1079), 2);
        Assert.Equal(0f, tooltip.group.alpha);
    }
}
