using System.Numerics;

namespace Vantrelle.Engine.Rendering;

/// <summary>World (x, y) to target pixels for one camera: pixel = (world - camera) * scale + centre.</summary>
public readonly struct ViewTransform
{
    public readonly Vector2 camera;
    public readonly float scale;
    public readonly Vector2 center;

    public ViewTransform(Vector2 camera, float scale, Vector2 center)
    {
        this.camera = camera;
        this.scale = scale;
        this.center = center;
    }

    public Vector2 Map(Vector3 world) => new((world.X - camera.X) * scale + center.X, (world.Y - camera.Y) * scale + center.Y);
    public Vector2 Map(Vector2 world) => new((world.X - camera.X) * scale + center.X, (world.Y - camera.Y) * scale + center.Y);

    /// <summary>Object space to pixels through an object's world matrix.</summary>
    public Vector2 Map(in Matrix4x4 localToWorld, Vector2 local)
        => Map(new Vector2(local.X * localToWorld.M11 + local.Y * localToWorld.M21 + localToWorld.M41,
                           local.X * localToWorld.M12 + local.Y * localToWorld.M22 + localToWorld.M42));
}
