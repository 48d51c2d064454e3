/*
 * Makes axis 1, the height, the inherited group's main axis.
 */
namespace Vantrelle.Engine.UI;

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    internal override int MainAxis => 1;
}
