using System.Numerics;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Engine.Physics2D;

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
