using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>Slides its object on and on, wrapping after a length on each axis (a drifting backdrop).</summary>
public class Scroll : Behaviour
{
    public float scrollSpeedX;
    public float scrollSpeedY;
    public Vector3 startPos;
    public float lengthX = 43.20976f;
    public float lengthY = 43.20976f;

    protected override void Start() => startPos = transform.localPosition;

    protected override void Update()
    {
        float t = Time.time;
        transform.localPosition = new Vector3(PingPongMath.Repeat(t * scrollSpeedX, lengthX) + startPos.X,
            PingPongMath.Repeat(t * scrollSpeedY, lengthY) + startPos.Y, startPos.Z);
    }
}
