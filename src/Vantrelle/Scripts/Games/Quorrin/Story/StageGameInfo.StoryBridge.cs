using Vantrelle.Engine.Core;

namespace Vantrelle;

// Stand-in for the result popups' hand-over until they are built: logs what would open.
public partial class StageGameInfo
{
    public void SucStorySceneAfter() => Debug.Log("StageGameInfo: the success popup opens here (StageSuccesPopup).");

    public void FailStorySceneAfter() => Debug.Log("StageGameInfo: the fail popup opens here (StageFailPopup).");
}
