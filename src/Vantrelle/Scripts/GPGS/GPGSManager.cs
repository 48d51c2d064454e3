/*
 * Signs the player in and keeps one test record in two places, the local file and a saved game.
 * Init stores the callbacks and signs in; LoadData then asks the service for the saved game when
 * signed in, and otherwise reads the file. The saved-game answer comes back through
 * OnLoadGameDataReadComplete to OnSavedGameRead, which hands a pair of records to the screen's
 * update callback. Init has to run before a saved-game answer can be used, because it sets that
 * handler. SaveData writes the file in both states and commits to the service as well when signed
 * in.
 */
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Services;
using Vantrelle.Engine.UI;
using GameInfo = Vantrelle.GPGSGames.GameInfo;

namespace Vantrelle;

/// <summary>
/// The game-service test screen's back end: sign-in, the service's leaderboard and achievement screens, and the
/// test record kept in a local file and in a saved game of the same name. Its status texts are the screen's own.
/// </summary>
public class GPGSManager : Behaviour
{
    public const string FILE_NAME = "vantrelle.bin";

    public Text? txtUserName;
    public Button? btnLeaderboard;
    public Button? btnAchievementrboard;
    public Text? txtCloudMsg;
    /// <summary>
    /// Null until Init sets it; a saved-game read that finishes before then is dropped.
    /// </summary>
    public Action<SavedGameRequestStatus, byte[]?>? OnLoadGameDataReadComplete;
    public Action<SavedGameRequestStatus, ISavedGameMetadata?>? OnSavedGameDataWrittenComplete;

    /// <summary>The record the last sign-in or load worked on; the saved-game read hands its answer to it.</summary>
    private GameInfo record = new();
    /// <summary>
    /// Called with the record to make current and the one to compare it with; the screen takes over
    /// the second's score if it is higher. Passing the same record twice therefore only refreshes
    /// the display.
    /// </summary>
    private Action<GameInfo, GameInfo>? gameInfoUpdate;

    public static string LocalPath => Application.persistentDataPath + "/" + FILE_NAME;

    private static IGameService Service => GameServices.GameService;

    protected override void Start()
    {
        btnLeaderboard?.onClick.AddListener(() => Service.ShowLeaderboardUI());
        btnAchievementrboard?.onClick.AddListener(() => Service.ShowAchievementsUI());
        GoogleLoginView(false);
        Service.Configure(enableSavedGames: true, debugLog: true);
        Service.Activate();
        Service.RegisterLeaderboard(GpgsSettings.TestLeaderboard, "Test high score");
        Debug.Log(LocalPath);
    }

    private void Status(string text)
    {
        if (txtCloudMsg != null) txtCloudMsg.text = text;
    }

    private void UserName(string text)
    {
        if (txtUserName != null) txtUserName.text = text;
    }

    /// <summary>
    /// The handlers are set before the sign-in check, since SignedIn starts a load whose answer
    /// arrives through them. A player already authenticated skips the sign-in request.
    /// </summary>
    public void Init(Action? callbackGoogleLoginComplete, Action<GameInfo, GameInfo>? callbackGameInfoUpdate)
    {
        gameInfoUpdate = callbackGameInfoUpdate;
        OnLoadGameDataReadComplete = OnSavedGameRead;
        OnSavedGameDataWrittenComplete = (status, _) =>
        {
            if (status == SavedGameRequestStatus.Success) Status("클라우드에 저장 하였습니다.");
        };
        if (Service.IsAuthenticated)
        {
            SignedIn("구글 자동 로그인 성공 ", callbackGoogleLoginComplete);
            return;
        }
        SignIn(ok =>
        {
            // The sign-in may be answered after this object is destroyed, when its texts and
            // buttons must not be touched.
            if (!IsAlive) return;
            if (ok)
            {
                SignedIn("구글 로그인 성공 ", callbackGoogleLoginComplete);
                return;
            }
            // With nobody signed in, LoadData takes the local file, so the record is filled before
            // the next lines show it.
            LoadData(record);
            UserName(record.userId);
            Status("구글 로그인 실패");
            gameInfoUpdate?.Invoke(record, record);
            GoogleLoginView(false);
        });
    }

    private void SignedIn(string status, Action? callbackGoogleLoginComplete)
    {
        UserName(Service.LocalUserName);
        Status(status + bool.TrueString);
        LoadData(record);
        callbackGoogleLoginComplete?.Invoke();
        GoogleLoginView(true);
    }

    private void OnSavedGameRead(SavedGameRequestStatus status, byte[]? bytes)
    {
        if (status != SavedGameRequestStatus.Success)
        {
            Status(string.Format(System.Globalization.CultureInfo.InvariantCulture, "로드 실패 : {0}", status));
            return;
        }
        if (bytes is { Length: > 0 })
        {
            // Read into a fresh record, so the current one stays unchanged until the callback
            // decides. Without a file it keeps its defaults, and its score of 0 cannot beat a
            // cloud score above 0.
            var local = new GameInfo();
            if (File.Exists(LocalPath)) LoadLocal(local);
            var cloud = new GameInfo();
            // An unreadable saved game must not replace the record by an empty one: the local record goes on.
            if (!TryReadRecord(bytes, cloud)) cloud = local;
            Status("로컬에 데이터에서 불러오고 클라우드로 저장.");
            // The cloud record becomes current and the local one only supplies a higher score:
            // with cloud 10 and local 25, the screen raises the cloud record to 25, reports it and
            // saves it.
            gameInfoUpdate?.Invoke(cloud, local);
            return;
        }
        Status("데이터가 없어서 로컬에 데이터에서 불러오고 클라우드로 저장.");
        CheckLoadLocal(record);
        gameInfoUpdate?.Invoke(record, record);
    }

