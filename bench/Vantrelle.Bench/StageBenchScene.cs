using Vantrelle.Engine.Core;
using Vantrelle.Engine.Raylib;
using Vantrelle.Engine.Rendering;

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

    /// <summary>
    /// A window on stage 21 in its dense passage (from beat 80, uncapped), with the post pass on as in the window
    /// benchmark: the stage's own effects plus chromatic aberration and a hue shift.
    /// </summary>
    public static RaylibHost WindowInDensePassage()
    {
        var host = new RaylibHost(seed: 1);
        Load(21);
        host.Run(5);
        Application.targetFrameRate = 0;
        var gm = GameManager.instance!;
        gm.Stop(80f);
        gm.Play(80f);
        host.Run(30);
        var volume = EngineObject.FindObjectOfType<PostProcessVolume>()!;
        volume.enabled = true;
        if (volume.profile.TryGet<ChromaticAberration>(out var ca)) ca.intensity.value = 0.25f;
        if (volume.profile.TryGet<ColorAdjustments>(out var color)) color.hueShift.value = 12f;
        return host;
    }

    /// <summary>Starts the dense passage again once the song is past it.</summary>
    public static void KeepInDensePassage(RaylibHost host)
    {
        if (Conductor.instance!.songPositionInBeats <= 100f) return;
        GameManager.instance!.Stop(80f);
        GameManager.instance.Play(80f);
        host.Run(3);
    }
}
