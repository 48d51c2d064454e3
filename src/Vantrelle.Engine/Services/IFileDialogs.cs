namespace Vantrelle.Engine.Services;

/// <summary>
/// The platform's native file panels. Both answer later, on the main loop, through the callback: the chosen paths
/// (an open panel) or path (a save panel), empty when the person cancels.
/// </summary>
public interface IFileDialogs
{
    /// <param name="directory">The folder shown first; empty lets the panel choose.</param>
    void OpenFilePanel(string title, string directory, IReadOnlyList<FileDialogFilter> filters, bool multiselect, Action<string[]> callback);

    /// <param name="defaultName">The file name offered (without a folder).</param>
    void SaveFilePanel(string title, string directory, string defaultName, IReadOnlyList<FileDialogFilter> filters, Action<string> callback);
}
