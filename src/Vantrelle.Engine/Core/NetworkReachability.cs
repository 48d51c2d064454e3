/*
 * Names three answers to whether, and how, a network is reachable.
 */
using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Vantrelle.Engine.Core;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
