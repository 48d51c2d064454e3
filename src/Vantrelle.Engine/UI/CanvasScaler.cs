using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.UI;

/// <summary>
/// Scales a canvas with the view: with <see cref="ScaleMode.ScaleWithScreenSize"/> the canvas is laid out at the
/// reference resolution (1920x1080 by default) and scaled to fit, matching width (0), height (1) or between.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }
    public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1920, 1080);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    public float matchWidthOrHeight;
    /// <summary>Scale used in constant-pixel mode.</summary>
    public float scaleFactor = 1f;

    internal float ScaleFor(Vector2 screen)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize || referenceResolution.X <= 0 || referenceResolution.Y <= 0)
            return scaleFactor > 0 ? scaleFactor : 1f;
        float sx = screen.X / referenceResolution.X, sy = screen.Y / referenceResolution.Y;
        if (sx <= 0 || sy <= 0) return 1f;
        return screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(sx, sy),
            ScreenMatchMode.Shrink => MathF.Max(sx, sy),
            _ => MathF.Pow(2, (1 - Math.Clamp(matchWidthOrHeight, 0, 1)) * MathF.Log2(sx) + Math.Clamp(matchWidthOrHeight, 0, 1) * MathF.Log2(sy)),
        };
    }
}
