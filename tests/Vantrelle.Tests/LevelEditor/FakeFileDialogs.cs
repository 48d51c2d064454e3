using Vantrelle.Engine.Services;

namespace Vantrelle.Tests.LevelEditor;

/// <summary>
/// File panels that record what was asked and answer on the main loop as the desktop's do: with the queued answer,
/// or empty (cancel) when none is queued.
/// </summary>
public sealed class FakeFileDialogs : IFileDialogs
{
    public sealed record Call(bool save, string title, string directory, string defaultName, IReadOnlyList<FileDialogFilter> filters, bool multiselect);

    public readonly List<Call> calls = new();
    public readonly Queue<string[]> answers = new();

    public void OpenFilePanel(string title, string directory, IReadOnlyList<FileDialogFilter> filters, bool multiselect, Action<string[]> callback)
    {
        calls.Add(new Call(false, title, directory, "", filters, multiselect));
        var answer = answers.Count > 0 ? answers.Dequeue() : Array.Empty<string>();
        Post(() => callback(answer));
    }

    public void SaveFilePanel(string title, string directory, string defaultName, IReadOnlyList<FileDialogFilter> filters, Action<string> callback)
    {
        calls.Add(new Call(true, title, directory, defaultName, filters, false));
        var answer = answers.Count > 0 ? answers.Dequeue() : Array.Empty<string>();
        Post(() => callback(answer.FirstOrDefault() ?? ""));
    }

    private static void Post(Action answer) => Vantrelle.Engine.Core.EngineHost.Current!.SyncContext.Post(_ => answer(), null);
}
