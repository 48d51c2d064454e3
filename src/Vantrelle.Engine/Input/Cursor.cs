using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Engine.Input;

/// <summary>
/// The pointer's look: shown or hidden, locked (hidden and held in the window, for mouse-look) or free, and an
/// optional picture drawn at the pointer with its hot spot (pixels from the picture's top-left) on the pointer.
/// </summary>
public static class Cursor
{
    public static bool visible { get; set; } = true;
    public static CursorLockMode lockState { get; set; } = CursorLockMode.None;
    public static Texture2D? texture { get; private set; }
    public static Vector2 hotspot { get; private set; }

    static CursorOverlay? overlay;

    [ResetOnHostStart]
    static void ResetForHost()
    {
        visible = true;
        lockState = CursorLockMode.None;
        texture = null;
        hotspot = Vector2.Zero;
        overlay = null;
    }

    /// <summary>Sets the pointer picture (none for the system pointer).</summary>
    public static void SetCursor(Texture2D? picture, Vector2 hotSpot, CursorMode mode = CursorMode.Auto)
    {
        texture = picture;
        hotspot = hotSpot;
        if (picture != null && overlay == null)
        {
            overlay = new CursorOverlay();
            RenderSystem.AddOverlay(overlay);
        }
    }

    /// <summary>True when the system pointer should be hidden (hidden, locked, or replaced by a picture).</summary>
    public static bool hidesSystemCursor => !visible || lockState == CursorLockMode.Locked || texture != null;

    /// <summary>Draws the pointer picture on top of everything.</summary>
    sealed class CursorOverlay : IOverlayLayer
    {
        public int SortingOrder => int.MaxValue;

        public void Draw(RenderQueue queue, Vector2 screenSize)
        {
            var tex = texture;
            if (tex == null || !visible || lockState == CursorLockMode.Locked || !Input.mousePresent) return;
            var p = Input.mousePosition;
            float x = p.X - hotspot.X, top = p.Y + hotspot.Y;
            queue.DrawRect(tex, new Rect(x, top - tex.height, tex.width, tex.height), new Rect(0, 0, 1, 1), Color.white, tex);
        }
    }
}
