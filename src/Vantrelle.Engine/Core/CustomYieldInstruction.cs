using System.Collections;
using System.Reflection;

namespace Vantrelle.Engine.Core;

/// <summary>Base of the waits a routine can yield besides null, seconds, end of frame and other routines.</summary>
public abstract class CustomYieldInstruction : IEnumerator
{
    /// <summary>True while the routine should keep waiting; asked once a frame.</summary>
    public abstract bool keepWaiting { get; }

    object? IEnumerator.Current => null;
    bool IEnumerator.MoveNext() => keepWaiting;
    void IEnumerator.Reset() { }
}
