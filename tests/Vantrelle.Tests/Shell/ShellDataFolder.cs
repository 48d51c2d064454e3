namespace Vantrelle.Tests.Shell;

/// <summary>A fresh data folder for one test, with the player records reset.</summary>
internal sealed class ShellDataFolder : IDisposable
{
    public string Path { get; }

    public ShellDataFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "vantrelle-shell-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        Environment.SetEnvironmentVariable("VANTRELLE_DATA", Path);
        GameDataManager.ResetClassState();
        GameDataFiles.UtcNow = () => new DateTime(2026, 12, 27, 15, 4, 5, DateTimeKind.Utc);
    }

    public string SettingsFile => System.IO.Path.Combine(Path, "vantrelleBase.bin");
    public string ProgressFile => System.IO.Path.Combine(Path, "vantrelleData.bin");

    public string Read(string file) => File.ReadAllText(file, System.Text.Encoding.UTF8);

    public void Dispose()
    {
        GameDataManager.ResetClassState();
        Environment.SetEnvironmentVariable("VANTRELLE_DATA", null);
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
