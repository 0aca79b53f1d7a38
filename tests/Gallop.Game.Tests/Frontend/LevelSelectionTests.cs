/*
 * Drives the level map in a headless world: each test builds a world for a new or returning
 * player, shows the level selection, then reads icons or presses buttons. Progress lives in the
 * world's settings and in LevelManger.ins, the keeper that several tests hold on to so they can
 * prove the same object survives scene changes. A press only requests a scene, so the world is
 * stepped before the active scene is checked. Expected values come from the stored stars and
 * unlocked count given to ReturningPlayer.
 */
using Gallop.Game.Frontend;
using Gallop.Game.Mission;
using Gallop.Game.Progress;
using Gallop.Game.Scenes;
using Gallop.Platform;
using static Gallop.Game.Tests.Frontend.FrontendRig;

namespace Gallop.Game.Tests.Frontend;

public class LevelSelectionTests
{
    /// <summary>
    /// Keeps the order of the children, so comparing the result checks the order of the tiles as
    /// well as which ones exist.
    /// </summary>
    private static string[] Names(SceneObject row) => row.Children.Select(c => c.Name).ToArray();

    [Fact]
    public void The_map_has_one_icon_per_mission_odd_levels_above_even_ones()
    {
        var world = ShowLevelSelection(NewWorld());
        int missions = GameContent.Load(GameContent.DefaultFolder).Missions.Count;
        Assert.Equal(missions, LevelManger.ins!.TotalLevels);

        // k runs from 1 to 12, giving "1", "3" up to "23" here and "2", "4" up to "24" below, so
        // the numbers stay fixed even though the mission count comes from the content.
        Assert.Equal(Enumerable.Range(1, 12).Select(k => (2 * k - 1).ToString()), Names(world.Find("RowOdd")!));
        Assert.Equal(Enumerable.Range(1, 12).Select(k => (2 * k).ToString()), Names(world.Find("RowEven")!));

        // Laid out along the trail: left to right, alternating rows, every tile on screen.
        for (int n = 1; n <= missions; n++)
        {
            var r = Icon(world, n).Object.GetComponent<UiRect>()!.ReferenceRect;
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= 1280 && r.YMax <= 720, $"level {n} is off screen at {r}");
            if (n == 1) continue;
            var p = Icon(world, n - 1).Object.GetComponent<UiRect>()!.ReferenceRect;
            Assert.True(r.X > p.X, $"level {n} is not right of level {n - 1}");
            // Y grows downwards: level 2 must lie lower than level 1 (true == true), and level 3
            // must not lie lower than level 2 (false == false).
            Assert.Equal(n % 2 == 0, r.Y > p.Y);
        }
    }

    [Fact]
    public void A_first_launch_opens_every_level_before_the_icons_show()
    {
        var world = ShowLevelSelection(NewWorld());
        for (int n = 1; n <= LevelCount; n++)
        {
            var icon = Icon(world, n);
            Assert.True(icon.Unlock && icon.btn!.interactable && !icon.LockIcon!.ActiveSelf, $"level {n} is locked");
            // With everything open, the current marker belongs to the last level alone.
            Assert.Equal(n == LevelCount, icon.CurrentLevel!.ActiveSelf);
        }
    }

    // Stored progress: levels 1..4 open, 4 being the current one (its stored stars are not shown).
    [Theory]
    [InlineData(1, true, 3, false)]
    [InlineData(2, true, 2, false)]
    [InlineData(3, true, 1, false)]
    [InlineData(4, true, 0, true)]
    [InlineData(5, false, 0, false)]
    [InlineData(24, false, 0, false)]
    public void Each_icon_shows_its_level_state(int level, bool open, int stars, bool current)
    {
        // Level 4 has 2 stars stored but its row expects 0, which proves that the current level
        // hides them; levels past the fourth have no stored entry.
        var world = ShowLevelSelection(ReturningPlayer([3, 2, 1, 2], unlocked: 4));
        var icon = Icon(world, level);

        Assert.Equal(open, icon.Unlock);
        Assert.Equal(open, icon.btn!.interactable);
        Assert.Equal(!open, icon.LockIcon!.ActiveSelf);
        Assert.Equal(open, icon.LevelNo!.Object.ActiveSelf);
        // The number is set on locked icons too, although their label is hidden.
        Assert.Equal(level.ToString(), icon.LevelNo.text);
        Assert.Equal(stars, StarsShown(icon));
        Assert.Equal(current, icon.CurrentLevel!.ActiveSelf);
    }

    [Fact]
    public void A_won_level_shows_its_new_stars_when_the_map_comes_back()
    {
        var world = ShowLevelSelection(ReturningPlayer([1], unlocked: 3));
        var keeper = LevelManger.ins!;
        Prefs.ChooseLevel(world, 1);
        keeper.LevelCompleted(3, 1);
        world.Step(Frame);
        world.Step(Frame);

        Assert.Same(keeper, LevelManger.ins);
        // The icon is looked up again after the two frames rather than kept from before, because
        // the map has come back in between.
        Assert.Equal(3, StarsShown(Icon(world, 1)));
        // Replaying level 1 must not move the current marker away from level 3, the furthest open
        // level.
        Assert.True(Icon(world, 3).CurrentLevel!.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Pressing_an_open_level_hands_it_over_and_loads_the_loading_screen(int level)
    {
        var world = ShowLevelSelection(ReturningPlayer([2, 1], unlocked: 3));
        var keeper = LevelManger.ins!;

        Assert.True(Icon(world, level).btn!.Press());
        world.Step(Frame);

        Assert.Equal(LoadingScene.Name, world.Scenes.ActiveName);
        Assert.Equal(level, world.Settings.GetInt(PrefKeys.CurrentLevel));
        Assert.Equal(level, world.Settings.GetInt(PrefKeys.Complete));
        Assert.Same(keeper, LevelManger.ins);
        // A reference can still match after its object is destroyed, so being alive is checked
        // separately.
        Assert.True(keeper.IsAlive);
    }

    [Fact]
    public void A_locked_level_cannot_be_pressed()
    {
        var world = ShowLevelSelection(ReturningPlayer([2, 1], unlocked: 3));

        // With three levels open, 4 is the first locked one, and its button refuses the press by
        // returning false.
        Assert.False(Icon(world, 4).btn!.Press());
        world.Step(Frame);

        Assert.Equal(LevelSelectionScene.Name, world.Scenes.ActiveName);
        // Checks that the keys are absent rather than zero, so a refused press must write nothing
        // at all.
        Assert.False(world.Settings.HasKey(PrefKeys.CurrentLevel));
        Assert.False(world.Settings.HasKey(PrefKeys.Complete));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_back_button_goes_to_the_main_menu_or_says_it_is_missing(bool menuExists)
    {
        var world = ShowLevelSelection(NewWorld(withMainMenu: menuExists));

        Assert.True(world.Find("Back")!.GetComponent<UiButton>()!.Press());
        world.Step(Frame);

        // Loading an unknown scene logs the name and leaves the map active instead of throwing.
        Assert.Equal(menuExists ? "MainMenu" : LevelSelectionScene.Name, world.Scenes.ActiveName);
        Assert.Equal(!menuExists, world.Log.Contains("Unknown scene \"MainMenu\""));
    }

    [Fact]
    public void The_chosen_level_rides_through_loading_into_the_race_with_the_keeper_kept()
    {
        var world = ShowLevelSelection(NewWorld());
        var keeper = LevelManger.ins!;

        Icon(world, 5).btn!.Press();
        world.Step(Frame);
        // The loading screen waits one second of game time, so 1.1 s gets past it with a small
        // margin.
        StepFor(world, 1.1f);

        Assert.Equal("Race", world.Scenes.ActiveName);
        Assert.Equal(5, world.Settings.GetInt(PrefKeys.CurrentLevel));
        Assert.Same(keeper, LevelManger.ins);
        Assert.True(keeper.IsAlive);
        Assert.Equal(LevelCount, keeper.Levels.Count(open => open));
    }
}
