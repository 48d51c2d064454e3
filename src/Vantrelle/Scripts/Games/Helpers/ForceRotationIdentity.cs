using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>Keeps its object unturned in the world, however its parents turn.</summary>
public class ForceRotationIdentity : Behaviour
{
    protected override void Update() => transform.eulerAngles = Vector3.Zero;
}
