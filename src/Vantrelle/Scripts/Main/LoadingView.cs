using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>Showing and hiding a loading view (the loading canvas's and the bundle downloader's).</summary>
internal static class LoadingView
{
    public static void Show(CanvasGroup? group, Camera? camera, bool shown)
    {
        if (group != null)
        {
            group.alpha = shown ? 1f : 0f;
            // The hidden view lies over every other canvas: it must not keep catching the pointer.
            group.blocksRaycasts = shown;
        }
        camera?.gameObject.SetActive(shown);
    }

    public static void SetLabel(Text? label, string text)
    {
        if (label != null) label.text = text;
    }
}
