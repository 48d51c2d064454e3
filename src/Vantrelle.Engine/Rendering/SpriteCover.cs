using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Rendering;

/// <summary>
/// The rectangles of a picture that hold every texel that is not fully transparent, with one texel of margin so
/// bilinear filtering at their edges reads the same as over the whole quad. A software rasteriser pays for every
/// pixel of a quad, transparent or not: a beam, a silhouette or a hollow screen rim drawn as these rectangles costs
/// only what shows. Rectangles are fractions (0..1) of the sprite's rectangle, bottom-left origin.
/// </summary>
internal static class SpriteCover
{
    /// <summary>Pictures smaller than this many texels are drawn whole: their quads cost little.</summary>
    const int MinTexels = 96 * 96;
    /// <summary>Bands a picture's height is cut into.</summary>
    const int Bands = 16;
    /// <summary>A cover that saves less than this share of the quad is not worth its extra triangles.</summary>
    const float MaxShare = 0.85f;

    public static Rect[]? Compute(Texture2D texture, Rect rect)
    {
        int x0 = (int)rect.x, y0 = (int)rect.y, w = (int)rect.width, h = (int)rect.height;
        if (w * h < MinTexels || x0 < 0 || y0 < 0 || x0 + w > texture.width || y0 + h > texture.height) return null;
        var data = texture.pixelsForReading;
        // per row (bottom-up within the sprite): first and one-past-last visible texel, and the widest clear run between
        var first = new int[h];
        var end = new int[h];
        var gapStart = new int[h];
        var gapEnd = new int[h];
        for (int j = 0; j < h; j++)
        {
            int row = (texture.height - 1 - (y0 + j)) * texture.width + x0;
            int a = 0;
            while (a < w && data[(row + a) * 4 + 3] == 0) a++;
            if (a == w) { first[j] = -1; continue; }
            int b = w;
            while (data[(row + b - 1) * 4 + 3] == 0) b--;
            first[j] = a;
            end[j] = b;
            int bestStart = 0, bestEnd = 0;
            for (int x = a; x < b;)
            {
                if (data[(row + x) * 4 + 3] != 0) { x++; continue; }
                int s = x;
                while (x < b && data[(row + x) * 4 + 3] == 0) x++;
                if (x - s > bestEnd - bestStart) { bestStart = s; bestEnd = x; }
            }
            gapStart[j] = bestStart;
            gapEnd[j] = bestEnd;
        }

        var rects = new List<(int left, int right, int gs, int ge, int bottom, int top)>();
        int bandHeight = Math.Max(4, (h + Bands - 1) / Bands);
        for (int j0 = 0; j0 < h; j0 += bandHeight)
        {
            int j1 = Math.Min(h, j0 + bandHeight);
            int left = int.MaxValue, right = int.MinValue, gs = int.MinValue, ge = int.MaxValue, bottom = -1, top = -1;
            for (int j = j0; j < j1; j++)
            {
                // a row is drawn when it or a neighbour shows something; its span covers its neighbours' too
                bool any = false;
                for (int k = Math.Max(0, j - 1); k <= Math.Min(h - 1, j + 1); k++)
                {
                    if (first[k] < 0) continue;
                    any = true;
                    left = Math.Min(left, first[k] - 1);
                    right = Math.Max(right, end[k] + 1);
                    gs = Math.Max(gs, gapStart[k] + 1);
                    ge = Math.Min(ge, gapEnd[k] - 1);
                }
                if (!any) continue;
                if (bottom < 0) bottom = j;
                top = j + 1;
            }
            if (bottom < 0) continue;
            left = Math.Max(0, left);
            right = Math.Min(w, right);
            if (ge - gs < 4) gs = ge = 0;
            var band = (left, right, gs, ge, bottom, top);
            // bands of the same span in a row become one rectangle
            if (rects.Count > 0 && rects[^1] is var last && last.top == bottom && last.left == left && last.right == right
                && last.gs == gs && last.ge == ge)
                rects[^1] = last with { top = top };
            else rects.Add(band);
        }

        // A picture with nothing visible (a texture still to be filled, say) keeps its quad.
        if (rects.Count == 0) return null;
        long covered = 0;
        foreach (var r in rects) covered += (long)(r.right - r.left - (r.ge - r.gs)) * (r.top - r.bottom);
        if (covered > MaxShare * w * h) return null;
        var result = new List<Rect>();
        foreach (var r in rects)
        {
            if (r.ge > r.gs)
            {
                Add(result, r.left, r.gs, r.bottom, r.top, w, h);
                Add(result, r.ge, r.right, r.bottom, r.top, w, h);
            }
            else Add(result, r.left, r.right, r.bottom, r.top, w, h);
        }
        return result.ToArray();
    }

    static void Add(List<Rect> to, int left, int right, int bottom, int top, int w, int h)
    {
        if (right > left && top > bottom) to.Add(new Rect(left / (float)w, bottom / (float)h, (right - left) / (float)w, (top - bottom) / (float)h));
    }
}
