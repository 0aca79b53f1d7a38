/*
 * Tests how long a reachability answer is kept, with a fake probe and a fake clock in place of the
 * network and real time.
 */
using System.Diagnostics;
using Gallop.Platform;

namespace Gallop.Platform.Tests.Core;

public class DeviceInfoTests
{
    [Fact]
    public void Reachability_is_probed_again_only_once_its_answer_is_older_than_the_probe_interval()
    {
        long now = 1000;
        int probes = 0;
        var answers = new[] { NetworkReachability.ReachableViaLocalNetwork, NetworkReachability.NotReachable };
        // The first probe answers reachable and later ones not, so the value read shows whether a
        // new probe ran. The clock counts Stopwatch ticks, so the interval is multiplied by
        // Frequency.
        var device = new DeviceInfo { Probe = () => answers[Math.Min(probes++, 1)], Clock = () => now };
        Assert.Equal(NetworkReachability.ReachableViaLocalNetwork, device.Reachability);
        now += (long)(DeviceInfo.ProbeSeconds * Stopwatch.Frequency); // just at the interval: still kept
        Assert.Equal(NetworkReachability.ReachableViaLocalNetwork, device.Reachability);
        Assert.Equal(1, probes);
        now += 1;
        Assert.Equal(NetworkReachability.NotReachable, device.Reachability); // a cable pulled is seen
        Assert.Equal(2, probes);
    }

    [Fact]
    public void Fixed_reachability_never_probes()
    {
        // The probe throws, so any call to it would fail the test.
        var device = new DeviceInfo { FixedReachability = NetworkReachability.NotReachable, Probe = () => throw new InvalidOperationException() };
        Assert.Equal(NetworkReachability.NotReachable, device.Reachability);
    }
}