    public void SignIn(Action<bool>? onComplete) => Service.Authenticate(ok => onComplete?.Invoke(ok));

    public void SignOut()
    {
        Service.SignOut();
        GoogleLoginView(false);
    }

    public void GoogleLoginView(bool isActive)
    {
        btnLeaderboard?.gameObject.SetActive(isActive);
        btnAchievementrboard?.gameObject.SetActive(isActive);
    }

    /// <summary>
    /// When signed in, the callback runs on the record as it stands, and the saved game's content
    /// follows in a later callback.
    /// </summary>
    public void GetLocalData(GameInfo gameInfo, Action<GameInfo, GameInfo>? callbackGameInfoUpdate)
    {
        LoadData(gameInfo);
        UserName(gameInfo.userId);
        Status("로컬에 데이터에서 로드");
        callbackGameInfoUpdate?.Invoke(gameInfo, gameInfo);
    }

    public void LoadData(GameInfo gameInfo)
    {
        // Keeps the caller's own object, not a copy, so a later fallback to the local file fills
        // the instance the caller holds.
        record = gameInfo;
        if (!Service.IsAuthenticated)
        {
            CheckLoadLocal(gameInfo);
            return;
        }
        Status("구글 로그인 성공후 1 ");
        Service.OpenWithAutomaticConflictResolution(FILE_NAME, DataSource.ReadCacheOrNetwork, ConflictResolutionStrategy.UseLongestPlaytime,
            (status, game) =>
            {
                if (!IsAlive) return;
                Status("구글 로그인 성공후 2 " + status);
                // A failed open ends here with only the status text changed; the read handler is
                // not called.
                if (status == SavedGameRequestStatus.Success && game != null)
                    Service.ReadBinaryData(game, (s, bytes) => OnLoadGameDataReadComplete?.Invoke(s, bytes));
            });
    }

    public void SaveData(GameInfo gameInfo, bool isUpdateTIme)
    {
        if (isUpdateTIme) gameInfo.lastSavedTime = DateTime.Now.Ticks;
        if (Service.IsAuthenticated)
        {
            // Serialised before the open is answered, so changes made to the record meanwhile are
            // not part of this commit.
            byte[] bytes = RecordJson.Write(gameInfo);
            Service.OpenWithAutomaticConflictResolution(FILE_NAME, DataSource.ReadCacheOrNetwork, ConflictResolutionStrategy.UseLongestPlaytime,
                (status, game) =>
                {
                    if (status == SavedGameRequestStatus.Success && game != null)
                        Service.CommitUpdate(game, SavedGameMetadataUpdate.Empty, bytes, (s, meta) => OnSavedGameDataWrittenComplete?.Invoke(s, meta));
                });
        }
        SaveLocal(gameInfo);
    }

    public void SaveLocal(GameInfo gameInfo)
    {
        // Gives a record without an id a random one and leaves it in the caller's object: a name
        // like "abcd1234.xyz" becomes "abcd1234xyz".
        if (string.IsNullOrEmpty(gameInfo.userId)) gameInfo.userId = Path.GetRandomFileName().Replace(".", "");
        try
        {
            AtomicFile.WriteAllBytes(LocalPath, RecordJson.Write(gameInfo), keepBackup: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Could not write {LocalPath}: {e.Message}");
        }
    }

    /// <summary>
    /// The passed record changes only when the whole file was read and parsed; a failed read, an
    /// empty file or unreadable content leaves it as it was.
    /// </summary>
    public void LoadLocal(GameInfo gameInfo)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(LocalPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Could not read {LocalPath}: {e.Message}");
            return;
        }
        if (bytes.Length == 0) return;
        if (!RecordJson.TryRead(bytes, out GameInfo read, out string error))
        {
            // Kept aside, so the next save does not write over what was there.
            string aside = AtomicFile.MoveAside(LocalPath, DateTime.UtcNow);
            Debug.LogError($"{LocalPath} is not a test record ({error}); kept it as {aside}.");
            return;
        }
        gameInfo.CopyFrom(read);
    }

    /// <summary>
    /// The first run has no file, so the passed record is written as the starting one and gets its
    /// id there.
    /// </summary>
    public void CheckLoadLocal(GameInfo gameInfo)
    {
        if (File.Exists(LocalPath)) LoadLocal(gameInfo);
        else SaveLocal(gameInfo);
    }

    public void StringToGameInfo(byte[] bytes, GameInfo gameInfo)
    {
        if (bytes.Length > 0) TryReadRecord(bytes, gameInfo);
    }

    /// <summary>
    /// Parses into a separate record and copies it over on success, so a false result means
    /// gameInfo is untouched.
    /// </summary>
    private static bool TryReadRecord(byte[] bytes, GameInfo gameInfo)
    {
        if (RecordJson.TryRead(bytes, out GameInfo read, out string error))
        {
            gameInfo.CopyFrom(read);
            return true;
        }
        Debug.LogError($"The saved game \"{FILE_NAME}\" is not a test record ({error}); the local record stays.");
        return false;
    }

    public string GameInfoToString(GameInfo gameInfo) => System.Text.Encoding.UTF8.GetString(RecordJson.Write(gameInfo));

    public void ReportScore(long score, string type) => Service.ReportScore(score, type, _ => { });

    public void ReportProgress(string type, float progress) => Service.ReportProgress(type, progress, _ => { });

    /// <summary>
    /// The argument's type picks the overload: an int 5 adds five steps to the achievement, while
    /// 5f goes to the float version as a progress value.
    /// </summary>
    public void ReportProgress(string type, int step) => Service.IncrementAchievement(type, step, _ => { });
}
