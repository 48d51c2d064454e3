/*
 * Runs the interface widgets in a headless host with simulated keys, pointer, wheel and typing,
 * and checks what a player would see or a listener would hear. Each test builds its own host and
 * scene, sets an input or a property, and calls host.Step where a frame must handle it before the
 * asserts. Positions rest on a screen of 1920 by 1080 with y growing upwards, so centre-anchored
 * rects sit at (960, 540). Canvases made with scaled false keep one canvas unit to one pixel,
 * which the position sums need.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;
using Vantrelle.Engine.UI;
using static Vantrelle.Engine.Tests.UI.UiKit;
using InputState = Vantrelle.Engine.Input.Input;

namespace Vantrelle.Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// S gives (0, -1) and D gives (1, 0); their sum has length 1.414, so each axis is scaled back
    /// to 0.7071. A and D together cancel to 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.W }, 0f, 1f)]
    [InlineData(new[] { KeyCode.LeftArrow }, -1f, 0f)]
    [InlineData(new[] { KeyCode.S, KeyCode.D }, 0.7071f, -0.7071f)]
    [InlineData(new[] { KeyCode.A, KeyCode.D }, 0f, 0f)]
    public void The_joystick_follows_the_keys(KeyCode[] keys, float x, float y)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas("HUD");
        var stick = Rect("Joystick", canvas.transform, Vector2.Zero, Vector2.Zero, new Vector2(200, 200), new Vector2(200, 200));
        stick.gameObject.AddComponent<Image>();
        var joystick = stick.gameObject.AddComponent<VariableJoystick>();
        Assert.Same(joystick, VariableJoystick.instance);
        var sim = InputState.Simulate();
        foreach (var k in keys) sim.Press(k);
        host.Step();
        Assert.Equal(x, joystick.Horizontal, 3);
        Assert.Equal(y, joystick.Vertical, 3);
        foreach (var k in keys) sim.Release(k);
        host.Step();
        Assert.Equal(Vector2.Zero, joystick.Direction);
    }

    [Fact]
    public void Dragging_the_joystick_gives_a_direction_within_the_unit_circle()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas("HUD", scaled: false);
        var stick = Rect("Joystick", canvas.transform, Vector2.Zero, Vector2.Zero, new Vector2(200, 200), new Vector2(200, 200));
        stick.gameObject.AddComponent<Image>();
        var joystick = stick.gameObject.AddComponent<Joystick>();
        var sim = InputState.Simulate();
        // The press must land on the stick, whose centre is at (200, 200) because its anchors are
        // the canvas's lower left corner. Half its width is 100, so a pointer 50 to the right
        // reads 50 / 100 = 0.5.
        sim.MovePointer(new Vector2(200, 200));
        sim.PressButton(0);
        host.Step();
        sim.MovePointer(new Vector2(250, 200));
        host.Step();
        Assert.Equal(0.5f, joystick.Horizontal, 3);
        sim.MovePointer(new Vector2(200, 500));                 // far outside: clamped to length 1
        host.Step();
        Assert.Equal(1f, joystick.Vertical, 3);
        sim.ReleaseButton(0);
        host.Step();
        Assert.Equal(Vector2.Zero, joystick.Direction);
    }

    [Fact]
    public void Toggle_group_keeps_one_on_and_slider_clamps_and_rounds()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Group");
        var group = go.AddComponent<ToggleGroup>();
        var a = new GameObject("A").AddComponent<Toggle>();
        var b = new GameObject("B").AddComponent<Toggle>();
        a.group = group;
        b.group = group;
        var changes = new List<string>();
        a.onValueChanged.AddListener(v => changes.Add("A " + v));
        b.onValueChanged.AddListener(v => changes.Add("B " + v));
        a.isOn = true;
        b.isOn = true;
        Assert.False(a.isOn);
        a.isOn = false;                                          // the only one on cannot switch off
        Assert.True(b.isOn);
        // Switching B on turns A off first, and A's listener hears it before B's own. Setting A to
        // false when it is off already adds no entry.
        Assert.Equal(new[] { "A True", "A False", "B True" }, changes);

        var slider = new GameObject("Slider").AddComponent<Slider>();
        slider.minValue = 0;
        slider.maxValue = 10;
        slider.wholeNumbers = true;
        float seen = -1;
        slider.onValueChanged.AddListener(v => seen = v);
        // wholeNumbers rounds 3.6 to 4 before listeners hear it, so the value and the event agree.
        slider.value = 3.6f;
        Assert.Equal(4f, slider.value);
        Assert.Equal(4f, seen);
        slider.value = 42;
        Assert.Equal(10f, slider.value);
        // The value becomes 2 while seen stays at 10, as no listener is called; the normalised
        // value is then (2 - 0) / (10 - 0) = 0.2.
        slider.SetValueWithoutNotify(2);
        Assert.Equal(10f, seen);
        Assert.Equal(0.2f, slider.normalizedValue, 4);
    }

    [Fact]
    public void A_text_field_takes_focus_typing_backspace_and_submit()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas("Editor");
        var field = Image("Field", canvas.transform, Vector2.Zero, new Vector2(300, 60)).gameObject.AddComponent<InputField>();
        field.contentType = InputField.ContentType.DecimalNumber;
        var submitted = new List<string>();
        var ended = new List<string>();
        field.onSubmit.AddListener(submitted.Add);
        field.onEndEdit.AddListener(ended.Add);
        var sim = InputState.Simulate();
        // The field sits at the canvas centre, so a click at (960, 540) hits it. Press and release
        // get a frame each, and the focus is checked after both.
        sim.MovePointer(new Vector2(960, 540));
        sim.PressButton(0);
        host.Step();
        sim.ReleaseButton(0);
        host.Step();
        Assert.True(field.isFocused);

        // A decimal field drops the letter x and the second point, since one point is there
        // already: -1.2x.5 leaves -1.25.
        sim.Type("-1.2x.5");
        host.Step();
        Assert.Equal("-1.25", field.text);
        sim.Press(KeyCode.Backspace);
        host.Step();
        sim.Release(KeyCode.Backspace);
        host.Step();
        Assert.Equal("-1.2", field.text);
        sim.Press(KeyCode.Return);
        host.Step();
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "-1.2" }, submitted);
        Assert.Equal(new[] { "-1.2" }, ended);
    }

    [Fact]
    public void The_colour_picker_keeps_alpha_one()
    {
        using var host = new HeadlessHost();
        var picker = new GameObject("Picker").AddComponent<ColorPicker>();
        Color last = default;
        picker.onValueChanged.AddListener(c => last = c);
        // The listener hears the colour with alpha 1 in place of the given 0.25; pure red has hue
        // 0.
        picker.AssignColor(new Color(1, 0, 0, 0.25f));
        Assert.Equal(new Color(1, 0, 0, 1), last);
        Assert.Equal(0f, picker.H, 4);
        // Setting the hue alone keeps saturation and value at 1, so a third of the circle turns
        // red into pure green.
        picker.H = 1f / 3f;
        Assert.Equal(0f, last.r, 4);
        Assert.Equal(1f, last.g, 4);
        Assert.Equal(1f, last.a);
        // The round trip goes through RGB: hue 0.6, saturation 0.5 and value 0.8 make (0.4, 0.56,
        // 0.8), and the way back gives (4 + (0.4 - 0.56) / 0.4) / 6 = 0.6 for the hue. Four
        // decimals leave room for float rounding.
        picker.SetHSV(0.6f, 0.5f, 0.8f);
        ColorPicker.ColorToHsv(picker.CurrentColor, out var h, out var s, out var v);
        Assert.Equal(0.6f, h, 4);
        Assert.Equal(0.5f, s, 4);
        Assert.Equal(0.8f, v, 4);
    }

    [Fact]
    public void The_wheel_scrolls_a_vertical_view_within_its_content()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas("List", scaled: false);
        var view = Rect("Scroll View", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 200));
        view.gameObject.AddComponent<Image>();
        view.gameObject.AddComponent<RectMask2D>();
        // The content hangs from the view's top edge by its own top edge, so anchored y 0 shows
        // the top and a growing y moves the content up. It is 500 high in a view of 200, which
        // leaves 300 to scroll.
        var content = Rect("Content", view, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 500), new Vector2(0.5f, 1));
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = view;
        var sim = InputState.Simulate();
        sim.MovePointer(new Vector2(960, 540));
        host.Step();
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        sim.Scroll(-2);                                          // wheel towards the user: further down
        host.Step();
        // Two notches move 80, so one is worth 40; the 20 notches that follow would add 800 and
        // are stopped at the end of the content.
        Assert.Equal(80f, content.anchoredPosition.Y, 3);
        sim.Scroll(-20);
        host.Step();
        Assert.Equal(300f, content.anchoredPosition.Y, 3);       // 500 - 200: the bottom
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        sim.Scroll(50);
        host.Step();
        Assert.Equal(0f, content.anchoredPosition.Y, 3);
    }
}

public class ListWidgetTests
{
    [Fact]
    public void Dragging_a_scroll_view_moves_its_content_and_a_press_on_a_button_inside_is_no_click()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas("List", scaled: false);
        var view = Rect("Scroll View", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 200));
        view.gameObject.AddComponent<Image>();
        var content = Rect("Content", view, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 500), new Vector2(0.5f, 1));
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        // The view covers y 440 to 640 and the entry is the top 100 of it, 540 to 640, so the
        // press at y 600 lands on the button.
        var entry = Rect("Entry", content, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -50), new Vector2(0, 100));
        entry.gameObject.AddComponent<Image>();
        int clicks = 0;
        entry.gameObject.AddComponent<Button>().onClick.AddListener(() => clicks++);
        var sim = InputState.Simulate();
        sim.MovePointer(new Vector2(960, 600));
        host.Step();
        sim.PressButton(0);
        host.Step();
        sim.MovePointer(new Vector2(960, 720));                 // drag up by 120
        host.Step();
        // By now the entry has moved up with the content to 660 to 760 and is still under the
        // pointer at y 720. The click is dropped because the press became a drag, not because the
        // button was missed.
        sim.ReleaseButton(0);
        host.Step();
        Assert.Equal(120f, content.anchoredPosition.Y, 3);
        Assert.Equal(0, clicks);
        Assert.Equal(1 - 120f / 300f, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_dropdown_opens_a_list_and_a_click_on_an_option_chooses_it()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas("Panel", scaled: false);
        var box = Image("Ease", canvas.transform, Vector2.Zero, new Vector2(300, 40));
        var dropdown = box.gameObject.AddComponent<Dropdown>();
        dropdown.AddOptions(new List<string> { "Linear", "Instant", "EaseInQuad" });
        int chosen = -1;
        dropdown.onValueChanged.AddListener(v => chosen = v);
        var sim = InputState.Simulate();

        // Press and release get a frame each, so the widgets see a full click and not both changes
        // at once.
        void ClickAt(Vector2 p)
        {
            sim.MovePointer(p);
            sim.PressButton(0);
            host.Step();
            sim.ReleaseButton(0);
            host.Step();
        }

        ClickAt(new Vector2(960, 540));
        Assert.True(dropdown.IsExpanded);
        // The list starts under the box (its bottom edge at y 520); rows are 40 high: the third row is at 420..440.
        ClickAt(new Vector2(960, 430));
        Assert.False(dropdown.IsExpanded);
        // Options count from 0. Rows of 40 below y 520 cover 480 to 520, 440 to 480 and 400 to
        // 440, so y 430 picks the third, index 2.
        Assert.Equal(2, chosen);
        Assert.Equal(2, dropdown.value);

        ClickAt(new Vector2(960, 540));
        ClickAt(new Vector2(100, 100));                         // outside: closes, keeps the value
        host.Step();
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.value);
    }
}

public class CaretTests
{
    [Fact]
    public void The_caret_follows_the_typed_text_and_blinks()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas("Editor", scaled: false);
        var fieldImage = Image("Field", canvas.transform, Vector2.Zero, new Vector2(400, 60));
        var field = fieldImage.gameObject.AddComponent<InputField>();
        var labelRect = Rect("Text", fieldImage.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var label = labelRect.gameObject.AddComponent<Text>();
        label.fontSize = 30;
        label.alignment = Vantrelle.Engine.Rendering.TextAlignment.MiddleLeft;
        field.textComponent = label;
        var sim = InputState.Simulate();
        host.Step();
        field.ActivateInputField();
        host.Step();
        // The caret is an image of its own under the label; its enabled flag carries the blink and
        // its anchored x the place in the text.
        var caret = labelRect.Find("Caret")!.GetComponent<Vantrelle.Engine.UI.Image>()!;
        Assert.True(caret.enabled);
        float x0 = caret.rectTransform.anchoredPosition.X;

        sim.Type("ab ");
        host.Step();
        Assert.Equal("ab ", label.text);                      // the label shows the text itself, no caret mark
        float x1 = caret.rectTransform.anchoredPosition.X;
        Assert.True(x1 > x0 + 20, $"{x1} after {x0}");       // the trailing space counts

        // Home puts the caret before the first letter, where it stood in the empty field, so x is
        // back at x0.
        sim.Press(KeyCode.Home);
        host.Step();
        Assert.Equal(x0, caret.rectTransform.anchoredPosition.X, 2);

        host.RunSeconds(1f);                                  // past one blink: hidden
        Assert.False(caret.enabled);
    }

    [Fact]
    public void A_dropdown_list_that_would_run_off_the_canvas_opens_above_or_as_low_as_fits()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas("Panel", scaled: false);
        var sim = InputState.Simulate();
        (Vector2 min, Vector2 max) Open(Vector2 centre, int count)
        {
            var box = Image("Box" + count, canvas.transform, centre, new Vector2(300, 40));
            var dropdown = box.gameObject.AddComponent<Dropdown>();
            dropdown.AddOptions(Enumerable.Range(0, count).Select(i => "Option " + i).ToList());
            dropdown.Show();
            var list = canvas.transform.Find("Dropdown List")!;
            var bounds = ScreenBounds((RectTransform)list);
            dropdown.Hide();
            // A frame passes after Hide so that the next call, which looks for a list by the same
            // name, does not meet this one.
            host.Step();
            return bounds;
        }

        // Near the bottom (box from y 40 to 80): three rows of 40 go above the box.
        var low = Open(new Vector2(0, -480), 3);
        // The box's centre is at 540 - 480 = 60. Three rows need 120 and 40 is free below, so the
        // list spans 80 to 200; x is 960 minus and plus 150.
        UiKit.AssertNear(new Vector2(810, 80), low.min);
        UiKit.AssertNear(new Vector2(1110, 200), low.max);
        // 25 rows (1000 high) fit neither below nor above the middle: they end at the canvas's bottom edge.
        var tall = Open(Vector2.Zero, 25);
        // Box edges at 520 and 560 leave 520 free on either side, less than 25 * 40 = 1000, so the
        // list stands on the bottom edge and runs across the box.
        UiKit.AssertNear(new Vector2(810, 0), tall.min);
        UiKit.AssertNear(new Vector2(1110, 1000), tall.max);
        // Room below: under the box as before.
        var below = Open(new Vector2(0, 200), 5);
        // The box's lower edge is 540 + 200 - 20 = 720; five rows take 200 and end at 520.
        UiKit.AssertNear(new Vector2(810, 520), below.min);
        UiKit.AssertNear(new Vector2(1110, 720), below.max);
    }
}
