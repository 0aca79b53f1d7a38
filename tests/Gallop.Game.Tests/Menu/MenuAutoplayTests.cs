/*
 * Lets the menu play itself, with the rig's autoplay flag on, and checks where it ends up and what
 * it stored on the way. RunUntil steps the world until the wanted scene is active or time runs
 * out. One test leaves autoplay off to show that the menu then stays put.
 */
using Xunit;

namespace Gallop.Game.Tests.Menu;

public class MenuAutoplayTests
{
    private static void RunUntil(MenuRig rig, string scene, float seconds)
    {
        // Thirty seconds allow up to 1800 frames. Running out of time raises no error, so callers
        // must assert the active scene themselves.
        for (int i = 0; i < seconds * 60 && rig.World.Scenes.ActiveName != scene; i++) rig.Step();
    }

    [Fact]
    public void A_fresh_player_is_walked_through_the_jockey_setup_to_level_select()
    {
        var rig = new MenuRig(autoplay: true);
        RunUntil(rig, "LevelSelection", 30f);

        Assert.Equal("LevelSelection", rig.World.Scenes.ActiveName);
        Assert.Equal(1, rig.Settings.GetInt("JockeySet"));
        Assert.Equal(2, rig.Settings.GetInt("JockeyTex"));
        Assert.Equal(1, rig.Settings.GetInt("Player"));
        Assert.Equal(0, rig.Settings.GetInt("Scene"));
        Assert.Equal("Autopilot", rig.Settings.GetString("PlayerName"));
        Assert.Equal(1, rig.Settings.GetInt("Started"));
        Assert.Equal(1, rig.Settings.GetInt("Thunder"));
        // Autoplay presses buttons as a player does, so this log line would reveal a step whose
        // button was hidden or greyed.
        Assert.False(rig.World.Log.Contains("could not be pressed"));
    }

    [Fact]
    public void A_returning_player_skips_the_jockey_setup()
    {
        // Look 3 differs from the 2 that a fresh run picks, so finding it unchanged shows that the
        // setup was skipped.
        var rig = new MenuRig(w => { w.Settings.SetInt("JockeySet", 1); w.Settings.SetInt("JockeyTex", 3); }, autoplay: true);
        RunUntil(rig, "LevelSelection", 30f);
        Assert.Equal("LevelSelection", rig.World.Scenes.ActiveName);
        Assert.Equal(3, rig.Settings.GetInt("JockeyTex"));
        Assert.Equal("", rig.Settings.GetString("PlayerName"));
    }

    [Fact]
    public void Without_autoplay_the_menu_waits_for_the_player()
    {
        var rig = new MenuRig();
        // Half the time the autoplay runs are given, with no input at all.
        rig.Seconds(15f);
        Assert.Equal("MainMenu", rig.World.Scenes.ActiveName);
        Assert.True(rig.Visible(MenuRig.Main));
    }
}
