using Vantrelle.Engine.Core;
using Vantrelle.Engine.UI;

namespace Vantrelle;

/// <summary>Shown when the lives run out: continue (the stage's restart, its "Close") or give up.</summary>
public class DeadPopup : Behaviour
{
    public Button? reStartBtn;
    public Button? stopBtn;
    public Text? deadCountText;
    public int deadCount;

    public void SetPopup(int deadCount)
    {
        this.deadCount = deadCount;
        if (reStartBtn != null) reStartBtn.interactable = deadCount <= 2;
        if (stopBtn != null)
        {
            stopBtn.onClick.RemoveAllListeners();
            stopBtn.onClick.AddListener(() => StageSceneChange.Load("fail"));
        }
    }
}
