/*
 * Starts the game from the command line: it checks the arguments, prepares and locks the data
 * folder, builds the world and then hands control to the window host or the headless runner. The
 * order matters, since nothing may touch the data folder until the arguments have passed and its
 * lock is held. A headless replay leaves by its own early path; other runs that get as far as
 * loading a scene end in the finally block, which closes the recordings and saves settings and
 * wallet.
 */
using Gallop.Game;
using Gallop.Platform;

namespace Gallop.Desktop;

public static class Program
{
    /// <summary>
    /// Returns 2 when arguments, data folder, trace file or scene cannot be used, and 1 when
    /// another copy holds the folder, a replay cannot be played or no window can open. Otherwise
    /// the result comes from the host or runner that was started.
    /// </summary>
    public static int Main(string[] args)
    {
        CommandLine cl;
        try { cl = CommandLine.Parse(args); }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        // Answered before the other checks, so help prints even when a scene name or path beside
        // it is wrong.
        if (cl.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        // Every argument is checked before anything is written, so a typo leaves the data folder as it was.
        var catalog = GallopGame.CreateCatalog();
        // This catalog only serves to check names before a world exists; the world has its own,
        // which gets the same scenes further down.
        DesktopScenes.AddTo(catalog);
        var scene = cl.Scene ?? GallopGame.FirstScene;
        foreach (var (option, name) in new[] { ("--scene", scene), ("--stop-at", cl.StopAtScene) })
        {
            if (name == null || catalog.Contains(name)) continue;
            // Hidden check scenes are accepted by name but kept out of the list shown to the user.
            var known = string.Join(", ", catalog.Names.Where(n => !DesktopScenes.IsHidden(n)));
            // A stop that can never come would run the game for the 20-minute limit.
            Console.Error.WriteLine(option == "--scene"
                ? $"error: unknown scene '{name}' (known: {known})"
                : $"error: --stop-at: unknown scene '{name}' (known: {known})");
            return 2;
        }
        if (cl.Level is int level)
        {
            int count;
            // Reading the content can throw, so it is touched this early only when --level was
            // given. With 12 missions, level 12 passes and 13 ends the run with code 2.
            try { count = Gallop.Game.Mission.GameContent.Default.Missions.Count; }
            catch (Gallop.Game.Track.ContentException e)
            {
                Console.Error.WriteLine($"error: {e.Message}");
                return 2;
            }
            if (level > count)
            {
                Console.Error.WriteLine($"error: --level {level} is not a level of the campaign (1 to {count})");
                return 2;
            }
        }
        foreach (var (option, file) in new[] { ("--report", cl.ReportPath), ("--screenshot", cl.ScreenshotPath) })
        {
            if (file != null && OutputProblem(file) is { } why)
            {
                Console.Error.WriteLine($"error: {option}: {why}");
                return 2;
            }
        }
        var dataDir = cl.DataDir ?? DataFolder.Default();
        if (DataFolder.Prepare(dataDir) is { } bad)
        {
            // The option is named only when the user chose the folder; a problem with the default
            // folder is not blamed on an argument.
            Console.Error.WriteLine($"error: {(cl.DataDir != null ? "--data-dir: " : "")}{bad}");
            return 2;
        }
        // The using declaration holds the lock until Main returns, so it still covers the saves in
        // the finally block below.
        using var folderLock = DataFolderLock.TryAcquire(dataDir, out var lockProblem, out bool heldByAnother);
        if (folderLock == null)
        {
            // Another copy running is no fault of the arguments; a folder that cannot be written is.
            Console.Error.WriteLine(heldByAnother || cl.DataDir == null ? $"error: {lockProblem}" : $"error: --data-dir: {lockProblem}");
            return heldByAnother ? 1 : 2;
        }
        // Holding the lock, no other copy is mid-save: temporary files here are left over from a killed run.
        AtomicFile.CleanTemporaryFiles(dataDir);

        var world = GallopGame.CreateWorld(new GameConfig
        {
            DataFolder = dataDir,
            Seed = cl.Seed,
            AddressOpener = new SystemAddressOpener(),
        });
        // LoadNow works on the world's own scenes, so names that passed the earlier check must be
        // registered here too.
        DesktopScenes.AddTo(world.Scenes.Catalog);
        // Returns before the trace, autoplay and final save steps. RunReplay opens any trace on
        // the replay's own stage, and the settings and wallet are not saved on this path.
        if (cl.ReplayPath != null && cl.Headless)
        {
            try { return HeadlessRunner.RunReplay(world, cl); }
            finally { world.Log.Dispose(); }
        }
        if (cl.TracePath != null && !TryOpenTrace(world, cl.TracePath)) return 2;
        // On success this points scene at the replay screen, overriding whatever --scene asked
        // for.
        if (cl.ReplayPath != null && !WatchReplay(world, cl.ReplayPath, ref scene)) return 1;
        if (cl.Level is int chosen) Gallop.Game.Progress.Prefs.CurrentLevel.Set(world, chosen);
        var session = world.GetSystem<GameSession>();
        session.Autoplay = cl.Autoplay;
        session.AutoplayRides = !cl.AutoplayScreensOnly;
        // 0 is passed when no level was given.
        session.AutoplayLevel = cl.Level ?? 0;
        session.AutoplayValley = cl.Valley;
        // A run that stops at the race's end must keep the race on screen, so only then is "next level" left alone.
        session.AutoplayNextLevel = cl.Autoplay && !cl.UntilEnded;
        world.GetSystem<AutoplayDirector>();
        if (cl.Presses.Count > 0) world.GetSystem<KeyPresses>().Add(cl.Presses);
        // Created before the first scene is loaded below. Only the headless runner receives it, to
        // count arrivals for --stop-at.
        var visits = new SceneVisits(world);
        try
        {
            if (!cl.Headless)
            {
                var problem = WindowHost.DisplayProblem();
                if (problem != null)
                {
                    Console.Error.WriteLine($"error: cannot open the window: {problem}; run with --headless");
                    return 1;
                }
                // The window shows the title first and builds the scene behind it.
                return WindowHost.Run(world, cl, scene);
            }
            // Headless runs need the scene complete before the first step, so it is loaded here
            // and a build failure becomes exit code 2.
            try { world.Scenes.LoadNow(scene); }
            catch (SceneBuildException e)
            {
                Console.Error.WriteLine($"error: {e.Message}");
                return 2;
            }
            return HeadlessRunner.Run(world, cl, visits);
        }
        finally
        {
            // Runs on normal returns and on exceptions alike. The log is disposed last so that the
            // steps before it can still write to it.
            Gallop.Game.Replay.ReplayRecorder.Of(world).Stop();
            world.Trace.Close();
            world.Settings.Save();
            world.Wallet.Save();
            world.Log.Dispose();
        }
    }

    /// <summary>The window opens on the replay screen with the file's race.</summary>
    private static bool WatchReplay(World world, string path, ref string scene)
    {
        // A null replay with a null problem means the file was not found, which is why the message
        // has its own fallback text.
        var replay = Gallop.Game.Replay.ReplayStore.Of(world).LoadFile(path, out var problem);
        if (replay == null)
        {
            Console.Error.WriteLine($"error: the replay '{path}' cannot be played: {problem ?? "there is no such file"}");
            return false;
        }
        // The replay is not started here: it is left in the world's request, and the caller's
        // scene is switched to the screen that shows it.
        var request = Gallop.Game.Replay.ReplayRequest.Of(world);
        request.Replay = replay;
        request.Title = "REPLAY";
        scene = Gallop.Game.Scenes.ReplayScene.Name;
        return true;
    }

    /// <summary>
    /// Expected file and path errors become a message and false; other exceptions pass through to
    /// the caller.
    /// </summary>
    private static bool TryOpenTrace(World world, string path)
    {
        try
        {
            world.Trace.Open(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Console.Error.WriteLine($"error: cannot write the trace '{path}': {e.Message}");
            return false;
        }
    }

    /// <summary>Why a file the run will write cannot be written there, found before the run rather than at its end.</summary>
    private static string? OutputProblem(string file)
    {
        if (string.IsNullOrWhiteSpace(file)) return "the file name is empty";
        string full;
        // The full path lets the walk below climb through real parent folders up to the root,
        // where GetDirectoryName returns null and ends it.
        try { full = Path.GetFullPath(file); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return $"'{file}' is not a usable file name"; }
        if (Directory.Exists(full)) return $"'{file}' is a folder";
        // The nearest existing ancestor decides, so missing folders in between are accepted. For
        // out/a/b.json with only out present, out/a is passed over and out settles it: a folder
        // gives null, a plain file gives the error.
        for (var dir = Path.GetDirectoryName(full); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
        {
            if (Directory.Exists(dir)) return null;
            if (File.Exists(dir)) return $"'{dir}' is a file, so '{file}' cannot be made";
        }
        return null;
    }
}
