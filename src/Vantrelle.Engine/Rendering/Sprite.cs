using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Rendering;

/// <summary>A rectangle of a texture with a pivot (0..1 of the rectangle) and a scale in pixels per world unit.</summary>
public sealed class Sprite : EngineObject
{
    public override string name { get; set; } = "";

    public Texture2D texture { get; }
    /// <summary>Rectangle in texture pixels, bottom-left origin.</summary>
    public Rect rect { get; }
    /// <summary>Pivot as a fraction of the rectangle: (0.5, 0.5) is the centre.</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    /// <summary>Nine-slice border in pixels (left, bottom, right, top); zero when the picture has none.</summary>
    public Vector4 border { get; private set; }

    Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        name = texture.name;
    }

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (pixelsPerUnit <= 0) pixelsPerUnit = 100f;
        return new Sprite(texture, rect, pivot, pixelsPerUnit) { border = border };
    }

    /// <summary>A sprite over the whole texture, pivot in the centre.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100f)
        => Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    public Rect textureRect => rect;

    /// <summary>Size in world units.</summary>
    public Vector2 size => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    /// <summary>Bounds in the sprite's own space (world units, pivot at the origin): min corner and size.</summary>
    public Rect localBounds => new(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

    /// <summary>Normalised texture coordinates of the rectangle (v up from the bottom).</summary>
    public Rect uvRect => new(rect.x / texture.width, rect.y / texture.height, rect.width / texture.width, rect.height / texture.height);

    Rect[]? cover;
    int coverVersion = -1;

    /// <summary>
    /// The parts of the rectangle that show anything (fractions of it, bottom-left origin), or null when the whole
    /// quad is drawn; worked out on first use and again when the texture changes.
    /// </summary>
    internal Rect[]? Cover()
    {
        if (!RenderSystem.trimOverdraw) return null;
        if (coverVersion != texture.version)
        {
            cover = SpriteCover.Compute(texture, rect);
            coverVersion = texture.version;
        }
        return cover;
    }

    static Sprite? whiteSprite;

    /// <summary>1x1 white stand-in for a missing picture.</summary>
    public static Sprite white => whiteSprite ??= Create(Texture2D.whiteTexture, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 1f);
}
