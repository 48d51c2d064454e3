/*
 * Prepares a clean start for tests of the player's files: a headless host, cleared player records,
 * a fixed UTC clock for the data files and an existing data folder, so that files can be placed
 * there before the game loads them.
 */
using Vantrelle.Engine.Core;

namespace Vantrelle.Tests.Shell;

/// <summary>A headless host with its own fresh data folder and the player records reset.</summary>
internal sealed class ShellDataFolder : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists when the folder path
    /// is first asked for.
    /// </summary>
    public readonly HeadlessHost Host = new(seed: 1);

    public ShellDataFolder()
    {
        GameDataManager.ResetClassState();
        GameDataFiles.UtcNow = () => new DateTime(2026, 12, 27, 15, 4, 5, DateTimeKind.Utc);
        Directory.CreateDirectory(Path);
    }

    /// <summary>
    /// This property hides System.IO.Path inside the class, which is why the lines below spell out
    /// the full name.
    /// </summary>
    public string Path => Application.persistentDataPath;
    public string SettingsFile => System.IO.Path.Combine(Path, "vantrelleBase.bin");
    public string ProgressFile => System.IO.Path.Combine(Path, "vantrelleData.bin");

    public string Read(string file) => File.ReadAllText(file, System.Text.Encoding.UTF8);

    public IEnumerable<string> Errors => Host.Messages(LogLevel.Error);
    public IEnumerable<string> Warnings => Host.Messages(LogLevel.Warning);

    public void Dispose() => Host.Dispose();
}
