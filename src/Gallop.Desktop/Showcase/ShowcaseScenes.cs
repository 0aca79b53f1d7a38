using Gallop.Game.Progress;
using Gallop.Game.Scenes;
using Gallop.Game.Scenes.Race;
using Gallop.Platform;

namespace Gallop.Desktop.Showcase;

/// <summary>
/// Hidden scenes that play one moment of the real game for a screenshot: an interstitial after a lost race is
/// left, the shop's rewarded video, and the reward calendar on its third day.
/// </summary>
public static class ShowcaseScenes
{
    public const string Interstitial = "ShowcaseInterstitial";
    public const string Video = "ShowcaseVideo";
    public const string Calendar = "ShowcaseCalendar";

    public static void AddTo(SceneCatalog catalog)
    {
        if (!catalog.Contains(Interstitial)) catalog.Add(Interstitial, BuildInterstitial);
        if (!catalog.Contains(Video)) catalog.Add(Video, BuildVideo);
        if (!catalog.Contains(Calendar)) catalog.Add(Calendar, BuildCalendar);
    }

    public static bool IsShowcase(string name) => name is Interstitial or Video or Calendar;

    private static void BuildInterstitial(World world)
    {
        world.Settings.SetInt(PrefKeys.CurrentLevel, 7);
        world.Settings.SetInt(PrefKeys.Tutorial, 1);
        RaceScene.Build(world);
        Drive(world, ShowcaseDriver.Moment.LostRaceLeft);
    }

    private static void BuildVideo(World world)
    {
        world.Settings.SetInt(PrefKeys.JockeySet, 1);
        world.Settings.SetInt(PrefKeys.Gems, 2);
        MainMenuScene.Build(world);
        Drive(world, ShowcaseDriver.Moment.ShopVideo);
    }

    private static void BuildCalendar(World world)
    {
        // Days 1 and 2 were claimed, the second yesterday: day 3 is today's.
        var daily = world.GetSystem<RewardCalendars>().Daily;
        world.Settings.SetInt(DailyRewardCalendar.LastDayKey, daily.Today - 1);
        world.Settings.SetInt(DailyRewardCalendar.DayKey, 1);
        MainMenuScene.Build(world);
        Drive(world, ShowcaseDriver.Moment.Calendar);
    }

    // One driver for the whole run: a retried race rebuilds this scene, and the driver must not start over.
    private static void Drive(World world, ShowcaseDriver.Moment moment)
    {
        if (world.FindFirst<ShowcaseDriver>(includeInactive: true) != null) return;
        var obj = world.CreateObject("ShowcaseDriver");
        world.KeepAcrossScenes(obj);
        obj.Add(new ShowcaseDriver { moment = moment });
    }
}
