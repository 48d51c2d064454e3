/*
 * Runs the desktop file panels from the request to the answer, with shell scripts in place of the
 * real programs. Tools writes the scripts to a folder and installs a DesktopFileDialogs that looks
 * for programs there; Show asks for one of the editor's panels, Settle steps frames until it has
 * ended, and Heard keeps what came back. Files in that folder carry data both ways: the test sets
 * the answer, exit code and error text beforehand, and the script leaves its arguments.
 * FileDialogs.Service is static, so each test sets the service it needs.
 */
using System.Diagnostics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Services;
using static Vantrelle.Tests.LevelEditor.ArchiveKit;

namespace Vantrelle.Tests.LevelEditor;

/// <summary>
/// The desktop file panels, driven through the editor's three panels with stand-in zenity and kdialog programs
/// (shell scripts on a search path of their own) that record their arguments and answer as told.
/// </summary>
public class FilePanelTests
{
    sealed class Tools : IDisposable
    {
        public readonly TempFolder dir = new();

        /// <summary>
        /// Only the named programs exist for the service, so the list decides what counts as
        /// installed; an empty list stands for a system with neither.
        /// </summary>
        public Tools(params string[] programs)
        {
            foreach (string name in programs)
            {
                string script = dir.File(name);
                // The arguments are written first, so their file proves that the script has
                // started even when it then hangs. They end in NUL because an argument may hold
                // spaces or a newline. The exec turns the script into the sleep itself, so ending
                // that process id leaves no child behind. A missing code file means exit 0.
                File.WriteAllText(script,
                    "#!/bin/sh\n" +
                    "here=$(dirname \"$0\")\n" +
                    $"for a in \"$@\"; do printf '%s\\0' \"$a\"; done > \"$here/{name}.args\"\n" +
                    "if [ -f \"$here/hang\" ]; then exec sleep 60; fi\n" +
                    "[ -f \"$here/answer\" ] && cat \"$here/answer\"\n" +
                    "[ -f \"$here/complaint\" ] && cat \"$here/complaint\" >&2\n" +
                    "exit $(cat \"$here/code\" 2>/dev/null || echo 0)\n");
                // Without the execute bit the script could not be started; the call is skipped on
                // Windows, which does not support Unix file modes.
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
            FileDialogs.Service = new DesktopFileDialogs(dir.Path);
        }

        /// <summary>
        /// Call it before the panel is shown, since the script reads both files as it runs.
        /// </summary>
        public void Answer(string output, int code = 0)
        {
            File.WriteAllText(dir.File("answer"), output);
            File.WriteAllText(dir.File("code"), code.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        /// <summary>
        /// Each argument ends in NUL, so the split leaves an empty piece at the end, which is
        /// dropped. An argument that is itself empty would be dropped too.
        /// </summary>
        public string[] Args(string program) =>
            File.ReadAllText(dir.File(program + ".args")).Split('\0', StringSplitOptions.RemoveEmptyEntries);

        public void Dispose() => dir.Dispose();
    }

    /// <summary>What a panel handed back, and whether it came on the main loop inside a frame.</summary>
    sealed class Heard
    {
        public readonly List<string> paths = new();
        public int thread;
        public bool inFrame;

        public void Take(string path)
        {
            paths.Add(path);
            // Thread and frame state are taken at the moment of the call, as they could not be
            // told afterwards.
            thread = Environment.CurrentManagedThreadId;
            inFrame = EngineHost.Current!.SyncContext.InFrame;
        }
    }

    /// <summary>
    /// Returns what the panel command returns: whether the request was taken, not whether a file
    /// was chosen.
    /// </summary>
    static bool Show(string panel, Heard heard) => panel switch
    {
        "open" => RemixFilePanels.OpenRemix(heard.Take),
        "save" => RemixFilePanels.SaveRemixAs(heard.Take),
        "music" => RemixFilePanels.OpenMusic(heard.Take),
        _ => throw new ArgumentException(panel),
    };

    /// <summary>Steps frames until the panel's program has ended and its answer (if any) has been handed over.</summary>
    static void Settle(HeadlessHost host)
    {
        // The cast means that Settle works only while the desktop service is installed, not with
        // the fake panels.
        var service = (DesktopFileDialogs)FileDialogs.Service!;
        Assert.True(RealTime.RunUntil(host, () => service.OpenPanels.Count == 0), "the panel never ended");
        // The process may end just before its answer is posted or handled, so two more frames let
        // the callback run.
        host.RunFrames(2);
    }

    /// <summary>
    /// Each row holds the panel, the program's output, the arguments expected and the path handed
    /// over. The newline at the end is cut off, "mine" gains the .zqv ending on saving, and a music
    /// path keeps its spaces, brackets and upper-case ending.
    /// </summary>
    public static TheoryData<string, string, string[], string> ZenityCases => new()
    {
        { "open", "/home/me/level.zqv\n", new[] { "--file-selection", "--title=Open Remix", "--file-filter=Cadmora Remix File | *.zqv" }, "/home/me/level.zqv" },
        { "save", "/home/me/mine\n", new[] { "--file-selection", "--title=Save Remix As", "--save", "--confirm-overwrite", "--filename=remix_level", "--file-filter=Cadmora Remix File | *.zqv" }, "/home/me/mine.zqv" },
        { "music", "/home/me/My Song (final).MP3\n", new[] { "--file-selection", "--title=Open File", "--file-filter=Music Files | *.mp3 *.ogg *.wav" }, "/home/me/My Song (final).MP3" },
    };

    [Theory]
    [MemberData(nameof(ZenityCases))]
    public void Zenity_shows_the_panel_with_its_title_and_filters_and_the_answer_comes_on_the_main_loop(string panel, string output, string[] args, string path)
    {
        using var host = new HeadlessHost();
        // Both programs are present, so the test also proves that zenity is preferred; the missing
        // kdialog argument file at the end shows that kdialog did not run.
        using var tools = new Tools("zenity", "kdialog");
        tools.Answer(output);
        var heard = new Heard();
        Assert.True(Show(panel, heard));
        Assert.Empty(heard.paths);                      // the answer comes later
        Settle(host);
        Assert.Equal(args, tools.Args("zenity"));
        Assert.Equal(new[] { path }, heard.paths);
        // The test's own thread steps the host, so it is the main loop's thread that the callback
        // must share.
        Assert.Equal((Environment.CurrentManagedThreadId, true), (heard.thread, heard.inFrame));
        Assert.False(File.Exists(tools.dir.File("kdialog.args")));
    }

    /// <summary>
    /// Unlike zenity, kdialog takes option and value as separate arguments, and its start path must
    /// be given: "." for opening, the suggested name for saving.
    /// </summary>
    public static TheoryData<string, string[]> KdialogCases => new()
    {
        { "open", new[] { "--title", "Open Remix", "--getopenfilename", ".", "Cadmora Remix File (*.zqv)" } },
        { "save", new[] { "--title", "Save Remix As", "--getsavefilename", "remix_level", "Cadmora Remix File (*.zqv)" } },
        { "music", new[] { "--title", "Open File", "--getopenfilename", ".", "Music Files (*.mp3 *.ogg *.wav)" } },
    };

    [Theory]
    [MemberData(nameof(KdialogCases))]
    public void Without_zenity_kdialog_shows_the_panel(string panel, string[] args)
    {
        using var host = new HeadlessHost();
        using var tools = new Tools("kdialog");
        tools.Answer("/srv/x.zqv\n");
        var heard = new Heard();
        Assert.True(Show(panel, heard));
        Settle(host);
        Assert.Equal(args, tools.Args("kdialog"));
        // The path already ends in .zqv, so the save panel must not add the ending a second time.
        Assert.Equal(new[] { "/srv/x.zqv" }, heard.paths);
    }

    [Theory]
    [InlineData("open")]
    [InlineData("save")]
    [InlineData("music")]
    public void A_cancelled_panel_hands_nothing_over(string panel)
    {
        using var host = new HeadlessHost();
        using var tools = new Tools("zenity");
        // Exit code 1 with no output is how zenity reports that the user cancelled, so it is kept
        // apart from a failure.
        tools.Answer("", code: 1);
        var heard = new Heard();
        Assert.True(Show(panel, heard));
        Settle(host);
        Assert.Empty(heard.paths);
    }

    [Fact]
    [ExpectsError("File panel \"Open Remix\" failed: zenity exited with 5: no display here")]
    public void A_panel_program_that_fails_is_logged_and_hands_nothing_over()
    {
        using var host = new HeadlessHost();
        using var tools = new Tools("zenity");
        // Any code other than 0 and the cancel's 1 would do here; the logged message must carry
        // both the code and the text from the error stream.
        tools.Answer("", code: 5);
        File.WriteAllText(tools.dir.File("complaint"), "no display here\n");
        var heard = new Heard();
        Assert.True(Show("open", heard));
        Settle(host);
        Assert.Empty(heard.paths);
    }

    [Fact]
    [ExpectsError("File panel \"Save Remix As\" cannot open: neither zenity nor kdialog is installed")]
    public void Without_either_program_the_panel_logs_an_error_and_never_answers()
    {
        using var host = new HeadlessHost();
        using var tools = new Tools();
        var heard = new Heard();
        // The request is still taken, because a service exists; the lack of a program is reported
        // through the log and not the return value.
        Assert.True(Show("save", heard));
        // Real time passes as well as frames, so an answer coming late from another thread would
        // be noticed.
        Thread.Sleep(50);
        host.RunFrames(5);
        Assert.Empty(heard.paths);
    }

    [Fact]
    [ExpectsError("\"Open File\" is not available: this platform has no file panels")]
    public void Without_a_file_panel_service_the_command_fails_at_once()
    {
        using var host = new HeadlessHost();
        FileDialogs.Service = null;
        var heard = new Heard();
        // With no service there is nothing to ask, so the failure shows at once in the return
        // value, unlike the case where just the programs are missing.
        Assert.False(Show("music", heard));
        host.RunFrames(2);
        Assert.Empty(heard.paths);
    }

    [Fact]
    public void Several_chosen_files_and_a_starting_folder_pass_through()
    {
        using var host = new HeadlessHost();
        using var tools = new Tools("zenity");
        tools.Answer("/a/one.ogg\n/a/two words.wav\n");
        var service = (DesktopFileDialogs)FileDialogs.Service!;
        string[]? answer = null;
        // Asks the service directly, to pass several files and a starting folder. The folder "/a"
        // must reach zenity as "/a/", since the slash marks it as a folder and not a suggested
        // file name.
        service.OpenFilePanel("Pick", "/a", RemixFilePanels.MusicFilters, true, paths => answer = paths);
        Settle(host);
        Assert.Equal(new[] { "--file-selection", "--title=Pick", "--multiple", "--separator=\n", "--filename=/a/", "--file-filter=Music Files | *.mp3 *.ogg *.wav" },
            tools.Args("zenity"));
        // The output is split at newlines, matching the separator asked for, so the name with a
        // space stays whole.
        Assert.Equal(new[] { "/a/one.ogg", "/a/two words.wav" }, answer);
    }

    [Fact]
    public void A_panel_still_open_when_the_application_quits_is_ended_by_its_process_id()
    {
        using var tools = new Tools("zenity");
        // The file's mere presence makes the script sleep, which stands for a panel the user
        // leaves open.
        File.WriteAllText(tools.dir.File("hang"), "");
        var heard = new Heard();
        int pid;
        using (var host = new HeadlessHost())
        {
            // Tools was made before the host and outlives it, so the service is installed again
            // once the host is running.
            FileDialogs.Service = new DesktopFileDialogs(tools.dir.Path);
            var service = (DesktopFileDialogs)FileDialogs.Service;
            Assert.True(Show("open", heard));
            // Waits for the argument file, so the quit meets a program that has really started.
            Assert.True(RealTime.RunUntil(host, () => File.Exists(tools.dir.File("zenity.args"))));
            pid = Assert.Single(service.OpenPanels);
            Assert.True(Alive(pid));
            Application.Quit();
            // No frame is stepped in between, so Quit itself has to clear the list.
            Assert.Empty(service.OpenPanels);
        }
        // A process may take a moment to disappear after it is ended. Five seconds is far less
        // than the script's sleep of 60, so it cannot pass by finishing on its own.
        var until = DateTime.UtcNow.AddSeconds(5);
        while (Alive(pid) && DateTime.UtcNow < until) Thread.Sleep(10);
        Assert.False(Alive(pid));
        Thread.Sleep(100);                                // nothing is posted to the ended host afterwards
        Assert.Empty(heard.paths);
    }

    /// <summary>
    /// GetProcessById throws ArgumentException when no such process runs, and a process can also
    /// vanish between the lookup and the question; both count as not alive.
    /// </summary>
    static bool Alive(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    [Fact]
    public void The_fake_panels_record_the_editors_requests_and_answer_on_the_main_loop()
    {
        using var host = new HeadlessHost();
        var fake = new FakeFileDialogs();
        FileDialogs.Service = fake;
        fake.answers.Enqueue(new[] { "/x/a.zqv" });
        fake.answers.Enqueue(new[] { "/x/b" });
        var heard = new Heard();
        Show("open", heard);
        Show("save", heard);
        Show("music", heard);                             // nothing queued: a cancel
        // The fake has its answers ready but posts them, so nothing may arrive until a frame runs.
        Assert.Empty(heard.paths);
        host.RunFrames(1);
        // Three requests give two paths: the empty answer to the third is a cancel, and "/x/b"
        // gets its ending from the save panel, not from the fake.
        Assert.Equal(new[] { "/x/a.zqv", "/x/b.zqv" }, heard.paths);
        Assert.Equal(new[] { "Open Remix", "Save Remix As", "Open File" }, fake.calls.Select(c => c.title));
        Assert.Equal(new[] { "", "remix_level", "" }, fake.calls.Select(c => c.defaultName));
        Assert.All(fake.calls, c => Assert.Equal("", c.directory));
        Assert.All(fake.calls, c => Assert.False(c.multiselect));
        Assert.Equal(new[] { "Cadmora Remix File:zqv", "Cadmora Remix File:zqv", "Music Files:mp3,ogg,wav" },
            fake.calls.Select(c => string.Join(";", c.filters.Select(f => f.caption + ":" + string.Join(",", f.extensions)))));
    }
}
