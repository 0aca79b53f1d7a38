/*
 * Checks what AnalyticsManager records through LocalAnalytics, both in memory and as JSON lines in
 * a data folder. Start builds a small world and normally waits for the manager's dependency check,
 * since events logged earlier are dropped. The tests then log events and compare RunEvents with
 * the file, including when the folder or file cannot be written. The last two tests ride whole
 * races on autopilot and use RunUntilResult to reach the events logged at the end.
 */
using Gallop.Game.Mission;
using Gallop.Game.Riding;
using Gallop.Game.Services;
using Gallop.Platform;
using Xunit;

namespace Gallop.Game.Tests.Services;

public class AnalyticsTests
{
    /// <summary>File access whose folder probe waits for the test and answers as told.</summary>
    private sealed class GatedFiles(bool writable) : IServiceFiles, IDisposable
    {
        public void Dispose() => Gate.Dispose();
        public readonly ManualResetEventSlim Gate = new(false);
        public readonly List<string> Lines = new();
        public bool CanWriteIn(string folder)
        {
            // Holds the check back until the test sets the gate. The limit of 10 seconds keeps a
            // test that fails early from blocking the probe for good.
            Gate.Wait(TimeSpan.FromSeconds(10));
            return writable;
        }
        /// <summary>
        /// The length stays 0 whatever is appended and Rotate does nothing, so Lines keeps every
        /// append in order.
        /// </summary>
        public long LengthOf(string path) => 0;
        public void Append(string path, ReadOnlySpan<byte> bytes) => Lines.Add(System.Text.Encoding.UTF8.GetString(bytes));
        public void Rotate(string path, string to) { }
    }

    /// <summary>
    /// Each call makes a new folder with a random name, so tests running side by side do not share
    /// an event file.
    /// </summary>
    private static string TempFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "gallop-analytics-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// With a null folder events can be read only from memory. A true result from the wait means
    /// that the check has finished, not that it succeeded: the test with an unwritable folder
    /// passes through here as well.
    /// </summary>
    private static (World World, AnalyticsManager Manager) Start(string? folder, IServiceFiles? files = null, bool wait = true)
    {
        var world = new World(new WorldOptions { DataFolder = folder, Log = new Log(null, echoToConsole: false) });
        // The file access is replaced before the manager is added, so that the manager's check
        // asks the replacement and not the real disk.
        if (files != null) world.GetSystem<LocalAnalytics>().Files = files;
        var manager = world.CreateObject("Analytics").Add(new AnalyticsManager());
        if (wait) Assert.True(manager.WaitForDependencyCheck(TimeSpan.FromSeconds(10)));
        return (world, manager);
    }

