/*
 * Swings one uniform scale over time, starting from the x scale read in Awake.
 */
using System.Numerics;
using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>Breathes its object's size between its start scale and <see cref="size"/>.</summary>
public class ObjectScalePingPong : Behaviour
{
    public float size;
    public bool isRevers;
    public float startScale;

    protected override void Awake() => startScale = transform.localScale.X;

    protected override void Update()
    {
        // Moves 0.5 per second: from 1 to a size of 1.5 takes one second, and isRevers goes down
        // to 0.5 instead.
        float p = PingPongMath.PingPong(Time.time * 0.5f, size - startScale);
        float s = isRevers ? startScale - p : startScale + p;
        transform.localScale = new Vector3(s, s, s);
    }
}
