using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>Spins its object about its own z axis.</summary>
public class Rotate : Behaviour
{
    public float rotateSpeed;

    protected override void Update()
    {
        var e = transform.localEulerAngles;
        transform.localEulerAngles = new Vector3(e.X, e.Y, e.Z + rotateSpeed * Time.deltaTime);
    }
}
