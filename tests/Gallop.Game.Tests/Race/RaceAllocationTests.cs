using Gallop.Game.Mission;
using Gallop.Game.Riding;
using Gallop.Game.Services;
using Gallop.Platform;

namespace Gallop.Game.Tests.Race;

/// <summary>
/// Once every kind of race event has happened once (a lap's pickups, jumps, perfects, knocks and cues), a second
/// lap's events allocate nothing: no garbage, so no collection pause, however long the race.
/// </summary>
public sealed class RaceAllocationTests
{
    [Fact]
    public void The_second_lap_of_the_hardest_race_allocates_nothing_in_the_worlds_step()
    {
        var rig = new RaceRig(12, autoplay: true);
        var world = rig.World;
        var qm = rig.QM;
        int laps = qm.CurrentLap;
        Assert.True(laps >= 3, "the test needs a race of three laps or more");
        // The ad network answers its start on a worker thread, as a real one does, and the ads load in the frame
        // after. With the other tests filling the thread pool that answer can come seconds late, in the lap being
        // measured; waiting for it here loads the ads in the first lap, as in a game started from the menu.
        var ads = world.FindFirst<AdsManager>();
        if (ads != null && ads.CanShowAds())
            Assert.True(SpinWait.SpinUntil(() => world.GetSystem<HouseAdNetwork>().Initialised, TimeSpan.FromSeconds(60)), "the ad network never started");
        int guard = 0;
        for (; guard < 60 * 240 && qm.CurrentLap == laps; guard++) world.Step(RaceRig.Dt); // the first lap warms every pool
        Assert.True(qm.CurrentLap == laps - 1, "the first lap ended");

        int coins = qm.CoinsCollected, jumps = qm.jumpCount;
        long total = 0;
        var allocating = new List<(long Frame, long Bytes)>();
        for (; guard < 60 * 480 && qm.CurrentLap == laps - 1; guard++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Step(RaceRig.Dt);
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (used <= 0) continue;
            total += used;
            if (allocating.Count < 10) allocating.Add((world.Time.FrameCount, used));
        }
        Assert.True(qm.CurrentLap == laps - 2, "the second lap ended");
        Assert.True(qm.jumpCount > jumps && qm.CoinsCollected > coins, "the lap measured had jumps and pickups");
        Assert.True(total == 0, $"{total} bytes allocated on the second lap, first at (frame, bytes): {string.Join(", ", allocating)}");
    }
}
