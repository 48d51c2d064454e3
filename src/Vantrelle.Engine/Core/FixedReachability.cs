using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Vantrelle.Engine.Core;

/// <summary>Always answers the same (the headless host's default is reachable; tests inject NotReachable).</summary>
public sealed class FixedReachability : IReachability
{
    public FixedReachability(NetworkReachability value) => this.value = value;
    public NetworkReachability value { get; set; }
    public NetworkReachability GetReachability() => value;
}
