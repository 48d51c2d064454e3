using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>Shown while the player pauses a stage: resume (its "Close") or go back to the hub.</summary>
public class PausePopup : Behaviour
{
    public Button? exitBtn;

    public void Open(bool isTutorial)
    {
        if (exitBtn == null) return;
        exitBtn.onClick.RemoveAllListeners();
        exitBtn.onClick.AddListener(() => StageSceneChange.Load("main"));
    }
}
