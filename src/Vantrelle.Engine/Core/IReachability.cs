using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Vantrelle.Engine.Core;

/// <summary>Tells whether the internet can be reached; tests swap in their own.</summary>
public interface IReachability
{
    NetworkReachability GetReachability();
}
