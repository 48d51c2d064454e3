/*
 * Binds one property row to one field of the event held by the panel's manager. SetProperties
 * picks a setter from the parameter's type; the setter reads the field, shows it without raising
 * change events, then attaches listeners that write later edits back. It needs parameterManager
 * set beforehand and suits one call per row, since each call adds listeners again. Two pieces of
 * state separate the row's own updates from edits: shownText for text fields and showing for the
 * colour picker.
 */
using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;
using Vantrelle.Engine.Rendering;
using InputState = Vantrelle.Engine.Input.Input;

namespace Vantrelle;

/// <summary>
/// One row of the property panel. A row shows the event's value as it stands; only the author's own moves,
/// typing and choices write, each at once, through the event's field indexer.
/// </summary>
public class EventPropertyPrefab : Behaviour
{
    public Text? caption;
    public EventParameterManager? parameterManager;
    public Slider? slider;
    public InputField? inputField;
    public Dropdown? dropdown;
    public Button? ColorBTN;
    public RectTransform? ColorTable;
    public bool colorTableActive;
    public ColorPreview? colorPreview;
    public string propertyName = "";

    /// <summary>The row's height with its colour table open (colour rows grow to show it).</summary>
    public float openHeight;

    /// <summary>
    /// Negative until Resize first runs and records the height the row was built with.
    /// </summary>
    [NonSerialized] private float closedHeight = -1;
    // The text the row last put into its field: ending an edit that left it alone writes nothing.
    [NonSerialized] private string shownText = "";
    // Set while the row itself moves the picker, so only the author's changes are written.
    [NonSerialized] private bool showing;
    /// <summary>
    /// Position in this array equals position in the drop-down, so a chosen position maps straight
    /// to its value.
    /// </summary>
    [NonSerialized] private Array? enumValues;

    private Beatmap.Entity? Entity => parameterManager?.entity;

    /// <summary>
    /// Gives null both without an event and for an unknown field. The setters then fall back to 0,
    /// empty text, the first option or white, and showing that fallback writes nothing.
    /// </summary>
    private object? Read()
    {
        var entity = Entity;
        if (entity == null) return null;
        try
        {
            return entity[propertyName];
        }
        catch (ArgumentException e)
        {
            Debug.LogError($"Property panel: the event has no field \"{propertyName}\" to show ({e.Message}).");
            return null;
        }
    }

    private void Write(object value)
    {
        var entity = Entity;
        if (entity != null) entity[propertyName] = value;
    }

    public void SetProperties(string propertyName, object type, string caption)
    {
        this.propertyName = propertyName;
        if (this.caption != null) this.caption.text = caption;

        switch (type)
        {
            case EntityTypes.Integer integer:
                SetInteger(integer.min, integer.max);
                break;
            case EntityTypes.Float number:
                SetFloat(number.min, number.max);
                break;
            case EntityTypes.String:
                SetString();
                break;
            case Enum e:
                SetEnum(e.GetType());
                break;
            case Color:
                SetColour();
                break;
            // Matches AddParam, which also falls back to the integer template for a type it does
            // not know.
            default:
                SetInteger(null, null);
                break;
        }
    }

    private void SetInteger(int? min, int? max)
    {
        if (slider == null || inputField == null) return;
        // Without both limits, as in the default case, the slider keeps the range its template
        // has.
        if (min is int lo && max is int hi)
        {
            slider.minValue = lo;
            slider.maxValue = hi;
        }
        slider.wholeNumbers = true;
        double value = PropertyNumbers.AsNumber(Read()) ?? 0;
        // Ties go to the even number: a stored 2.5 shows as 2 and 3.5 as 4. The event keeps its
        // fraction until an edit writes a whole number.
        slider.SetValueWithoutNotify(PropertyNumbers.RoundWhole(value));
        Show(PropertyNumbers.ShowWhole(slider.value));

        slider.onValueChanged.AddListener(v =>
        {
            Show(PropertyNumbers.ShowWhole(v));
            Write((int)v);
        });
        inputField.onEndEdit.AddListener(text =>
        {
            if (text == shownText) return;
            if (!ReadTyped(text, out var typed)) return;
            slider.SetValueWithoutNotify(PropertyNumbers.RoundWhole(typed));
            // Reads the slider back instead of using the typed number, so field, slider and event
            // agree on the value the slider holds.
            Show(PropertyNumbers.ShowWhole(slider.value));
            Write((int)slider.value);
        });
    }

    private void SetFloat(float min, float max)
    {
        if (slider == null || inputField == null) return;
        slider.minValue = min;
        slider.maxValue = max;
        slider.wholeNumbers = false;
        float value = (float)(PropertyNumbers.AsNumber(Read()) ?? 0);
        slider.SetValueWithoutNotify(value);
        Show(PropertyNumbers.ShowDecimal(value));

        slider.onValueChanged.AddListener(v =>
        {
            // Display and storage differ in precision: 12.34567 shows as 12.35 (four significant
            // digits) but is written as 12.3457 (four decimal places).
            Show(PropertyNumbers.ShowDecimal(v));
            Write(PropertyNumbers.RoundDecimal(v));
        });
        inputField.onEndEdit.AddListener(text =>
        {
            // Keeps the hidden digits. An event value of 12.3457 shows as 12.35, and merely
            // entering and leaving the field would otherwise store 12.35.
            if (text == shownText) return;
            if (!ReadTyped(text, out var typed)) return;
            slider.SetValueWithoutNotify(PropertyNumbers.RoundDecimal(typed));
            Show(PropertyNumbers.ShowDecimal(slider.value));
            Write(slider.value);
        });
    }

