using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle;

/// <summary>A backdrop layer that moves by a share of the camera's movement and wraps every texture width.</summary>
public class Parallax : Behaviour
{
    public Vector2 parallaxEffectMultiplier;
    public Transform? camTransform;
    public Vector3 lastCamPos;
    public float textureUnitSizeX;
    public Camera? cam;
    public bool sprite = true;

    protected override void Awake() => cam ??= Camera.main;

    protected override void Start()
    {
        camTransform = cam?.transform;
        if (camTransform != null) lastCamPos = camTransform.position;
    }

    protected override void LateUpdate()
    {
        if (camTransform == null || !camTransform.IsAlive) return;
        var c = camTransform.position;
        var delta = c - lastCamPos;
        transform.position += new Vector3(delta.X * parallaxEffectMultiplier.X, delta.Y * parallaxEffectMultiplier.Y, 0);
        lastCamPos = c;
        // A layer without a width does not wrap.
        if (textureUnitSizeX <= 0f) return;
        var p = transform.position;
        if (MathF.Abs(c.X - p.X) >= textureUnitSizeX)
            transform.position = new Vector3(c.X + (c.X - p.X) % textureUnitSizeX, p.Y, 0);
    }
}
