using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>Undoes its parent's scale (or another object's), so the object keeps its own size.</summary>
public class ForceScaleIdentity : Behaviour
{
    public GameObject? parent;

    protected override void Update()
    {
        var p = parent != null ? parent.transform : transform.parent;
        if (p == null) return;
        var s = p.localScale;
        // A zero scale has no inverse: that axis keeps its value.
        var own = transform.localScale;
        transform.localScale = new Vector3(s.X != 0 ? 1f / s.X : own.X, s.Y != 0 ? 1f / s.Y : own.Y, 0f);
    }
}
