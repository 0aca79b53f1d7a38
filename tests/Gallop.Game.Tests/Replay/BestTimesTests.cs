using Gallop.Game.Replay;
using Gallop.Platform;

namespace Gallop.Game.Tests.Replay;

/// <summary>Best times keep only what beats them: a winning race for the time, any completed lap for the lap.</summary>
public sealed class BestTimesTests
{
    public static TheoryData<float, float, bool, float, float[], bool, bool, float, float> Races => new()
    {
        // stored time, stored lap, won, race time, laps → new time?, new lap?, time after, lap after
        { 0f, 0f, true, 80f, [40f, 40f], true, true, 80f, 40f },
        { 75f, 38f, true, 80f, [40f, 40f], false, false, 75f, 38f },
        { 75f, 38f, true, 70f, [36f, 34f], true, true, 70f, 34f },
        { 75f, 38f, false, 70f, [36f, 34f], false, true, 75f, 34f },   // a lost race sets no time, but its lap counts
        { 75f, 38f, true, 75f, [38f, 37f], false, true, 75f, 37f },    // the same time is no new best
        { float.NaN, -3f, true, 60f, [], true, false, 60f, 0f },        // a damaged stored value is no best at all
    };

    [Theory]
    [MemberData(nameof(Races))]
    public void A_race_is_kept_only_where_it_beats_the_best(float time, float lap, bool won, float raceTime, float[] laps,
        bool newTime, bool newLap, float timeAfter, float lapAfter)
    {
        var s = SettingsStore.InMemory(new Log(null, false));
        s.SetFloat(BestTimes.TimeKey(4), time);
        s.SetFloat(BestTimes.LapKey(4), lap);
        Assert.Equal((newTime, newLap), BestTimes.Record(s, 4, won, raceTime, laps));
        Assert.Equal(timeAfter, BestTimes.Time(s, 4));
        Assert.Equal(lapAfter, BestTimes.Lap(s, 4));
        Assert.Equal(0f, BestTimes.Time(s, 5));
    }

    [Theory]
    [InlineData(71.456f, "1:11.45")]
    [InlineData(59.999f, "0:59.99")]
    [InlineData(5.25f, "0:05.25")]
    [InlineData(0f, "-:--.--")]
    [InlineData(float.NaN, "-:--.--")]
    public void Times_read_as_minutes_seconds_and_hundredths(float seconds, string text) =>
        Assert.Equal(text, BestTimes.Format(seconds));

    [Fact]
    public void The_ghost_is_on_until_the_settings_screen_switches_it_off()
    {
        var world = ReplayRun.NewWorld(1);
        world.Scenes.LoadNow("MainMenu");
        var menu = world.FindFirst<Gallop.Game.Frontend.SettingsMenu>(includeInactive: true)!;
        menu.Open();
        Assert.True(BestTimes.GhostOn(world.Settings));
        Assert.Equal("ON", menu.ghostText!.text);
        var toggle = menu.ghostText.Object.Parent!.GetComponent<UiButton>()!;
        Assert.True(toggle.Press());
        Assert.False(BestTimes.GhostOn(world.Settings));
        Assert.Equal(0, world.Settings.GetInt("GhostRace"));
        Assert.Equal("OFF", menu.ghostText.text);
    }
}
