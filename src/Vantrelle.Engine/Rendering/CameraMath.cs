using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Rendering;

/// <summary>
/// Orthographic view maths. The view is 2 x size high and aspect times that wide, centred on the
/// camera; viewport coordinates run 0..1 from the bottom-left; screen coordinates are pixels from
/// the bottom-left of the target; z is the distance in front of the camera.
/// </summary>
public static class CameraMath
{
    public static Vector3 WorldToViewport(Vector3 world, Vector3 camera, float size, float aspect)
        => new((world.X - camera.X) / (2f * size * aspect) + 0.5f, (world.Y - camera.Y) / (2f * size) + 0.5f, world.Z - camera.Z);

    public static Vector3 ViewportToWorld(Vector3 viewport, Vector3 camera, float size, float aspect)
        => new(camera.X + (viewport.X - 0.5f) * 2f * size * aspect, camera.Y + (viewport.Y - 0.5f) * 2f * size, camera.Z + viewport.Z);

    /// <summary>Viewport to target pixels through the camera's normalised rectangle on the target.</summary>
    public static Vector3 ViewportToScreen(Vector3 viewport, Rect rect, float targetWidth, float targetHeight)
        => new((rect.x + viewport.X * rect.width) * targetWidth, (rect.y + viewport.Y * rect.height) * targetHeight, viewport.Z);

    public static Vector3 ScreenToViewport(Vector3 screen, Rect rect, float targetWidth, float targetHeight)
        => new((screen.X / targetWidth - rect.x) / rect.width, (screen.Y / targetHeight - rect.y) / rect.height, screen.Z);
}
