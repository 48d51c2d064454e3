using System.Numerics;

namespace Vantrelle.Engine.UI;

/// <summary>
/// Screen-space canvases are laid out in screen pixels: a canvas's world space is the view's pixel space with the
/// origin at the bottom left (the same space as the pointer), whether it draws over everything or for a camera.
/// </summary>
internal static class CanvasSpace
{
    public static Vector2 ScreenToWorld(RectTransform rt, Vector2 screen) => screen;
}
