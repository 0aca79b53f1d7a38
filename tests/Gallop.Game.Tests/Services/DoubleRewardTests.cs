using Gallop.Game.Mission;
using Gallop.Platform;
using Xunit;

namespace Gallop.Game.Tests.Services;

/// <summary>The success panel's DOUBLE COINS after a won mission 3, ridden by the autopilot in the real race scene.</summary>
public class DoubleRewardTests
{
    private static readonly DeviceInfo Online = new() { FixedMemoryMb = 4096, FixedReachability = NetworkReachability.ReachableViaLocalNetwork };

    private static (World World, QuestManager QM, UiButton Double) WinMission3(bool fill)
    {
        var world = GallopGame.CreateWorld(new GameConfig { EchoLog = false, Seed = 20240614, Device = Online });
        var network = world.GetSystem<HouseAdNetwork>();
        network.Fill = fill;
        world.GetSystem<GameSession>().Autoplay = true;
        world.Settings.SetInt("CurrentLevel", 3);
        world.Settings.SetInt("Tutorial", 1);
        world.Scenes.LoadNow("Race");
        var qm = QuestManager.ins!;
        for (int i = 0; i < 60 * 60 * 20 && !(qm.nextLevelBtn!.interactable && qm.SuccessPanel!.ActiveInHierarchy); i++) world.Step(1 / 60f);
        Assert.True(qm.isCompleted, "the autopilot should win mission 3");
        // The network starts on a worker, as a real one does; a busy test run may get to it only after the race.
        Assert.True(SpinWait.SpinUntil(() => network.Initialised, TimeSpan.FromSeconds(30)), "the ad network never started");
        for (int i = 0; i < 120; i++) world.Step(1 / 60f); // the loads it then asks for
        Assert.True(qm.Total > 0);
        var button = qm.DblrwrdBtn!.GetComponent<UiButton>()!;
        Assert.True(button.CanBeClicked);
        return (world, qm, button);
    }

    [Fact]
    public void A_watched_interstitial_pays_the_total_again_once_and_shows_the_doubled_total()
    {
        var (world, qm, button) = WinMission3(fill: true);
        int total = qm.Total, wallet = world.Wallet.Balance;
        var network = world.GetSystem<HouseAdNetwork>();

        Assert.True(button.Press());
        world.Step(1 / 60f);
        var card = network.Showing ?? throw new InvalidOperationException("no interstitial showed");
        Assert.Equal(wallet, world.Wallet.Balance);

        for (int i = 0; i < 200 && !card.Closable; i++) world.Step(1 / 60f);
        Assert.True(card.Root.FindChild("Card/Close")!.GetComponent<UiButton>()!.Press());
        world.Step(1 / 60f);

        Assert.Equal(wallet + total, world.Wallet.Balance);
        Assert.Equal(2 * total, qm.Total);
        Assert.Equal(" = " + (2 * total), qm.TotalScore!.text);
        Assert.False(qm.DblrwrdBtn!.ActiveInHierarchy);

        // The button is gone, and a late second close of any ad pays nothing more.
        Assert.False(button.Press());
        qm.DoubleTheReward();
        Assert.Equal(wallet + total, world.Wallet.Balance);
    }

    [Fact]
    public void With_no_ad_to_show_nothing_is_paid_and_the_button_stays()
    {
        var (world, qm, button) = WinMission3(fill: false);
        int total = qm.Total, wallet = world.Wallet.Balance;

        Assert.True(button.Press());
        for (int i = 0; i < 120; i++) world.Step(1 / 60f);

        Assert.Null(world.GetSystem<HouseAdNetwork>().Showing);
        Assert.Equal(wallet, world.Wallet.Balance);
        Assert.Equal(total, qm.Total);
        Assert.True(button.CanBeClicked);
    }
}
