/*
 * Halves amount times direction on each axis, first taking 11 from X.
 */
using System.Numerics;

namespace Vantrelle.Orvane;

public static class Transformer
{
    public static class Scale
    {
        public static Vector3 Resize(Vector2 amount, Vector2 direction) =>
            new((amount.X * direction.X - 11f) * 0.5f, amount.Y * direction.Y * 0.5f, 0f);
    }
}
