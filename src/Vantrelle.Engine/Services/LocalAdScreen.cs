/*
 * Builds a full-screen placeholder ad from UI objects and runs its countdown. Open creates the
 * hierarchy, gives the two callbacks to the component and publishes it as Current. Update then
 * lowers the remaining time frame by frame and, on reaching zero, reveals the close button and
 * runs the countdown callback. Close, wired to that button, takes the screen down and runs the
 * closed callback. Each callback is cleared before it is called, so it runs at most once.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.UI;

namespace Vantrelle.Engine.Services;

/// <summary>
/// The local ads network's full-screen placeholder: "Advertisement", a countdown in real seconds, then a close
/// button. It sits above every other canvas and takes every press while it is up.
/// </summary>
public sealed class LocalAdScreen : Behaviour
{
    public const int SortingOrder = 5000;

    public Text? countdownText;
    public Button? closeButton;
    public float remaining;
    /// <summary>
    /// Null when the ad earns nothing, and again once the countdown has ended or the screen has
    /// been closed.
    /// </summary>
    private Action? onCountdownEnd;
    private Action? onClosed;

    /// <summary>The screen up now, if any.</summary>
    public static LocalAdScreen? Current { get; private set; }

    [ResetOnHostStart]
    private static void ResetStatics() => Current = null;

    public static LocalAdScreen Open(float seconds, Action? onCountdownEnd, Action? onClosed)
    {
        var root = new GameObject("LocalAdScreen");
        var rect = root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = SortingOrder;
        root.AddComponent<CanvasScaler>();
        _ = rect;

        var backdrop = Child("Backdrop", root.transform, Vector2.Zero, Vector2.Zero, stretch: true).AddComponent<Image>();
        backdrop.color = new Color(0.05f, 0.05f, 0.08f, 1f);
        var panel = Child("Panel", root.transform, Vector2.Zero, new Vector2(1100, 620)).AddComponent<Image>();
        panel.color = new Color(0.92f, 0.92f, 0.95f, 1f);
        Label("Title", panel.transform, new Vector2(0, 180), new Vector2(1000, 120), 84, "Advertisement", Color.black);
        var countdown = Label("Countdown", panel.transform, new Vector2(0, 0), new Vector2(1000, 120), 64, "", new Color(0.3f, 0.3f, 0.35f, 1f));
        var closeImage = Child("Close", panel.transform, new Vector2(0, -190), new Vector2(360, 110)).AddComponent<Image>();
        closeImage.color = new Color(0.2f, 0.2f, 0.25f, 1f);
        var close = closeImage.gameObject.AddComponent<Button>();
        Label("Text", closeImage.transform, Vector2.Zero, new Vector2(360, 110), 48, "Close", Color.white);
        // Hidden until the countdown ends, so the player can't use the button to cut the ad short.
        closeImage.gameObject.SetActive(false);

        var screen = root.AddComponent<LocalAdScreen>();
        screen.countdownText = countdown;
        screen.closeButton = close;
        screen.remaining = seconds;
        screen.onCountdownEnd = onCountdownEnd;
        screen.onClosed = onClosed;
        close.onClick.AddListener(screen.Close);
        screen.ShowCount();
        Current = screen;
        ServiceEnvironment.Log("Local ads: showing the placeholder advertisement");
        return screen;
    }

    protected override void Update()
    {
        // Zero marks a finished countdown, so the reveal and the reward below happen on a single
        // frame.
        if (remaining <= 0f) return;
        // Unscaled time keeps the countdown running while the game's time scale is slowed or
        // stopped.
        remaining -= Time.unscaledDeltaTime;
        if (remaining > 0f)
        {
            ShowCount();
            return;
        }
        remaining = 0f;
        if (countdownText != null) countdownText.text = "";
        closeButton?.gameObject.SetActive(true);
        var reward = onCountdownEnd;
        onCountdownEnd = null;
        reward?.Invoke();
    }

    private void ShowCount()
    {
        // Rounds up, so 4.2 seconds left shows "5" and "1" stays up until the time is out.
        if (countdownText != null) countdownText.text = Math.Ceiling(remaining).ToString("0", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Shuts the screen: before the countdown ends no reward is earned.</summary>
    public void Close()
    {
        onCountdownEnd = null;
        // Clears Current only while it still names this screen, so closing an older screen leaves
        // a newer one published.
        if (Current == this) Current = null;
        Destroy(gameObject);
        // Runs last, when Current is already free, so the handler may open another screen; a
        // second Close finds null here and raises nothing.
        var closed = onClosed;
        onClosed = null;
        closed?.Invoke();
    }

    /// <summary>
    /// With stretch the anchors span the whole parent and a zero sizeDelta leaves no margin, so the
    /// size argument is ignored.
    /// </summary>
    private static GameObject Child(string name, Transform parent, Vector2 position, Vector2 size, bool stretch = false)
    {
        var go = new GameObject(name);
        var rect = go.AddComponent<RectTransform>();
        go.transform.SetParent(parent, false);
        if (stretch)
        {
            rect.anchorMin = Vector2.Zero;
            rect.anchorMax = Vector2.One;
            rect.sizeDelta = Vector2.Zero;
        }
        else rect.sizeDelta = size;
        rect.anchoredPosition = position;
        return go;
    }

    private static Text Label(string name, Transform parent, Vector2 position, Vector2 size, float fontSize, string text, Color color)
    {
        var label = Child(name, parent, position, size).AddComponent<Text>();
        label.fontSize = fontSize;
        label.alignment = TextAlignment.MiddleCenter;
        label.color = color;
        label.text = text;
        return label;
    }
}
