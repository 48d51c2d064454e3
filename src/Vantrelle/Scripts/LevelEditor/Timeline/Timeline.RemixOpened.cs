namespace Vantrelle;

public partial class Timeline
{
    /// <summary>
    /// Heard after an opened archive has replaced the remix (its event objects already rebuilt) and, when it held
    /// one, the song: views drawn from the remix's tempo map or from the song rebuild themselves here.
    /// </summary>
    public event Action? remixOpened;

    /// <summary>Heard after the song changed (an archive's or an imported one), with the preview stopped.</summary>
    public event Action? songChanged;

    public void RemixOpened() => remixOpened?.Invoke();

    public void SongChanged() => songChanged?.Invoke();
}
