/*
 * Runs the shared line layout horizontally, from left to right.
 */
namespace Vantrelle.Engine.UI;

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    internal override int MainAxis => 0;
}
