using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Tweening;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>
/// The overlay popup canvas of play: finds its popups by object name, opens one at a time and wires the
/// caller's close action to the popup's "Close" button.
/// </summary>
public class OverlayCanvasPopup : Behaviour
{
    private static OverlayCanvasPopup? instance;

    [ResetOnHostStart]
    private static void ResetStatics() => instance = null;

    public static OverlayCanvasPopup? Instance() => LazyInstance.Get(ref instance);

    internal static OverlayCanvasPopup? Find() => LazyInstance.Quiet(ref instance);

    /// <summary>The popup open now, or none.</summary>
    public GameObject? current;

    public GameObject? GetPopup(string key)
    {
        var t = transform.Find(key);
        if (t == null) Debug.LogError($"OverlayCanvasPopup: there is no popup \"{key}\".");
        return t?.gameObject;
    }

    /// <summary>Opens a popup and hands its "Close" button the caller's close action.</summary>
    public GameObject? Open(string key, Action? onClose)
    {
        var popup = GetPopup(key);
        if (popup == null) return null;
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i).gameObject;
            if (child != popup) child.SetActive(false);
        }
        var close = popup.transform.Find("Contents/Close")?.GetComponent<Button>();
        if (close != null)
        {
            close.onClick.RemoveAllListeners();
            close.onClick.AddListener(() => Close(popup, onClose));
        }
        popup.SetActive(true);
        current = popup;
        Jukebox.PlayOneShot("drum");
        var t = popup.transform.Find("Contents") ?? popup.transform;   // the shade behind stays full screen
        t.localScale = new Vector3(0.5f, 0.5f, 1f);
        t.DOScale(0.75f, 0.2f).SetUpdate(true);
        return popup;
    }

    public void Close(GameObject popup, Action? then)
    {
        Jukebox.PlayOneShot("drum");
        popup.SetActive(false);
        if (current == popup) current = null;
        then?.Invoke();
    }

    /// <summary>The dead popup: the stage's restart runs when the player continues.</summary>
    public void SetDeadPopup(int deadCount, Action onRestart)
    {
        var popup = Open("DeadPopup", onRestart);
        popup?.GetComponent<DeadPopup>()?.SetPopup(deadCount);
    }

    /// <summary>The pause popup: the stage resumes when it closes.</summary>
    public void SetActivePausePopup(bool isTutorial, Action onClose)
    {
        var popup = Open("PausePopup", onClose);
        popup?.GetComponent<PausePopup>()?.Open(isTutorial);
    }
}
