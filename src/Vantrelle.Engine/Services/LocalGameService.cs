/*
 * Signs in a local user and keeps best scores and saved games as files. Sign-in comes first:
 * reporting a score, showing the leaderboards and opening a saved game are refused without it, and
 * saved games must also be enabled through Configure. A saved game is opened, read as needed, then
 * committed, which closes its handle. Best scores are read from their JSON file anew for each use,
 * while leaderboard titles live only in memory and must be registered on every run. Outcomes reach
 * the caller through Answer.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Vantrelle.Engine.Core;

namespace Vantrelle.Engine.Services;

/// <summary>
/// The game service on this machine: it signs in the local user and keeps saved games and leaderboards as files
/// under cloud/ in the data folder, each written atomically. Answers are posted to the main loop.
/// </summary>
public sealed partial class LocalGameService : IGameService
{
    /// <summary>Display name of the local user; when empty the system user name is used.</summary>
    public static string displayName = "";

    /// <summary>
    /// Boards by exact id. None is ever removed, which is what keeps the values in registration
    /// order for Leaderboards.
    /// </summary>
    private readonly Dictionary<string, LeaderboardInfo> leaderboards = new(StringComparer.Ordinal);
    private bool savedGamesEnabled;
    private bool signedIn;

    public sealed class LeaderboardInfo
    {
        public string Id { get; init; } = "";
        public string Title { get; set; } = "";
        /// <summary>
        /// Null while the score file has no entry for this board; refreshed when Leaderboards is
        /// read.
        /// </summary>
        public long? BestScore { get; set; }
    }

    /// <summary>
    /// The handle given out when a saved game is opened. IsOpen lets it be committed successfully
    /// once; to write again, the game must be opened again.
    /// </summary>
    private sealed class SavedGame : ISavedGameMetadata
    {
        public string Filename { get; init; } = "";
        public bool IsOpen { get; set; }
        public TimeSpan TotalTimePlayed { get; set; }
        public DateTime LastModifiedTimestamp { get; set; }
    }

    /// <summary>Raised on the main loop when the game asks for the leaderboard screen.</summary>
    public static event Action<LocalGameService>? LeaderboardScreenRequested;

    public static string CloudFolder => Path.Combine(ServiceEnvironment.DataFolder, "cloud");

    private static string LeaderboardFile => Path.Combine(CloudFolder, "leaderboards.json");

    public bool IsAuthenticated => signedIn;

    public string LocalUserName => signedIn ? ResolveDisplayName() : "";

    /// <summary>The registered leaderboards with their best scores, in registration order.</summary>
    public IReadOnlyList<LeaderboardInfo> Leaderboards
    {
        // The list is new on each read but its entries are the service's own objects, so a later
        // read also updates BestScore in a list handed out earlier. A score saved under an
        // unregistered id stays in the file and isn't listed.
        get
        {
            var scores = ReadScores();
            foreach (var board in leaderboards.Values)
                board.BestScore = scores.TryGetValue(board.Id, out long best) ? best : null;
            return leaderboards.Values.ToList();
        }
    }

    /// <summary>
    /// Takes the first that isn't blank: displayName, the environment variable, then the system
    /// user name. It is worked out on each call, so a changed displayName shows at once.
    /// </summary>
    private static string ResolveDisplayName()
    {
        if (!string.IsNullOrWhiteSpace(displayName)) return displayName.Trim();
        string? env = Environment.GetEnvironmentVariable("VANTRELLE_PLAYER_NAME");
        if (!string.IsNullOrWhiteSpace(env)) return env.Trim();
        return Environment.UserName;
    }

    public void Configure(bool enableSavedGames, bool debugLog) => savedGamesEnabled = enableSavedGames;

    public void Activate() { }

    public void Authenticate(Action<bool> onComplete)
    {
        // Set before the answer is posted, so IsAuthenticated is already true when this call
        // returns, even if the callback is still waiting.
        signedIn = true;
        ServiceEnvironment.Log($"Game service: signed in as \"{ResolveDisplayName()}\"");
        Answer(() => onComplete(true));
    }

    public void SignOut()
    {
        if (signedIn) ServiceEnvironment.Log("Game service: signed out");
        signedIn = false;
    }

    public void RegisterLeaderboard(string leaderboardId, string title)
    {
        // Registering an id again only changes the title; the board keeps its place in the order.
        if (leaderboards.TryGetValue(leaderboardId, out var board)) board.Title = title;
        else leaderboards[leaderboardId] = new LeaderboardInfo { Id = leaderboardId, Title = title };
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> onComplete)
    {
        if (!signedIn || string.IsNullOrEmpty(leaderboardId))
        {
            Answer(() => onComplete(false));
            return;
        }
        bool ok = true;
        var scores = ReadScores();
        // Only a first or a higher score is written. With a best of 500, a report of 400 or 500
        // leaves the file alone and still answers true; a first score counts even when it is zero
        // or negative.
        if (!scores.TryGetValue(leaderboardId, out long best) || score > best)
        {
            scores[leaderboardId] = score;
            ok = WriteScores(scores);
        }
        Answer(() => onComplete(ok));
    }

    public void ShowLeaderboardUI()
    {
        if (!signedIn) return;
        // The event is read when the answer runs, so a handler added in the meantime is still
        // called; with no handler nothing happens.
        Answer(() => LeaderboardScreenRequested?.Invoke(this));
    }

    public void OpenWithAutomaticConflictResolution(string name, DataSource source, ConflictResolutionStrategy strategy,
        Action<SavedGameRequestStatus, ISavedGameMetadata?> onOpened)
    {
        if (!signedIn) { Answer(() => onOpened(SavedGameRequestStatus.AuthenticationError, null)); return; }
        if (!savedGamesEnabled || !IsPlainName(name))
        {
            // Both refusals answer BadInputError, so this log line is what tells them apart.
            ServiceEnvironment.LogWarning(savedGamesEnabled
                ? $"Game service: refused the saved-game name \"{name}\" (letters, digits, '.', '-' and '_' only)"
                : "Game service: saved games are not enabled in the configuration");
            Answer(() => onOpened(SavedGameRequestStatus.BadInputError, null));
            return;
        }
        var game = new SavedGame { Filename = name, IsOpen = true };
        string path = SavePath(name);
        // A game that was never saved still opens with Success: its timestamp keeps the default
        // value and its played time is zero.
        if (File.Exists(path)) game.LastModifiedTimestamp = File.GetLastWriteTimeUtc(path);
        game.TotalTimePlayed = ReadPlayedTime(name);
        // One copy lives on this machine, so there is never a conflict to resolve.
        Answer(() => onOpened(SavedGameRequestStatus.Success, game));
    }

    public void CommitUpdate(ISavedGameMetadata game, SavedGameMetadataUpdate update, byte[] data,
        Action<SavedGameRequestStatus, ISavedGameMetadata?> onCommitted)
    {
        // Takes only handles made by this class that are still open; one that was already
        // committed is refused.
        if (game is not SavedGame saved || !saved.IsOpen || !IsPlainName(saved.Filename))
        {
            Answer(() => onCommitted(SavedGameRequestStatus.BadInputError, null));
            return;
        }
        try
        {
            AtomicFile.WriteAllBytes(SavePath(saved.Filename), data, keepBackup: false);
            // An update without a played time leaves the earlier ".played" file as it was.
            if (update.PlayedTime is TimeSpan played)
            {
                saved.TotalTimePlayed = played;
                // Stored as ticks in plain digits, so one second is "10000000"; ReadPlayedTime
                // parses the same form back.
                AtomicFile.WriteAllBytes(SavePath(saved.Filename) + ".played",
                    System.Text.Encoding.UTF8.GetBytes(played.Ticks.ToString(CultureInfo.InvariantCulture)), keepBackup: false);
            }
            saved.LastModifiedTimestamp = DateTime.UtcNow;
            // Closed only after the writes have succeeded, so after a failed write the same handle
            // can be committed again.
            saved.IsOpen = false;
            Answer(() => onCommitted(SavedGameRequestStatus.Success, saved));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ServiceEnvironment.LogError($"Game service: could not write the saved game \"{saved.Filename}\": {e.Message}");
            Answer(() => onCommitted(SavedGameRequestStatus.InternalError, null));
        }
    }

    public void ReadBinaryData(ISavedGameMetadata game, Action<SavedGameRequestStatus, byte[]?> onRead)
    {
        // IsOpen isn't asked for here, so a handle can still be read after its commit.
        if (game is not SavedGame saved || !IsPlainName(saved.Filename))
        {
            Answer(() => onRead(SavedGameRequestStatus.BadInputError, null));
            return;
        }
        try
        {
            string path = SavePath(saved.Filename);
            // A game without a file yet reads as zero bytes with Success, so a first run isn't
            // treated as an error.
            byte[] data = File.Exists(path) ? File.ReadAllBytes(path) : Array.Empty<byte>();
            Answer(() => onRead(SavedGameRequestStatus.Success, data));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ServiceEnvironment.LogError($"Game service: could not read the saved game \"{saved.Filename}\": {e.Message}");
            Answer(() => onRead(SavedGameRequestStatus.InternalError, null));
        }
    }

    /// <summary>Saved-game names stay plain file names, so nothing can reach outside cloud/.</summary>
    public static bool IsPlainName(string name) => PlainName().IsMatch(name);

    /// <summary>
    /// No slash or backslash is allowed, so a name can't add a folder, and the first character
    /// can't be a dot: "slot-1.v2" passes, ".hidden" and "a/b" don't.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_-][A-Za-z0-9._-]{0,99}$")]
    private static partial Regex PlainName();

    private static string SavePath(string name) => Path.Combine(CloudFolder, "saves", name + ".sav");

    /// <summary>
    /// Played time is a side detail: a missing, unreadable or non-numeric file counts as zero
    /// instead of stopping the open.
    /// </summary>
    private static TimeSpan ReadPlayedTime(string name)
    {
        try
        {
            string path = SavePath(name) + ".played";
            if (File.Exists(path) && long.TryParse(File.ReadAllText(path), NumberStyles.Integer, CultureInfo.InvariantCulture, out long ticks))
                return TimeSpan.FromTicks(ticks);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return TimeSpan.Zero;
    }

    /// <summary>
    /// Tries the main file, then the backup, then starts empty. The result is never null and
    /// belongs to the caller, so ReportScore can change it before writing it back.
    /// </summary>
    private static Dictionary<string, long> ReadScores()
    {
        AtomicFile.RemoveLeftovers(LeaderboardFile);
        if (TryReadScores(LeaderboardFile, out var scores)) return scores;
        string backup = LeaderboardFile + ".bak";
        if (File.Exists(backup) && TryReadScores(backup, out scores))
        {
            // Restored in memory only. The main file comes back with the next WriteScores, and
            // until then reads go on falling back to the backup.
            ServiceEnvironment.LogWarning($"Game service: restored the leaderboards from {backup}.");
            return scores;
        }
        return new Dictionary<string, long>(StringComparer.Ordinal);
    }

    /// <summary>Reads one leaderboard file; a damaged one is kept aside rather than written over, so no best score is lost.</summary>
    private static bool TryReadScores(string file, out Dictionary<string, long> scores)
    {
        // Assigned up front, so the caller gets a usable empty dictionary on a false return too.
        scores = new Dictionary<string, long>(StringComparer.Ordinal);
        try
        {
            if (!File.Exists(file)) return false;
            var read = JsonSerializer.Deserialize<Dictionary<string, long>>(File.ReadAllBytes(file));
            // Copied to get the ordinal comparer; a file holding just null counts as no scores.
            if (read != null) scores = new(read, StringComparer.Ordinal);
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            try
            {
                string aside = AtomicFile.MoveAside(file, DateTime.UtcNow);
                ServiceEnvironment.LogError($"Game service: {file} is damaged ({e.Message}); kept it as {aside}.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                ServiceEnvironment.LogError($"Game service: {file} is damaged ({e.Message}) and could not be moved aside.");
            }
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unlike damaged content, a failed read says nothing about the file itself, so it
            // stays where it is.
            ServiceEnvironment.LogWarning($"Game service: could not read {file}: {e.Message}");
            return false;
        }
    }

    private static bool WriteScores(Dictionary<string, long> scores)
    {
        try
        {
            // The backup asked for here is what ReadScores falls back on. A failure becomes false,
            // which ReportScore passes to its callback.
            AtomicFile.WriteAllBytes(LeaderboardFile, JsonSerializer.SerializeToUtf8Bytes(scores), keepBackup: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ServiceEnvironment.LogError($"Game service: could not write {LeaderboardFile}: {e.Message}");
            return false;
        }
    }

    /// <summary>Runs an answer on the main loop, after the call has returned, as a remote service would.</summary>
    private static void Answer(Action answer)
    {
        var context = EngineHost.Current?.SyncContext;
        // With no host context there is no loop to post to, so the answer runs inline and the
        // callback finishes before the caller's next statement.
        if (context != null) context.Post(_ => answer(), null);
        else answer();
    }
}
