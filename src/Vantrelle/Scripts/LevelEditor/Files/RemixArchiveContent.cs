using Vantrelle.Engine.Audio;

namespace Vantrelle;

/// <summary>What an archive held: the remix text with its parsed remix, and the decoded song; either may be absent.</summary>
public sealed class RemixArchiveContent
{
    public static readonly RemixArchiveContent Empty = new(null, null, null);

    public RemixArchiveContent(string? remixJson, Beatmap? remix, AudioClip? song)
    {
        this.remixJson = remixJson;
        this.remix = remix;
        this.song = song;
    }

    /// <summary>The text of "remix.json" as stored (for <c>GameManager.LoadRemix</c>).</summary>
    public string? remixJson { get; }
    public Beatmap? remix { get; }
    /// <summary>The song of "song.ogg", a clip named "music".</summary>
    public AudioClip? song { get; }

    public bool HasRemix => remix != null;
    public bool HasSong => song != null;
}
