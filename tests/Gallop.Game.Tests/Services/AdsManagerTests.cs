/*
 * Drives an AdsManager through a simulated world and checks when ads are requested, shown, closed,
 * paid for and thrown away. Most tests build an AdsRig, step it at 60 frames per game second until
 * an ad has loaded, call the manager, and then read its fields or the card and banners held by
 * HouseAdNetwork. Time passes only when the rig steps, so the waits in seconds are exact frame
 * counts. The order of request, load, show and close matters: a show before the load has finished
 * brings up no card.
 */
using Gallop.Game.Services;
using Gallop.Platform;
using Xunit;

namespace Gallop.Game.Tests.Services;

public class AdsManagerTests
{
    /// <summary>
    /// The memory bound is exclusive: 1024 MB with a network is refused and 1025 MB is accepted.
    /// The 8192 MB row shows that plenty of memory does not make up for a missing network.
    /// </summary>
    public static TheoryData<int, bool, bool> Machines => new()
    {
        // memory in MB, network, eligible
        { 1024, true, false },
        { 1025, true, true },
        { 8192, false, false },
        { 512, false, false },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void Ads_start_only_on_a_machine_with_more_than_1024_MB_and_a_network(int memory, bool network, bool eligible)
    {
        var rig = new AdsRig(memory, network);
        Assert.Equal(eligible, rig.Ads.CanShowAds());
        if (eligible)
        {
            rig.UntilInterstitialLoaded();
            Assert.Equal(AdsManager.TestInterstitialUnit, rig.Ads._adInterstitial!.AdUnitId);
        }
        else
        {
            // Three seconds is far longer than the rig's half-second load time, so an ad requested
            // by mistake would have turned up by now.
            rig.Seconds(3);
            Assert.Null(rig.Ads._adInterstitial);
            Assert.Null(rig.Ads._adReward);
            Assert.Equal(0, rig.Network.RequestsMade);
            // Both callbacks raise the same counter, so zero at the end proves that neither show
            // ran its callback on a refused machine.
            int ran = 0;
            rig.Ads.ShowInterstitialAd(() => ran++);
            rig.Ads.ShowRewardAd(() => ran++);
            rig.Seconds(2);
            Assert.Null(rig.Network.Showing);
            Assert.Equal(0, ran);
            // Banners are still made when asked for, but never loaded.
            rig.Ads.ShowBannerAd(BannerStyle.Banner, AdPosition.Top);
            rig.Seconds(1);
            Assert.NotNull(rig.Ads._adBanner);
            Assert.False(rig.Ads._adBanner!.Loaded);
            // The flag follows the request to show and not the load, so it is true here although
            // nothing is visible to the player.
            Assert.True(rig.Ads._isBannerShowing);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_debugging_on_the_manager_traces_each_request_and_show(bool debugging)
    {
        var units = AdsRig.Units();
        units.Debugging = debugging;
        var rig = new AdsRig(units: units);
        rig.UntilInterstitialLoaded();
        // The wait above ends as soon as the interstitial is loaded. This extra second lets the
        // rewarded request be traced too, before the shows add their own lines; otherwise the
        // expected order would not hold.
        rig.Seconds(1);
        rig.Ads.ShowInterstitialAd();
        rig.Ads.ShowRewardAd(() => { });
        rig.Ads.ShowBannerAd(BannerStyle.SmartBanner, AdPosition.Bottom);
        string[] expected =
        [
            "LoadAds",
            "RequestInterstitialAd: " + AdsManager.TestInterstitialUnit,
            "RequestRewardAd: " + AdsManager.TestRewardedUnit,
            "ShowInterstitialAd",
            "ShowRewardAd",
            "RequestBanner: " + AdsManager.TestBannerUnit,
        ];
        // The comparison covers the whole log, so any extra line fails the test, and with
        // debugging off the log must be empty.
        Assert.Equal(debugging ? expected : [], rig.World.Log.Recent());
    }

    [Fact]
    public void A_show_with_nothing_loaded_requests_a_new_ad_and_drops_the_callback_for_good()
    {
        // With Fill off the request is made but never loads, which gives an ad object that exists
        // and is not ready.
        var rig = new AdsRig(fill: false);
        rig.StepUntil(() => rig.Ads._adInterstitial != null, "the first interstitial is requested");
        rig.Seconds(1);
        Assert.False(rig.Ads._adInterstitial!.IsLoaded());

        int ran = 0, requests = rig.Network.RequestsMade;
        // Filling is turned on before the show so that the replacement requested by that show can
        // load.
        rig.Network.Fill = true;
        rig.Ads.ShowInterstitialAd(() => ran++);
        Assert.Equal(requests + 1, rig.Network.RequestsMade);
        Assert.Null(rig.Network.Showing);

        rig.UntilInterstitialLoaded();
        // This show passes no callback. Had the earlier one been kept for the replacement ad,
        // closing this card would raise ran to 1.
        rig.Ads.ShowInterstitialAd();
        rig.CloseCard();
        Assert.Equal(0, ran);
    }

    [Fact]
    public void Of_two_shows_with_callbacks_before_any_close_only_the_second_callback_runs_once()
    {
        var rig = new AdsRig();
        rig.UntilInterstitialLoaded();
        // The second counter is shared by the two later shows, so a final value of 1 also proves
        // that only one of those two callbacks ran.
        int first = 0, second = 0;
        rig.Ads.ShowInterstitialAd(() => first++);
        // Nothing is loaded while the first card shows: this asks for the next ad.
        rig.Ads.ShowInterstitialAd(() => second++);
        rig.UntilInterstitialLoaded();
        // The first card is still open here. This callback takes the place of the first one,
        // because the manager holds a single pending callback and not one for each card.
        rig.Ads.ShowInterstitialAd(() => second++);

        // The first close to arrive runs the pending callback and clears it, so the later close
        // finds nothing left to run and the counts stay at (0, 1).
        rig.CloseCard();
        Assert.Equal((0, 1), (first, second));
        rig.CloseCard();
        rig.Seconds(2);
        Assert.Equal((0, 1), (first, second));
        Assert.Null(rig.Ads.rewardAdCallback);
    }

    [Fact]
    public void Closing_an_interstitial_requests_the_next_one_a_second_later()
    {
        var rig = new AdsRig();
        rig.UntilInterstitialLoaded();
        rig.Ads.ShowInterstitialAd();
        var shown = rig.Ads._adInterstitial;
        rig.CloseCard();
        // Counted after the close, so the one extra request expected below can only be the delayed
        // one.
        int requests = rig.Network.RequestsMade;
        // The two waits bracket the one-second delay: at 0.9 s the field still holds the ad that
        // was shown, and at 1.1 s a new object has replaced it.
        rig.Seconds(0.9f);
        Assert.Same(shown, rig.Ads._adInterstitial);
        rig.Seconds(0.2f);
        Assert.Equal(requests + 1, rig.Network.RequestsMade);
        Assert.NotSame(shown, rig.Ads._adInterstitial);
        rig.UntilInterstitialLoaded();
    }

    [Theory]
    [InlineData(true, "", false)]
    [InlineData(true, "house/rewarded", true)]
    [InlineData(false, "", false)]
    public void A_rewarded_ad_is_requested_only_when_a_rewarded_unit_is_configured(bool testAds, string rewardId, bool requested)
    {
        var rig = new AdsRig(units: AdsRig.Units(testAds, rewardId));
        rig.UntilInterstitialLoaded();
        // Gives the rewarded request time to happen, so that a null field means it was not made
        // and not merely that it is late.
        rig.Seconds(1.5f);
        Assert.Equal(requested, rig.Ads._adReward != null);
        // Test mode swaps in the sample unit: with house/rewarded configured and testAds true, the
        // requested id is TestRewardedUnit. The configured id then only decides whether a request
        // is made.
        if (requested) Assert.Equal(testAds ? AdsManager.TestRewardedUnit : rewardId, rig.Ads._adReward!.AdUnitId);
    }

    [Fact]
    public void A_rewarded_video_pays_only_when_it_ran_to_its_end_and_is_asked_for_again_after_the_reload_time()
    {
        var rig = new AdsRig();
        rig.UntilRewardedLoaded();
        int paid = 0;
        rig.Ads.ShowRewardAd(() => paid++);
        var card = rig.Network.Showing!;
        Assert.Equal("5", card.Root.FindChild("Video/Ring/Countdown")!.GetComponent<UiText>()!.text);
        // Of the 5 seconds, 2.5 are left after this wait, and the countdown shows them as 3.
        rig.Seconds(2.5f);
        Assert.Equal("3", card.Root.FindChild("Video/Ring/Countdown")!.GetComponent<UiText>()!.text);
        // Skipped half-way: nothing is paid.
        rig.CloseCard();
        Assert.Equal(0, paid);

        // The rig sets the reload time to 2 s, so at 1.9 s after the close no fresh ad can be
        // ready. The wait that follows covers the rest of the delay and the half-second load.
        rig.Seconds(1.9f);
        Assert.False(rig.Ads._adReward!.IsLoaded());
        rig.UntilRewardedLoaded();
        rig.Ads.ShowRewardAd(() => paid++);
        // The waits of 4.9 s and 0.2 s bracket the end of the 5-second video. The reward is paid
        // at that end, while the card is still open, and the close further down must not pay it
        // again.
        rig.Seconds(4.9f);
        Assert.Equal(0, paid);
        rig.Seconds(0.2f);
        Assert.Equal(1, paid);
        var shown = rig.Network.Showing!.Root;
        Assert.Equal("Reward earned!", shown.FindChild("Status")!.GetComponent<UiText>()!.text);
        // The ring is whole again, with a star where the seconds were.
        Assert.Equal(1f, shown.FindChild("Video/Ring")!.GetComponent<UiImage>()!.fillAmount);
        Assert.True(shown.FindChild("Video/Ring/Done")!.ActiveInHierarchy);
        rig.CloseCard();
        Assert.Equal(1, paid);
    }

    [Fact]
    public void An_interstitial_can_be_closed_after_three_seconds_and_says_test_ad_for_the_sample_units()
    {
        var rig = new AdsRig();
        rig.UntilInterstitialLoaded();
        rig.Ads.ShowInterstitialAd();
        var card = rig.Network.Showing!;
        var close = card.Root.FindChild("Card/Close")!.GetComponent<UiButton>()!;
        Assert.Equal("Test ad", card.Root.FindChild("Card/AdBadge/Text")!.GetComponent<UiText>()!.text);
        rig.Seconds(2.9f);
        // Press returns false while the close button refuses clicks, and the card stays up. At 3.1
        // s the same button accepts the press.
        Assert.False(close.Press());
        Assert.Same(card, rig.Network.Showing);
        rig.Seconds(0.2f);
        Assert.True(close.Press());
        // The result is checked after one more frame, by which time the card has left the network
        // and its objects are destroyed.
        rig.Step();
        Assert.Null(rig.Network.Showing);
        Assert.False(card.Root.IsAlive);

        // A second world with test ads off shows that the badge depends on the unit in use: "Ad"
        // here, "Test ad" above.
        var own = new AdsRig(units: AdsRig.Units(test: false));
        own.UntilInterstitialLoaded();
        own.Ads.ShowInterstitialAd();
        Assert.Equal("Ad", own.Network.Showing!.Root.FindChild("Card/AdBadge/Text")!.GetComponent<UiText>()!.text);
    }

    [Fact]
    public void Ad_events_arrive_on_the_main_thread()
    {
        var rig = new AdsRig();
        // The test thread steps the world, so its id stands for the main thread. The network's
        // start-up callback comes from a worker, which is why the thread has to be checked at all.
        int main = System.Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        // Stops as soon as the ad object exists. The load takes another half second, so the
        // handlers below are attached in time to see OnAdLoaded.
        rig.StepUntil(() => rig.Ads._adInterstitial != null, "an interstitial is requested");
        var ad = rig.Ads._adInterstitial!;
        ad.OnAdLoaded += () => threads.Add(System.Environment.CurrentManagedThreadId);
        ad.OnAdOpening += () => threads.Add(System.Environment.CurrentManagedThreadId);
        ad.OnAdClosed += () => threads.Add(System.Environment.CurrentManagedThreadId);
        rig.UntilInterstitialLoaded();
        rig.Ads.ShowInterstitialAd();
        rig.CloseCard();
        // Three entries also mean that each event was raised exactly once.
        Assert.Equal([main, main, main], threads);
    }

    [Fact]
    public void A_showing_banner_goes_at_the_next_scene_change_and_a_hidden_one_is_kept()
    {
        var rig = new AdsRig();
        rig.Ads.ShowBannerAd(BannerStyle.Banner, AdPosition.Bottom);
        var showing = rig.Ads._adBanner!;
        rig.Seconds(1);
        Assert.True(showing.Visible);
        rig.World.Scenes.LoadNow("B");
        // Destruction and the cleared flag are visible straight after the scene load, without a
        // step; the banner's scene object is looked for one frame later.
        Assert.True(showing.Destroyed);
        Assert.False(rig.Ads._isBannerShowing);
        rig.Step();
        Assert.Null(rig.World.Find("HouseAdBanner"));

        rig.Ads.ShowBannerAd(BannerStyle.Banner, AdPosition.Top);
        var hidden = rig.Ads._adBanner!;
        rig.Seconds(1);
        rig.Ads.HideBannerAd();
        rig.World.Scenes.LoadNow("A");
        Assert.False(hidden.Destroyed);
        Assert.False(hidden.Visible);
        rig.Step();
        // The hidden banner still exists, so the test looks at what the UI system collects for
        // drawing and not at whether the object is there.
        Assert.DoesNotContain(rig.World.GetSystem<UiSystem>().Collect().ToArray(), n => n.Rect.Name == "Banner");
    }

    [Fact]
    public void Disabling_the_banner_component_hides_the_banner_without_destroying_it()
    {
        var rig = new AdsRig();
        var holder = rig.World.CreateObject("Screen");
        holder.Add(new ShowBannerAd { adPosition = AdPosition.BottomRight });
        rig.Seconds(1);
        var banner = rig.Ads._adBanner!;
        Assert.True(banner.Visible);
        // Switching the holder off hides the banner at once, with no step in between. Switching it
        // on again asks for a new banner instead of showing the old one.
        holder.SetActive(false);
        Assert.False(banner.Visible);
        Assert.False(banner.Destroyed);
        holder.SetActive(true);
        rig.Seconds(1);
        Assert.True(rig.Ads._adBanner!.Visible);
        // The fresh banner replaced the hidden one for good.
        Assert.True(banner.Destroyed);
    }

    [Fact]
    public void A_banner_screen_with_no_kept_manager_leaves_nothing_behind_when_its_scene_goes()
    {
        // Builds its own world because the rig always adds a manager. Here the scene holds only
        // the banner component, yet a banner appears, and whatever manager served it must go with
        // the scene.
        var catalog = new SceneCatalog()
            .Add("Map", w => w.CreateObject("Map").Add(new ShowBannerAd { adPosition = AdPosition.Bottom }))
            .Add("Plain", w => w.CreateObject("Ground"));
        var device = new DeviceInfo { FixedMemoryMb = 4096, FixedReachability = NetworkReachability.ReachableViaLocalNetwork };
        var world = new World(new WorldOptions { Catalog = catalog, Device = device, Log = new Log(null, echoToConsole: false) });
        world.Scenes.LoadNow("Map");
        world.Run(90);
        Assert.Single(world.GetSystem<HouseAdNetwork>().Banners, b => b.Visible);

        world.Scenes.LoadNow("Plain");
        world.Run(2);
        var managers = new List<AdsManager>();
        // Inactive objects are included so that a manager left behind but switched off would still
        // be found.
        world.FindAll(managers, includeInactive: true);
        Assert.Empty(managers);
        Assert.Empty(world.GetSystem<HouseAdNetwork>().Banners);
        Assert.Null(world.Find("HouseAdBanner"));
    }

    /// <summary>
    /// Plain banners keep a margin of 8 from the edges: right is 1280 - 8 - 468 = 804, bottom is
    /// 720 - 8 - 60 = 652, and centred is (1280 - 468) / 2 = 406. A smart banner spans the full
    /// width with no margin, so its bottom y is 720 - 64 = 656 and the left or right part of its
    /// position has no effect.
    /// </summary>
    public static TheoryData<BannerStyle, AdPosition, float, float, float, float> Placements => new()
    {
        // style, position, expected x, y, width, height (1280 × 720 screen)
        { BannerStyle.Banner, AdPosition.Top, 406, 8, 468, 60 },
        { BannerStyle.Banner, AdPosition.Bottom, 406, 652, 468, 60 },
        { BannerStyle.Banner, AdPosition.TopLeft, 8, 8, 468, 60 },
        { BannerStyle.Banner, AdPosition.TopRight, 804, 8, 468, 60 },
        { BannerStyle.Banner, AdPosition.BottomLeft, 8, 652, 468, 60 },
        { BannerStyle.Banner, AdPosition.BottomRight, 804, 652, 468, 60 },
        { BannerStyle.Banner, AdPosition.Center, 406, 330, 468, 60 },
        { BannerStyle.MediumRectangle, AdPosition.TopRight, 972, 8, 300, 250 },
        { BannerStyle.SmartBanner, AdPosition.Bottom, 0, 656, 1280, 64 },
        { BannerStyle.SmartBanner, AdPosition.TopLeft, 0, 0, 1280, 64 },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Banners_sit_at_their_position_in_their_size(BannerStyle style, AdPosition position, float x, float y, float w, float h)
    {
        var rig = new AdsRig();
        rig.Ads.ShowBannerAd(style, position);
        rig.Seconds(1);
        var rect = rig.World.Find("HouseAdBanner")!.FindChild("Banner")!.GetComponent<UiRect>()!.ReferenceRect;
        Assert.Equal(new RectF(x, y, w, h), rect);
    }

    [Fact]
    public void The_interstitial_component_shows_on_its_button_and_leaves_the_buttons_other_listeners_alone()
    {
        var rig = new AdsRig();
        rig.UntilInterstitialLoaded();
        var screen = Ui.Canvas(rig.World, "Screen");
        int other = 0;
        var button = Ui.Button(rig.World, screen, "Retry", UiLayout.Centered(100, 50), "RETRY").OnClick(() => other++);
        button.Object.Add(new ShowInterstitialAd { onButtonClick = true });
        // One frame lets the newly added component hook itself to the button before the press.
        rig.Step();

        Assert.True(button.Press());
        rig.Step();
        Assert.NotNull(rig.Network.Showing);
        rig.CloseCard();

        // Switching the button off and on must neither lose the component's listener nor remove
        // the other one. Two presses therefore have to give two cards and two counts.
        button.Object.SetActive(false);
        button.Object.SetActive(true);
        rig.UntilInterstitialLoaded();
        Assert.True(button.Press());
        rig.Step();
        Assert.Equal(2, other);
        Assert.Equal(2, rig.Network.CardsShown);
    }
}
