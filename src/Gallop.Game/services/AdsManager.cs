/*
 * Full-screen ads run in a cycle of request, show and reload. When the service starts with a
 * network connection and enough memory, the ad network is initialised, and its callback moves to
 * the main thread to request an interstitial and, half a second later, a rewarded ad if its id is
 * set. Showing an ad stores the caller's action in one shared slot, which runs when an
 * interstitial closes or a reward is earned; closing either kind schedules the next request.
 * Banners stand outside the cycle: one is held at a time, and a scene change destroys it if it is
 * marked as showing.
 */
using Gallop.Platform;

namespace Gallop.Game.Services;

/// <summary>
/// The game's advertising: starts the ad network when the machine is eligible, keeps one interstitial and one
/// rewarded ad loaded, shows banners on request, and runs a game callback when a shown ad has been watched.
/// </summary>
public sealed class AdsManager : Singleton<AdsManager>
{
    public const string TestInterstitialUnit = "ca-app-pub-3940256099942544/1033173712";
    public const string TestRewardedUnit = "ca-app-pub-3940256099942544/5224354917";
    public const string TestBannerUnit = "ca-app-pub-3940256099942544/6300978111";

    public AdUnits adUnits = new();
    public InterstitialAd? _adInterstitial;
    public RewardedAd? _adReward;
    public BannerView? _adBanner;
    /// <summary>
    /// Set by ShowBannerAd and cleared on hiding or destroying. OnSceneChanged acts only while it
    /// is true, so a banner that was merely hidden is left in place.
    /// </summary>
    public bool _isBannerShowing;
    /// <summary>Device memory must exceed this many megabytes for ads.</summary>
    public int minMemory = 1024;
    /// <summary>The pending completion callback of the ad being shown (one slot for both kinds).</summary>
    public Action? rewardAdCallback;

    /// <summary>
    /// Kept so that OnServiceDestroyed removes the same delegate that was added; a new lambda
    /// written there would not match it.
    /// </summary>
    private Action<string, string>? _sceneChanged;

    private HouseAdNetwork Network => World.GetSystem<HouseAdNetwork>();

    public bool IsNetworkAvailable() => World.Device.Reachability != NetworkReachability.NotReachable;

    /// <summary>
    /// The limit itself does not pass: with minMemory at 1024, a device reporting 1024 MB is
    /// refused and one reporting 1025 is accepted.
    /// </summary>
    public bool IsDeviceEligible() => World.Device.SystemMemoryMb > minMemory;

    public bool CanShowAds() => IsNetworkAvailable() && IsDeviceEligible();

    protected override void OnServiceStarted()
    {
        InitAds();
        _sceneChanged = (_, _) => OnSceneChanged();
        World.Scenes.ActiveSceneChanged += _sceneChanged;
    }

    protected override void OnServiceDestroyed()
    {
        // Null when the service is destroyed before its started call, as nothing was subscribed
        // then.
        if (_sceneChanged != null) World.Scenes.ActiveSceneChanged -= _sceneChanged;
        _adBanner?.Destroy();
        _isBannerShowing = false;
        _adInterstitial?.Destroy();
    }

    public void InitAds()
    {
        if (!CanShowAds()) return;
        var network = Network;
        network.SetRequestConfiguration(new RequestConfiguration(TagForChildDirectedTreatment.Unspecified));
        // The callback may come on any thread; the ads are loaded on the main thread.
        network.Initialize(_ => network.RunOnMainThread(LoadAds));
    }

    private void LoadAds()
    {
        // The manager may have been destroyed while the network was initialising.
        if (!IsAlive) return;
        DebugMsg("LoadAds");
        RequestInterstitialAd();
        if (!string.IsNullOrEmpty(adUnits.RewardId)) Invoke(nameof(RequestRewardAd), 0.5f);
    }

    /// <summary>
    /// Reached from LoadAds, one second after a close, and from a show that finds the held ad not
    /// loaded. An early return leaves the previous ad in the field.
    /// </summary>
    private void RequestInterstitialAd()
    {
        if (!CanShowAds()) return;
        string id = adUnits.TestAds ? TestInterstitialUnit : adUnits.IntId;
        DebugMsg("RequestInterstitialAd: " + id);
        if (string.IsNullOrEmpty(id)) return;
        var ad = Network.CreateInterstitial(id);
        _adInterstitial = ad;
        // Handlers go on before LoadAd, so no event raised during loading is missed.
        ad.OnAdClosed += HandleOnAdClosed;
        ad.OnAdOpening += HandleOnAdOpened;
        ad.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        ad.OnAdLoaded += HandleOnAdLoaded;
        ad.LoadAd(CreateAdRequest());
    }

