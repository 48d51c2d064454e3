using System.Numerics;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Engine.Physics2D;

/// <summary>A 3D ray: a start point and a unit direction.</summary>
public readonly struct Ray
{
    public readonly Vector3 origin;
    public readonly Vector3 direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = direction == Vector3.Zero ? Vector3.UnitZ : Vector3.Normalize(direction);
    }

    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

public static class CameraRays
{
    /// <summary>
    /// The ray from an orthographic camera through a screen point (pixels, origin bottom-left): it starts on the
    /// camera's plane at that point and looks along +z into the scene.
    /// </summary>
    public static Ray ScreenPointToRay(this Camera camera, Vector3 screenPoint)
    {
        var world = camera.ScreenToWorldPoint(new Vector3(screenPoint.X, screenPoint.Y, 0));
        return new Ray(new Vector3(world.X, world.Y, camera.transform.position.Z), Vector3.UnitZ);
    }
}
