/*
 * Keeps one process-wide view size, dpi and full-screen flag, starting at the headless defaults,
 * with size and dpi changed together through Set.
 */
namespace Vantrelle.Engine.Core;

/// <summary>The game's 16:9 view in pixels (1920x1080 headless; the letterboxed view inside the window).</summary>
public static class Screen
{
    public const int HeadlessWidth = 1920;
    public const int HeadlessHeight = 1080;

    public static int width { get; private set; } = HeadlessWidth;
    public static int height { get; private set; } = HeadlessHeight;
    public static float dpi { get; private set; } = 96f;
    public static bool fullScreen { get; set; }

    internal static void Set(int w, int h, float dotsPerInch)
    {
        // Sizes are floored at 1, so a 0 x 0 view is stored as 1 x 1 and dividing by width or
        // height stays defined.
        width = Math.Max(1, w);
        height = Math.Max(1, h);
        dpi = dotsPerInch;
    }

    internal static void Reset()
    {
        Set(HeadlessWidth, HeadlessHeight, 96f);
        fullScreen = false;
    }
}