    private void RequestRewardAd()
    {
        if (!CanShowAds()) return;
        string id = adUnits.TestAds ? TestRewardedUnit : adUnits.RewardId;
        DebugMsg("RequestRewardAd: " + id);
        if (string.IsNullOrEmpty(id)) return;
        var ad = Network.CreateRewarded(id);
        _adReward = ad;
        ad.OnAdClosed += HandleRewardedAdClosed;
        ad.OnAdOpening += HandleRewardedAdOpening;
        ad.OnAdFailedToLoad += HandleRewardedAdFailedToLoad;
        ad.OnAdLoaded += HandleRewardedAdLoaded;
        ad.OnUserEarnedReward += HandleUserEarnedReward;
        ad.LoadAd(CreateAdRequest());
    }

    public AdRequest? CreateAdRequest() => CanShowAds() ? new AdRequest() : null;

    // ---- interstitial events ----

    private void HandleOnAdClosed()
    {
        if (!IsAlive) return;
        // Only scheduled here: the pending callback runs first, and the new request follows a
        // second later.
        Invoke(nameof(RequestInterstitialAd), 1f);
        RunPendingCallback();
    }

    private void HandleOnAdOpened() { }
    // A failed load is not retried: the next show finds nothing loaded and asks again.
    private void HandleOnAdFailedToLoad(string reason) { }
    private void HandleOnAdLoaded() { }

    // ---- rewarded events ----

    private void HandleRewardedAdClosed()
    {
        if (!IsAlive) return;
        // Closing alone runs no callback; that is left to HandleUserEarnedReward. With the units
        // from GameServices the next request comes 2 seconds later.
        Invoke(nameof(RequestRewardAd), adUnits.rewardReloadTime);
    }

    private void HandleUserEarnedReward()
    {
        if (!IsAlive) return;
        RunPendingCallback();
    }

    private void HandleRewardedAdOpening() { }
    private void HandleRewardedAdFailedToLoad(string reason) { }
    private void HandleRewardedAdLoaded() { }

    /// <summary>
    /// Empties the slot before calling, so a repeated event finds null and a callback that shows
    /// another ad can store its own action. An exception is logged and does not reach the code that
    /// raised the ad event.
    /// </summary>
    private void RunPendingCallback()
    {
        var callback = rewardAdCallback;
        if (callback == null) return;
        rewardAdCallback = null;
        try { callback(); }
        catch (Exception e) { LogError($"AdsManager: an ad's completion callback failed: {e}"); }
    }

    // ---- showing ----

    public void ShowInterstitialAd() => ShowInterstitial(null);

    public void ShowInterstitialAd(Action callback) => ShowInterstitial(callback);

    /// <summary>
    /// The callback is stored only once the ad is shown. If the ad is not loaded, a new one is
    /// requested for a later call and this callback is dropped without running.
    /// </summary>
    private void ShowInterstitial(Action? callback)
    {
        if (!CanShowAds()) return;
        DebugMsg("ShowInterstitialAd");
        var ad = _adInterstitial;
        if (ad == null) return;
        if (ad.IsLoaded())
        {
            ad.Show();
            World.Trace.Event("ad", "kind", "interstitial");
            if (callback != null) rewardAdCallback = callback;
        }
        else RequestInterstitialAd();
    }

    /// <summary>
    /// Follows the interstitial's path, but the stored callback waits for the reward to be earned.
    /// It is not kept when no rewarded ad is held or the held one is still loading.
    /// </summary>
    public void ShowRewardAd(Action callback)
    {
        if (!CanShowAds()) return;
        DebugMsg("ShowRewardAd");
        var ad = _adReward;
        if (ad == null) return;
        if (ad.IsLoaded())
        {
            ad.Show();
            World.Trace.Event("ad", "kind", "reward");
            rewardAdCallback = callback;
        }
        else RequestRewardAd();
    }

    public void ShowBannerAd(BannerStyle style, AdPosition position)
    {
        string id = adUnits.TestAds ? TestBannerUnit : adUnits.BannerId;
        DebugMsg("RequestBanner: " + id);
        var size = style switch
        {
            BannerStyle.SmartBanner => AdSize.SmartBanner,
            BannerStyle.MediumRectangle => AdSize.MediumRectangle,
            _ => AdSize.Banner,
        };
        // A banner left behind could never be hidden again, so the one it replaces goes.
        _adBanner?.Destroy();
        _adBanner = Network.CreateBanner(id, size, position);
        _adBanner.LoadAd(CreateAdRequest());
        _isBannerShowing = true;
        World.Trace.Event("ad", "kind", "banner");
    }

    /// <summary>
    /// The hidden banner stays in the field until it is destroyed or replaced; ShowBannerAd creates
    /// a new one and does not reveal this one.
    /// </summary>
    public void HideBannerAd()
    {
        _adBanner?.Hide();
        _isBannerShowing = false;
        World.Trace.Event("ad.hide", "kind", "banner");
    }

    public void DestroyBannerAd()
    {
        _adBanner?.Destroy();
        _isBannerShowing = false;
    }

    private void OnSceneChanged()
    {
        if (!_isBannerShowing) return;
        _adBanner?.Destroy();
        _isBannerShowing = false;
    }

    public void DebugMsg(string msg)
    {
        if (adUnits.Debugging) Log(msg);
    }
}
