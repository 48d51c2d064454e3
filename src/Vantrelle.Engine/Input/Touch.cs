using System.Numerics;

namespace Vantrelle.Engine.Input;

/// <summary>A touch, read on the desktop from the primary pointer button.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
    public int tapCount;
}
