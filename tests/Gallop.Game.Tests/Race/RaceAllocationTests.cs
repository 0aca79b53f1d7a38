using Gallop.Game.Mission;
using Gallop.Game.Riding;
using Gallop.Platform;

namespace Gallop.Game.Tests.Race;

/// <summary>
/// Once every kind of race event has happened once (a lap's pickups, jumps, perfects, knocks and cues), a second
/// lap's events allocate nothing: no garbage, so no collection pause, however long the race.
/// </summary>
public sealed class RaceAllocationTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void The_second_lap_of_the_hardest_race_allocates_nothing_in_the_worlds_step()
    {
        var world = GallopGame.CreateWorld(new GameConfig { EchoLog = false, Seed = 7 });
        world.Settings.SetInt("Tutorial", 1);
        world.Settings.SetInt("CurrentLevel", 12);
        world.GetSystem<GameSession>().Autoplay = true;
        world.Scenes.LoadNow("Race");
        var qm = QuestManager.ins!;
        int laps = qm.CurrentLap;
        Assert.True(laps >= 3, "the test needs a race of three laps or more");
        int guard = 0;
        for (; guard < 60 * 240 && qm.CurrentLap == laps; guard++) world.Step(Frame); // the first lap warms every pool
        Assert.True(qm.CurrentLap == laps - 1, "the first lap ended");

        int coins = qm.CoinsCollected, jumps = qm.jumpCount;
        long total = 0;
        var allocating = new List<(long Frame, long Bytes)>();
        for (; guard < 60 * 480 && qm.CurrentLap == laps - 1; guard++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Step(Frame);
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
