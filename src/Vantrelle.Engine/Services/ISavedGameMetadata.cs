namespace Vantrelle.Engine.Services;

/// <summary>A saved game that has been opened and can be read or committed.</summary>
public interface ISavedGameMetadata
{
    string Filename { get; }
    bool IsOpen { get; }
    TimeSpan TotalTimePlayed { get; }
    DateTime LastModifiedTimestamp { get; }
}
