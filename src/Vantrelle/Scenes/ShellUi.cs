/*
 * Builds the shell's interface objects in code. Child makes a named object with a rect under a
 * parent; Image and Label put their component on such a child, and Button lays a label over an
 * accent-coloured image. Callers get the new component back and set anything further on it
 * themselves. Nothing is kept between calls, and the two shared colours are fixed.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>Small builders for the shell's canvases, panels, labels and buttons.</summary>
internal static class ShellUi
{
    public static readonly Color Panel = new(0.12f, 0.11f, 0.2f, 0.94f);
    public static readonly Color Accent = new(0.78f, 0.22f, 0.62f, 1f);

    /// <summary>A canvas group all on (shown, interactable, taking presses) or all off.</summary>
    public static void Show(CanvasGroup? group, bool shown)
    {
        // A missing group is ignored, so a caller may pass a field that has not been filled.
        if (group == null) return;
        group.alpha = shown ? 1f : 0f;
        group.interactable = shown;
        group.blocksRaycasts = shown;
    }

    /// <summary>
    /// With a null parent the canvas stays a root object. The group is handed out so that the
    /// caller can keep it and switch the whole canvas with Show.
    /// </summary>
    public static GameObject Canvas(string name, int sortingOrder, Transform? parent, out CanvasGroup group)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>();
        group = go.AddComponent<CanvasGroup>();
        return go;
    }

    /// <summary>
    /// Reuses the transform if it already is a RectTransform and adds one otherwise, so it works on
    /// either kind of object.
    /// </summary>
    public static RectTransform Rect(GameObject go) =>
        go.transform as RectTransform ?? go.AddComponent<RectTransform>();

    /// <summary>A child rect at an anchored position and size; stretch fills the parent.</summary>
    public static GameObject Child(string name, Transform parent, Vector2 position, Vector2 size, bool stretch = false)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rect = Rect(go);
        if (stretch)
        {
            // Anchors at the parent's two opposite corners with a zero size delta tie the rect to
            // the parent's edges; position and size are ignored in this branch.
            rect.anchorMin = Vector2.Zero;
            rect.anchorMax = Vector2.One;
            rect.sizeDelta = Vector2.Zero;
            rect.anchoredPosition = Vector2.Zero;
        }
        else
        {
            rect.sizeDelta = size;
            rect.anchoredPosition = position;
        }
        return go;
    }

    public static Image Image(string name, Transform parent, Vector2 position, Vector2 size, Color color, bool stretch = false)
    {
        var go = Child(name, parent, position, size, stretch);
        var image = go.AddComponent<Image>();
        image.color = color;
        return image;
    }

    /// <summary>A label; with a key its text comes from the language tables.</summary>
    public static Text Label(string name, Transform parent, Vector2 position, Vector2 size, float fontSize, int? key = null, string text = "")
    {
        var go = Child(name, parent, position, size);
        var label = go.AddComponent<Text>();
        label.fontSize = fontSize;
        label.alignment = TextAlignment.MiddleCenter;
        label.color = Color.white;
        label.text = text;
        if (key is int k)
        {
            // The key is set before the label is enabled, so its first look-up already names it.
            bool active = go.activeSelf;
            go.SetActive(false);
            // The invariant culture keeps the identifier's form the same under every system
            // language.
            go.AddComponent<LangText>().Identifier = k.ToString(System.Globalization.CultureInfo.InvariantCulture);
            go.SetActive(active);
        }
        return label;
    }

    public static Button Button(string name, Transform parent, Vector2 position, Vector2 size, int key, Action? onClick = null)
    {
        var image = Image(name, parent, position, size, Accent);
        var button = image.gameObject.AddComponent<Button>();
        // The label covers the whole button and its font is 45% of the height, so a button 110
        // high gets a size of 49.5.
        Label("Text", image.transform, Vector2.Zero, size, size.Y * 0.45f, key);
        if (onClick != null) button.onClick.AddListener(onClick);
        return button;
    }
}
