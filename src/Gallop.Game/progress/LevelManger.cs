using System.Globalization;
using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Progress;

/// <summary>
/// The level-progress keeper: which levels are unlocked and how many stars each earned, kept in the save file
/// <c>&lt;FileName&gt;.dat</c>. The first keeper becomes <see cref="ins"/> and survives scene changes; keepers in
/// reloaded scenes build their grid, load the file into themselves and are gone at the end of their first frame.
/// Loading and saving never throw: failures go to the log, a damaged file is kept as <c>.dat.bad</c>, and a failed
/// save leaves the previous file whole.
/// </summary>
public sealed class LevelManger : Component
{
    /// <summary>Sanity limit on the scene data, so a typo cannot ask for a billion icons.</summary>
    public const int MaxLevels = 10_000;

    public const string MainMenuScene = "MainMenu";

    /// <summary>
    /// The single keeper. One per thread: the game runs one world on its main thread, while tests run worlds side
    /// by side on several, and each must see its own keeper.
    /// </summary>
    /// <summary>The LevelManger of the world running on this thread (each world keeps its own).</summary>
    public static LevelManger? ins => World.Current?.Instances.Get<LevelManger>();

    /// <summary>The record last loaded or created; <see cref="Save"/> writes it.</summary>
    public LevelData? data;

    public int TotalLevels = 20;

    /// <summary>Containers that receive the level icons (odd levels go to the first when <see cref="zigzag"/> is set).</summary>
    public SceneObject? parentFirst;
    public SceneObject? parentSecond;

    /// <summary>Icon template: carries the level icon component and its button. Copies are named "1", "2", …</summary>
    public SceneObject? IconPrefab;

    /// <summary>Working copy of the stars per level, index = level number − 1.</summary>
    public int[] Stars = [];
    public int highScore;

    /// <summary>Working copy of the unlocked flags, index = level number − 1.</summary>
    public bool[] Levels = [];
    public bool IsGameStartedFirstTime;

    /// <summary>1-based highest unlocked level; set when progress is loaded, advanced only by the unlock-all.</summary>
    public int currentLevel = 1;

    public bool zigzag;
    public bool icons;

    /// <summary>Picture per level, index = level number − 1 (used when <see cref="icons"/> is set).</summary>
    public Picture?[] icon = [];

    public string FileName = "LevelData";

    protected override void OnCreated()
    {
        var kept = World.Instances.Get<LevelManger>();
        if (kept != null && kept != this && kept.IsAlive)
        {
            // Still loads below: icons of this scene may be built before the object goes.
            Destroy(Object);
        }
        else
        {
            World.Instances.Set(this);
            World.KeepAcrossScenes(Object);
        }
        if (zigzag) InitializeLevel();
        if (icons) InitializeIcon();
        InitializVariables();
    }

    protected override void OnStarted()
    {
        if (World.Settings.GetInt(PrefKeys.GameEnd) != 1) Unlock_All_Levels();
    }

    protected override void OnDestroyed()
    {
        World.Instances.ClearIf(this);
    }

    /// <summary>Icons alternate between <see cref="parentFirst"/> (odd levels) and <see cref="parentSecond"/> (even).</summary>
    public void InitializeLevel() => BuildGrid(alternate: true);

    /// <summary>Every icon goes into <see cref="parentFirst"/>.</summary>
    public void InitializeIcon() => BuildGrid(alternate: false);

