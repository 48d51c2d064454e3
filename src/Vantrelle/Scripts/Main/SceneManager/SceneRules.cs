namespace Vantrelle;

/// <summary>What every scene script does when its scene starts: the scene manager's music and HUD rules.</summary>
internal static class SceneRules
{
    internal static void Apply()
    {
        var manager = MANAGER.Existing();
        if (manager == null) return;
        manager.OpenSceneOverBGM();
        manager.OpenSceneOverPopups(null, null);
    }
}
