using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>Holds an interface element over a point of the world (a speech bubble over its speaker).</summary>
internal sealed class WorldAnchor : Behaviour
{
    public Transform? target;
    public Vector3 offset;
    public BindCanvasForGameCamera? canvas;

    protected override void LateUpdate()
    {
        if (target == null || !target.IsAlive || canvas == null) return;
        ((RectTransform)transform).anchoredPosition = canvas.WorldToCanvasPos(target.position + offset);
    }
}
