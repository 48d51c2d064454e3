using Vantrelle.Engine.Animation;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.Engine.UI;

/// <summary>The animator triggers an animation transition sets, one per state; an empty name is left out.</summary>
public struct AnimationTriggers
{
    public string normalTrigger, highlightedTrigger, pressedTrigger, disabledTrigger;

    public static AnimationTriggers defaultTriggers => new()
    {
        normalTrigger = "Normal",
        highlightedTrigger = "Highlighted",
        pressedTrigger = "Pressed",
        disabledTrigger = "Disabled",
    };
}
