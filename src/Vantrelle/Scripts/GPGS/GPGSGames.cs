using System.Globalization;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>
/// The game-service test screen: an auto-login toggle, a logout button, a test high score and two achievement
/// buttons over the back end <see cref="GPGSManager"/>. Only the developer scene places it.
/// </summary>
public partial class GPGSGames : Behaviour
{
    public Button? btnAddScorequorrin;
    public Toggle? toggleLogin;
    public Button? btnLogout;
    public Button? btnAchievement;
    public Text? txtHighScorequorrin;
    public GPGSManager? gpgsManager;
    public Button? btnAchievement_level1;
    public GameInfo gameInfo = new();

    protected override void Start()
    {
        gameInfo = new GameInfo();
        if (txtHighScorequorrin != null) txtHighScorequorrin.text = "";
        View(false);
        btnLogout?.onClick.AddListener(Logout);

        gpgsManager?.GetLocalData(gameInfo, GameInfoUpdate);
        AutoLoginStatusView(gameInfo.isAutoLogin);
        ShowToggleChildren(toggleLogin?.isOn ?? false);
        toggleLogin?.onValueChanged.AddListener(OnToggle);

        if (gameInfo.isAutoLogin) gpgsManager?.Init(AutoLoginOn, GameInfoUpdate);

        btnAddScorequorrin?.onClick.AddListener(() => TestChange(info => info.highScorequorrin += 5));
        btnAchievement?.onClick.AddListener(() => TestChange(info => info.achievementVideo2 = true));
        btnAchievement_level1?.onClick.AddListener(() => TestChange(info => info.Achievement_level1 += 1));
    }

    private void View(bool shown) => btnAchievement?.transform.Find("View")?.gameObject.SetActive(shown);

    private void AutoLoginOn()
    {
        AutoLogin_Update(true);
        AutoLoginStatusView(true);
    }

    private void Logout()
    {
        AutoLogin_Update(false);
        gpgsManager?.SignOut();
        AutoLoginStatusView(false);
        gpgsManager?.GetLocalData(gameInfo, GameInfoUpdate);
    }

    /// <summary>
    /// Switching the toggle on signs in; switching it off only stores auto-login off, so a logout (which turns the
    /// toggle off) does not sign straight back in.
    /// </summary>
    private void OnToggle(bool isOn)
    {
        if (isOn) gpgsManager?.Init(AutoLoginOn, GameInfoUpdate);
        else AutoLogin_Update(false);
        ShowToggleChildren(isOn);
    }

    private void ShowToggleChildren(bool isOn)
    {
        if (toggleLogin == null) return;
        var t = toggleLogin.transform;
        if (t.childCount > 0) t.GetChild(0).gameObject.SetActive(isOn);
        if (t.childCount > 1) t.GetChild(1).gameObject.SetActive(!isOn);
    }

    /// <summary>A test button: the current record changes, and a copy of it as it was becomes current.</summary>
    private void TestChange(Action<GameInfo> change)
    {
        var copy = gameInfo.Copy();
        change(gameInfo);
        GameInfoUpdate(copy, gameInfo);
    }

    public void GameInfoUpdate(GameInfo info, GameInfo cloudInfo)
    {
        gameInfo = info;
        if (info.highScorequorrin < cloudInfo.highScorequorrin)
        {
            info.highScorequorrin = cloudInfo.highScorequorrin;
            gpgsManager?.ReportScore(info.highScorequorrin, GpgsSettings.TestLeaderboard);
            gpgsManager?.SaveData(info, true);
        }
        if (txtHighScorequorrin != null) txtHighScorequorrin.text = info.highScorequorrin.ToString("0", CultureInfo.InvariantCulture);
        View(info.achievementVideo2);
    }

    public void AutoLoginStatusView(bool isActive)
    {
        if (toggleLogin != null) toggleLogin.isOn = isActive;
        btnLogout?.gameObject.SetActive(isActive);
    }

    public void AutoLogin_Update(bool isAutoLogin)
    {
        if (gameInfo.isAutoLogin == isAutoLogin) return;
        gameInfo.isAutoLogin = isAutoLogin;
        gpgsManager?.SaveData(gameInfo, false);
    }
}
