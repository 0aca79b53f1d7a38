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
    public void The_screen_shows_a_tip_picked_at_random_and_the_chosen_level()
    {
        // The label is built showing the first tip, so only many loads tell a pick from no pick at all.
        var shown = new HashSet<string>();
        for (int seed = 1; seed <= 40; seed++)
        {
            var world = NewWorld();
            world.Random.Reseed(seed);
            world.Settings.SetInt("CurrentLevel", 3);
            world.Scenes.LoadNow(LoadingScene.Name);

            var tip = world.FindFirst<loading>()!.tipsTextField!.text;
            Assert.Contains(tip, LoadingScene.Tips);
            shown.Add(tip);
            Assert.StartsWith("Level 3", world.Find("Level")!.GetComponent<UiText>()!.text);
        }
        Assert.True(shown.Count >= LoadingScene.Tips.Count / 2, $"only {shown.Count} of {LoadingScene.Tips.Count} tips in 40 loads");
    }
}
