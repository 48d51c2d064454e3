namespace Vantrelle;

/// <summary>The wrap and the triangle wave the movers use.</summary>
internal static class PingPongMath
{
    /// <summary>t wrapped into 0..length; a zero length gives 0.</summary>
    public static float Repeat(float t, float length) =>
        length == 0f ? 0f : Math.Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    public static float PingPong(float t, float length)
    {
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }
}
