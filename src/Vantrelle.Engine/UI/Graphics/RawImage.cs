using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Engine.UI;

/// <summary>A texture (for example a camera's render texture) stretched over its rect.</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;
    public Rect uvRect = new(0, 0, 1, 1);
}
