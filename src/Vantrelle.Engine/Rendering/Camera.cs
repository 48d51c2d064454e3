using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Rendering;

/// <summary>
/// An orthographic camera: shows 2 x orthographicSize world units from bottom to top, centred on its
/// position. Screen points are pixels of its target (the screen, or targetTexture) from the bottom-left.
/// Cameras draw in order of depth (lowest first).
/// </summary>
public sealed class Camera : Behaviour
{
    internal static readonly List<Camera> enabledCameras = new();

    public float orthographicSize { get; set; } = 5f;
    public bool orthographic { get; set; } = true;
    public Color backgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f, 1f);
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.SolidColor;
    public float depth { get; set; }
    public RenderTexture? targetTexture { get; set; }
    /// <summary>Part of the target drawn into, normalised (0, 0, 1, 1 is all of it).</summary>
    public Rect rect { get; set; } = new(0, 0, 1, 1);
    /// <summary>Bit mask of object layers this camera draws.</summary>
    public int cullingMask { get; set; } = -1;
    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;

    /// <summary>The enabled camera tagged "MainCamera" (lowest depth first); null when there is none.</summary>
    public static Camera? main
    {
        get
        {
            Camera? best = null;
            foreach (var c in enabledCameras)
                if (c.isActiveAndEnabled && c.CompareTag("MainCamera") && (best == null || c.depth < best.depth)) best = c;
            return best;
        }
    }

    public static Camera[] allCameras => enabledCameras.Where(c => c.isActiveAndEnabled).ToArray();
    public static int allCamerasCount => enabledCameras.Count(c => c.isActiveAndEnabled);

    float targetWidth => targetTexture?.width ?? Screen.width;
    float targetHeight => targetTexture?.height ?? Screen.height;

    public int pixelWidth => Math.Max(1, (int)MathF.Round(rect.width * targetWidth));
    public int pixelHeight => Math.Max(1, (int)MathF.Round(rect.height * targetHeight));
    public float aspect => (float)pixelWidth / pixelHeight;
    public Rect pixelRect => new(rect.x * targetWidth, rect.y * targetHeight, pixelWidth, pixelHeight);

    public Vector3 WorldToViewportPoint(Vector3 world) => CameraMath.WorldToViewport(world, transform.position, orthographicSize, aspect);
    public Vector3 ViewportToWorldPoint(Vector3 viewport) => CameraMath.ViewportToWorld(viewport, transform.position, orthographicSize, aspect);
    public Vector3 ViewportToScreenPoint(Vector3 viewport) => CameraMath.ViewportToScreen(viewport, rect, targetWidth, targetHeight);
    public Vector3 ScreenToViewportPoint(Vector3 screen) => CameraMath.ScreenToViewport(screen, rect, targetWidth, targetHeight);
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>World to target pixels for this frame's drawing.</summary>
    internal ViewTransform View()
    {
        var p = transform.position;
        var px = pixelRect;
        return new ViewTransform(new Vector2(p.X, p.Y), px.height / (2f * orthographicSize), px.center);
    }

    protected override void OnEnable()
    {
        if (!enabledCameras.Contains(this)) enabledCameras.Add(this);
    }

    protected override void OnDisable() => enabledCameras.Remove(this);
    protected override void OnDestroy() => enabledCameras.Remove(this);

    [ResetOnHostStart]
    static void Reset() => enabledCameras.Clear();
}
