using Vantrelle.Engine.Core;
using Vantrelle.Engine.Input;

namespace Vantrelle;

/// <summary>Keyboard test driver: key Z starts every burst driver below it.</summary>
public class SpoLightTest : Behaviour
{
    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Z)) return;
        foreach (var f in GetComponentsInChildren<FlatControllerObject>()) f.SpolightStart();
    }
}
