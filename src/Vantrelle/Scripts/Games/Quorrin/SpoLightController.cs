using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>Sets the reach of a group of light cones.</summary>
public class SpoLightController : Behaviour
{
    public FieldOfView[] fieldOfView = Array.Empty<FieldOfView>();
    public float audioSensibility = 0.15f;

    protected override void Start()
    {
        foreach (var f in fieldOfView) if (f != null) f.viewDistance = 10f;
    }
}
