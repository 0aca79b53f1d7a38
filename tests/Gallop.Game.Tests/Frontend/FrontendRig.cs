using Gallop.Game.Frontend;
using Gallop.Game.Progress;
using Gallop.Game.Scenes;
using Gallop.Platform;

namespace Gallop.Game.Tests.Frontend;

/// <summary>
/// The game's own scenes in a fresh in-memory world, with stand-ins for the screens that lie beyond them: "Race"
/// always, "MainMenu" when asked for.
/// </summary>
internal static class FrontendRig
{
    public const float Frame = 1f / 60f;
    public const int LevelCount = 24;

    public static World NewWorld(bool withMainMenu = false)
    {
        // The game's own scenes, with stand-ins for the race and (when asked) the main menu.
        var game = GallopGame.CreateCatalog();
        var catalog = new SceneCatalog();
        foreach (var name in game.Names)
            if (name != "Race" && name != "MainMenu" && game.TryGet(name, out var build)) catalog.Add(name, build);
        catalog.Add("Race", w => w.CreateObject("Track"));
        if (withMainMenu) catalog.Add("MainMenu", w => w.CreateObject("Menu"));
        return new World(new WorldOptions { Catalog = catalog });
    }

    /// <summary>
    /// A returning player: the save file holds these stars with levels 1..<paramref name="unlocked"/> open, and
    /// level 19 has been beaten once ("GameEnd" = 1), so the keeper does not open every level by itself.
    /// </summary>
    public static World ReturningPlayer(int[] stars, int unlocked, bool withMainMenu = false)
    {
        var world = NewWorld(withMainMenu);
        world.Settings.SetInt(PrefKeys.GameEnd, 1);
        var allStars = new int[LevelCount];
        stars.CopyTo(allStars, 0);
        var open = new bool[LevelCount];
        for (int i = 0; i < unlocked; i++) open[i] = true;
        world.GetSystem<SaveFiles>().Write(LevelSelectionScene.SaveFileName, SaveFileWriter.Write(new LevelData(allStars, 0, open, false)));
        return world;
    }

    public static World ShowLevelSelection(World world)
    {
        world.Scenes.LoadNow(LevelSelectionScene.Name);
        world.Step(Frame);
        return world;
    }

    public static void StepFor(World world, float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) world.Step(Frame);
    }

    public static Levels Icon(World world, int level)
    {
        var all = new List<Levels>();
        world.FindAll(all);
        return all.Single(l => l.IsAlive && l.Name == level.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public static int StarsShown(Levels icon) => icon.Stars.Count(s => s.ActiveSelf);
}
