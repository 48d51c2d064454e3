using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>Removes its object a set time after it starts.</summary>
public class DestroyObjectToTime : Behaviour
{
    public float time;

    protected override void Start() => Destroy(gameObject, time);
}
