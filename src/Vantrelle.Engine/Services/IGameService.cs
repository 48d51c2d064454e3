namespace Vantrelle.Engine.Services;

/// <summary>
/// The game service the game talks to: the local user, sign-in, leaderboards and saved games. Every answer
/// arrives as a callback on the main loop.
/// </summary>
public interface IGameService
{
    /// <summary>Configures the service; saved games work only when enabled here.</summary>
    void Configure(bool enableSavedGames, bool debugLog);

    /// <summary>Makes this the game service in use.</summary>
    void Activate();

    bool IsAuthenticated { get; }

    /// <summary>The local user's display name; empty while signed out.</summary>
    string LocalUserName { get; }

    void Authenticate(Action<bool> onComplete);

    void SignOut();

    /// <summary>Adds a leaderboard the game reports to, with the title shown in the leaderboard screen.</summary>
    void RegisterLeaderboard(string leaderboardId, string title);

    void ReportScore(long score, string leaderboardId, Action<bool> onComplete);

    /// <summary>Opens the service's own screen with every registered leaderboard.</summary>
    void ShowLeaderboardUI();

    void OpenWithAutomaticConflictResolution(string name, DataSource source, ConflictResolutionStrategy strategy,
        Action<SavedGameRequestStatus, ISavedGameMetadata?> onOpened);

    void CommitUpdate(ISavedGameMetadata game, SavedGameMetadataUpdate update, byte[] data,
        Action<SavedGameRequestStatus, ISavedGameMetadata?> onCommitted);

    void ReadBinaryData(ISavedGameMetadata game, Action<SavedGameRequestStatus, byte[]?> onRead);
}
