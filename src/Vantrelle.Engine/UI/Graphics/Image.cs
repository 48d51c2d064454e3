/*
 * Turns a sprite, or a plain colour when there is none, into triangles by passing its rect,
 * texture coordinates and fill settings to ImageGeometry. The settings are read at each
 * BuildGeometry call, so a changed field shows at the next one. The layout is told the sprite's
 * size as the preferred size.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Engine.UI;

/// <summary>A sprite (or plain colour) stretched over its rect, optionally cut by a fill amount.</summary>
public class Image : Graphic, ILayoutElement
{
    public enum Type { Simple, Sliced, Tiled, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

    public Sprite? sprite;
    public Material? material;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    float _fillAmount = 1f;
    /// <summary>
    /// The side a value stands for depends on fillMethod: 1 is the right edge for Horizontal, the
    /// top edge for Vertical, and the radial methods use the low two bits.
    /// </summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool preserveAspect;

    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Triangles in local space for the current settings.</summary>
    internal void BuildGeometry(List<UIVertex> tris, Color color)
    {
        var r = rectTransform.rect;
        if (preserveAspect && sprite != null && sprite.rect.width > 0 && sprite.rect.height > 0) r = Fit(r, sprite.rect.width / sprite.rect.height);
        var uv = sprite?.uvRect ?? new Rect(0, 0, 1, 1);
        ImageGeometry.Build(tris, r, uv, color, type, fillMethod, _fillAmount, fillOrigin, fillClockwise);
    }

    /// <summary>
    /// Shrinks one side about the same centre: a 200x100 rect with aspect 1 becomes 100x100, its
    /// left edge moved in by 50.
    /// </summary>
    static Rect Fit(Rect r, float aspect)
    {
        float w = r.width, h = r.height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        return new Rect(r.center.X - w / 2, r.center.Y - h / 2, w, h);
    }

    public override void SetNativeSize()
    {
        if (sprite == null) return;
        rectTransform.sizeDelta = new Vector2(sprite.rect.width, sprite.rect.height);
    }

    public float minWidth => 0;
    public float minHeight => 0;
    public float preferredWidth => sprite?.rect.width ?? 0;
    public float preferredHeight => sprite?.rect.height ?? 0;
    public float flexibleWidth => -1;
    public float flexibleHeight => -1;
    public int layoutPriority => 0;
}
