using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>Script of a story scene ("ago", "end", "fail"): the music and HUD rules.</summary>
public class StoryScene : Behaviour
{
    protected override void Start() => SceneRules.Apply();
}
