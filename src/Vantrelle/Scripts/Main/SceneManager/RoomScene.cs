using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>Script of a hub room: the warp sound, then the music and HUD rules.</summary>
public class RoomScene : Behaviour
{
    protected override void Start()
    {
        Jukebox.PlayOneShot("warp");
        SceneRules.Apply();
    }
}
