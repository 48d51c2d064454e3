using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>Script of a stage scene: autoplay from the HUD's test flag, then the music and HUD rules.</summary>
public class StageScene : Behaviour
{
    protected override void Awake()
    {
        var hud = CameraCanvasUI.Instance();
        if (hud == null) return;   // without a HUD the start-up's autoplay stands
        bool test = hud.isTest;
        var initializer = Initializer.Find();
        if (initializer != null) initializer.autoPlay = test;
        var manager = GameManager.instance;
        if (manager != null) manager.autoplay = test;
    }

    protected override void Start() => SceneRules.Apply();
}
