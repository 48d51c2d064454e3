namespace Vantrelle;

/// <summary>
/// Numeric keys of the language tables (assets/Lang/*.txt). Stage texts: 5·s + 3 name, + 4 character,
/// + 5 sub-name (the stage list entry), + 6 character sub-text, + 7 description, for stage s (3 to 132); the
/// story speakers' names reuse some of those (4, 29, 34, 39, 79, 84, 89, 116, 121) plus 193 for the player;
/// 301 a hub character's default line; 303-306 and 1221-1224 the count words. Interface texts from 400 on.
/// </summary>
public static class LangKeys
{
    public static int StageName(int stage) => 5 * stage + 3;
    public static int StageCharacter(int stage) => 5 * stage + 4;
    public static int StageSubName(int stage) => 5 * stage + 5;
    public static int StageCharacterSub(int stage) => 5 * stage + 6;
    public static int StageContents(int stage) => 5 * stage + 7;

    public const int PlayerName = 193;
    public const int HubDefaultLine = 301;

    public const int Settings = 400;
    public const int Music = 401;
    public const int SoundEffects = 402;
    public const int Vibration = 403;
    public const int Language = 404;
    public const int Support = 405;
    public const int Homepage = 406;
    public const int AutoSignIn = 407;
    public const int Player = 408;
    public const int NotSignedIn = 409;
    public const int Paused = 410;
    public const int BackToHub = 411;
    public const int Resume = 412;
    public const int OutOfLives = 413;
    public const int WatchAdToContinue = 414;
    public const int Continue = 415;
    public const int NoContinuesLeft = 416;
    public const int GiveUp = 417;
    public const int StageClear = 418;
    public const int StageFailed = 419;
    public const int Score = 420;
    public const int HighScore = 421;
    public const int NewRecord = 422;
    public const int MaxCombo = 423;
    public const int TutorialComplete = 424;
    public const int TutorialCompleteText = 425;
    public const int ReviewQuestion = 426;
    public const int WriteReview = 427;
    public const int Stages = 428;
    public const int Ranking = 429;
    public const int Tutorial = 430;
    public const int Start = 431;
    public const int Locked = 432;
    public const int Cleared = 433;
    public const int Difficulty = 434;
    public const int NoInternet = 435;
    public const int NoInternetText = 436;
    public const int UpdateAvailable = 437;
    public const int UpdateText = 438;
    public const int Update = 439;
    public const int Loading = 440;
    public const int Leaderboards = 441;
    public const int BestScore = 442;
    public const int NoScoreYet = 443;
    public const int Close = 444;
    public const int UnderConstruction = 445;
    public const int Trophy = 446;
    public const int Retry = 447;
    public const int SignOut = 448;
    public const int Stage = 449;
    /// <summary>Names of the five languages in their own script, in settings order (450 English ... 454).</summary>
    public const int LanguageNames = 450;

    /// <summary>Every interface key, for the tables' completeness check.</summary>
    public static IEnumerable<int> All => Enumerable.Range(Settings, LanguageNames + 5 - Settings);
}
