/*
 * Drives the name panel with scripted typing and checks the text in its field, then what Save
 * stores and where the name is shown. OpenNamePanel builds a menu with a stored name and opens the
 * panel; a test then installs a scripted backend, whose frame 0 is the next frame stepped. Typed
 * reads the field as it stands, before anything is saved.
 */
using Gallop.Platform;
using Xunit;

namespace Gallop.Game.Tests.Menu;

public class NameEntryTests
{
    private const string Panel = MenuRig.Modal + "/NamePnl";

    /// <summary>
    /// The name goes into the settings before the scene loads, and the field shows it once the
    /// panel is open.
    /// </summary>
    private static MenuRig OpenNamePanel(string stored = "")
    {
        var rig = new MenuRig(w => w.Settings.SetString("PlayerName", stored));
        rig.Press(MenuRig.Main + "/NameChip/EditName");
        Assert.True(rig.Visible(Panel));
        return rig;
    }

    private static string Typed(MenuRig rig) => rig.Menu.PlayerName!.text;

    /// <summary>
    /// The control characters and the zero-width space are dropped and accented letters stay. Of 26
    /// letters the first 20 are kept, a to t. The horse emoji, a surrogate pair, goes as a whole,
    /// but the space after it remains.
    /// </summary>
    [Theory]
    [InlineData("Rosie", "Rosie")]
    [InlineData("Ro\u0007s\tie\n\u200B", "Rosie")]
    [InlineData("Émilie Ørsted", "Émilie Ørsted")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnopqrst")]
    [InlineData("\uD83D\uDC0E Star", " Star")]
    public void Typing_keeps_printable_characters_up_to_twenty(string typed, string expected)
    {
        var rig = OpenNamePanel();
        rig.World.GetSystem<InputFacade>().Backend = new ScriptedInputBackend().Type(typed, 0);
        rig.Step(2);
        Assert.Equal(expected, Typed(rig));
    }

    [Fact]
    public void Backspace_erases_the_last_character_and_stops_at_empty()
    {
        var rig = OpenNamePanel("Max");
        Assert.Equal("Max", Typed(rig));
        var input = new ScriptedInputBackend().Press(Key.Backspace, 0).Type("z", 2);
        // These are backspaces at frames 4, 6, 8 and 10: four presses for the three letters of
        // "Maz", so the last one meets an empty field.
        for (int f = 4; f < 12; f += 2) input.Press(Key.Backspace, f);
        rig.World.GetSystem<InputFacade>().Backend = input;
        rig.Step(2);
        Assert.Equal("Ma", Typed(rig));
        rig.Step(2);
        Assert.Equal("Maz", Typed(rig));
        rig.Step(10);
        Assert.Equal("", Typed(rig));
    }

    [Fact]
    public void A_full_name_takes_no_more_but_frees_room_after_backspace()
    {
        var rig = OpenNamePanel(new string('a', 20));
        // The "b" meets a full field and is lost, not held back: after the backspace leaves 19
        // letters, "c" takes the free place and no "b" turns up.
        rig.World.GetSystem<InputFacade>().Backend = new ScriptedInputBackend().Type("b", 0).Press(Key.Backspace, 2).Type("c", 4);
        rig.Step(2);
        Assert.Equal(new string('a', 20), Typed(rig));
        rig.Step(4);
        Assert.Equal(new string('a', 19) + "c", Typed(rig));
    }

    [Theory]
    [InlineData("Luna", 0)]
    [InlineData("", 0)]
    [InlineData("Luna", 1)]
    public void Saving_stores_the_name_shows_it_in_the_shop_and_marks_started(string name, int started)
    {
        var rig = OpenNamePanel("old");
        // Starting from 1 as well shows that saving sets the mark and does not toggle it.
        rig.Settings.SetInt("Started", started);
        rig.Menu.PlayerName!.text = name;
        var jockeyName = rig.At(MenuRig.Jockey).GetComponent<Gallop.Game.Riding.SetUpJockey>()!.NameField!;
        // A text different from both the old and the new name shows whether Save wrote to this
        // field.
        jockeyName.text = "Jockey";
        rig.Press(Panel + "/Box/Save");

        Assert.Equal(name, rig.Settings.GetString("PlayerName"));
        Assert.Equal(name, rig.Menu.PlayerNameInApp!.text);
        Assert.Equal(1, rig.Settings.GetInt("Started"));
        Assert.False(rig.Visible(Panel));
        // The main panel's chip shows it at once (the default while empty); the jockey keeps its name for an empty one.
        Assert.Equal(name.Length == 0 ? "New rider" : name, rig.At(MenuRig.Main + "/NameChip/Name").GetComponent<UiText>()!.text);
        Assert.Equal(name.Length == 0 ? "Jockey" : name, jockeyName.text);
    }

    [Fact]
    public void Keys_typed_while_the_panel_is_closed_are_ignored()
    {
        var rig = new MenuRig(w => w.Settings.SetString("PlayerName", "Max"));
        // The script plays out over the three frames below while the panel is still closed; a
        // field that listened all the time would no longer read "Max".
        rig.World.GetSystem<InputFacade>().Backend = new ScriptedInputBackend().Type("zzz", 0).Press(Key.Backspace, 1);
        rig.Step(3);
        rig.Press(MenuRig.Main + "/NameChip/EditName");
        Assert.Equal("Max", Typed(rig));
    }
}
