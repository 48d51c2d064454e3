namespace Vantrelle.Engine.Services;

/// <summary>The file panels in use: the desktop's native ones unless a test puts a fake here (null: none on this platform).</summary>
public static class FileDialogs
{
    private static IFileDialogs? service;
    private static bool set;

    public static IFileDialogs? Service
    {
        get => set ? service : service ??= new DesktopFileDialogs();
        set
        {
            service = value;
            set = true;
        }
    }

    [Vantrelle.Engine.Core.ResetOnHostStart]
    internal static void Reset()
    {
        service = null;
        set = false;
    }
}
