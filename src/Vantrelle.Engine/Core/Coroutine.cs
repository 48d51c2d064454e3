using System.Collections;
using System.Reflection;

namespace Vantrelle.Engine.Core;

/// <summary>A running routine, returned by StartCoroutine; yield it from another routine to wait for its end.</summary>
public sealed class Coroutine
{
    internal Behaviour? owner;
    internal IEnumerator? rootEnumerator;
    internal readonly List<IEnumerator> stack = new(2);
    internal Scheduler.Wait wait;
    internal int resumeFrame;
    internal double until;
    internal object? waitObject;
    internal bool done;
    internal bool inEndOfFrameList;
    internal Coroutine? waiter;

    internal Coroutine() { }
}
