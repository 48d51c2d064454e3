namespace Vantrelle.Engine.Services;

/// <summary>Changes to a saved game's description, cover and play time; null fields stay as they are.</summary>
public sealed class SavedGameMetadataUpdate
{
    public string? Description { get; init; }
    public byte[]? CoverImage { get; init; }
    public TimeSpan? PlayedTime { get; init; }

    public static SavedGameMetadataUpdate Empty { get; } = new();
}
