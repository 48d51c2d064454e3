using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;
using Vantrelle.Orvane;

namespace Vantrelle;

/// <summary>The colour table's preview: a swatch and a hexadecimal field that follow the colour picker.</summary>
public class ColorPreview : Behaviour
{
    public Graphic? previewGraphic;
    public ColorPicker? colorPicker;
    public InputField? hex;

    [NonSerialized] private bool listening;
    // The digits the preview itself last showed: leaving the field untouched changes no colour.
    [NonSerialized] private string shownHex = "";

    // Each copy of a colour row binds its own field.
    protected override void Awake() => hex?.onEndEdit.AddListener(_ => SetColorFromTMP());

    protected override void Start()
    {
        if (colorPicker == null) return;
        if (previewGraphic != null) previewGraphic.color = colorPicker.CurrentColor;
        Listen();
    }

    // Also called before the first frame, so a colour handed over while the row is built already shows.
    private void Listen()
    {
        if (listening || colorPicker == null) return;
        colorPicker.onValueChanged.AddListener(OnColorChanged);
        listening = true;
    }

    /// <summary>Puts a colour into the picker (which announces it) and shows its hexadecimal digits.</summary>
    public void ChangeColor(Color c)
    {
        Listen();
        colorPicker?.AssignColor(c);
        ShowHex(c);
    }

    private void ShowHex(Color c)
    {
        shownHex = Colors.Color2Hex(c);
        if (hex != null) hex.SetTextWithoutNotify(shownHex);
    }

    public void OnColorChanged(Color c)
    {
        if (previewGraphic != null) previewGraphic.color = c;
        ShowHex(c);
    }

    /// <summary>Takes the colour of "RRGGBB" text. Text that is no colour changes nothing and is logged.</summary>
    public void SetColorFromHex(string text)
    {
        if (colorPicker == null) return;
        if (!IsHexColour(text))
        {
            Debug.LogError($"Colour field: \"{text}\" is not a colour (six hexadecimal digits, such as FF8000); the colour is unchanged.");
            ShowHex(colorPicker.CurrentColor);
            return;
        }
        colorPicker.AssignColor(Colors.Hex2RGB(text));
    }

    /// <summary>Bound to the hexadecimal field: reads its text when editing ends.</summary>
    public void SetColorFromTMP()
    {
        if (hex != null && hex.text != shownHex) SetColorFromHex(hex.text);
    }

    private static bool IsHexColour(string? text)
    {
        if (text == null) return false;
        var h = text.Trim().Replace("0x", "", StringComparison.Ordinal).Replace("#", "", StringComparison.Ordinal);
        return (h.Length == 6 || h.Length == 8) && h.All(Uri.IsHexDigit);
    }

    protected override void OnDestroy()
    {
        if (listening && colorPicker != null) colorPicker.onValueChanged.RemoveListener(OnColorChanged);
        listening = false;
    }
}
