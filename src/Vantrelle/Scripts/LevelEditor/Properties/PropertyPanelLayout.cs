/*
 * Builds the property panel's object tree in code and returns the manager that fills it. Build
 * makes an inactive panel with the hover guard, a vertical list carrying the manager, and five row
 * templates, then activates the panel once the references are set. The templates stay in the list
 * as inactive children; the manager copies them for each parameter and removes only the children
 * that come after them. The row builders share small helpers: New, Stretch, Span, Fixed and
 * Control place rectangles, while Fill, Label and Field add what is seen and pressed.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>
/// Builds the property panel into an area of the editor: the hover guard, the row list with the panel and its
/// five row templates (whole number, decimal, text, drop-down, colour).
/// </summary>
public static class PropertyPanelLayout
{
    /// <summary>
    /// Also the height of the top strip that holds caption and control, so a colour row can grow
    /// below it without moving them.
    /// </summary>
    public const float RowHeight = 52f;
    /// <summary>
    /// Height added under an open colour row. The table takes 200 of it: a margin of 12, the 176
    /// picker and another 12.
    /// </summary>
    public const float ColorTableHeight = 208f;
    public const float FontSize = 20f;
    // Small enough for the registry's longest caption ("Color_Saturation") in the caption's part of a row.
    public const float CaptionSize = 18f;
    // Fractions of a row's width: the caption, then the control (a slider keeps the last part for its field).
    const float CaptionEnd = 0.38f, SliderEnd = 0.74f;
    /// <summary>
    /// Side of the saturation and value square and height of the hue bar; the table's other
    /// positions are derived from it.
    /// </summary>
    const float Box = 176f;

    static readonly Color RowColor = new(1f, 1f, 1f, 0.06f);
    static readonly Color FieldColor = new(0.09f, 0.09f, 0.12f, 1f);
    static readonly Color BarColor = new(0.25f, 0.25f, 0.3f, 1f);
    static readonly Color FillColor = new(0.44f, 0.66f, 0.85f, 1f);
    static readonly Color TableColor = new(0.14f, 0.14f, 0.18f, 1f);

    /// <summary>The panel filling <paramref name="area"/>; its rows come and go under the returned manager.</summary>
    public static EventParameterManager Build(Transform area, GameObject? eventSelector)
    {
        var panel = Stretch(New("PropertyPanel", area));
        // Stays inactive until the end of Build, so guard and manager do not become active before
        // their references are set.
        panel.gameObject.SetActive(false);
        var guard = panel.gameObject.AddComponent<DisableSelectOnHover>();

        var list = Stretch(New("Parameters", panel));
        var layout = list.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.padding = new RectOffset(8, 8, 8, 8);
        layout.spacing = 6;
        layout.childControlWidth = true;
        layout.childForceExpandWidth = true;
        // Row heights come from each row's LayoutElement, which is how a colour row makes room
        // when EventPropertyPrefab changes its preferred height.
        layout.childControlHeight = true;
        layout.childForceExpandHeight = false;

        var manager = list.gameObject.AddComponent<EventParameterManager>();
        manager.eventSelector = eventSelector;
        // The templates must be in the list before the manager counts its fixed children.
        // DestroyParams removes whatever lies beyond that count, so a template added later would
        // be destroyed with the rows.
        manager.IntegerP = NumberRow("IntegerP", list, manager);
        manager.FloatP = NumberRow("FloatP", list, manager);
        manager.StringP = StringRow(list, manager);
        manager.DropdownP = DropdownRow(list, manager);
        manager.ColorP = ColorRow(list, manager);
        guard.eventParameterManager = manager;
        panel.gameObject.SetActive(true);
        return manager;
    }

    static RectTransform New(string name, Transform parent)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        // Takes the parent's layer, so the whole tree ends up on the layer of the area given to
        // Build.
        go.layer = parent.gameObject.layer;
        return rt;
    }

    /// <summary>
    /// Anchors on the parent's corners with no size difference: the rectangle follows the parent's
    /// size exactly.
    /// </summary>
    static RectTransform Stretch(RectTransform rt)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        return rt;
    }

    /// <summary>A rectangle between two anchor fractions of its parent, inset by a margin.</summary>
    static RectTransform Span(string name, Transform parent, float x0, float y0, float x1, float y1, float inset = 0)
    {
        var rt = New(name, parent);
        rt.anchorMin = new Vector2(x0, y0);
        rt.anchorMax = new Vector2(x1, y1);
        // With spread anchors the size is relative to the anchored span, so an inset of 4 in a
        // span 100 wide leaves 92.
        rt.sizeDelta = new Vector2(-2 * inset, -2 * inset);
        rt.anchoredPosition = Vector2.Zero;
        return rt;
    }

    /// <summary>A fixed-size rectangle hanging from its parent's top left corner.</summary>
    static RectTransform Fixed(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = New(name, parent);
        rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
        rt.pivot = new Vector2(0, 1);
        rt.sizeDelta = new Vector2(w, h);
        // Callers give y as a distance down from the top; the axis points up, hence the minus
        // sign.
        rt.anchoredPosition = new Vector2(x, -y);
        return rt;
    }

    /// <summary>Widens a top-left rectangle to 12 units short of its parent's right edge.</summary>
    static RectTransform ToRightEdge(RectTransform rt)
    {
        rt.anchorMax = new Vector2(1, 1);
        // Relies on the left pivot set by Fixed, which keeps the left edge in place. The swatch at
        // x = 238 gets -250, so it is 250 narrower than the table: 238 on the left and 12 on the
        // right.
        rt.sizeDelta = new Vector2(-(rt.anchoredPosition.X + 12), rt.sizeDelta.Y);
        return rt;
    }

    static Image Fill(RectTransform rt, Color color, bool hit = true)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        // Decoration passes hit: false, so it does not take the pointer from the control it lies
        // on.
        image.raycastTarget = hit;
        return image;
    }

    static Text Label(RectTransform rt, TextAlignment alignment = TextAlignment.MiddleLeft)
    {
        var text = rt.gameObject.AddComponent<Text>();
        text.fontSize = FontSize;
        text.color = Color.white;
        text.alignment = alignment;
        text.enableWordWrapping = false;
        text.raycastTarget = false;
        return text;
    }

    static (RectTransform row, EventPropertyPrefab prefab) Row(string name, RectTransform list, EventParameterManager manager)
    {
        var row = New(name, list);
        // The template itself stays hidden; AddParam activates the copy it makes.
        row.gameObject.SetActive(false);
        Fill(row, RowColor, hit: false);
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = RowHeight;
        var prefab = row.gameObject.AddComponent<EventPropertyPrefab>();
        prefab.parameterManager = manager;
        var caption = Fixed("Caption", row, 12, 0, 0, RowHeight);
        // Replaces the zero width given to Fixed: the caption starts 12 in from the left and ends
        // exactly at CaptionEnd.
        caption.anchorMax = new Vector2(CaptionEnd, 1);
        caption.sizeDelta = new Vector2(-12, RowHeight);
        prefab.caption = Label(caption);
        prefab.caption.fontSize = CaptionSize;
        return (row, prefab);
    }

    static InputField Field(RectTransform rt)
    {
        var field = rt.gameObject.AddComponent<InputField>();
        field.targetGraphic = Fill(rt, FieldColor);
        var text = Span("Text", rt, 0, 0, 1, 1);
        // Leaves 8 free on each side of the text.
        text.sizeDelta = new Vector2(-16, 0);
        field.textComponent = Label(text);
        return field;
    }

    /// <summary>Rows share their top strip: caption at the left, the control over the rest.</summary>
    static RectTransform Control(string name, RectTransform row, float x0, float x1)
    {
        var rt = New(name, row);
        // Anchored to the top edge only. The control is 38 high with 7 above and below it in the
        // 52 strip, and stays there when the row grows.
        rt.anchorMin = new Vector2(x0, 1);
        rt.anchorMax = new Vector2(x1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = new Vector2(-8, RowHeight - 14);
        rt.anchoredPosition = new Vector2(0, -7);
        return rt;
    }

    static GameObject NumberRow(string name, RectTransform list, EventParameterManager manager)
    {
        var (row, prefab) = Row(name, list, manager);
        var bar = Control("Slider", row, CaptionEnd, SliderEnd);
        // Overrides the box from Control with a bar 12 high, centred in the strip: (52 - 12) / 2
        // puts it 20 below the top.
        bar.sizeDelta = new Vector2(-24, 12);
        bar.anchoredPosition = new Vector2(0, -(RowHeight - 12) / 2);
        Fill(bar, BarColor);
        var slider = bar.gameObject.AddComponent<Slider>();
        var fillArea = Stretch(New("Fill Area", bar));
        var fill = Stretch(New("Fill", fillArea));
        Fill(fill, FillColor, hit: false);
        slider.fillRect = fill;
        var handleArea = Stretch(New("Handle Slide Area", bar));
        var handle = New("Handle", handleArea);
        handle.sizeDelta = new Vector2(16, 30);
        slider.targetGraphic = Fill(handle, Color.white);
        slider.handleRect = handle;
        prefab.slider = slider;
        prefab.inputField = Field(Control("InputField", row, SliderEnd, 1f));
        return row.gameObject;
    }

    static GameObject StringRow(RectTransform list, EventParameterManager manager)
    {
        var (row, prefab) = Row("StringP", list, manager);
        // With no slider to share the row, the field takes the full width after the caption.
        prefab.inputField = Field(Control("InputField", row, CaptionEnd, 1f));
        return row.gameObject;
    }

    static GameObject DropdownRow(RectTransform list, EventParameterManager manager)
    {
        var (row, prefab) = Row("DropdownP", list, manager);
        var box = Control("Dropdown", row, CaptionEnd, 1f);
        var dropdown = box.gameObject.AddComponent<Dropdown>();
        dropdown.targetGraphic = Fill(box, FieldColor);
        var label = Span("Label", box, 0, 0, 1, 1);
        label.sizeDelta = new Vector2(-16, 0);
        dropdown.captionText = Label(label);
        // 33 easings fit on the screen in one list.
        dropdown.itemHeight = 26f;
        prefab.dropdown = dropdown;
        return row.gameObject;
    }

    static GameObject ColorRow(RectTransform list, EventParameterManager manager)
    {
        var (row, prefab) = Row("ColorP", list, manager);
        // 52 + 208 = 260. A height above zero is what makes Resize act on a row; the other
        // templates leave it at 0.
        prefab.openHeight = RowHeight + ColorTableHeight;
        var buttonRect = Control("ColorBTN", row, CaptionEnd, 1f);
        var button = buttonRect.gameObject.AddComponent<Button>();
        button.targetGraphic = Fill(buttonRect, Color.white);
        prefab.ColorBTN = button;

        var table = New("ColorTable", row);
        table.anchorMin = new Vector2(0, 1);
        table.anchorMax = new Vector2(1, 1);
        table.pivot = new Vector2(0.5f, 1);
        table.sizeDelta = new Vector2(-16, ColorTableHeight - 8);
        // Hangs directly below the top strip, outside the closed row's height, and ends 8 above
        // the bottom of the open row.
        table.anchoredPosition = new Vector2(0, -RowHeight);
        Fill(table, TableColor);
        prefab.ColorTable = table;

        // The width is the square, a gap of 12 and the hue bar of 26: 176 + 38 = 214.
        var pickerRect = Fixed("ColorPicker", table, 12, 12, Box + 38, Box);
        var picker = pickerRect.gameObject.AddComponent<ColorPicker>();
        var look = pickerRect.gameObject.AddComponent<ColorPickerLook>();
        look.picker = picker;

        var box = Fixed("SaturationValue", pickerRect, 0, 0, Box, Box);
        // Three layers in this order make the square: the pure hue, white fading out to the right,
        // then black fading out upwards. Saturation thus grows to the right and value upwards, as
        // ColorPickerLook places the marker. Only the bottom layer takes the pointer.
        look.hueTint = Fill(box, Color.red);
        Picture(Stretch(New("Saturation", box)), Gradient(256, 1, (x, _) => new Color(1, 1, 1, 1 - x)));
        Picture(Stretch(New("Value", box)), Gradient(1, 256, (_, y) => new Color(0, 0, 0, 1 - y)));
        look.boxMarker = Marker(box, new Vector2(16, 16));
        picker.saturationValueBox = box;

        var hue = Fixed("Hue", pickerRect, Box + 12, 0, 26, Box);
        // The top pixel has y = 1; the cap keeps its hue just below a full turn.
        Picture(hue, Gradient(1, 256, (_, y) => ColorPicker.HsvToColor(MathF.Min(y, 0.999f), 1, 1)), hit: true);
        // Spans the bar by its anchors, a little wider.
        look.hueMarker = Marker(hue, new Vector2(8, 8));
        picker.hueBar = hue;

        var preview = table.gameObject.AddComponent<ColorPreview>();
        // Picker and field are assigned while the template is inactive, so they are in place when
        // a copy wakes and ColorPreview binds its field.
        preview.colorPicker = picker;
        var swatch = ToRightEdge(Fixed("Preview", table, Box + 62, 12, 0, 80));
        preview.previewGraphic = Fill(swatch, Color.white, hit: false);
        // The swatch spans 12 to 92 from the table's top; 104 leaves another gap of 12.
        var hexRect = ToRightEdge(Fixed("Hex", table, Box + 62, 104, 0, 44));
        var hex = Field(hexRect);
        // Room for "#" and eight digits, the longest "#" form that ColorPreview accepts.
        hex.characterLimit = 9;
        preview.hex = hex;
        prefab.colorPreview = preview;
        return row.gameObject;
    }

    /// <summary>
    /// White inside a black rim 2 wide, so it shows on light and dark colours alike.
    /// ColorPickerLook moves it by its anchors alone.
    /// </summary>
    static RectTransform Marker(RectTransform parent, Vector2 size)
    {
        var outer = New("Marker", parent);
        outer.sizeDelta = size;
        Fill(outer, Color.black, hit: false);
        var inner = Span("Inner", outer, 0, 0, 1, 1);
        inner.sizeDelta = new Vector2(-4, -4);
        Fill(inner, Color.white, hit: false);
        return outer;
    }

    static void Picture(RectTransform rt, Texture2D texture, bool hit = false)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), 100f);
        image.raycastTarget = hit;
    }

    /// <summary>A small texture painted from its normalised pixel centres (y up).</summary>
    static Texture2D Gradient(int w, int h, Func<float, float, Color> paint)
    {
        var texture = new Texture2D(w, h);
        // Dividing by the size less one makes the first pixel 0 and the last exactly 1, so a
        // gradient reaches both ends. A side of one pixel would divide by zero and is given 0
        // instead.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                texture.SetPixel(x, y, paint(w == 1 ? 0 : x / (w - 1f), h == 1 ? 0 : y / (h - 1f)));
        texture.Apply();
        return texture;
    }
}
