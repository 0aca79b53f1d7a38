/*
 * Checks the one-step rule of the back key by opening a panel with button presses, sending Escape
 * through a scripted input backend and looking at which panels show. The theory takes its cases
 * from a table in which each row gives the route in, the panel that must close and the one that
 * must show after it. The fact covers the main panel, where there is nothing to back out of and
 * Escape toggles the exit question.
 */
using Gallop.Platform;
using Xunit;

namespace Gallop.Game.Tests.Menu;

/// <summary>Escape (or the pad's B) backs out of whatever panel is open, one step, and never opens another.</summary>
public class BackKeyTests
{
    /// <summary>
    /// The word "shop" is not a button path: the test turns it into OpenRaceShop, which walks from
    /// the main panel to the shop.
    /// </summary>
    public static TheoryData<string, string[], string, string> Panels => new()
    {
        // case, presses to get there, the panel open, what shows after Escape
        { "player choice", [MenuRig.Main + "/Buttons/Play"], MenuRig.Players, MenuRig.Main },
        { "jockey setup", [MenuRig.Main + "/Buttons/Play", MenuRig.Players + "/Player1"], MenuRig.Jockey, MenuRig.Players },
        { "name", [MenuRig.Main + "/NameChip/EditName"], MenuRig.Modal + "/NamePnl", MenuRig.Main },
        { "no store page", [MenuRig.Main + "/Corner/More"], MenuRig.Modal + "/NoStorePnl", MenuRig.Main },
        { "settings", [MenuRig.Main + "/SettingsBtn"], "SettingsCanvas/Settings", MenuRig.Main },
        { "shop", ["shop"], MenuRig.ShopRoot, MenuRig.Modes },
        { "buy", ["shop", MenuRig.ShopRoot + "/NextArrow", MenuRig.ShopRoot + "/buyWithCoins"], MenuRig.ShopRoot + "/BuyPnl", MenuRig.ShopRoot },
        { "video offer", ["shop", MenuRig.ShopRoot + "/GetCoins"], MenuRig.ShopRoot + "/watchVideoPanel", MenuRig.ShopRoot },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void Escape_closes_the_open_panel_only(string _, string[] presses, string open, string after)
    {
        var script = new ScriptedInputBackend();
        var rig = new MenuRig(w => w.GetSystem<InputFacade>().Backend = script);
        foreach (var p in presses)
        {
            if (p == "shop") rig.OpenRaceShop();
            else Assert.True(rig.Press(p), p);
        }
        Assert.True(rig.Visible(open), open);

        // The script has been running since the rig was built, so the key is set for its current
        // frame; a fixed number could already have passed.
        script.Press(Key.Escape, script.Frame);
        rig.Step(2);

        Assert.False(rig.Visible(open), $"{open} is still open");
        Assert.True(rig.Visible(after), $"{after} is not showing");
        // One key press handled twice, by the panel and then by the menu, would show up here as an
        // open exit or rating panel.
        Assert.False(rig.Visible(MenuRig.Modal + "/Exit"), "the back key went on to the exit panel");
        Assert.False(rig.Visible(MenuRig.Modal + "/Rate"));
    }

    [Fact]
    public void Escape_on_the_main_panel_asks_to_quit_and_again_stays()
    {
        // The rig runs one frame while it is built, so five frames have run at the first check and
        // nine at the second. The press at 2 falls before the first check and the press at 6
        // between the two.
        var script = new ScriptedInputBackend().Press(Key.Escape, 2).Press(Key.Escape, 6);
        var rig = new MenuRig(w => w.GetSystem<InputFacade>().Backend = script);
        rig.Step(4);
        Assert.True(rig.Visible(MenuRig.Modal + "/Exit"));
        rig.Step(4);
        Assert.False(rig.Visible(MenuRig.Modal + "/Exit"));
        Assert.True(rig.Visible(MenuRig.Main));
        Assert.False(rig.World.QuitRequested);
    }
}
