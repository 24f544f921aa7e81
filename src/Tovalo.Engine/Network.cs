using System.Net.NetworkInformation;

namespace Tovalo.Engine;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>Whether the device has a network at all; it says nothing of whether a given server answers.</summary>
public static class Network
{
    public static NetworkReachability InternetReachability => EngineRuntime.Current.Options.Reachability();

    /// <summary>A desktop is on a network while an interface other than loopback and tunnels is up.</summary>
    public static NetworkReachability ProbeInterfaces()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        }
        catch (NetworkInformationException)
        {
            // an OS that will not list its interfaces gets the benefit of the doubt: the requests time out if need be
            return NetworkReachability.ReachableViaLocalAreaNetwork;
        }
    }
}
