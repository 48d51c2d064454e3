using Vantrelle.Engine.Audio;
using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>
/// The editor's file commands: open and save the remix archive (the remix with its song) and import a song. The
/// panels answer later, on the main loop; every failure is logged and leaves the editor as it was.
/// </summary>
public partial class Editor
{
    /// <summary>Asks for a remix archive; the chosen one is opened by <see cref="OpenRemixFile"/>.</summary>
    public void OpenRemix() => RemixFilePanels.OpenRemix(path => OpenRemixFile(path));

    /// <summary>Save as (always a panel) or, with a file already known, straight to it.</summary>
    public void SaveRemix(bool saveAs)
    {
        if (saveAs || string.IsNullOrEmpty(currentRemixPath)) SaveRemixFilePanel();
        else SaveRemixFile(currentRemixPath);
    }

    /// <summary>Asks where to save; a cancel does nothing.</summary>
    public void SaveRemixFilePanel() => RemixFilePanels.SaveRemixAs(path => SaveRemixFile(path));

    /// <summary>
    /// Writes the remix and the song as an archive at <paramref name="path"/> (".zqv" added when it has none). The
    /// old file there is replaced only once the new one is whole; on failure it stays and so does
    /// <see cref="currentRemixPath"/>.
    /// </summary>
    public bool SaveRemixFile(string path)
    {
        var song = Conductor.instance?.musicSource?.clip;
        if (!RemixArchive.Write(path, GetJson(), song, AudioEncoders.Ogg, out string written)) return false;
        currentRemixPath = written;
        UpdateEditorStatus(false);
        return true;
    }

    /// <summary>The current remix as the remix writer's JSON; null (logged) when it cannot be written.</summary>
    public string? GetJson()
    {
        var gm = GameManager.instance;
        if (gm == null)
        {
            Debug.LogError("Editor: there is no game manager, so there is no remix to write");
            return null;
        }
        return gm.Beatmap.ToJson();
    }

    /// <summary>
    /// Opens the archive at <paramref name="path"/>: it is read, checked and decoded whole first, and only then do
    /// the remix, the timeline, the song, the path, the name and the history change, together. A bad archive
    /// changes nothing.
    /// </summary>
    public bool OpenRemixFile(string path)
    {
        if (!RemixArchive.TryRead(path, out var content)) return false;
        var gm = GameManager.instance;
        var music = Conductor.instance?.musicSource;
        string? missing = content.HasRemix && gm == null ? "game manager" : content.HasSong && music == null ? "song source" : null;
        if (missing != null)
        {
            Debug.LogError($"Remix not opened from {path}: the editor has no {missing}");
            return false;
        }

        StopPreview();
        if (content.remix is { } remix)
        {
            gm!.LoadRemix(remix);
            Timeline?.LoadRemix();
        }
        if (content.song is { } song) music!.clip = song;
        currentRemixPath = path;
        remixName = Path.GetFileName(path);
        UpdateEditorStatus(false);
        CommandManager.instance?.Clear();
        Debug.Log($"Remix opened from {path}");
        return true;
    }

    /// <summary>Asks for a music file and makes it the song once it is decoded; a failure keeps the current song.</summary>
    public void SelectMusic() => RemixFilePanels.OpenMusic(path => _ = ImportMusic(path));

    private async Task ImportMusic(string path)
    {
        var clip = await LoadClip(path);
        // The editor may have closed while the file was decoded.
        if (clip == null || !IsAlive) return;
        var music = Conductor.instance?.musicSource;
        if (music == null)
        {
            Debug.LogError($"Music not imported from {path}: the editor has no song source; the current song stays");
            return;
        }
        StopPreview();
        music.clip = clip;
        Debug.Log($"Music imported from {path}");
    }

    /// <summary>The clip of the music file at <paramref name="path"/>, or null with the reason logged.</summary>
    public async Task<AudioClip?> LoadClip(string path)
    {
        try
        {
            return await MusicImport.LoadClip(path);
        }
        catch (Exception e)
        {
            Debug.LogError(e.Message + ", " + e.StackTrace);
            return null;
        }
    }

    /// <summary>A new song stops the preview first: the clock reads the song, and a swapped clip stops playing.</summary>
    private void StopPreview()
    {
        if (Conductor.instance is not { } con || !con.NotStopped()) return;
        if (Timeline != null) Timeline.Stop(Timeline.CursorBeat);
        else GameManager.instance?.Stop(0f);
    }
}
