using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.UI;

/// <summary>Clips what is drawn under it (and where the pointer can reach it) to its rect.</summary>
public class RectMask2D : Behaviour
{
    public RectTransform rectTransform => UIObjects.Rect(this);
}
