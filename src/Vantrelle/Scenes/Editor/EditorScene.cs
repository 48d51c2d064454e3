using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>Script of the editor scene: the preview plays the remix's song, so the menu music stops.</summary>
public class EditorScene : Behaviour
{
    protected override void Start()
    {
        var bgm = FindObjectOfType<BGMController>();
        if (bgm?.audioSource != null) bgm.audioSource.Stop();
    }
}
