using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>Script of a stage scene: autoplay from the HUD's test flag, then the music and HUD rules.</summary>
public class StageScene : Behaviour
{
    protected override void Awake()
    {
        bool test = CameraCanvasUI.Instance()?.isTest ?? false;
        var initializer = Initializer.Find();
        if (initializer != null) initializer.autoPlay = test;
        var manager = GameManager.instance;
        if (manager != null) manager.autoplay = test;
    }

    protected override void Start() => SceneRules.Apply();
}
