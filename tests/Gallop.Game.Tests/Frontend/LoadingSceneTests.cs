using Gallop.Game.Frontend;
using Gallop.Game.Scenes;
using Gallop.Platform;
using static Gallop.Game.Tests.Frontend.FrontendRig;

namespace Gallop.Game.Tests.Frontend;

public class LoadingSceneTests
{
    // Whatever speed the screen before left behind (a paused race, the slow-motion finish), the wait is one
    // second of normal game time.
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void The_race_loads_after_one_second_and_not_before(float timeScaleOnEntry)
    {
        var world = NewWorld();
        world.Time.TimeScale = timeScaleOnEntry;
        world.Scenes.LoadNow(LoadingScene.Name);

        StepFor(world, 0.95f);
        Assert.Equal(LoadingScene.Name, world.Scenes.ActiveName);
        var fill = world.FindFirst<loading>()!.progressFill!;
        Assert.InRange(fill.fillAmount, 0.9f, 1f);

        StepFor(world, 0.1f);
        Assert.Equal("Race", world.Scenes.ActiveName);
    }

    [Fact]
    public void A_stopped_clock_holds_the_screen_until_it_runs_again()
    {
        var world = NewWorld();
        world.Scenes.LoadNow(LoadingScene.Name);
        world.Time.TimeScale = 0f;

        StepFor(world, 5f);
        Assert.Equal(LoadingScene.Name, world.Scenes.ActiveName);

        world.Time.TimeScale = 1f;
        StepFor(world, 1.05f);
        Assert.Equal("Race", world.Scenes.ActiveName);
    }

    [Fact]
    public void The_screen_shows_one_of_its_tips_and_the_chosen_level()
    {
        var world = NewWorld();
        world.Settings.SetInt("CurrentLevel", 3);
        world.Scenes.LoadNow(LoadingScene.Name);

        var screen = world.FindFirst<loading>()!;
        Assert.Contains(screen.tipsTextField!.text, LoadingScene.Tips);
        Assert.StartsWith("Level 3", world.Find("Level")!.GetComponent<UiText>()!.text);
    }
}
