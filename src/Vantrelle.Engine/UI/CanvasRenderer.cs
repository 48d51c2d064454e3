/*
 * Walks one canvas's hierarchy and turns its graphics into queue commands. Draw sets the thread's
 * camera and empties the clip stack, DrawNode recurses with the inherited alpha and clips, and
 * DrawGraphic and DrawImage emit quads, triangles or text. Positions go through W, and mask
 * rectangles through ScreenBounds; both read the static camera, so they project through a canvas's
 * camera only while Draw is running. The geometry buffers are per thread and reused, so their
 * contents hold only until the next image.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Engine.UI;

/// <summary>
/// Draws a canvas into the frame's queue: depth first in hierarchy order, each graphic with its colour times the
/// canvas groups' alpha, masks as clip rectangles. Canvas units become screen pixels through the canvas scale.
/// </summary>
internal static class CanvasRenderer
{
    /// <summary>
    /// The thread-static buffers have no initialisers, because one would run on the first thread
    /// only; each use creates its buffer on demand.
    /// </summary>
    [ThreadStatic] static List<UIVertex>? scratch;
    [ThreadStatic] static RenderVertex[]? verts;
    [ThreadStatic] static int[]? indices;

    /// <summary>
    /// Camera the current Draw projects through; null means world coordinates already are screen
    /// pixels.
    /// </summary>
    [ThreadStatic] static Camera? space;
    [ThreadStatic] static Stack<Rect>? clipStack;
    [ThreadStatic] static Vector3[]? corners;   // the camera of the canvas being drawn, or none for screen pixels

    public static void Draw(Canvas canvas, RenderQueue queue)
    {
        var clips = clipStack ??= new Stack<Rect>();
        // DrawNode pops without a finally, so an exception that escaped an earlier draw could have
        // left rectangles here to clip this canvas.
        clips.Clear();
        space = CanvasSpace.CameraOf(canvas);
        // The camera is reset even on failure, so a later ScreenBounds call outside a draw does
        // not project through it.
        try { DrawNode(canvas.transform, queue, 1f, clips, true); }
        finally { space = null; }
    }

    static void DrawNode(Transform t, RenderQueue q, float parentAlpha, Stack<Rect> clips, bool isRoot)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        float alpha = parentAlpha;
        var group = go.GetComponent<CanvasGroup>();
        // Alphas multiply down the tree: a group of 0.5 under a parent at 0.5 gives 0.25, or 0.5
        // when it ignores the groups above.
        if (group != null && group.enabled)
            alpha = group.ignoreParentGroups ? Math.Clamp(group.alpha, 0, 1) : alpha * Math.Clamp(group.alpha, 0, 1);
        // A nested canvas with an enabled canvas above it is drawn here as part of this one; one
        // that counts as a root draws itself.
        if (!isRoot && go.GetComponent<Canvas>() is { enabled: true } nested && nested.isRootCanvas) return;

        var mask = go.GetComponent<RectMask2D>();
        if (mask != null && !mask.enabled) mask = null;

        // One graphic per object.
        var graphic = go.GetComponent<Graphic>();
        // Zero alpha skips this graphic but not the children, since a group below may ignore its
        // parents and be visible again. A Mask that hides its graphic still clips.
        if (graphic != null && graphic.enabled && alpha > 0 && mask is not Mask { showMaskGraphic: false })
        {
            // Caught per graphic, so one failure neither stops the rest of the canvas nor skips
            // the PopClip calls of the masks around it.
            try { DrawGraphic(graphic, q, alpha); }
            catch (Exception e) { Debug.LogException(e); }
        }

        bool clipped = false;
        // The clip is pushed after this object's own graphic, so a mask limits its descendants and
        // not itself. Intersecting with the top of the stack makes each entry the full effective
        // clip of all masks above.
        if (mask != null)
        {
            var r = ScreenBounds(mask.rectTransform);
            if (clips.Count > 0) r = Intersect(r, clips.Peek());
            clips.Push(r);
            q.PushClip(r);
            clipped = true;
        }
        for (int i = 0; i < t.childCount; i++) DrawNode(t.GetChild(i), q, alpha, clips, false);
        if (clipped)
        {
            clips.Pop();
            q.PopClip();
        }
    }

    static void DrawGraphic(Graphic g, RenderQueue q, float alpha)
    {
        var color = g.DrawColor(alpha);
        if (color.a <= 0) return;
        var rt = g.rectTransform;
        switch (g)
        {
            case Image img:
                DrawImage(img, rt, q, color);
                break;
            case RawImage raw:
            {
                var r = rt.rect;
                q.DrawQuad(raw.texture ?? Texture2D.whiteTexture, W(rt, r.xMin, r.yMin), W(rt, r.xMax, r.yMin),
                    W(rt, r.xMax, r.yMax), W(rt, r.xMin, r.yMax), raw.uvRect, color, raw);
                break;
            }
            case Text text:
            {
                var layout = text.CurrentLayout();
                // A layout without glyphs still draws when it has marks.
                if (layout == null || layout.glyphs.Count == 0 && layout.marks.Count == 0) break;
                var r = rt.rect;
                var s = rt.lossyScale;
                // For a camera canvas the root scale is s / PixelsPerUnit, so multiplying by
                // PixelsPerUnit gives back s, the same text scale as on an overlay.
                float scale = s.X * CanvasSpace.PixelsPerUnit(space);
                if (text.GetComponent<Outline>() is { isActiveAndEnabled: true } outline)
                {
                    // The shifted copies go into the queue before the text so that the text lies
                    // on top. With useGraphicAlpha, an edge alpha of 0.5 on text at 0.8 becomes
                    // 0.4.
                    var edge = outline.effectColor;
                    if (outline.useGraphicAlpha) edge.a *= color.a;
                    var d = outline.effectDistance;
                    if (edge.a > 0f)
                        foreach (var dir in Outline.Directions)
                            q.DrawText(layout, W(rt, r.xMin + dir.X * d.X, r.yMax + dir.Y * d.Y), scale, edge, text, tagColors: false);
                }
                q.DrawText(layout, W(rt, r.xMin, r.yMax), scale, color, text);
                break;
            }
        }
    }

    /// <summary>
    /// An animator's frame is written to the image's sprite before the texture is read, so texture
    /// and geometry agree; the sprite stays set afterwards.
    /// </summary>
    static void DrawImage(Image img, RectTransform rt, RenderQueue q, Color color)
    {
        // An animator on the image's object shows its frames through the image (animated buttons, icons).
        if (img.gameObject.GetComponent<Animation.Animator>() is { isActiveAndEnabled: true, currentSprite: { } frame }) img.sprite = frame;
        var tex = (Texture?)img.sprite?.texture ?? Texture2D.whiteTexture;
        // Partial fills and all radial fills skip the single-quad attempt and go straight to
        // triangles.
        if (img.type != Image.Type.Filled || img.fillAmount >= 1f && img.fillMethod is Image.FillMethod.Horizontal or Image.FillMethod.Vertical)
        {
            var list = scratch ??= new List<UIVertex>();
            list.Clear();
            img.BuildGeometry(list, color);
            // Six vertices are two triangles, with the corners at 0, 1, 2 and 5; this relies on
            // the vertex order of BuildGeometry. Any other count falls through to the triangle
            // path.
            if (list.Count == 6)
            {
                // One quad: through DrawQuad so a material (a screen distortion, an additive look) applies.
                var bl = list[0]; var tl = list[1]; var tr = list[2]; var br = list[5];
                var uv = new Rect(bl.uv.X, bl.uv.Y, tr.uv.X - bl.uv.X, tr.uv.Y - bl.uv.Y);
                var material = img.material;
                if (img.sprite?.Cover() is { } cover && (material == null || !material.isScreenDistortion))
                    q.DrawCover(tex, W(rt, bl.position), W(rt, br.position), W(rt, tl.position), uv, cover, color, img, material?.blendMode ?? BlendMode.Alpha);
                else q.DrawQuad(tex, W(rt, bl.position), W(rt, br.position), W(rt, tr.position), W(rt, tl.position), uv, color, img, material);
                return;
            }
        }
        var tris = scratch ??= new List<UIVertex>();
        tris.Clear();
        img.BuildGeometry(tris, color);
        if (tris.Count == 0) return;
        // Buffers only grow, to twice the need and at least 64: 100 vertices allocate 200.
        if (verts == null || verts.Length < tris.Count) verts = new RenderVertex[Math.Max(64, tris.Count * 2)];
        if (indices == null || indices.Length < tris.Count) indices = new int[Math.Max(64, tris.Count * 2)];
        Color32 c32 = color;
        for (int i = 0; i < tris.Count; i++)
        {
            verts[i] = new RenderVertex { position = W(rt, tris[i].position), uv = tris[i].uv, color = c32 };
            indices[i] = i;
        }
        // The spans stop at the current count because the arrays may be longer and hold vertices
        // of earlier images.
        q.DrawTriangles(tex, verts.AsSpan(0, tris.Count), indices.AsSpan(0, tris.Count), img, img.material?.blendMode ?? BlendMode.Alpha);
    }

    static Vector2 W(RectTransform rt, float x, float y) => CanvasSpace.WorldToScreen(space, rt.TransformPoint(new Vector3(x, y, 0)));

    static Vector2 W(RectTransform rt, Vector2 local) => W(rt, local.X, local.Y);

    /// <summary>
    /// Axis-aligned box around the four projected corners, so a rotated mask clips to its bounds: a
    /// 100 pixel square turned 45 degrees gives about 141 by 141.
    /// </summary>
    internal static Rect ScreenBounds(RectTransform rt)
    {
        var w = corners ??= new Vector3[4];
        rt.GetWorldCorners(w);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in w)
        {
            var c = CanvasSpace.WorldToScreen(space, p);
            x0 = MathF.Min(x0, c.X); x1 = MathF.Max(x1, c.X);
            y0 = MathF.Min(y0, c.Y); y1 = MathF.Max(y1, c.Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Disjoint rectangles give size zero, not a negative one: x ranges 0 to 50 and 80 to 100 give
    /// x 80 with width 0.
    /// </summary>
    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
