using System.Diagnostics;
using System.Text;
using Vantrelle.Engine.Core;
using Debug = Vantrelle.Engine.Core.Debug;

namespace Vantrelle.Engine.Services;

/// <summary>
/// File panels on a Linux desktop through the dialog programs found on the search path: zenity, else kdialog;
/// with neither, a panel logs an error and never answers. Each panel is its own child process, started with its
/// arguments as a list (never through a shell); its answer is read off the main loop and handed to the callback
/// on it. A panel still open when the application quits is ended by its process id (the child would outlive us).
/// </summary>
public sealed class DesktopFileDialogs : IFileDialogs
{
    enum Tool { Zenity, Kdialog }

    readonly string? searchPath;
    readonly object gate = new();
    readonly List<Panel> open = new();

    /// <param name="searchPath">Folders to look for the dialog programs in (PATH's form); the process's PATH by default.</param>
    public DesktopFileDialogs(string? searchPath = null)
    {
        this.searchPath = searchPath;
    }

    /// <summary>Process ids of the panels still open.</summary>
    public IReadOnlyList<int> OpenPanels
    {
        get { lock (gate) return open.Select(p => p.id).ToList(); }
    }

    public void OpenFilePanel(string title, string directory, IReadOnlyList<FileDialogFilter> filters, bool multiselect, Action<string[]> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!FindTool(title, out var tool, out string program)) return;
        var args = tool == Tool.Zenity
            ? ZenityArgs(title, save: false, directory.Length > 0 ? AsFolder(directory) : null, filters, multiselect)
            : KdialogArgs(title, save: false, directory.Length > 0 ? directory : ".", filters, multiselect);
        Start(program, args, title, answer => callback(SplitPaths(answer)));
    }

    public void SaveFilePanel(string title, string directory, string defaultName, IReadOnlyList<FileDialogFilter> filters, Action<string> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!FindTool(title, out var tool, out string program)) return;
        string offered = directory.Length > 0 ? Path.Combine(directory, defaultName) : defaultName;
        var args = tool == Tool.Zenity
            ? ZenityArgs(title, save: true, offered, filters, multiselect: false)
            : KdialogArgs(title, save: true, offered, filters, multiselect: false);
        Start(program, args, title, answer => callback(SplitPaths(answer).FirstOrDefault() ?? ""));
    }

    bool FindTool(string title, out Tool tool, out string program)
    {
        foreach (var (candidate, name) in new[] { (Tool.Zenity, "zenity"), (Tool.Kdialog, "kdialog") })
        {
            if (FindProgram(name) is { } found)
            {
                tool = candidate;
                program = found;
                return true;
            }
        }
        tool = default;
        program = "";
        Debug.LogError($"File panel \"{title}\" cannot open: neither zenity nor kdialog is installed");
        return false;
    }

    string? FindProgram(string name)
    {
        string path = searchPath ?? Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (string folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(folder, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    static string AsFolder(string directory) =>
        directory.EndsWith(Path.DirectorySeparatorChar) ? directory : directory + Path.DirectorySeparatorChar;

    internal static List<string> ZenityArgs(string title, bool save, string? filename, IReadOnlyList<FileDialogFilter> filters, bool multiselect)
    {
        var args = new List<string> { "--file-selection", "--title=" + title };
        if (save) { args.Add("--save"); args.Add("--confirm-overwrite"); }
        if (multiselect) { args.Add("--multiple"); args.Add("--separator=\n"); }
        if (filename != null) args.Add("--filename=" + filename);
        foreach (var f in filters)
            args.Add("--file-filter=" + Caption(f) + " | " + string.Join(' ', Patterns(f)));
        return args;
    }

    internal static List<string> KdialogArgs(string title, bool save, string start, IReadOnlyList<FileDialogFilter> filters, bool multiselect)
    {
        var args = new List<string> { "--title", title };
        if (multiselect) { args.Add("--multiple"); args.Add("--separate-output"); }
        args.Add(save ? "--getsavefilename" : "--getopenfilename");
        args.Add(start);
        if (filters.Count > 0)
            args.Add(string.Join('\n', filters.Select(f => $"{Caption(f)} ({string.Join(' ', Patterns(f))})")));
        return args;
    }

    // The panels' filter syntax gives '|', '(' and ')' meanings of their own; an extension is letters and digits.
    static string Caption(FileDialogFilter f) => new(f.caption.Where(c => c is not ('|' or '(' or ')' or '\n')).ToArray());

    static IEnumerable<string> Patterns(FileDialogFilter f) =>
        f.extensions.Select(e => new string(e.Where(char.IsLetterOrDigit).ToArray())).Where(e => e.Length > 0).Select(e => "*." + e);

    static string[] SplitPaths(string answer) =>
        answer.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(p => p.TrimEnd('\r')).Where(p => p.Length > 0).ToArray();

    sealed class Panel
    {
        public required Process process;
        public required int id;
        public volatile bool ended;
        public Action? onQuit;
    }

    void Start(string program, List<string> args, string title, Action<string> answer)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardOutputEncoding = Encoding.UTF8,
        };
        foreach (string a in args) info.ArgumentList.Add(a);
        Process? process;
        try
        {
            process = Process.Start(info);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Debug.LogError($"File panel \"{title}\" cannot open: {program} did not start ({e.Message})");
            return;
        }
        if (process == null)
        {
            Debug.LogError($"File panel \"{title}\" cannot open: {program} did not start");
            return;
        }
        var panel = new Panel { process = process, id = process.Id };
        panel.onQuit = () => End(panel);
        lock (gate) open.Add(panel);
        Application.quitting += panel.onQuit;
        var loop = EngineHost.Current?.SyncContext;
        _ = Task.Run(async () =>
        {
            string output = "", errors = "";
            int code;
            try
            {
                var readOut = process.StandardOutput.ReadToEndAsync();
                var readErr = process.StandardError.ReadToEndAsync();
                await process.WaitForExitAsync().ConfigureAwait(false);
                output = await readOut.ConfigureAwait(false);
                errors = await readErr.ConfigureAwait(false);
                code = process.ExitCode;
            }
            catch (Exception e) when (e is InvalidOperationException or IOException)
            {
                errors = e.Message;
                code = -1;
            }
            if (panel.ended) return;   // ended at quit: nobody is left to hear the answer
            void Deliver()
            {
                if (panel.ended) return;
                Forget(panel);
                if (code == 0) answer(output);
                else
                {
                    // zenity and kdialog exit with 1 when the person cancels; anything else is a failure.
                    if (code != 1) Debug.LogError($"File panel \"{title}\" failed: {Path.GetFileName(program)} exited with {code}: {errors.Trim()}");
                    answer("");
                }
            }
            if (loop != null) loop.Post(_ => Deliver(), null);
            else Deliver();
        });
    }

    void Forget(Panel panel)
    {
        lock (gate) open.Remove(panel);
        if (panel.onQuit != null) Application.quitting -= panel.onQuit;
        panel.process.Dispose();
    }

    /// <summary>Ends a panel the person left open, by its process id, as the application quits.</summary>
    void End(Panel panel)
    {
        panel.ended = true;
        lock (gate) open.Remove(panel);
        try
        {
            // The started child's own handle: it signals that process id, and knows when the child has already
            // exited (so a reused id is never hit).
            if (!panel.process.HasExited) panel.process.Kill();
        }
        catch (InvalidOperationException) { }    // exited meanwhile
        catch (System.ComponentModel.Win32Exception e)
        {
            Debug.LogWarning($"File panel (process {panel.id}) could not be ended: {e.Message}");
        }
    }
}
