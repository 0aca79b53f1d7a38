/*
 * Opens the settings screen from the main menu, presses its buttons and checks that each change
 * reaches both the system it governs and the settings store. Open takes an optional callback,
 * which runs before the menu loads and is the place for a scripted backend or stored values. Key
 * binding takes two steps: pressing a slot starts listening, and the next key in the script is
 * then taken, refused or, for Escape, cancels the listening. The remaining tests cover stored
 * values read back at start and the steering captions.
 */
using Gallop.Game.Frontend;
using Gallop.Platform;
using Xunit;

namespace Gallop.Game.Tests.Menu;

public class SettingsScreenTests
{
    private const string Screen = "SettingsCanvas/Settings";
    private const string Box = Screen + "/Box";

    private static MenuRig Open(Action<World>? before = null)
    {
        var rig = new MenuRig(before);
        Assert.True(rig.Press(MenuRig.Main + "/SettingsBtn"));
        Assert.True(rig.Visible(Screen));
        return rig;
    }

    [Fact]
    public void Volumes_step_in_tenths_reach_the_audio_and_are_stored()
    {
        var rig = Open();
        var audio = rig.World.GetSystem<AudioSystem>();
        // Three steps down from full volume give 0.7, and one step up brings the music from 0.6 to
        // 0.7.
        for (int i = 0; i < 3; i++) rig.Press(Box + "/Master Down");
        rig.Press(Box + "/Music Up");
        Assert.Equal(0.7f, audio.MasterVolume, 3);
        Assert.Equal(0.7f, audio.MusicVolume, 3);
        Assert.Equal("70%", rig.At(Box + "/Master Value").GetComponent<UiText>()!.text);
        Assert.Equal(0.7f, rig.Settings.GetFloat(GameSettings.MasterKey), 3);
        // Twelve presses are more than the ten steps from full to silent, so the volume must stop
        // at 0 and not go negative.
        for (int i = 0; i < 12; i++) rig.Press(Box + "/Effects Down");
        Assert.Equal(0f, audio.EffectsVolume);

        // The music is heard at the music volume, the effects at theirs, both under the master.
        var music = rig.World.FindFirst<AudioSource>()!;
        Assert.True(music.music && music.loop && music.isPlaying);
        // Master times music gives 0.49; the effects volume, now 0, must play no part in it.
        Assert.Equal(0.7f * 0.7f, audio.GainOf(music, music.GetVoice(0)), 3);
    }

    [Fact]
    public void Stored_settings_come_back_and_a_bad_value_loses_only_itself()
    {
        // Two values are bad on their own, and the jump list has one bad name beside two good
        // ones. The master falls back to 1 and the cap to 60, while the music's 0.2 and the jump's
        // J survive.
        var rig = new MenuRig(w =>
        {
            w.Settings.SetFloat(GameSettings.MusicKey, 0.2f);
            w.Settings.SetFloat(GameSettings.MasterKey, 7f); // out of range
            w.Settings.SetInt(GameSettings.FrameCapKey, 75); // not a cap the screen offers
            w.Settings.SetString(GameSettings.KeysPrefix + GameAction.Jump, "Space,J,Banana");
        });
        var s = rig.World.GetSystem<GameSettings>();
        Assert.Equal(0.2f, s.MusicVolume, 3);
        Assert.Equal(1f, s.MasterVolume);
        Assert.Equal(60, s.FrameCap);
        // Slots count from zero here, so slot 1 is the second name in the list, "J".
        Assert.Equal(Key.J, rig.World.GetSystem<InputFacade>().Bindings.KeyOf(GameAction.Jump, 1));
        Assert.True(rig.World.Log.Contains("Settings: \"Settings.MasterVolume\""));
        Assert.True(rig.World.Log.Contains("\"Banana\" is not a key"));
    }

