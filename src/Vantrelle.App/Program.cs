using System.Runtime.InteropServices;
using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Raylib;
using Vantrelle.Engine.Rendering;

namespace Vantrelle.App;

/// <summary>
/// Starts the game: a window by default; --headless steps a fixed 1/60 s per frame as fast as it can;
/// --frames N stops after N frames; --screenshot FILE writes the last frame as PNG (window only);
/// --scene NAME starts at that scene. The game's own options (GameBoot.Options, and the drawing checks') are
/// passed to it through LaunchOptions; anything else stops with the usage text and exit code 2.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var known = GameBoot.Options.Concat(RenderCheckScene.Options).ToDictionary(o => o.Key, o => o.Value);
        if (!LaunchOptions.TryParse(args, out var options, out string? error, known))
        {
            Console.Error.WriteLine($"Vantrelle: {error}");
            Console.Error.WriteLine(LaunchOptions.Usage(known));
            return 2;
        }
        bool headless = options.headless;
        if (!headless && !RaylibHost.HasDisplay(out string reason))
        {
            Console.Error.WriteLine($"Vantrelle: {reason}; running headless instead (use --headless to say so)");
            headless = true;
        }
        _ = GameBoot.WarmUpMeanwhile();
        if (headless && options.screenshot != null)
            Console.Error.WriteLine("Vantrelle: --screenshot needs the window; no screenshot is written headless");

        EngineHost host;
        try
        {
            host = headless
                ? new HeadlessHost(dataPath: Application.DefaultPersistentDataPath())
                : new RaylibHost();
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"Vantrelle: {e.Message}");
            return 1;
        }

        using (host)
        using (QuitOnSignals(host))
        {
            // The editor's archive encodes its song with the system's reference encoder (the managed one where
            // that is missing); nothing is loaded until the first save.
            AudioEncoders.Ogg = new Vantrelle.Tools.AudioEncoding.VorbisLibraryEncoder();
            LaunchOptions.Set(options.gameArgs, options.scene, headless);
            GameBoot.Register();
            if (SceneManager.sceneCountInBuildSettings == 0) SceneManager.RegisterScene("Empty", _ => { });
            // The drawing layer's check scenes come after the game's, so the game's first scene stays index 0.
            RenderCheckScene.Register();
            if (!SceneManager.hasPendingLoad)
            {
                if (options.scene != null)
                {
                    if (!SceneManager.IsRegistered(options.scene))
                    {
                        Debug.LogError($"--scene {options.scene}: no scene of that name is registered");
                        return 2;
                    }
                    SceneManager.LoadScene(options.scene);
                }
                else
                {
                    SceneManager.LoadScene(0);
                }
            }

            if (host is HeadlessHost headlessHost)
            {
                for (int i = 0; (options.frames == null || i < options.frames) && !headlessHost.IsQuitRequested; i++)
                    headlessHost.Step(HeadlessHost.DefaultDelta);
                return 0;
            }
            bool ok = ((RaylibHost)host).Run(options.frames, options.screenshot);
            return ok ? 0 : 1;
        }
    }

    /// <summary>
    /// A terminal's Ctrl+C, a hang-up or a SIGTERM quits through the frame loop, as closing the window does, so what
    /// ends with the application ends with it (a file panel still open would outlive us). A second signal while the
    /// loop does not answer ends the process at once.
    /// </summary>
    static Registrations QuitOnSignals(EngineHost host)
    {
        int received = 0;
        var registrations = new List<PosixSignalRegistration>();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                if (Interlocked.Increment(ref received) > 1) return;
                context.Cancel = true;
                host.SyncContext.Post(_ => Application.Quit(), null);
            }));
        }
        return new Registrations(registrations);
    }

    sealed class Registrations(List<PosixSignalRegistration> all) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in all) r.Dispose();
        }
    }
}
