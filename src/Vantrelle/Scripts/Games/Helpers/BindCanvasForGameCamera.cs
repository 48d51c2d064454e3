using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>Draws its canvas through the game camera, and converts world points to that canvas.</summary>
public class BindCanvasForGameCamera : Behaviour
{
    public float planeDistance;
    public Canvas? canvas;
    public RectTransform? rectTransform;

    protected override void Awake()
    {
        canvas ??= GetComponent<Canvas>();
        rectTransform ??= transform as RectTransform;
        if (canvas == null || GameCamera.Instance()?.camera is not { } camera) return;
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = camera;
        canvas.planeDistance = planeDistance;
    }

    /// <summary>The canvas point (centred) over the world point (pos.x, pos.y, 0).</summary>
    public Vector2 WorldToCanvasPos(Vector3 pos)
    {
        var camera = canvas?.worldCamera ?? GameCamera.Instance()?.camera;
        if (camera == null || rectTransform == null) return Vector2.Zero;
        var v = camera.WorldToViewportPoint(new Vector3(pos.X, pos.Y, 0));
        var size = rectTransform.rect;
        return new Vector2(v.X * size.width - size.width / 2, v.Y * size.height - size.height / 2);
    }
}
