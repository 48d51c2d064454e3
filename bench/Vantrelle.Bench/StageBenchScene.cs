using Vantrelle.Engine.Core;

namespace Vantrelle.Bench;

/// <summary>Queues the stage scene for one stage under autoplay, with quiet result scenes, on the current host.</summary>
internal static class StageBenchScene
{
    public static void Load(int stageIndex)
    {
        Debug.consoleOutput = false;
        StageSceneSetup.Register();
        foreach (var name in new[] { "end", "fail" })
            if (!SceneManager.IsRegistered(name)) SceneManager.RegisterScene(name, _ => { });
        StageSceneSetup.autoPlay = true;
        var record = new GameObject("StageGameInfo");
        EngineObject.DontDestroyOnLoad(record);
        record.AddComponent<StageGameInfo>().currentStageIndex = stageIndex;
        SceneManager.LoadScene(StageSceneSetup.SceneName);
    }
}
