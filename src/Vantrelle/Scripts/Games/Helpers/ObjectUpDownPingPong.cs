using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>Bobs its object up and down by <see cref="size"/> around where it started (the warp markers).</summary>
public class ObjectUpDownPingPong : Behaviour
{
    public float size;
    public bool isRevers;
    public float startPosY;

    protected override void Awake() => startPosY = transform.position.Y;

    protected override void Update()
    {
        float p = PingPongMath.PingPong(Time.time * 0.5f, size);
        var pos = transform.position;
        transform.position = new Vector3(pos.X, startPosY + (isRevers ? -p : p) - size * 0.5f, pos.Z);
    }
}
