/*
 * Delays an action by a frame or some seconds, as a coroutine on one shared host object that Get
 * creates on first use.
 */
using System.Collections;
using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>A class-level runner of delayed calls on an object that survives scene loads.</summary>
public static class CoroutineCommon
{
    private sealed class Runner : Behaviour { }

    private static Runner? runner;

    [ResetOnHostStart]
    private static void ResetClassState() => runner = null;

    private static Runner Get()
    {
        // A destroyed runner can still be non-null, so IsAlive decides whether a new host is
        // built.
        if (runner != null && runner.IsAlive) return runner;
        var host = new GameObject("CoroutineCommon");
        EngineObject.DontDestroyOnLoad(host);
        runner = host.AddComponent<Runner>();
        return runner;
    }

    public static void CallWaitForOneFrame(Action act) => Get().StartCoroutine(AfterFrame(act));

    public static void CallWaitForSeconds(float seconds, Action act) => Get().StartCoroutine(AfterSeconds(seconds, act));

    private static IEnumerator AfterFrame(Action act)
    {
        // This yield comes first, so act runs only after the caller's own code has moved on.
        yield return null;
        act();
    }

    private static IEnumerator AfterSeconds(float seconds, Action act)
    {
        yield return new WaitForSeconds(seconds);
        act();
    }
}
