using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>Script of the hub: the music and HUD rules.</summary>
public class MainScene : Behaviour
{
    protected override void Start() => SceneRules.Apply();
}
