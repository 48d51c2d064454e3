using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Vantrelle.Tests;

/// <summary>
/// The game's sprites, songs, remixes and sounds are generated, never committed. The stage, story and popup tests
/// play the real content, so on a fresh clone the test run makes it first (once: tools/generate-content.sh leaves
/// assets/.generated behind when it is done).
/// </summary>
internal static class GeneratedContent
{
#pragma warning disable CA2255 // the test assembly needs its content before any test runs
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Ensure()
    {
        var root = FindRoot();
        if (root == null || File.Exists(Path.Combine(root, "assets", ".generated"))) return;
        var script = Path.Combine(root, "tools", "generate-content.sh");
        if (!File.Exists(script)) return;
        Console.WriteLine("Vantrelle.Tests: generating the game's content (first run only, about a minute)");
        var start = new ProcessStartInfo("bash") { UseShellExecute = false };
        start.ArgumentList.Add(script);
        using var process = Process.Start(start)!;
        process.WaitForExit();
        if (process.ExitCode != 0)
            Console.Error.WriteLine($"Vantrelle.Tests: content generation failed with exit code {process.ExitCode}");
    }

    private static string? FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vantrelle.sln"))) return dir.FullName;
        return null;
    }
}
