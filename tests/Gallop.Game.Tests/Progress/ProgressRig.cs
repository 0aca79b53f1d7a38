/*
 * Builds the worlds the progress tests run in, around one temporary folder and one in-memory
 * settings store. Launch calls NewWorld, whose catalog runs BuildLevelSelection when the scene
 * loads, and then steps a frame. The settable properties are read while that scene is built, so a
 * test sets them before launching. Dispose removes the folder.
 */
using Gallop.Game.Progress;
using Gallop.Platform;

namespace Gallop.Game.Tests.Progress;

/// <summary>
/// A data folder and a settings store that outlive single "launches" of the game, so a test can quit and start
/// again. Each launch is a new world whose "LevelSelection" scene holds a keeper and two icon containers.
/// </summary>
internal sealed class ProgressRig : IDisposable
{
    public const string FileName = "progress";

    public string Folder { get; }
    public SettingsStore Settings { get; } = SettingsStore.InMemory(new Log(null, echoToConsole: false));
    public int TotalLevels { get; set; } = 5;
    public bool Zigzag { get; set; } = true;
    public bool Icons { get; set; }
    public string KeeperFileName { get; set; } = FileName;

    public ProgressRig(bool onDisk = true)
    {
        // The fresh GUID gives each rig its own folder, so tests running side by side cannot meet
        // in one save file.
        Folder = Path.Combine(Path.GetTempPath(), "gallop-progress-" + Guid.NewGuid().ToString("N"));
        OnDisk = onDisk;
        if (onDisk) Directory.CreateDirectory(Folder);
    }

    public bool OnDisk { get; }
    /// <summary>
    /// Built from the constant FileName, so it does not follow a changed KeeperFileName.
    /// </summary>
    public string SavePath => Path.Combine(Folder, FileName + ".dat");
    public string BadPath => SavePath + ".bad";

    public World NewWorld()
    {
        var catalog = new SceneCatalog()
            .Add("LevelSelection", BuildLevelSelection)
            .Add("Race", w => w.CreateObject("Track"));
        return new World(new WorldOptions { Settings = Settings, Catalog = catalog, DataFolder = OnDisk ? Folder : null });
    }

    /// <summary>Starts the game on the level-select screen and runs its first frame.</summary>
    public World Launch(Action<World>? beforeScene = null)
    {
        var world = NewWorld();
        // Runs before the scene loads, so a setting such as "GameEnd" is in place when the keeper
        // is created.
        beforeScene?.Invoke(world);
        world.Scenes.LoadNow("LevelSelection");
        world.Step(1f / 60f);
        return world;
    }

    /// <summary>
    /// LevelManger.ins is static and shared by all worlds; comparing its World turns a keeper left
    /// by another launch into an exception instead of a misleading pass.
    /// </summary>
    public static LevelManger Keeper(World world) =>
        LevelManger.ins is { } k && k.World == world ? k : throw new InvalidOperationException("no keeper in this world");

    public byte[] SaveBytes(World world) =>
        OnDisk ? File.ReadAllBytes(SavePath) : world.GetSystem<SaveFiles>().Peek(FileName + ".dat")!;

    private void BuildLevelSelection(World w)
    {
        var canvas = w.CreateObject("Canvas");
        var first = w.CreateObject("RowOdd", canvas);
        var second = w.CreateObject("RowEven", canvas);
        var template = w.CreateObject("LevelIcon", canvas);
        template.SetActive(false);
        w.CreateObject("Lock", template);
        var keeper = w.CreateObject("LevelManager");
        keeper.Add(new LevelManger
        {
            TotalLevels = TotalLevels,
            FileName = KeeperFileName,
            zigzag = Zigzag,
            icons = Icons,
            parentFirst = first,
            parentSecond = second,
            IconPrefab = template,
        });
    }

    public void Dispose()
    {
        try { if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
