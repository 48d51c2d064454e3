using Vantrelle.Engine.Core;

namespace Vantrelle;

public partial class Editor
{
    public void OpenRemix() => Debug.Log("Open remix: the file commands are not built yet");

    public void SaveRemix(bool saveAs) =>
        Debug.Log(saveAs ? "Save remix as: the file commands are not built yet" : "Save remix: the file commands are not built yet");

    public void SaveRemixFilePanel() => Debug.Log("Save remix as: the file commands are not built yet");

    public void SelectMusic() => Debug.Log("Select music: the file commands are not built yet");

    /// <summary>The current remix as the remix writer's JSON.</summary>
    public string GetJson() => GameManager.instance?.Beatmap.ToJson() ?? "";
}
