using Vantrelle.Engine.Core;
using Vantrelle.Engine.Services;

namespace Vantrelle;

/// <summary>
/// The editor's three file panels (open remix, save remix as, music import) with their titles, default name and
/// filters. Each hands a chosen path to its callback on the main loop, and nothing on cancel; without a file-panel
/// service on the platform each logs an error, changes nothing and returns false.
/// </summary>
public static class RemixFilePanels
{
    public const string OpenRemixTitle = "Open Remix";
    public const string SaveRemixTitle = "Save Remix As";
    public const string MusicTitle = "Open File";
    public const string DefaultName = "remix_level";
    public const string RemixCaption = "Cadmora Remix File";
    public const string MusicCaption = "Music Files";

    public static FileDialogFilter[] RemixFilters => new[] { new FileDialogFilter(RemixCaption, RemixArchive.Extension) };
    public static FileDialogFilter[] MusicFilters => new[] { new FileDialogFilter(MusicCaption, "mp3", "ogg", "wav") };

    /// <summary>The open panel for remix archives; <paramref name="chosen"/> hears the path.</summary>
    public static bool OpenRemix(Action<string> chosen) => Open(OpenRemixTitle, RemixFilters, chosen);

    /// <summary>The open panel for music files; <paramref name="chosen"/> hears the path.</summary>
    public static bool OpenMusic(Action<string> chosen) => Open(MusicTitle, MusicFilters, chosen);

    /// <summary>The save panel for remix archives; <paramref name="chosen"/> hears the path, ".zqv" added when it has no extension.</summary>
    public static bool SaveRemixAs(Action<string> chosen)
    {
        if (Service(SaveRemixTitle) is not { } service) return false;
        service.SaveFilePanel(SaveRemixTitle, "", DefaultName, RemixFilters, path =>
        {
            if (!string.IsNullOrEmpty(path)) chosen(RemixArchive.WithExtension(path));
        });
        return true;
    }

    static bool Open(string title, FileDialogFilter[] filters, Action<string> chosen)
    {
        if (Service(title) is not { } service) return false;
        service.OpenFilePanel(title, "", filters, false, paths =>
        {
            // One selection answers one path; joined, as a list is what the panel gives.
            string path = string.Concat(paths ?? Array.Empty<string>());
            if (path.Length > 0) chosen(path);
        });
        return true;
    }

    static IFileDialogs? Service(string title)
    {
        var service = FileDialogs.Service;
        if (service == null) Debug.LogError($"\"{title}\" is not available: this platform has no file panels");
        return service;
    }
}