    private bool ReadTyped(string text, out double typed)
    {
        if (PropertyNumbers.TryRead(text, out typed)) return true;
        Debug.LogError($"Property panel: \"{text}\" is not a number; \"{caption?.text}\" keeps its value.");
        // Puts the last shown text back over the rejected one; slider and event have not been
        // touched at this point.
        Show(shownText);
        return false;
    }

    /// <summary>
    /// Text and shownText must change together, or the next end of edit would mistake the row's own
    /// text for typing.
    /// </summary>
    private void Show(string text)
    {
        shownText = text;
        inputField?.SetTextWithoutNotify(text);
    }

    private void SetString()
    {
        if (inputField == null) return;
        Show(Read() as string ?? "");
        inputField.onEndEdit.AddListener(text =>
        {
            if (text == shownText) return;
            // The field already holds this text, so only the record of it needs updating.
            shownText = text;
            Write(text);
        });
    }

    private void SetEnum(Type enumType)
    {
        if (dropdown == null) return;
        // In the order of their numbers; for the easings position and number coincide.
        enumValues = Enum.GetValues(enumType).Cast<object>()
            .OrderBy(v => Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var names = new List<string>(enumValues.Length);
        foreach (var v in enumValues) names.Add(Enum.GetName(enumType, v) ?? v.ToString()!);
        dropdown.ClearOptions();
        dropdown.AddOptions(names);
        var current = Read();
        // The stored value must be of exactly this enum type. A plain number, a missing field or
        // an undefined value gives -1, which the next line shows as the first option while the
        // event keeps what it has.
        int at = current != null && current.GetType() == enumType ? Array.IndexOf(enumValues, current) : -1;
        dropdown.SetValueWithoutNotify(Math.Max(0, at));
        dropdown.onValueChanged.AddListener(position =>
        {
            if (enumValues != null && position >= 0 && position < enumValues.Length) Write(enumValues.GetValue(position)!);
        });
    }

    private void SetColour()
    {
        if (colorPreview == null || colorPreview.colorPicker == null) return;
        colorPreview.colorPicker.onValueChanged.AddListener(OnPickerChanged);
        if (ColorBTN != null) ColorBTN.onClick.AddListener(OpenColorTable);
        ShowColour(CurrentColour());
        CloseColorTable();
    }

    private Color CurrentColour() => Read() is Color c ? c : Color.white;

    private void ShowColour(Color c)
    {
        // ChangeColor makes the picker announce the colour, which reaches OnPickerChanged. The
        // flag stops that call from writing, and the finally block clears it even after an
        // exception, so later edits are not ignored.
        showing = true;
        try
        {
            colorPreview?.ChangeColor(c);
        }
        finally
        {
            showing = false;
        }
        ShowOnButton(c);
    }

    private void ShowOnButton(Color c)
    {
        // Opaque on the button whatever the event's alpha, so a fully transparent colour can still
        // be seen there.
        if (ColorBTN != null && ColorBTN.targetGraphic is Graphic g) g.color = new Color(c.r, c.g, c.b, 1f);
    }

    // The picker knows no alpha: an edit changes the colour and keeps the event's own alpha.
    private void OnPickerChanged(Color picked)
    {
        if (showing) return;
        var c = new Color(picked.r, picked.g, picked.b, CurrentColour().a);
        Write(c);
        ShowOnButton(c);
    }

    /// <summary>The colour button: opens the table on the event's colour as it is now.</summary>
    public void OpenColorTable()
    {
        if (ColorTable == null) return;
        ColorTable.gameObject.SetActive(true);
        // Set before Resize, which chooses the height from this flag.
        colorTableActive = true;
        ShowColour(CurrentColour());
        Resize();
    }

    public void CloseColorTable()
    {
        if (ColorTable != null) ColorTable.gameObject.SetActive(false);
        colorTableActive = false;
        Resize();
    }

    private void Resize()
    {
        var element = GetComponent<LayoutElement>();
        if (element == null || openHeight <= 0) return;
        // Must be read before the first assignment below. A colour row from PropertyPanelLayout
        // records 52 here and switches between 52 and 260; rows with openHeight 0 have already
        // returned.
        if (closedHeight < 0) closedHeight = element.preferredHeight;
        element.preferredHeight = colorTableActive ? openHeight : closedHeight;
    }

    protected override void Update()
    {
        // A press inside the table is left to the picker and the hexadecimal field; one anywhere
        // else folds the row back.
        if (colorTableActive && ColorTable != null && InputState.GetMouseButtonDown(0) &&
            !Editor.MouseInRectTransform(ColorTable))
            CloseColorTable();
    }
}
