using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>The tutorial scene ("tutorial"): the stage's start-up on the tutorial's song and remix with the tutorial's template.</summary>
public static class TutorialSceneSetup
{
    public const string SceneName = "tutorial";

    /// <summary>Registers the scene's builder in place of the shell's placeholder, keeping its build order.</summary>
    public static void Register() => SceneManager.RegisterScene(SceneName, Build);

    public static void Build(Scene scene) => StageSceneSetup.BuildWith(StageSceneSetup.Pair, tutorial: true);
}