    [Fact]
    public void A_slot_takes_the_next_key_a_used_key_is_refused_and_reset_restores_the_layout()
    {
        var script = new ScriptedInputBackend();
        var rig = Open(w => w.GetSystem<InputFacade>().Backend = script);
        var bindings = rig.World.GetSystem<InputFacade>().Bindings;
        var message = rig.At(Box + "/Message").GetComponent<UiText>()!;

        rig.Press(Box + "/Jump Key2");
        // The press on the slot has already run a frame, so the key is set for a later one, when
        // the slot is listening.
        script.Press(Key.K, script.Frame + 1);
        rig.Step(3);
        Assert.Equal(Key.K, bindings.KeyOf(GameAction.Jump, 1));
        Assert.Equal("K now does jump.", message.text);
        // All three slots are stored in order, with None for an empty one. The buttons count from
        // 1, so "Jump Key2" fills slot 1.
        Assert.Equal("Space,K,None", rig.Settings.GetString(GameSettings.KeysPrefix + GameAction.Jump));

        rig.Press(Box + "/Jump Key3");
        Assert.Equal("…", rig.At(Box + "/Jump Key3/Text").GetComponent<UiText>()!.text);
        // P belongs to speed up in the default layout, so the slot stays empty and the message
        // names the action that holds the key.
        script.Press(Key.P, script.Frame + 1);
        rig.Step(3);
        Assert.Equal(Key.None, bindings.KeyOf(GameAction.Jump, 2));
        Assert.Equal("P already does speed up.", message.text);

        rig.Press(Box + "/ResetControls");
        Assert.Equal(Key.None, bindings.KeyOf(GameAction.Jump, 1));
        // Reset removes the stored entry instead of writing the default layout into it.
        Assert.False(rig.Settings.HasKey(GameSettings.KeysPrefix + GameAction.Jump));
    }

    [Fact]
    public void Escape_stops_listening_and_then_closes_the_screen()
    {
        var script = new ScriptedInputBackend();
        var rig = Open(w => w.GetSystem<InputFacade>().Backend = script);
        rig.Press(Box + "/SpeedUp Key1");
        script.Press(Key.Escape, script.Frame + 1);
        rig.Step(3);
        Assert.True(rig.Visible(Screen), "the first Escape only stops the listening");
        // Escape is not taken as a binding: speed up keeps P, the key it had before the slot was
        // pressed.
        Assert.Equal(Key.P, rig.World.GetSystem<InputFacade>().Bindings.KeyOf(GameAction.SpeedUp, 0));
        script.Press(Key.Escape, script.Frame + 1);
        rig.Step(3);
        Assert.False(rig.Visible(Screen));
        Assert.True(rig.Visible(MenuRig.Main), "and the menu's back key did not go on to the exit panel");
        Assert.False(rig.Visible(MenuRig.Modal + "/Exit"));
    }

    /// <summary>
    /// Each expected value is the result of one press from the default; the frame cap, for example,
    /// steps from 60 to 120.
    /// </summary>
    [Theory]
    [InlineData("Window Toggle", GameSettings.FullscreenKey, 1)]
    [InlineData("VSync Toggle", GameSettings.VSyncKey, 0)]
    [InlineData("Shake Toggle", GameSettings.ShakeKey, 0)]
    [InlineData("Cues Toggle", GameSettings.CuesKey, 0)]
    [InlineData("FrameCap Up", GameSettings.FrameCapKey, 120)]
    public void Every_toggle_and_stepper_is_stored(string button, string key, int stored)
    {
        var rig = Open();
        int version = rig.World.GetSystem<GameSettings>().WindowVersion;
        rig.Press(Box + "/" + button);
        Assert.Equal(stored, rig.Settings.GetInt(key));
        // The version goes up by one for the three settings that concern the window and must stay
        // as it was for shake and cues.
        bool window = key is GameSettings.FullscreenKey or GameSettings.VSyncKey or GameSettings.FrameCapKey;
        Assert.Equal(window ? version + 1 : version, rig.World.GetSystem<GameSettings>().WindowVersion);
    }

    [Theory]
    [InlineData(true, "• BUTTONS •")]
    [InlineData(false, "BUTTONS")]
    public void The_steering_choice_is_marked_in_words_unless_colour_cues_are_off(bool cues, string caption)
    {
        var rig = new MenuRig(w => w.Settings.SetInt(GameSettings.CuesKey, cues ? 1 : 0));
        // Setting this after the menu has loaded is early enough, because it is looked at when a
        // player is chosen.
        rig.Settings.SetInt("JockeySet", 1);
        rig.Press(MenuRig.Main + "/Buttons/Play");
        rig.Press(MenuRig.Players + "/Player1");
        rig.Press(MenuRig.Modes + "/Steering/OnScreen");
        Assert.Equal(caption, rig.Button(MenuRig.Modes + "/Steering/OnScreen").Caption()!.text);
        // The green picture is expected with cues on or off; the setting affects just the dots
        // around the caption.
        Assert.Equal("button_green", rig.Button(MenuRig.Modes + "/Steering/OnScreen").Image!.picture);
        rig.Press(MenuRig.Modes + "/Steering/Tilt");
        // Choosing the other steering must take the dots away again, so the plain caption is
        // expected in both rows.
        Assert.Equal("BUTTONS", rig.Button(MenuRig.Modes + "/Steering/OnScreen").Caption()!.text);
        Assert.True(rig.World.GetSystem<InputFacade>().UseTiltControls);
    }
}
