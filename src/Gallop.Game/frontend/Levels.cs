using System.Globalization;
using Gallop.Game.Progress;
using Gallop.Platform;

namespace Gallop.Game.Frontend;

/// <summary>
/// One level's icon on the level-select screen. Its level number is its object's name ("1", "2", …), given by the
/// keeper when it builds the grid; the icon shows what the surviving keeper <see cref="LevelManger.ins"/> knows.
/// The template starts locked (lock shown, number, stars and marker hidden, button not interactable); showing
/// the state only ever reveals, so an icon is set up once.
/// </summary>
public sealed class Levels : Component
{
    public bool Unlock;
    public UiButton? btn;
    public UiText? LevelNo;
    /// <summary>Star images; the first n are shown for n stars (needs one per star a level can earn).</summary>
    public List<SceneObject> Stars = new();
    public SceneObject? CurrentLevel;
    public SceneObject? LockIcon;

    protected override void OnStarted()
    {
        Time.TimeScale = 1f;
        var keeper = LevelManger.ins;
        if (keeper == null || !keeper.IsAlive) return;
        if (keeper.zigzag) InitializeLevel();
        if (keeper.icons) InitializeIcons();
    }

    /// <summary>Shows the number, the lock or an open tile, and the stars or the current-level marker.</summary>
    public void InitializeLevel() => Show(withPicture: false);

    /// <summary>As <see cref="InitializeLevel"/>, and puts the level's own picture on the button.</summary>
    public void InitializeIcons() => Show(withPicture: true);

    /// <summary>The button's operation: hands the level to the race through the settings store and loads "Loading".</summary>
    public void Play()
    {
        if (!TryLevelNumber(out int n)) return;
        Prefs.ChooseLevel(World, n);
        World.Scenes.Load(SceneNames.Loading);
    }

    private void Show(bool withPicture)
    {
        if (LevelNo != null) LevelNo.text = Name;
        var keeper = LevelManger.ins;
        if (keeper == null || !keeper.IsAlive || !TryLevelNumber(out int n)) return;
        int i = n - 1;
        if (i >= keeper.Stars.Length || i >= keeper.Levels.Length)
        {
            LogError($"Level icon '{Name}': the progress knows {Math.Min(keeper.Stars.Length, keeper.Levels.Length)} levels; the icon stays locked.");
            return;
        }

        if (withPicture && btn != null)
        {
            var picture = i < keeper.icon.Length ? keeper.icon[i] : null;
            var image = btn.Image;
            if (picture != null && image != null) image.picture = picture.Name;
        }

        int s = keeper.Stars[i];
        Unlock = keeper.Levels[i];
        if (Unlock)
        {
            LockIcon?.SetActive(false);
            if (btn != null) btn.interactable = true;
            LevelNo?.Object.SetActive(true);
        }

        if (keeper.currentLevel == n)
        {
            CurrentLevel?.SetActive(true);
            // The keys and the pad start on the level to play next.
            if (btn != null) btn.focusFirst = true;
            return;
        }
        int shown = Math.Clamp(s, 0, Stars.Count);
        for (int k = 0; k < shown; k++) Stars[k]?.SetActive(true);
    }

    private bool TryLevelNumber(out int n)
    {
        if (int.TryParse(Name, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n >= 1) return true;
        LogError($"Level icon '{Name}': the name is not a level number (1 or more).");
        return false;
    }
}
