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

    /// <summary>Winning this level (and any after it) opens show mode ("Show" = 1); 0 leaves "Show" alone.</summary>
    public int ShowUnlockLevel;

    protected override void OnCreated()
    {
        var kept = World.Instances.Get<LevelManger>();
        if (kept != null && kept != this && kept.IsAlive)
        {
            // Still loads below: icons of this scene may be built before the object goes.
            Destroy(Object);
            // Icons ask the survivor how they are drawn; it may have been made before any level map.
            kept.zigzag = zigzag;
            kept.icons = icons;
            if (icon.Length > 0) kept.icon = icon;
            if (ShowUnlockLevel > 0) kept.ShowUnlockLevel = ShowUnlockLevel;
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
        if (Prefs.GameEnd.Get(World) != 1) Unlock_All_Levels();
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
            // A save from a shorter campaign gains locked, starless levels; a longer one is kept whole.
            Stars = AtLeast(data!.Stars!, TotalLevels);
            highScore = data.highScore;
            Levels = AtLeast(data.Levels!, TotalLevels);
            IsGameStartedFirstTime = data.IsGameStartedFirstTime;
            if (Stars.Length != data.Stars!.Length || Levels.Length != data.Levels!.Length)
                Log($"Progress saved for {data.Levels!.Length} levels; levels {data.Levels.Length + 1} to {TotalLevels} start locked.");
            if (Array.IndexOf(Levels, true) < 0)
            {
                // A save with every level locked would leave nothing to play.
                Levels[0] = true;
                LogError($"Progress file {World.GetSystem<SaveFiles>().Describe(FileName)} has every level locked; level 1 is unlocked.");
                Save();
            }
        }
        RecomputeCurrentLevel();
        OpenShowModeIfEarned();
    }

    private static T[] AtLeast<T>(T[] stored, int length)
    {
        if (stored.Length >= length) return stored;
        var longer = new T[length];
        Array.Copy(stored, longer, stored.Length);
        return longer;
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
        RecordWin(star, Level);
        World.Scenes.Reload();
    }

    /// <summary>
    /// Records a won mission the moment its score is known, so leaving by Home or Retry, or closing the game on
    /// the success panel, keeps it. The level recorded is the one played: "Complete" is only the level icon's
    /// hand-over, and is stale when the race was reached another way (the shop's RIDE!, the demo). The last level
    /// keeps its stars too; it has no next level to unlock. Recording the same result again changes nothing.
    /// </summary>
    public void RecordWin(int star, int Level)
    {
        int c = Prefs.Complete.Get(World);
        if (c != Level)
        {
            Log($"Level {Level.ToString(CultureInfo.InvariantCulture)} was played (\"Complete\" says {c.ToString(CultureInfo.InvariantCulture)}); recording level {Level.ToString(CultureInfo.InvariantCulture)}.");
            c = Level;
        }
        if (CanRecord(c, $"record level {Level.ToString(CultureInfo.InvariantCulture)}"))
        {
            bool changed = Stars[c - 1] != star || (c < Levels.Length && !Levels[c]);
            if (c < Levels.Length) Levels[c] = true;
            Stars[c - 1] = star;
            if (changed) Save();
            if (ShowUnlockLevel > 0 && c >= ShowUnlockLevel) OpenShowMode();
        }
        if (Level == PrefKeys.GameEndLevel && Prefs.GameEnd.Get(World) != 1)
            Prefs.GameEnd.Set(World, 1);
    }

    private void OpenShowModeIfEarned()
    {
        if (ShowUnlockLevel <= 0) return;
        for (int i = ShowUnlockLevel - 1; i < Math.Min(Stars.Length, TotalLevels); i++)
        {
            if (Stars[i] <= 0) continue;
            OpenShowMode();
            return;
        }
    }

    private void OpenShowMode()
    {
        if (Prefs.Show.Get(World) == 1) return;
        Prefs.Show.Set(World, 1);
        Log("Show mode is open.");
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

    public void MainMenu() => World.Scenes.Load(SceneNames.MainMenu);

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
        var read = files.Read(FileName, SaveFileReader.MaxFileBytes(Math.Max(TotalLevels, MaxLevels)));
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
                LogError($"Progress file {where} is damaged ({SafeFile.Excerpt(problem, 200)}); {KeptAs(files.MoveAside(FileName))}");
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
        // Levels a longer save knows beyond this campaign are kept but not played.
        int last = Array.LastIndexOf(Levels, true, Math.Min(Levels.Length, TotalLevels) - 1);
        if (last >= 0) currentLevel = last + 1;
    }

    private bool LevelCountUsable(string what)
    {
        if (TotalLevels >= 1 && TotalLevels <= MaxLevels) return true;
        LogError($"LevelManger on '{Name}' has TotalLevels = {TotalLevels}, outside 1..{MaxLevels}; cannot {what}.");
        return false;
    }

    /// <summary>True when level <paramref name="c"/> is a level of this campaign with a place for its stars.</summary>
    private bool CanRecord(int c, string what)
    {
        int known = Math.Min(TotalLevels, Stars.Length);
        if (c >= 1 && c <= known) return true;
        LogError($"Cannot {what}: level {c} is outside 1..{known}; progress is unchanged.");
        return false;
    }
}
