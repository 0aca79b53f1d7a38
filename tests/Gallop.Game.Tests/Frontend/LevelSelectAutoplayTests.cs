/*
 * Drives the component that picks a level on the selection screen by itself. Each test builds a
 * world with FrontendRig, loads the screen and steps time, then reads the outcome from the active
 * scene and the stored CurrentLevel, which stays unset until a level is pressed.
 */
using Gallop.Game.Frontend;
using Gallop.Game.Progress;
using Gallop.Game.Scenes;
using Gallop.Platform;
using static Gallop.Game.Tests.Frontend.FrontendRig;

namespace Gallop.Game.Tests.Frontend;

public class LevelSelectAutoplayTests
{
    /// <summary>
    /// Has to run after the scene is loaded, since the component is looked up in it.
    /// </summary>
    private static LevelSelectAutoplay SwitchOn(World world, int level)
    {
        var bot = world.FindFirst<LevelSelectAutoplay>()!;
        bot.enabled = true;
        bot.level = level;
        return bot;
    }

    // (fresh install or a player with levels 1..3 open, level asked for, time scale) → level pressed.
    [Theory]
    [InlineData(false, 5, 1f, 5)]
    [InlineData(false, 0, 1f, 24)]
    [InlineData(true, 0, 1f, 3)]
    [InlineData(true, 2, 0f, 2)]
    public void Presses_the_level_one_real_second_after_the_screen_shows(bool returning, int asked, float timeScale, int pressed)
    {
        // Asking for level 0 picks the highest open one: 24 on a fresh install, 3 for this
        // returning player.
        var world = returning ? ReturningPlayer([3, 3], unlocked: 3) : NewWorld();
        world.Scenes.LoadNow(LevelSelectionScene.Name);
        SwitchOn(world, asked);
        world.Time.TimeScale = timeScale;

        // 0.9 s is 54 frames and the next 0.15 s adds 9, so the press must fall between 0.9 and
        // 1.05 s, even with the time scale at 0.
        StepFor(world, 0.9f);
        Assert.Equal(LevelSelectionScene.Name, world.Scenes.ActiveName);
        Assert.False(world.Settings.HasKey(PrefKeys.CurrentLevel));

        StepFor(world, 0.15f);
        Assert.Equal(LoadingScene.Name, world.Scenes.ActiveName);
        Assert.Equal(pressed, world.Settings.GetInt(PrefKeys.CurrentLevel));
    }

    [Fact]
    public void Stays_off_unless_switched_on()
    {
        var world = ShowLevelSelection(NewWorld());
        Assert.False(world.FindFirst<LevelSelectAutoplay>()!.enabled);
        StepFor(world, 3f);
        Assert.Equal(LevelSelectionScene.Name, world.Scenes.ActiveName);
    }

    [Theory]
    [InlineData(30, "no icon for level 30")]
    [InlineData(-1, "no icon for level -1")]
    [InlineData(7, "the icon of level 7 cannot be pressed")]
    public void A_level_it_cannot_press_is_reported_and_the_screen_stays(int asked, string error)
    {
        // Only levels 1 and 2 are open, so level 7 has an icon but is locked.
        var world = ReturningPlayer([1], unlocked: 2);
        world.Scenes.LoadNow(LevelSelectionScene.Name);
        var bot = SwitchOn(world, asked);

        StepFor(world, 1.5f);

        Assert.True(bot.Done);
        Assert.True(world.Log.Contains(error), string.Join("\n", world.Log.Recent()));
        Assert.Equal(LevelSelectionScene.Name, world.Scenes.ActiveName);
        Assert.False(world.Settings.HasKey(PrefKeys.CurrentLevel));
    }
}
