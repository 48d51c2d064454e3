/*
 * Stands in for the online game service without any waiting: callbacks run inside the call itself,
 * before it returns. Tests set the public fields to choose the outcome, then read the lists to see
 * what was asked. Saved data makes a round trip through CloudData, which CommitUpdate fills and
 * ReadBinaryData returns.
 */
using Vantrelle.Engine.Services;

namespace Vantrelle.Tests.Shell;

/// <summary>A game service that records every call and answers at once, or fails on demand.</summary>
internal sealed class FakeGameService : IGameService
{
    public bool SignedIn;
    public bool SignInSucceeds = true;
    public bool ThrowOnReport;
    public SavedGameRequestStatus OpenStatus = SavedGameRequestStatus.Success;
    public string Name = "Tester";
    public readonly List<string> Calls = new();
    public readonly List<(long score, string board)> Reports = new();
    public readonly List<string> Opened = new();
    public readonly List<byte[]> Commits = new();
    /// <summary>
    /// What ReadBinaryData hands out. A test can set it beforehand; a commit replaces it, and null
    /// is read as an empty array with status Success.
    /// </summary>
    public byte[]? CloudData;

    private sealed class Game : ISavedGameMetadata
    {
        public string Filename { get; init; } = "";
        public bool IsOpen => true;
        public TimeSpan TotalTimePlayed => TimeSpan.Zero;
        public DateTime LastModifiedTimestamp => default;
    }

    public void Configure(bool enableSavedGames, bool debugLog) => Calls.Add($"Configure({enableSavedGames},{debugLog})");
    public void Activate() => Calls.Add("Activate");
    public bool IsAuthenticated => SignedIn;
    public string LocalUserName => SignedIn ? Name : "";

    public void Authenticate(Action<bool> onComplete)
    {
        Calls.Add("Authenticate");
        // Set before the callback, so code in the callback already sees the new state. A failed
        // attempt also ends an earlier sign-in.
        SignedIn = SignInSucceeds;
        onComplete(SignInSucceeds);
    }

    public void SignOut() { Calls.Add("SignOut"); SignedIn = false; }
    public void RegisterLeaderboard(string leaderboardId, string title) => Calls.Add($"Register({leaderboardId},{title})");

    public void ReportScore(long score, string leaderboardId, Action<bool> onComplete)
    {
        // Throws before anything is recorded, so a failed report leaves Reports unchanged and its
        // callback is not run.
        if (ThrowOnReport) throw new InvalidOperationException("service down");
        Reports.Add((score, leaderboardId));
        onComplete(true);
    }

    public void ShowLeaderboardUI() => Calls.Add("ShowLeaderboardUI");

    public void OpenWithAutomaticConflictResolution(string name, DataSource source, ConflictResolutionStrategy strategy,
        Action<SavedGameRequestStatus, ISavedGameMetadata?> onOpened)
    {
        Opened.Add($"{name}|{source}|{strategy}");
        // Metadata is passed only with Success; any other OpenStatus comes with null.
        onOpened(OpenStatus, OpenStatus == SavedGameRequestStatus.Success ? new Game { Filename = name } : null);
    }

    public void CommitUpdate(ISavedGameMetadata game, SavedGameMetadataUpdate update, byte[] data,
        Action<SavedGameRequestStatus, ISavedGameMetadata?> onCommitted)
    {
        // Keeps the caller's array itself, not a copy, so a later change to that array would show
        // here and in CloudData.
        Commits.Add(data);
        CloudData = data;
        onCommitted(SavedGameRequestStatus.Success, game);
    }

    public void ReadBinaryData(ISavedGameMetadata game, Action<SavedGameRequestStatus, byte[]?> onRead) =>
        onRead(SavedGameRequestStatus.Success, CloudData ?? Array.Empty<byte>());
}
