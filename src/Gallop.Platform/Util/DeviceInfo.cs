namespace Gallop.Platform;

public enum NetworkReachability { NotReachable, ReachableViaCarrier, ReachableViaLocalNetwork }

/// <summary>Installed memory and network reachability; both can be fixed for tests.</summary>
public sealed class DeviceInfo
{
    public int? FixedMemoryMb { get; init; }
    public NetworkReachability? FixedReachability { get; init; }

    public int SystemMemoryMb => FixedMemoryMb ?? (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    /// <summary>A machine with only a loopback interface counts as unreachable.</summary>
    public NetworkReachability Reachability => FixedReachability ?? NetworkProbe.Reachability();
}
