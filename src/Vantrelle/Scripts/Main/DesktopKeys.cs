using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>
/// The keyboard's way to what a desktop player would otherwise click: Escape closes an open drop-down list, else
/// presses the close button of the topmost open popup (the pause popup's resume, the stage list's close), or, with no popup open, the stage's
/// pause button; F11 and Alt+Enter switch full screen. A key presses a button exactly as a click on it does, so a
/// button that is hidden, not interactable or not yet taking touches ignores it too.
/// </summary>
public class DesktopKeys : Behaviour
{
    /// <summary>Popups whose "Close" is no way back (the dead popup's is "watch an ad to continue").</summary>
    private static readonly string[] NotClosedByEscape = { "DeadPopup" };

    protected override void Update()
    {
        bool alt = Input.GetKey(KeyCode.LeftAlt) || Input.GetKey(KeyCode.RightAlt);
        if (Input.GetKeyDown(KeyCode.F11) || (alt && (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))))
            Screen.fullScreen = !Screen.fullScreen;
        if (Input.GetKeyDown(KeyCode.Escape)) Back();
    }

    private static void Back()
    {
        // An open drop-down list sits over its popup: it closes first, as a click beside it would close it.
        if (FindObjectsOfType<Dropdown>().FirstOrDefault(d => d.IsExpanded) is { } list)
        {
            list.Hide();
            return;
        }
        var top = FindObjectsOfType<PopupCanvas>()
            .Where(c => c.isOpen())
            .OrderByDescending(c => c.GetComponent<Canvas>()?.SortingOrder ?? 0)
            .FirstOrDefault();
        if (top != null)
        {
            // An open popup holds the keys: what lies under it is not pressed.
            var popup = top.activePopup;
            if (popup == null || !popup.activeInHierarchy || NotClosedByEscape.Contains(popup.name)) return;
            if (popup.transform.Find("Contents/Close")?.GetComponent<Button>() is { } close && Touchable(close)) Click(close);
            return;
        }
        if (quorrin.instance?.pauseButton is { } pause && Touchable(pause)) Click(pause);
    }

    /// <summary>True when a tap could reach the button: no enabled group above it lets touches through.</summary>
    private static bool Touchable(Button button)
    {
        for (var t = button.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<CanvasGroup>() is { enabled: true, blocksRaycasts: false }) return false;
        return true;
    }

    private static void Click(Button button) =>
        ExecuteEvents.Execute<IPointerClickHandler>(button.gameObject,
            h => h.OnPointerClick(new PointerEventData { button = PointerEventData.InputButton.Left }));
}
