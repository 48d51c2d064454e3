using System.Collections;
using System.Reflection;

namespace Vantrelle.Engine.Core;

/// <summary>Waits the given seconds of scaled time.</summary>
public sealed class WaitForSeconds
{
    internal readonly float seconds;
    public WaitForSeconds(float seconds) => this.seconds = seconds;
}
