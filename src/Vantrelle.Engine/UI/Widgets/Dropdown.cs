/*
 * Keeps a chosen index into a list of options and builds its popup from scratch each time it
 * opens. Show creates two objects under the root canvas: a transparent blocker whose click calls
 * Hide, and the list with one button per option. A row's click goes through the value property,
 * which clamps, refreshes the caption and notifies, and then calls Hide. Code that edits the
 * options list directly should call RefreshShownValue afterwards.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Engine.UI;

/// <summary>
/// A choice among text options: the caption shows the chosen one; a click opens a list under the widget (above it,
/// or shifted up, where the canvas ends first; one row per option, the chosen one marked), a click on a row chooses
/// it and closes the list, a click elsewhere closes it.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    public sealed class OptionData
    {
        public string text = "";
        public Sprite? image;
        public OptionData() { }
        public OptionData(string text) => this.text = text;
        public OptionData(string text, Sprite? image) { this.text = text; this.image = image; }
    }

    public Text? captionText;
    public Image? captionImage;
    public List<OptionData> options { get; set; } = new();
    public float itemHeight = 40f;
    public Color listColor = new(0.15f, 0.15f, 0.18f, 0.96f);
    public Color itemTextColor = Color.white;
    public Color selectedItemColor = new(0.3f, 0.45f, 0.8f, 1f);
    [NonSerialized] public readonly EngineEvent<int> onValueChanged = new();

    int _value;
    /// <summary>
    /// The list and its blocker exist only while open; Show sets both and Hide clears both.
    /// </summary>
    [NonSerialized] GameObject? list;
    [NonSerialized] GameObject? blocker;

    public int value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    void Set(int v, bool notify)
    {
        // Out-of-range indices go to the nearest option: 5 with three options becomes 2. With no
        // options the index is 0.
        int clamped = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        bool changed = clamped != _value;
        _value = clamped;
        // Refreshed before the event, so listeners already see the new caption, and also when the
        // index is unchanged, since the option's text may differ.
        RefreshShownValue();
        if (changed && notify) onValueChanged.Invoke(_value);
    }

    public bool IsExpanded => list != null && list.IsAlive;

    public void AddOptions(List<string> texts)
    {
        foreach (var t in texts) options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void AddOptions(List<OptionData> data)
    {
        options.AddRange(data);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        // Resets the index without raising onValueChanged.
        _value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        // The index can lie past the end after options were removed directly; the caption is then
        // blank.
        var o = options.Count > 0 && _value < options.Count ? options[_value] : null;
        if (captionText != null && captionText.IsAlive) captionText.text = o?.text ?? "";
        if (captionImage != null && captionImage.IsAlive)
        {
            captionImage.sprite = o?.image;
            captionImage.enabled = o?.image != null;
        }
    }

    protected override void Start() => RefreshShownValue();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive() || !IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    /// <summary>Opens the list of options below the widget, on top of the rest of its canvas.</summary>
    public void Show()
    {
        if (IsExpanded || !IsActive() || !IsInteractable()) return;
        var canvas = GetComponentInParent<Canvas>()?.rootCanvas;
        if (canvas == null) return;
        var root = canvas.rectTransform;

        // A full-canvas blocker catches the click that closes the list.
        blocker = NewChild("Blocker", root);
        var brt = (RectTransform)blocker.transform;
        brt.anchorMin = Vector2.Zero;
        brt.anchorMax = Vector2.One;
        brt.sizeDelta = Vector2.Zero;
        var bimg = blocker.AddComponent<Image>();
        bimg.color = Color.clear;
        var bbtn = blocker.AddComponent<Button>();
        bbtn.transition = Transition.None;
        bbtn.onClick.AddListener(Hide);

        list = NewChild("Dropdown List", root);
        var lrt = (RectTransform)list.transform;
        var corners = new Vector3[4];
        rectTransform.GetWorldCorners(corners);
        // Brings the corners into the root's local space, the same space as root.rect, so they can
        // be compared with the canvas bounds.
        var bottomLeft = root.InverseTransformPoint(corners[0]);
        var bottomRight = root.InverseTransformPoint(corners[3]);
        float width = bottomRight.X - bottomLeft.X;
        float height = itemHeight * options.Count;
        // Below the widget; where that runs off the canvas, above it; where neither fits, as low as the canvas
        // lets the whole list show.
        float top = bottomLeft.Y;
        var bounds = root.rect;
        // With bounds -300 to 300, a widget from -200 to -160 and 5 rows of 40, the bottom would
        // be -400, so the top becomes -160 + 200 = 40. With 12 rows, above would be 320, so the
        // top becomes -300 + 480 = 180. A list taller than the canvas starts at the canvas top and
        // runs off below.
        if (top - height < bounds.yMin)
        {
            float above = root.InverseTransformPoint(corners[1]).Y + height;
            top = above <= bounds.yMax ? above : MathF.Min(bounds.yMax, bounds.yMin + height);
        }
        // Centre anchors make anchoredPosition count from the middle of the root, which matches
        // its local coordinates while the root's pivot is central. The pivot set next makes that
        // position the list's top-left corner.
        lrt.anchorMin = lrt.anchorMax = new Vector2(0.5f, 0.5f);
        lrt.pivot = new Vector2(0, 1);
        lrt.sizeDelta = new Vector2(width, height);
        lrt.anchoredPosition = new Vector2(bottomLeft.X, top);
        list.AddComponent<Image>().color = listColor;

        for (int i = 0; i < options.Count; i++)
        {
            // Each row needs its own copy: the loop variable is shared by the lambdas, so every
            // row would otherwise choose options.Count.
            int index = i;
            var item = NewChild("Item " + i + ": " + options[i].text, lrt);
            var irt = (RectTransform)item.transform;
            irt.anchorMin = new Vector2(0, 1);
            irt.anchorMax = new Vector2(1, 1);
            irt.pivot = new Vector2(0.5f, 1);
            irt.sizeDelta = new Vector2(0, itemHeight);
            // Rows hang down from the list's top edge: at a height of 40, row 2 sits at -80.
            irt.anchoredPosition = new Vector2(0, -itemHeight * i);
            var bg = item.AddComponent<Image>();
            bg.color = i == _value ? selectedItemColor : Color.clear;
            var btn = item.AddComponent<Button>();
            // Listeners of onValueChanged run while the list is still open; choosing the current
            // option only closes it.
            btn.onClick.AddListener(() => { value = index; Hide(); });

            var label = NewChild("Item Label", irt);
            var trt = (RectTransform)label.transform;
            trt.anchorMin = Vector2.Zero;
            trt.anchorMax = Vector2.One;
            // Stretched to the row but 20 narrower, which leaves 10 on each side with the default
            // central pivot.
            trt.sizeDelta = new Vector2(-20, 0);
            var txt = label.AddComponent<Text>();
            // Keeps the label from taking the pointer, so the click reaches the row's button.
            txt.raycastTarget = false;
            txt.text = options[i].text;
            txt.color = itemTextColor;
            txt.alignment = TextAlignment.MiddleLeft;
            txt.enableWordWrapping = false;
            if (captionText != null)
            {
                txt.font = captionText.font;
                txt.fontSize = captionText.fontSize;
            }
            else txt.fontSize = itemHeight * 0.6f;
        }
        Canvas.ForceUpdateCanvases();
    }

    public void Hide()
    {
        if (list != null && list.IsAlive) Destroy(list);
        if (blocker != null && blocker.IsAlive) Destroy(blocker);
        // Clearing the fields makes IsExpanded false at once, whenever Destroy takes effect.
        list = null;
        blocker = null;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // The list and blocker hang under the root canvas, not under this widget, so disabling it
        // would otherwise leave them on screen.
        Hide();
    }

    static GameObject NewChild(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        go.transform.SetParent(parent, false);
        // Takes the parent's layer, so popup objects share the layer of the canvas they are added
        // to.
        go.layer = parent.gameObject.layer;
        return go;
    }
}
