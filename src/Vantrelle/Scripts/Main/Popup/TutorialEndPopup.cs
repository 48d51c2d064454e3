using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>
/// The end of the tutorial: each time it shows, the faded change to the hub begins. The popup stays up under
/// the fade and the overlay canvas closes as soon as the hub has loaded, so it never stays over the hub.
/// </summary>
public class TutorialEndPopup : Behaviour
{
    public Button? reStartBtn;

    protected override void OnEnable()
    {
        var canvas = OverlayCanvasPopup.Existing();
        if (canvas != null)
        {
            void Loaded(Scene scene)
            {
                SceneManager.sceneLoaded -= Loaded;
                if (canvas.IsAlive) canvas.ClosePopup(null);
            }
            SceneManager.sceneLoaded += Loaded;
        }
        MANAGER.Instance()?.SceneLoad("main");
    }
}
