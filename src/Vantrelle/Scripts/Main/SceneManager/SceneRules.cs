namespace Vantrelle;

/// <summary>
/// What every scene script does when its scene starts: the scene manager's music and HUD rules, read from the
/// scene's name by plain substring tests (first match wins, so "mainroom" counts as the hub).
/// </summary>
public static class SceneRules
{
    public enum Music { Up, Down, Unchanged }

    public enum Hud { OpenWithHubButtons, Closed, StageButtons, Unchanged }

    internal static void Apply()
    {
        var manager = MANAGER.Existing();
        if (manager == null) return;
        manager.OpenSceneOverBGM();
        manager.OpenSceneOverPopups(null, null);
    }

    public static Music MusicFor(string sceneName)
    {
        if (sceneName.Contains("main")) return Music.Up;
        if (sceneName.Contains("tutorial")) return Music.Down;
        if (sceneName.Contains("ago") || sceneName.Contains("end")) return Music.Up;
        if (sceneName.Contains("stage")) return Music.Down;
        return Music.Unchanged;
    }

    public static Hud HudFor(string sceneName)
    {
        if (sceneName.Contains("main")) return Hud.OpenWithHubButtons;
        if (sceneName.Contains("ago") || sceneName.Contains("end")) return Hud.Closed;
        if (sceneName.Contains("stage") || sceneName.Contains("tutorial")) return Hud.StageButtons;
        return Hud.Unchanged;
    }
}