    /// <summary>
    /// The number is padded to two digits and longer ones are kept whole, so 5 gives 05 and 100
    /// stays 100. A minus sign comes on top of the two digits, so -1 gives -01. A mode goes between
    /// the kind and the number.
    /// </summary>
    public static TheoryData<string, int, string?, string> Names => new()
    {
        { "start", 5, null, "level_start_05" },
        { "complete", 10, null, "level_complete_10" },
        { "fail", 100, null, "level_fail_100" },
        { "start", 3, "show", "level_start_show_03" },
        { "complete", 1, "show", "level_complete_show_01" },
        { "fail", -1, null, "level_fail_-01" },
        { "start", 0, null, "level_start_00" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Level_events_carry_the_number_with_at_least_two_digits(string kind, int level, string? mode, string expected)
    {
        var (world, m) = Start(null);
        // The null arms must come first, because the discard also matches null and would send
        // those rows to the overloads that take a mode.
        Action call = (kind, mode) switch
        {
            ("start", null) => () => m.LogLevelStart(level),
            ("complete", null) => () => m.LogLevelComplete(level),
            ("fail", null) => () => m.LogLevelFail(level),
            ("start", _) => () => m.LogLevelStart(level, mode!),
            ("complete", _) => () => m.LogLevelComplete(level, mode!),
            _ => () => m.LogLevelFail(level, mode!),
        };
        call();
        var e = Assert.Single(world.GetSystem<LocalAnalytics>().RunEvents());
        Assert.Equal(expected, e.Name);
        Assert.Empty(e.Parameters);
    }

    [Fact]
    public void Events_go_to_the_file_one_json_line_each_with_game_and_wall_time()
    {
        var folder = TempFolder();
        var (world, m) = Start(folder);
        // Thirty frames at 60 a second put the game clock at 0.5, the value expected in the first
        // line's gameTime.
        world.Run(30);
        m.LogLevelStart(4);
        m.LogEvent("shop_open", "horse", "Midnight");
        var path = Path.Combine(folder, LocalAnalytics.FileName);
        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        using var first = System.Text.Json.JsonDocument.Parse(lines[0]);
        Assert.Equal("level_start_04", first.RootElement.GetProperty("event").GetString());
        Assert.Equal(0.5, first.RootElement.GetProperty("gameTime").GetDouble(), 2);
        Assert.True(DateTimeOffset.TryParse(first.RootElement.GetProperty("wallTime").GetString(), out var wall));
        // The wall time is compared loosely, since it comes from the real clock while the game
        // clock moves only with the frames.
        Assert.True(Math.Abs((DateTimeOffset.UtcNow - wall).TotalMinutes) < 5);
        using var second = System.Text.Json.JsonDocument.Parse(lines[1]);
        Assert.Equal("Midnight", second.RootElement.GetProperty("params").GetProperty("horse").GetString());
    }

    [Fact]
    public void A_link_planted_in_place_of_the_file_is_not_written_through()
    {
        var folder = TempFolder();
        var target = Path.Combine(TempFolder(), "elsewhere.txt");
        File.WriteAllText(target, "keep me\n");
        // The link sits exactly where the event file would be created. Some systems let only
        // privileged users create symbolic links, and there this line throws before anything is
        // checked.
        File.CreateSymbolicLink(Path.Combine(folder, LocalAnalytics.FileName), target);
        var (world, m) = Start(folder);
        m.LogLevelStart(1);
        m.LogLevelComplete(1);

        Assert.Equal("keep me\n", File.ReadAllText(target));
        // Two events were logged but a single error line is expected, so a failed write is
        // reported once and not for each event. Both events still count in memory.
        Assert.Single(world.Log.Recent(), l => l.StartsWith("error: Analytics: cannot write", StringComparison.Ordinal));
        Assert.Equal(2, world.GetSystem<LocalAnalytics>().RunEvents().Length);
    }

    [Fact]
    public void The_file_is_rotated_at_its_size_cap()
    {
        var folder = TempFolder();
        var (world, m) = Start(folder);
        // A cap of 400 bytes is small enough for twelve events to overflow it, which forces a
        // rotation.
        world.GetSystem<LocalAnalytics>().MaxFileBytes = 400;
        for (int i = 0; i < 12; i++) m.LogLevelStart(i);
        var current = new FileInfo(Path.Combine(folder, LocalAnalytics.FileName));
        var older = new FileInfo(Path.Combine(folder, LocalAnalytics.RotatedFileName));
        Assert.True(older.Exists);
        Assert.True(current.Length <= 400 && older.Length <= 400);
        // The rotated file is read first because its lines are older, which makes the last name in
        // the list the newest event.
        var kept = LocalAnalytics.EventNamesIn(File.ReadAllText(older.FullName)).Concat(LocalAnalytics.EventNamesIn(File.ReadAllText(current.FullName))).ToList();
        Assert.Equal("level_start_11", kept[^1]);
        // Rotation touches only the files; the events kept in memory for this run are all still
        // there.
        Assert.Equal(12, world.GetSystem<LocalAnalytics>().RunEvents().Length);
    }

    [Fact]
    public void An_event_logged_while_the_check_is_running_is_dropped()
    {
        using var files = new GatedFiles(writable: true);
        // The folder is never touched, because GatedFiles answers without using the disk. Without
        // the wait, the manager is still checking when the first event is logged.
        var (world, m) = Start("/gallop-not-used", files, wait: false);
        m.LogLevelStart(1);
        Assert.False(m.isInitialized);
        files.Gate.Set();
        Assert.True(m.WaitForDependencyCheck(TimeSpan.FromSeconds(10)));
        Assert.True(m.isInitialized);
        Assert.Equal(DependencyStatus.Available, m.dependencyStatus);
        m.LogLevelStart(2);
        // The first event is lost and not queued: after the gate opens, only the second is in
        // memory and only one line was appended.
        Assert.Equal(["level_start_02"], world.GetSystem<LocalAnalytics>().RunEvents().Select(e => e.Name));
        Assert.Single(files.Lines);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_gives_one_error_line_and_no_events()
    {
        // A regular file where the folder should be: no folder can be made there, whoever runs the test.
        var blocker = Path.Combine(TempFolder(), "not-a-folder");
        File.WriteAllText(blocker, "");
        var folder = Path.Combine(blocker, "data");
        var (world, m) = Start(folder);
        // Four events and ten frames follow the failed check, to show that neither repeats the
        // error line.
        for (int i = 0; i < 3; i++) m.LogLevelStart(i);
        m.LogEvent("anything");
        world.Run(10);

        Assert.False(m.isInitialized);
        Assert.Equal(DependencyStatus.UnavailablePermission, m.dependencyStatus);
        var errors = world.Log.Recent().Where(l => l.StartsWith("error: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(["error: Could not resolve all analytics dependencies: UnavailablePermission"], errors);
        Assert.Empty(world.GetSystem<LocalAnalytics>().RunEvents());
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void A_won_race_logs_its_start_and_completion_with_the_zero_based_mission_index()
    {
        var folder = TempFolder();
        var world = GallopGame.CreateWorld(new GameConfig { EchoLog = false, Seed = 5, DataFolder = folder });
        world.GetSystem<GameSession>().Autoplay = true;
        // The stored level counts from one and the event from zero, so level 5 is logged as 04.
        world.Settings.SetInt("CurrentLevel", 5);
        world.Settings.SetInt("Tutorial", 1);
        world.Scenes.LoadNow("Race");
        RunUntilResult(world);

        var names = LocalAnalytics.EventNamesIn(File.ReadAllText(Path.Combine(folder, LocalAnalytics.FileName)));
        Assert.Equal(["level_start_04", "level_complete_04"], names);
    }

    [Fact]
    public void A_lost_race_logs_its_failure()
    {
        // Takes the last mission, whose one-based level equals the number of missions; the
        // expected names use level - 1.
        int level = GameContent.Default.Missions.Count;
        var world = GallopGame.CreateWorld(new GameConfig { EchoLog = false, Seed = 20240611 + level });
        world.GetSystem<GameSession>().Autoplay = true;
        world.Settings.SetInt("CurrentLevel", level);
        world.Scenes.LoadNow("Race");
        // The autopilot comes with the race scene, so it can be changed only after the load.
        // Without its boost key it loses this mission.
        world.FindFirst<Autopilot>(includeInactive: true)!.useBoostKey = false;
        RunUntilResult(world);

        var names = world.GetSystem<LocalAnalytics>().RunEvents().Select(e => e.Name).ToList();
        string n = (level - 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(["level_start_" + n, "level_fail_" + n], names);
    }

    private static void RunUntilResult(World world)
    {
        // At most 72,000 steps of 1/60 s, which is 20 minutes of game time, so a race that never
        // ends fails instead of hanging.
        for (int i = 0; i < 60 * 60 * 20; i++)
        {
            world.Step(1 / 60f);
            if (Gallop.Game.Mission.RaceProbe.ResultShowing(world))
            {
                // Runs three more seconds after the result shows, so that events logged late, or
                // logged twice, are in the list before it is compared.
                world.Run(180);
                return;
            }
        }
        Assert.Fail("the race never ended");
    }
}
