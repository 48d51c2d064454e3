using Vantrelle.Engine.Core;
using Vantrelle.Engine.Services;

namespace Vantrelle;

public partial class GameDataManager : Behaviour
{
    private static GameDataManager? instance;

    /// <summary>Set by the scene: true in the shipped game, where the sound and vibration settings mean what they store.</summary>
    public bool isNotEditor;

    private static string DataFolder => Application.persistentDataPath;

    [ResetOnHostStart]
    private static void ResetOnHost()
    {
        instance = null;
        ResetClassState();
    }

    public static GameDataManager? Instance() => LazyInstance.Get(ref instance);

    protected override void Awake()
    {
        instance = this;
        DontDestroyOnLoad(gameObject);
        isEditor = !isNotEditor;
        baseLocalData.LoadLocal();
        var service = GameServices.GameService;
        service.Configure(enableSavedGames: true, debugLog: false);
        service.Activate();
        for (int i = 0; i < PlayerGameInfo.stageMax && i < stageLeaderboardIDs.Length; i++)
            service.RegisterLeaderboard(stageLeaderboardIDs[i], PlayerGameInfo.GetStageNumberToString(i, false));
        if (baseLocalData._isAutoLogin) cloudData.CheckAutoLogin();
        else cloudData.LoadDataAsync();
    }

    public void SetDailyReward() => cloudData.SetNotty(1, false);

    /// <summary>Sets the interface language from a stored settings value; values outside 0..4 change nothing.</summary>
    internal static void ApplyStoredLanguage(int lang)
    {
        if (lang < 0 || lang >= LangResolver.TableLanguages.Length) return;
        LangResolver.Language = LangResolver.TableLanguages[lang];
    }

    /// <summary>Picks the system language (English when it has no table) and returns its settings value.</summary>
    internal static int PickSystemLanguage()
    {
        LangResolver.Language = Application.systemLanguage;
        return Math.Max(0, LangResolver.TableIndex(LangResolver.Language));
    }
}
