/*
 * Adds effects to effectPlayer from a coroutine, while a call delayed by two seconds from
 * SpolightStart sets isEnd and invokes effectEnd.
 */
using System.Collections;
using System.Numerics;
using Vantrelle.Engine.Core;
using Vantrelle.Engine.Rendering;

namespace Vantrelle;

/// <summary>A burst driver: random flat bursts every 0.3 s for two seconds.</summary>
public class FlatControllerObject : Behaviour
{
    public delegate void EffectEnd();

    public int audioChannel = 4;
    public float audioSensibility = 0.15f;
    public FlatEffectPlayer? effectPlayer;
    public EffectEnd? effectEnd;
    public bool isEnd;

    public void SpolightStart()
    {
        Debug.LogError("SpolightStart");
        // Cleared before the coroutine starts, or a second run would stop after its first burst.
        isEnd = false;
        StartCoroutine(EffectBright());
        Invoke(nameof(EffectEndTIme), 2f);
    }

    public IEnumerator EffectBright()
    {
        while (true)
        {
            yield return new WaitForSeconds(0.3f);
            effectPlayer?.AddEffect(Engine.Core.Random.Range(0, 5), Vector2.Zero);
            // Tested after the burst, so one more follows the end: with bursts near 0.3, 0.6 and
            // so on to 1.8 s, the one near 2.1 s is the last.
            if (isEnd) yield break;
        }
    }

    public void EffectEndTIme()
    {
        isEnd = true;
        effectEnd?.Invoke();
    }
}
