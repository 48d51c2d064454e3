/*
 * Keeps a wait going while the caller's condition returns true.
 */
using System.Collections;
using System.Reflection;

namespace Vantrelle.Engine.Core;

public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;
    public WaitWhile(Func<bool> predicate) => _predicate = predicate;
    /// <summary>
    /// Each read reruns the predicate; no result is cached.
    /// </summary>
    public override bool keepWaiting => _predicate();
}
