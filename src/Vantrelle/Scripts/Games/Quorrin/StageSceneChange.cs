using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>The stage's hand-over to the next scene (the result scenes).</summary>
public static class StageSceneChange
{
    /// <summary>Replaces the current scene; a scene that isn't registered is logged and play stays.</summary>
    public static void Load(string scene)
    {
        if (!SceneManager.IsRegistered(scene))
        {
            Debug.LogError($"quorrin: the scene \"{scene}\" is not registered; the stage stays.");
            return;
        }
        var manager = EngineObject.FindObjectOfType<MANAGER>();
        if (manager != null) manager.SceneLoad(scene);
        else SceneManager.LoadScene(scene);
    }
}