    private void BuildGrid(bool alternate)
    {
        if (!LevelCountUsable("build the level grid")) return;
        if (IconPrefab == null || !IconPrefab.IsAlive)
        {
            LogError($"LevelManger on '{Name}' has no icon template; the level grid is not built.");
            return;
        }
        for (int a = 1; a <= TotalLevels; a++)
        {
            var parent = alternate && a % 2 == 0 ? parentSecond : parentFirst;
            var copy = parent != null ? World.Instantiate(IconPrefab, parent) : World.Instantiate(IconPrefab);
            copy.Transform.LocalScale = Vector3.One;
            copy.Name = a.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void InitializVariables()
    {
        if (!LevelCountUsable("load the progress")) return;
        Load();
        bool fresh = data == null || data.IsGameStartedFirstTime || data.Stars == null || data.Levels == null;
        if (fresh)
        {
            Stars = new int[TotalLevels];
            highScore = 0;
            IsGameStartedFirstTime = false;
            Levels = FirstLevelOnly(TotalLevels);
            data = new LevelData(Stars, highScore, Levels, IsGameStartedFirstTime);
            Save();
            Load();
        }
        else
        {
            Stars = data!.Stars!;
            highScore = data.highScore;
            Levels = data.Levels!;
            IsGameStartedFirstTime = data.IsGameStartedFirstTime;
            if (Array.IndexOf(Levels, true) < 0)
            {
                // A save with every level locked would leave nothing to play.
                Levels[0] = true;
                LogError($"Progress file {World.GetSystem<SaveFiles>().Describe(FileName)} has every level locked; level 1 is unlocked.");
                Save();
            }
        }
        RecomputeCurrentLevel();
    }

    /// <summary>Unlocks every level from the current one on, saving once per level.</summary>
    public void Unlock_All_Levels()
    {
        while (currentLevel < TotalLevels)
        {
            if (!CanRecord(currentLevel, "unlock the next level")) return;
            Log("Unlocked = " + currentLevel.ToString(CultureInfo.InvariantCulture));
            Levels[currentLevel] = true;
            Stars[currentLevel - 1] = 0;
            Save();
            currentLevel++;
        }
    }

    /// <summary>
    /// Records a won mission: <paramref name="star"/> (1..3) for the level chosen on the level-select screen
    /// ("Complete") and unlocks the one after it, then reloads the active scene. The last level records nothing.
    /// </summary>
    public void LevelCompleted(int star, int Level)
    {
        Log(Level.ToString(CultureInfo.InvariantCulture));
        if (Level < TotalLevels)
        {
            int c = World.Settings.GetInt(PrefKeys.Complete);
            if (CanRecord(c, $"record level {Level.ToString(CultureInfo.InvariantCulture)}"))
            {
                Levels[c] = true;
                Stars[c - 1] = star;
                Save();
            }
        }
        if (Level == PrefKeys.GameEndLevel && World.Settings.GetInt(PrefKeys.GameEnd) != 1)
            World.Settings.SetInt(PrefKeys.GameEnd, 1);
        World.Scenes.Reload();
    }

    /// <summary>Records <paramref name="star"/> for the highest unlocked level and unlocks the next one.</summary>
    public void Completed(int star)
    {
        if (currentLevel < TotalLevels && CanRecord(currentLevel, "record the current level"))
        {
            Log(currentLevel.ToString(CultureInfo.InvariantCulture));
            Levels[currentLevel] = true;
            Stars[currentLevel - 1] = star;
            Save();
        }
        World.Scenes.Reload();
    }

    /// <summary>Wipes all progress; the stored fresh-start flag makes the next launch start fresh too.</summary>
    public void Reset()
    {
        if (!LevelCountUsable("reset the progress")) return;
        Stars = new int[TotalLevels];
        highScore = 0;
        IsGameStartedFirstTime = true;
        Levels = FirstLevelOnly(TotalLevels);
        data = new LevelData(Stars, highScore, Levels, IsGameStartedFirstTime);
        RecomputeCurrentLevel();
        Save();
        World.Scenes.Reload();
    }

    public void MainMenu() => World.Scenes.Load(MainMenuScene);

    /// <summary>
    /// Reads the save file into <see cref="data"/>. No file leaves <see cref="data"/> as it was. A damaged file is
    /// reported and moved aside, so the fresh start that follows cannot overwrite it; a file that cannot be read now
    /// (permissions, a lock, an I/O error) is reported and left as it is, and this run does not write it.
    /// </summary>
    public void Load()
    {
        if (!SaveFiles.IsValidName(FileName))
        {
            LogError($"Progress file \"{FileName}\" is not a usable save-file name; progress is not loaded.");
            return;
        }
        var files = World.GetSystem<SaveFiles>();
        var where = files.Describe(FileName);
        var read = files.Read(FileName, SaveFileReader.MaxFileBytes(TotalLevels));
        switch (read.Status)
        {
            case FileReadStatus.Missing:
                return; // first launch
            case FileReadStatus.Unreadable:
                if (files.IsKeptAsItIs(FileName)) return; // said already
                files.KeepAsItIs(FileName);
                LogError($"Progress file {where} could not be read ({read.Problem}); it is left as it is and this run's progress is not saved.");
                return;
            case FileReadStatus.Ok:
                var loaded = SaveFileReader.TryRead(read.Bytes!, TotalLevels, out string problem);
                if (loaded != null)
                {
                    data = loaded;
                    return;
                }
                LogError($"Progress file {where} is damaged ({problem}); {KeptAs(files.MoveAside(FileName))}");
                return;
            default:
                LogError($"Progress file {where} is damaged ({read.Problem}); {KeptAs(files.MoveAside(FileName))}");
                return;
        }
    }

    /// <summary>
    /// Copies the working values into <see cref="data"/> and writes the file as a whole: a failed write leaves the
    /// previous file as it was. Without <see cref="data"/> there is nothing to write and the file is left alone.
    /// </summary>
    public void Save()
    {
        if (data == null) return;
        data.setStars(Stars);
        data.setHighScore(highScore);
        data.setLevels(Levels);
        data.setIsGameStartedFirstTime(IsGameStartedFirstTime);
        var files = World.GetSystem<SaveFiles>();
        try
        {
            files.Write(FileName, SaveFileWriter.Write(data));
        }
        catch (Exception e)
        {
            if (files.FirstFailure(FileName))
                LogError($"Progress could not be saved to {files.Describe(FileName)} ({SafeFile.Excerpt(e.Message, 200)}); the previous file is unchanged.");
        }
    }

    private static string KeptAs(string? aside) =>
        aside != null ? $"kept as {aside}." : "it could not be moved aside.";

    private static bool[] FirstLevelOnly(int count)
    {
        var levels = new bool[count];
        levels[0] = true;
        return levels;
    }

    private void RecomputeCurrentLevel()
    {
        int last = Array.LastIndexOf(Levels, true);
        if (last >= 0) currentLevel = last + 1;
    }

    private bool LevelCountUsable(string what)
    {
        if (TotalLevels >= 1 && TotalLevels <= MaxLevels) return true;
        LogError($"LevelManger on '{Name}' has TotalLevels = {TotalLevels}, outside 1..{MaxLevels}; cannot {what}.");
        return false;
    }

    /// <summary>True when level <paramref name="c"/> has stars to set and a next level to unlock.</summary>
    private bool CanRecord(int c, string what)
    {
        if (c >= 1 && c < Levels.Length && c <= Stars.Length) return true;
        LogError($"Cannot {what}: level {c} is outside 1..{Math.Min(Levels.Length, Stars.Length + 1) - 1}; progress is unchanged.");
        return false;
    }
}
