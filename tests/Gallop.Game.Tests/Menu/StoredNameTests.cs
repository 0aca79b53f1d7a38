/*
 * Loads a rig with a stored player name and compares what the settings, the name chip and the edit
 * field then show.
 */
using Gallop.Game.Frontend;
using Gallop.Game.Progress;

namespace Gallop.Game.Tests.Menu;

/// <summary>A player name edited outside the game comes back as typing would have left it.</summary>
public class StoredNameTests
{
    /// <summary>
    /// Line breaks go before the cap applies: the second row is 21 characters without them and ends
    /// up as 20, losing its final "s". Letters outside ASCII stay, while the surrogate pair,
    /// direction override and null character go.
    /// </summary>
    public static TheoryData<string, string> Names => new()
    {
        { new string('W', 1 << 20), new string('W', NameEntry.MaxLength) },
        { "Ro\nsie\n\nover the buttons", "Rosieover the button" },
        { "Zoë Ωмега", "Zoë Ωмега" },
        { "\uD83D\uDC0E\u202EStar\0", "Star" },
        { "", "" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void The_stored_name_is_cleaned_and_capped_on_load(string stored, string shown)
    {
        var rig = new MenuRig(w => w.Settings.SetString(PrefKeys.PlayerName, stored));

        Assert.Equal(shown, Prefs.PlayerName.Get(rig.World));
        // An empty name gets a placeholder on the chip only; the edit field stays empty.
        Assert.Equal(shown.Length == 0 ? "New rider" : shown, rig.At(MenuRig.Main + "/NameChip/Name").GetComponent<Gallop.Platform.UiText>()!.text);
        rig.Press(MenuRig.Main + "/NameChip/EditName");
        Assert.Equal(shown, rig.Menu.PlayerName!.text);
    }

    [Fact]
    public void A_clean_name_is_the_same_string()
    {
        const string name = "Rosie";
        // Compares references, not text: a name needing no change must come back without a new
        // string being made.
        Assert.Same(name, NameEntry.Clean(name));
    }
}
