using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>Keeps the avatar on the walkable ground of its scene (the town's edges, a room's floor).</summary>
internal sealed class StayInside : Behaviour
{
    public Rect area;

    protected override void LateUpdate()
    {
        var p = transform.position;
        float x = Math.Clamp(p.X, area.xMin, area.xMax), y = Math.Clamp(p.Y, area.yMin, area.yMax);
        if (x != p.X || y != p.Y) transform.position = new Vector3(x, y, p.Z);
    }
}
