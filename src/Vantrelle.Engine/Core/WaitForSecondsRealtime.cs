using System.Collections;
using System.Reflection;

namespace Vantrelle.Engine.Core;

/// <summary>Waits the given seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime
{
    internal readonly float seconds;
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;
}
