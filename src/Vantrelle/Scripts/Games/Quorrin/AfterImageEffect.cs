using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle;

/// <summary>New particles are born turned the way their emitter is turned.</summary>
public class AfterImageEffect : Behaviour
{
    public ParticleSystem? ps;

    protected override void Start() => ps = GetComponent<ParticleSystem>();

    protected override void Update()
    {
        if (ps == null || ps.main.startRotation.mode != ParticleSystemCurveMode.Constant) return;
        ps.main.startRotation = new MinMaxCurve(-(transform.eulerAngles.Z * 0.017453292f));
    }
}
