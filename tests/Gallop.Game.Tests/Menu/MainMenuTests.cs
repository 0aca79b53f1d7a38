/*
 * Runs the main menu scene through MenuRig and checks what its buttons store, which panels they
 * swap and which scenes they ask for. Most tests press buttons by path, as a player would, then
 * read panel visibility, the settings store or systems of the world such as input, audio and the
 * address opener. State that the menu reads while it loads has to be written in the rig's
 * callback, which runs before the scene is loaded. Many tests set "JockeySet" to 1 there, since
 * without it choosing a player leads to the jockey setup instead of the mode choice.
 */
using Gallop.Game.Frontend;
using Gallop.Game.Riding;
using Gallop.Platform;
using Xunit;

namespace Gallop.Game.Tests.Menu;

public class MainMenuTests
{
    /// <summary>
    /// Except in the Levels row, the preset differs from the expected value, so a button that
    /// writes nothing fails its row. "Player" goes from 7 to 0 for Player1, for example.
    /// </summary>
    public static TheoryData<string, string, int, int, string?> Buttons => new()
    {
        // button path, key to check, its expected value, preset of that key, scene asked for
        { MenuRig.Main + "/Buttons/Demo", "demo", 1, 0, "Loading" },
        // Leaves "demo" as it was: neither the demo's 1 nor the 0 the menu writes when it opens.
        { MenuRig.Main + "/Buttons/Levels", "demo", 5, 5, "LevelSelection" },
        { MenuRig.Players + "/Player1", "Player", 0, 7, null },
        { MenuRig.Players + "/Player2", "Player", 1, 7, null },
        { MenuRig.Players + "/Player3", "Player", 2, 7, null },
        { MenuRig.Modes + "/StartBtn/Race", "Scene", 0, 5, null },
        { MenuRig.Modes + "/StartBtn/Show", "Scene", 1, 5, null },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Buttons_store_their_keys_and_ask_for_their_scenes(string path, string key, int expected, int preset, string? scene)
    {
        var rig = new MenuRig(w =>
        {
            // With these two keys at 1 the mode choice opens straight after the player choice and
            // its Show button can be pressed. The 4 in "setTexture" is there to be seen dropping
            // to 0 when the demo starts.
            w.Settings.SetInt("JockeySet", 1);
            w.Settings.SetInt("Show", 1);
            w.Settings.SetInt("setTexture", 4);
        });
        rig.Settings.SetInt(key, preset);
        // Reveal the button as a player would reach it; the press itself is the one under test.
        if (path.StartsWith(MenuRig.Players)) rig.Press(MenuRig.Main + "/Buttons/Play");
        // The mode buttons stay hidden until a steering choice is made, so the route includes
        // Tilt.
        if (path.StartsWith(MenuRig.Modes))
        {
            rig.Press(MenuRig.Main + "/Buttons/Play");
            rig.Press(MenuRig.Players + "/Player1");
            rig.Press(MenuRig.Modes + "/Steering/Tilt");
        }
        // The route may have written the key under test, so the preset is put back just before the
        // press that counts.
        rig.Settings.SetInt(key, preset);

        // Pressing the button directly, and not through rig.Press, runs no frame afterwards, so
        // the scene request is read while it is still pending.
        Assert.True(rig.Button(path).Press());
        Assert.Equal(expected, rig.Settings.GetInt(key));
        // Rows with a null scene also prove that the button asks for no scene at all.
        Assert.Equal(scene, rig.World.Scenes.PendingName);
        if (scene == "Loading") Assert.Equal(0, rig.Settings.GetInt("setTexture"));
    }

    [Fact]
    public void Choosing_a_player_shows_the_mode_choice_with_that_players_picture()
    {
        var rig = new MenuRig(w => w.Settings.SetInt("JockeySet", 1));
        rig.Press(MenuRig.Main + "/Buttons/Play");
        Assert.False(rig.Visible(MenuRig.Main));
        Assert.True(rig.Visible(MenuRig.Players));

        rig.Press(MenuRig.Players + "/Player3");
        Assert.False(rig.Visible(MenuRig.Players));
        Assert.True(rig.Visible(MenuRig.Modes));
        // Pictures are indexed from zero, so Player3 matches entry 2, just as it stores 2 under
        // "Player".
        Assert.Equal(rig.Menu.playerImage[2], rig.Menu.SelectGameBtn!.Image!.picture);
        // The modes appear once a steering choice has been made, and it reaches the input facade.
        Assert.False(rig.Visible(MenuRig.Modes + "/StartBtn"));
        rig.Press(MenuRig.Modes + "/Steering/Tilt");
        Assert.True(rig.Visible(MenuRig.Modes + "/StartBtn"));
        Assert.True(rig.World.GetSystem<InputFacade>().UseTiltControls);
    }

    /// <summary>
    /// The value 2 shows that the key is compared with exactly 1 and not merely tested for being
    /// non-zero.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Show_mode_can_be_chosen_only_when_the_Show_key_is_1(int show, bool enabled)
    {
        var rig = new MenuRig(w => { w.Settings.SetInt("JockeySet", 1); w.Settings.SetInt("Show", show); });
        rig.Press(MenuRig.Main + "/Buttons/Play");
        rig.Press(MenuRig.Players + "/Player1");
        rig.Press(MenuRig.Modes + "/Steering/OnScreen");

        // Press returns false for a greyed button and changes nothing, so in the refused cases the
        // Show shop stays closed and "Scene" still reads 0.
        Assert.Equal(enabled, rig.Press(MenuRig.Modes + "/StartBtn/Show"));
        Assert.Equal(enabled, rig.Visible(MenuRig.ShopRoot + "/ShowInApp"));
        Assert.Equal(enabled ? 1 : 0, rig.Settings.GetInt("Scene"));
    }

    [Fact]
    public void Without_a_jockey_the_player_choice_leads_to_the_jockey_setup_and_back_to_the_modes()
    {
        // The stored look 9 lies outside the looks 0 to 3, and opening the setup must bring it
        // back to 0. "JockeySet" is left unset, which is what sends the player choice to the
        // setup.
        var rig = new MenuRig(w => { w.Settings.SetInt("JockeyTex", 9); w.Settings.SetInt("Show", 1); });
        rig.Press(MenuRig.Main + "/Buttons/Play");
        rig.Press(MenuRig.Players + "/Player2");

        // The setup lives on a canvas of its own, so the whole menu root is hidden, not just the
        // player panel.
        Assert.False(rig.Visible("MenuCanvas/MenuRoot"));
        Assert.True(rig.Visible(MenuRig.Jockey));
        rig.Step();
        var jockey = rig.At(MenuRig.Jockey).GetComponent<SetUpJockey>()!;
        Assert.Equal(0, rig.Settings.GetInt("JockeyTex"));
        Assert.Equal("Jockey", rig.Settings.GetString("JockeyName"));
        Assert.Equal("Jockey", jockey.NameField!.text);

        var ring = jockey.SelectedRing!;
        Assert.Equal(jockey.RingPlaces[0], ring.anchoredPosition);
        rig.Press(MenuRig.Jockey + "/Look3");
        Assert.Equal(jockey.Tex[3].Silks, jockey.PlayerBody!.silksColor);
        Assert.Equal(jockey.Tex[3].Helmet, jockey.PlayerBody.helmetColor);
        Assert.Equal(jockey.Tex[3].Name, jockey.LookName!.text);
        Assert.Equal(jockey.RingPlaces[3], ring.anchoredPosition);
        // If the two places were equal, the ring checks above would pass without the ring having
        // moved.
        Assert.NotEqual(jockey.RingPlaces[0], jockey.RingPlaces[3]);
        // Picking a look changes the preview but does not finish the setup; "JockeySet" becomes 1
        // on Confirm.
        Assert.Equal(0, rig.Settings.GetInt("JockeySet"));

        rig.Press(MenuRig.Jockey + "/Confirm");
        Assert.Equal(1, rig.Settings.GetInt("JockeySet"));
        Assert.Equal(3, rig.Settings.GetInt("JockeyTex"));
        Assert.False(rig.Visible(MenuRig.Jockey));
        Assert.True(rig.Visible(MenuRig.Modes));
        Assert.True(rig.Menu.ShowBtn!.interactable);
    }

    [Fact]
    public void A_look_that_does_not_exist_is_refused_and_the_chosen_one_kept()
    {
        var rig = new MenuRig();
        rig.Press(MenuRig.Main + "/Buttons/Play");
        rig.Press(MenuRig.Players + "/Player1");
        var jockey = rig.At(MenuRig.Jockey).GetComponent<SetUpJockey>()!;
        // Look 1 is valid, while 4 and -1 lie just past either end of the range 0 to 3. Both
        // refusals must leave look 1 chosen and its silks on the body.
        jockey.SetTexture(1);
        jockey.SetTexture(4);
        jockey.SetTexture(-1);
        Assert.Equal(1, jockey.ChosenLook);
        Assert.Equal(jockey.Tex[1].Silks, jockey.PlayerBody!.silksColor);
        Assert.True(rig.World.Log.Contains("look 4 does not exist"));
    }

    [Fact]
    public void Opening_the_menu_clears_the_demo_flag()
    {
        // The flag is set before the scene loads; the rig's constructor then loads the menu and
        // runs a frame, so the 0 is already there when the test reads it.
        var rig = new MenuRig(w => w.Settings.SetInt("demo", 1));
        Assert.Equal(0, rig.Settings.GetInt("demo"));
        Assert.Same(rig.Menu, MainMenu.instance);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(3, true)]
    public void The_second_rating_panel_comes_five_seconds_in_once_a_mission_was_played(int currentQuest, bool shown)
    {
        // Both rows have a store page, so the difference in result comes from "currentQuest"
        // alone.
        var rig = new MenuRig(w =>
        {
            w.Settings.SetInt("currentQuest", currentQuest);
            w.GetSystem<GameSession>().StorePages = new Gallop.Game.Frontend.StorePages { GamePage = "https://store.example/gallop" };
        });
        // Seconds rounds up and adds a frame, and the constructor has run one too, so this check
        // falls a little after 4.8 seconds and the next a little after 5.2, on either side of the
        // five-second mark.
        rig.Seconds(4.8f);
        Assert.False(rig.Visible(MenuRig.Modal + "/RateUs2"));
        rig.Seconds(0.4f);
        Assert.Equal(shown, rig.Visible(MenuRig.Modal + "/RateUs2"));
    }

    /// <summary>
    /// With a store page set, leaving goes through the rating panel first. Later leads on to the
    /// exit question, RateNow opens the page and returns to the main panel, and only Yes on the
    /// exit question requests the quit.
    /// </summary>
    [Fact]
    public void The_back_key_walks_rating_then_exit_panels()
    {
        // A build with a page to rate on.
        var rig = new MenuRig(w => w.GetSystem<GameSession>().StorePages = new Gallop.Game.Frontend.StorePages { GamePage = "https://store.example/gallop" });
        // This backend is installed after the menu has started, so its frame 0 is the first frame
        // of the next Step.
        rig.World.GetSystem<InputFacade>().Backend = new ScriptedInputBackend().Press(Key.Escape, 0);
        rig.Step(2);
        Assert.True(rig.Visible(MenuRig.Modal + "/Rate"));
        Assert.False(rig.Visible(MenuRig.Main));

        rig.Press(MenuRig.Modal + "/Rate/Box/Later");
        Assert.False(rig.Visible(MenuRig.Modal + "/Rate"));
        Assert.True(rig.Visible(MenuRig.Modal + "/Exit"));

        rig.Press(MenuRig.Modal + "/Exit/Box/No");
        Assert.True(rig.Visible(MenuRig.Main));
        Assert.False(rig.Visible(MenuRig.Modal + "/Exit"));
        Assert.False(rig.World.QuitRequested);

        // ExitWindow is called directly to start the same walk again, since the script holds just
        // the one Escape.
        rig.Menu.ExitWindow();
        rig.Press(MenuRig.Modal + "/Rate/Box/RateNow");
        Assert.True(rig.Visible(MenuRig.Main));
        // The opener keeps a list of what it was asked to open, so a single entry also shows that
        // the earlier Later and No opened nothing.
        Assert.Single(rig.World.GetSystem<AddressOpener>().Opened);

        rig.Menu.ExitWindow();
        rig.Press(MenuRig.Modal + "/Rate/Box/Later");
        rig.Press(MenuRig.Modal + "/Exit/Box/Yes");
        Assert.True(rig.World.QuitRequested);
    }

    [Fact]
    public void The_sound_button_toggles_the_listener_and_its_icon()
    {
        // The button is pressed twice to cover the way back as well: the volume goes 1, 0, 1 and
        // the icon has to follow it.
        var rig = new MenuRig();
        var audio = rig.World.GetSystem<AudioSystem>();
        Assert.Equal(1f, audio.ListenerVolume);

        rig.Press(MenuRig.Main + "/Corner/Sound");
        Assert.Equal(0f, audio.ListenerVolume);
        Assert.Equal("speaker_off", rig.Menu.volumeBtn!.Image!.picture);

        rig.Press(MenuRig.Main + "/Corner/Sound");
        Assert.Equal(1f, audio.ListenerVolume);
        Assert.Equal("speaker_on", rig.Menu.volumeBtn.Image!.picture);
    }

    [Fact]
    public void The_bonus_panel_closes_on_every_answer()
    {
        var rig = new MenuRig();
        // The same rig serves all three answers, so the panel is shown again each round and
        // checked as visible before the press that must close it.
        foreach (var answer in new[] { "Yes", "No", "Close" })
        {
            // BONUS opens the reward calendar now; the offer panel is shown by whoever offers it.
            rig.Menu.getBonusPnl!.SetActive(true);
            Assert.True(rig.Visible(MenuRig.Modal + "/getBonusPnl"));
            rig.Press(MenuRig.Modal + "/getBonusPnl/Box/" + answer);
            Assert.False(rig.Visible(MenuRig.Modal + "/getBonusPnl"));
        }
        Assert.True(rig.Visible(MenuRig.Main));
    }

    /// <summary>(steps to reach the button, the button, the panel it closes, the panel it shows).</summary>
    public static TheoryData<string[], string, string, string> Navigation => new()
    {
        { [MenuRig.Main + "/Buttons/Play"], MenuRig.Players + "/Back", MenuRig.Players, MenuRig.Main },
        { [MenuRig.Main + "/Buttons/Play", MenuRig.Players + "/Player1"], MenuRig.Modes + "/Back", MenuRig.Modes, MenuRig.Main },
        { [MenuRig.Main + "/Buttons/Play", MenuRig.Players + "/Player1"], MenuRig.Modes + "/SelectGameBtn", MenuRig.Modes, MenuRig.Players },
    };

    [Theory]
    [MemberData(nameof(Navigation))]
    public void Back_and_portrait_buttons_close_their_panel_and_show_the_one_before(string[] reach, string button, string closes, string shows)
    {
        // Back on the mode choice returns to the main panel and skips the player choice; the
        // portrait button is the one that returns to the players.
        var rig = new MenuRig(w => w.Settings.SetInt("JockeySet", 1));
        foreach (var step in reach) rig.Press(step);
        // Checking both panels before the press makes sure that the press itself causes the swap.
        Assert.True(rig.Visible(closes));
        Assert.False(rig.Visible(shows));

        Assert.True(rig.Press(button));
        Assert.False(rig.Visible(closes));
        Assert.True(rig.Visible(shows));
    }

    [Theory]
    [InlineData("Rate", 1)]
    [InlineData("NotNow", 0)]
    public void The_rating_offer_closes_on_either_answer_and_only_rate_opens_the_store(string answer, int opened)
    {
        var rig = new MenuRig(w =>
        {
            w.Settings.SetInt("currentQuest", 3);
            w.GetSystem<GameSession>().StorePages = new Gallop.Game.Frontend.StorePages { GamePage = "https://store.example/gallop" };
        });
        // The offer comes up at five seconds, so 5.1 is enough for it to be showing; a stored
        // quest and a store page are both set above.
        rig.Seconds(5.1f);
        Assert.True(rig.Visible(MenuRig.Modal + "/RateUs2"));
        rig.Press(MenuRig.Modal + "/RateUs2/Box/" + answer);
        Assert.False(rig.Visible(MenuRig.Modal + "/RateUs2"));
        Assert.Equal(opened, rig.World.GetSystem<AddressOpener>().Opened.Count);
    }

    [Fact]
    public void The_chosen_steering_button_is_shown_green_and_the_other_blue()
    {
        var rig = new MenuRig(w => w.Settings.SetInt("JockeySet", 1));
        rig.Press(MenuRig.Main + "/Buttons/Play");
        rig.Press(MenuRig.Players + "/Player1");
        // Reads the picture afresh on each call, so one helper serves before and after the choice
        // changes.
        string Picture(string b) => rig.Button(MenuRig.Modes + "/Steering/" + b).Image!.picture;

        rig.Press(MenuRig.Modes + "/Steering/Tilt");
        // Comparing both pictures as a pair catches a button that keeps its green after the other
        // was chosen.
        Assert.Equal(("button_green", "button_blue"), (Picture("Tilt"), Picture("OnScreen")));
        rig.Press(MenuRig.Modes + "/Steering/OnScreen");
        Assert.Equal(("button_blue", "button_green"), (Picture("Tilt"), Picture("OnScreen")));
        Assert.False(rig.World.GetSystem<InputFacade>().UseTiltControls);
    }
}
