namespace Vantrelle.Engine.UI;

/// <summary>How a canvas is placed: over the whole view, or bound to a camera (drawn in its view, same layout).</summary>
public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }
