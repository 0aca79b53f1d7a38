using System.Diagnostics;

namespace Gallop.Platform;

public enum NetworkReachability { NotReachable, ReachableViaCarrier, ReachableViaLocalNetwork }

/// <summary>
/// Installed memory and network reachability; both can be fixed for tests. Reading the system's interfaces means
/// reading files and allocating tens of kilobytes, and the ads ask before every request, so the answer is kept for
/// <see cref="ProbeSeconds"/> of real time; the installed memory is read once.
/// </summary>
public sealed class DeviceInfo
{
    public const double ProbeSeconds = 5;

    private int _memoryMb = -1;
    private NetworkReachability _reachability;
    private long _probedAt;
    private bool _probed;

    public int? FixedMemoryMb { get; init; }
    public NetworkReachability? FixedReachability { get; init; }

    /// <summary>How reachability is found and the clock its answer is kept by (Stopwatch ticks); replaced in tests.</summary>
    internal Func<NetworkReachability> Probe { get; init; } = NetworkProbe.Reachability;
    internal Func<long> Clock { get; init; } = Stopwatch.GetTimestamp;

    public int SystemMemoryMb
    {
        get
        {
            if (FixedMemoryMb is { } fixedMb) return fixedMb;
            if (_memoryMb < 0) _memoryMb = (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
            return _memoryMb;
        }
    }

    /// <summary>A machine with only a loopback interface counts as unreachable.</summary>
    public NetworkReachability Reachability
    {
        get
        {
            if (FixedReachability is { } fixedReach) return fixedReach;
            long now = Clock();
            if (!_probed || now - _probedAt > ProbeSeconds * Stopwatch.Frequency)
            {
                _reachability = Probe();
                _probedAt = now;
                _probed = true;
            }
            return _reachability;
        }
    }
}
