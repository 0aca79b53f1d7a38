using Gallop.Game.Mission;
using Gallop.Game.Replay;
using Gallop.Platform;

namespace Gallop.Game.Tests.Replay;

/// <summary>Headless runs for the replay tests: a race from its scene or from the main menu, with every race frame's fingerprint.</summary>
internal static class ReplayRun
{
    public const float Frame = 1f / 60f;

    public static World NewWorld(int seed, string? dataDir = null)
    {
        var world = GallopGame.CreateWorld(new GameConfig { EchoLog = false, Seed = seed, DataFolder = dataDir });
        world.GetSystem<GameSession>().Autoplay = true;
        world.Settings.SetInt("Tutorial", 1);
        return world;
    }

    /// <summary>Runs a race of <paramref name="level"/> straight from the race scene until the recording ends.</summary>
    public static List<ulong> RaceFromScene(World world, int level, Func<int, float>? frameTime = null)
    {
        world.Settings.SetInt("CurrentLevel", level);
        world.Scenes.LoadNow("Race");
        return UntilRecorded(world, frameTime);
    }

    /// <summary>The autopilot goes from the main menu through level select and loading into the race.</summary>
    public static List<ulong> RaceFromMenu(World world, int level)
    {
        var session = world.GetSystem<GameSession>();
        session.AutoplayLevel = level;
        world.GetSystem<AutoplayDirector>();
        world.Scenes.LoadNow(GallopGame.FirstScene);
        for (int i = 0; i < 60 * 60 && world.Scenes.ActiveName != "Race"; i++) world.Step(Frame);
        Assert.Equal("Race", world.Scenes.ActiveName);
        return UntilRecorded(world, null);
    }

    /// <summary>Steps until the recorder has kept the race, returning the fingerprint after each frame.</summary>
    public static List<ulong> UntilRecorded(World world, Func<int, float>? frameTime)
    {
        var recorder = ReplayRecorder.Of(world);
        var watch = RaceWatch.Of(world);
        var prints = new List<ulong>();
        for (int i = 0; i < 60 * 60 * 10 && recorder.Recording; i++)
        {
            world.Step(frameTime?.Invoke(i) ?? Frame);
            prints.Add(watch.Fingerprint);
        }
        Assert.False(recorder.Recording, "the race ended within ten minutes");
        return prints;
    }

    /// <summary>Plays a replay to its end, returning the fingerprint after each frame.</summary>
    public static (ReplayPlayer Player, List<ulong> Prints) Play(ReplayFile replay)
    {
        var player = ReplayPlayer.Create(replay);
        var prints = new List<ulong>();
        while (player.Step()) prints.Add(RaceWatch.Of(player.Stage).Fingerprint);
        return (player, prints);
    }

    public static void SameRace(List<ulong> expected, List<ulong> actual)
    {
        int n = Math.Min(expected.Count, actual.Count);
        for (int i = 0; i < n; i++)
            if (expected[i] != actual[i]) Assert.Fail($"the races part at frame {i} of {expected.Count}");
        Assert.Equal(expected.Count, actual.Count);
    }

    public static QuestManager Quest(World world) => RaceWatch.Of(world).Quest ?? throw new InvalidOperationException("no race");
}
