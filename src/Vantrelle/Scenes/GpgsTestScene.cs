/*
 * Registers a scene under a fixed name and builds its whole screen in code when that scene is
 * loaded. Build creates a camera, a canvas and a centre panel, then two components: GPGSManager,
 * which gets the status captions and two list buttons, and GPGSGames, which gets the remaining
 * controls and a reference to that same manager. The private helpers only make widgets; what the
 * controls do is left to the components that receive them. Register has to run before the scene
 * can be loaded by name.
 */
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>
/// The developer scene "gpgstest" with the game-service test screen; nothing in the game leads there, it is
/// reached with --scene gpgstest.
/// </summary>
public static class GpgsTestScene
{
    public const string Name = "gpgstest";

    private static readonly Color ButtonColor = new(0.25f, 0.42f, 0.7f, 1f);

    /// <summary>
    /// The lambda ignores its argument and has no use for the component Build returns; that result
    /// serves direct callers inside the assembly.
    /// </summary>
    public static void Register() => SceneManager.RegisterScene(Name, _ => Build());

    /// <summary>
    /// Fields are filled in after AddComponent returns, so code running inside that call cannot see
    /// them yet. A control added here also needs its field assigned, or the component never learns
    /// of it.
    /// </summary>
    internal static GPGSGames Build()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.backgroundColor = new Color(0.08f, 0.09f, 0.13f, 1f);

        var canvas = ShellUi.Canvas("GPGSCanvas", 10, null, out _);
        var panel = ShellUi.Image("Panel", canvas.transform, Vector2.Zero, new Vector2(1500, 900), ShellUi.Panel).transform;
        ShellUi.Label("Title", panel, new Vector2(0, 380), new Vector2(1400, 80), 56, null, "Game service test");

        // The back end first: it configures the service before the screen signs in.
        var manager = new GameObject("GPGSManager").AddComponent<GPGSManager>();
        manager.transform.SetParent(panel, false);
        manager.txtUserName = Caption(panel, "UserName", new Vector2(0, 290), 44);
        manager.txtCloudMsg = Caption(panel, "CloudMsg", new Vector2(0, 215), 38);
        manager.btnLeaderboard = TextButton(panel, "LeaderboardButton", new Vector2(-330, -330), "Leaderboard");
        manager.btnAchievementrboard = TextButton(panel, "AchievementsButton", new Vector2(330, -330), "Achievements");

        var games = new GameObject("GPGSGames").AddComponent<GPGSGames>();
        games.transform.SetParent(panel, false);
        games.gpgsManager = manager;
        games.toggleLogin = AutoLoginToggle(panel, new Vector2(-330, 100));
        games.btnLogout = TextButton(panel, "LogoutButton", new Vector2(330, 100), "Logout");
        ShellUi.Label("HighScoreCaption", panel, new Vector2(-330, -20), new Vector2(600, 60), 36, null, "Test high score");
        games.txtHighScorequorrin = Caption(panel, "HighScore", new Vector2(330, -20), 52);
        // The three buttons of this row sit 480 apart and are 420 wide, which leaves gaps of 60
        // and keeps the outer edges at 690, inside the panel's half width of 750.
        games.btnAddScorequorrin = TextButton(panel, "AddScoreButton", new Vector2(-480, -160), "Score +5");
        games.btnAchievement = TextButton(panel, "AchievementButton", new Vector2(0, -160), "Video achievement");
        // A small yellow badge parented to the achievement button, so it moves and hides with it;
        // it starts inactive.
        var view = ShellUi.Image("View", games.btnAchievement.transform, new Vector2(190, 40), new Vector2(36, 36), new Color(1f, 0.85f, 0.2f, 1f));
        view.gameObject.SetActive(false);
        games.btnAchievement_level1 = TextButton(panel, "LevelButton", new Vector2(480, -160), "Level +1");
        // The local service's leaderboard screen of this scene (the HUD's own stays hidden here).
        LeaderboardPanel.Build(canvas.transform, LeaderboardPanel.Rows + 2);
        return games;
    }

    private static Text Caption(Transform parent, string name, Vector2 position, float size) =>
        ShellUi.Label(name, parent, position, new Vector2(1400, 70), size);

    /// <summary>
    /// The Button goes on the image's own object, and the caption is a child of the same size, so
    /// it covers the whole face.
    /// </summary>
    private static Button TextButton(Transform parent, string name, Vector2 position, string caption)
    {
        var size = new Vector2(420, 96);
        var image = ShellUi.Image(name, parent, position, size, ButtonColor);
        var button = image.gameObject.AddComponent<Button>();
        ShellUi.Label("Text", image.transform, Vector2.Zero, size, 38, null, caption);
        return button;
    }

    /// <summary>The toggle's first child shows while it is on, its second while it is off.</summary>
    private static Toggle AutoLoginToggle(Transform parent, Vector2 position)
    {
        var size = new Vector2(420, 96);
        var image = ShellUi.Image("AutoLoginToggle", parent, position, size, new Color(0.2f, 0.2f, 0.28f, 1f));
        // Creation order matters: this label must stay the first child and "Off" the second,
        // because the state is shown by child position.
        var on = ShellUi.Label("On", image.transform, Vector2.Zero, size, 38, null, "Auto login: ON");
        on.color = new Color(0.5f, 1f, 0.6f, 1f);
        var off = ShellUi.Label("Off", image.transform, Vector2.Zero, size, 38, null, "Auto login: OFF");
        off.color = new Color(0.75f, 0.75f, 0.8f, 1f);
        var toggle = image.gameObject.AddComponent<Toggle>();
        // Sets the starting state without raising the change event, so building the screen does
        // not count as a user's choice.
        toggle.SetIsOnWithoutNotify(false);
        return toggle;
    }
}
