/*
 * Turns a sprite, its colour and two flip flags into draw calls. Draw maps the sprite's box around
 * the pivot through the object's matrix and the view, then queues either a trimmed cover or one
 * plain quad. The two paths mirror differently, so a change to flipping has to be made in both.
 */
using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Rendering;

public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite { get; set; }
    public Color color { get; set; } = Color.white;
    public bool flipX { get; set; }
    public bool flipY { get; set; }

    /// <summary>World-space bounds (min corner and size) of the drawn sprite, ignoring rotation.</summary>
    public Rect bounds
    {
        get
        {
            if (sprite == null) return new Rect(transform.position.X, transform.position.Y, 0, 0);
            var m = transform.localToWorldMatrix;
            // Two opposite corners are enough without rotation; Min and Abs keep the size positive
            // when a negative scale swaps them.
            var b = sprite.localBounds;
            var a = Vector2.Transform(new Vector2(b.xMin, b.yMin), m);
            var c = Vector2.Transform(new Vector2(b.xMax, b.yMax), m);
            return new Rect(MathF.Min(a.X, c.X), MathF.Min(a.Y, c.Y), MathF.Abs(c.X - a.X), MathF.Abs(c.Y - a.Y));
        }
    }

    internal override void Draw(RenderQueue queue, in ViewTransform view)
    {
        var s = sprite;
        if (s == null || color.a <= 0f) return;
        var m = transform.localToWorldMatrix;
        var b = s.localBounds;
        float x0 = b.xMin, x1 = b.xMax, y0 = b.yMin, y1 = b.yMax;
        // Mirrors about the pivot: a box from -1 to 3 becomes -3 to 1. The ends swap so that x0
        // stays the smaller, and uv below runs backwards through a negative width.
        if (flipX) (x0, x1) = (-x1, -x0);
        if (flipY) (y0, y1) = (-y1, -y0);
        var uv = s.uvRect;
        if (flipX) uv = new Rect(uv.x + uv.width, uv.y, -uv.width, uv.height);
        if (flipY) uv = new Rect(uv.x, uv.y + uv.height, uv.width, -uv.height);
        var tint = sharedMaterial != null && sharedMaterial.HasProperty("_Color") ? ColorMath.Multiply(color, sharedMaterial.color) : color;
        var material = sharedMaterial;
        // Cover gives null when trimming is off or not worthwhile; that case and distortion
        // materials take the full quad below.
        if (s.Cover() is { } cover && (material == null || !material.isScreenDistortion))
        {
            // The cover's parts are fractions of the picture as stored: its corners are mirrored, not its texture.
            float fx = flipX ? -1f : 1f, fy = flipY ? -1f : 1f;
            queue.DrawCover(s.texture, view.Map(m, new Vector2(fx * b.xMin, fy * b.yMin)), view.Map(m, new Vector2(fx * b.xMax, fy * b.yMin)),
                view.Map(m, new Vector2(fx * b.xMin, fy * b.yMax)), s.uvRect, cover, tint, this, material?.blendMode ?? BlendMode.Alpha);
            return;
        }
        queue.DrawQuad(s.texture,
            view.Map(m, new Vector2(x0, y0)), view.Map(m, new Vector2(x1, y0)),
            view.Map(m, new Vector2(x1, y1)), view.Map(m, new Vector2(x0, y1)),
            uv, tint, this, material);
    }
}
