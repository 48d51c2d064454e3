namespace Vantrelle.Engine.Rendering;

/// <summary>Where text sits in its box: the horizontal part is applied by the layout, the vertical part when a box height is given.</summary>
public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}
