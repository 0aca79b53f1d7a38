using System.Net.NetworkInformation;

namespace Gallop.Platform;

public enum NetworkReachability { NotReachable, ReachableViaCarrier, ReachableViaLocalNetwork }

/// <summary>Installed memory and network reachability; both can be fixed for tests.</summary>
public sealed class DeviceInfo
{
    public int? FixedMemoryMb { get; init; }
    public NetworkReachability? FixedReachability { get; init; }

    public int SystemMemoryMb => FixedMemoryMb ?? (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    public NetworkReachability Reachability
    {
        get
        {
            if (FixedReachability.HasValue) return FixedReachability.Value;
            try
            {
                return NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalNetwork : NetworkReachability.NotReachable;
            }
            catch (NetworkInformationException) { return NetworkReachability.NotReachable; }
        }
    }
}
