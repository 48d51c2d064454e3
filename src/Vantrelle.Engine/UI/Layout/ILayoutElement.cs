namespace Vantrelle.Engine.UI;

/// <summary>Something that tells the layout how big it wants to be (a label, an image, a group). -1: no opinion.</summary>
public interface ILayoutElement
{
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    /// <summary>Who wins when several components of one object give sizes (higher wins).</summary>
    int layoutPriority { get; }
}
