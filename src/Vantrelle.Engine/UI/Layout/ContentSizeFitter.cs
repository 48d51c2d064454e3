using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.UI;

/// <summary>Sizes its own rect to what its content prefers (or needs at least), per axis.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;
}
