/*
 * Places its object each frame at the pointer's world position less the offset, with z forced to
 * 0; a camera assigned before Awake wins over the main one.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;
using InputState = Vantrelle.Engine.Input.Input;

namespace Vantrelle;

/// <summary>Keeps its object under the pointer in the world.</summary>
public class FollowMouse : Behaviour
{
    public Vector2 offset;
    public Camera? cam;

    protected override void Awake() => cam ??= Camera.main;

    protected override void Update()
    {
        if (cam == null) return;
        var w = cam.ScreenToWorldPoint(InputState.mousePosition);
        transform.position = new Vector3(w.X - offset.X, w.Y - offset.Y, 0);
    }
}
