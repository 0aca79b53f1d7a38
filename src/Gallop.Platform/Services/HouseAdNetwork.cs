using System.Collections.Concurrent;

namespace Gallop.Platform;

/// <summary>
/// The ad network on the desktop: it serves the game's own cards (a promotion of a mission, a horse or a feature)
/// and never goes online. Loading takes <see cref="LoadSeconds"/> of real time and fills unless <see cref="Fill"/>
/// is off; every ad event is raised on the main thread, from this system's update. Cards and banners are UI
/// elements of their own, kept across scenes, over everything else.
/// </summary>
public sealed class HouseAdNetwork : WorldSystem
{
    public const string SamplePrefix = "ca-app-pub-3940256099942544/";
    public const int CardSortOrder = 1000, BannerSortOrder = 900;

    private readonly ConcurrentQueue<Action> _mainThread = new();
    private readonly List<FullScreenAd> _loadingAds = new();
    private readonly List<BannerView> _loadingBanners = new();
    private readonly List<FullScreenAd> _doneAds = new();
    private readonly List<BannerView> _doneBanners = new();
    private readonly List<BannerView> _banners = new();
    private int _nextCreative;
    private int _initialised;

    /// <summary>Real seconds an ad takes to load.</summary>
    public float LoadSeconds { get; set; } = 0.8f;
    /// <summary>False: every load fails with no fill.</summary>
    public bool Fill { get; set; } = true;
    /// <summary>Seconds before an interstitial can be closed.</summary>
    public float InterstitialClosableAfter { get; set; } = 3f;
    /// <summary>Length of a rewarded video.</summary>
    public float RewardedSeconds { get; set; } = 5f;
    /// <summary>Close each card as soon as a player could (the game playing itself).</summary>
    public bool AutoClose { get; set; }
    /// <summary>What the cards promote, taken in turn; the game fills it.</summary>
    public List<AdCreative> Creatives { get; } = new();

    public RequestConfiguration? Configuration { get; private set; }
    public bool Initialised => Volatile.Read(ref _initialised) != 0;

    /// <summary>The card on screen, if any.</summary>
    public AdCard? Showing { get; private set; }
    /// <summary>Banners made and not destroyed.</summary>
    public IReadOnlyList<BannerView> Banners => _banners;
    public int RequestsMade { get; private set; }
    public int CardsShown { get; private set; }

    public override int Order => -60;

    public static bool IsSampleUnit(string id) => id.StartsWith(SamplePrefix, StringComparison.Ordinal);

    public void SetRequestConfiguration(RequestConfiguration configuration) => Configuration = configuration;

    /// <summary>Starts the network; <paramref name="onDone"/> is called on a worker thread, as a real one would.</summary>
    public void Initialize(Action<InitializationStatus> onDone)
    {
        Task.Run(() =>
        {
            Volatile.Write(ref _initialised, 1);
            onDone(new InitializationStatus(true));
        });
    }

    /// <summary>Runs <paramref name="action"/> on the main thread at the next frame update (callable from any thread).</summary>
    public void RunOnMainThread(Action action) => _mainThread.Enqueue(action);

    public InterstitialAd CreateInterstitial(string adUnitId) => new(this, adUnitId);
    public RewardedAd CreateRewarded(string adUnitId) => new(this, adUnitId);
    public BannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => new(this, adUnitId, size, position);

    internal void BeginLoad(FullScreenAd ad)
    {
        RequestsMade++;
        ad.Loading = true;
        ad.LoadLeft = LoadSeconds;
        _loadingAds.Add(ad);
    }

    internal void BeginLoad(BannerView banner)
    {
        RequestsMade++;
        banner.Loading = true;
        banner.LoadLeft = LoadSeconds;
        _loadingBanners.Add(banner);
        if (!_banners.Contains(banner)) _banners.Add(banner);
    }

    internal void Forget(InterstitialAd ad) => _loadingAds.Remove(ad);

    internal void Present(FullScreenAd ad)
    {
        // One card at a time: a show while another card is up waits for it to close.
        if (Showing != null)
        {
            _queued.Enqueue(ad);
            return;
        }
        Showing = AdCards.BuildCard(World, ad, NextCreative(), this);
        CardsShown++;
        ad.RaiseOpening();
    }

    private readonly Queue<FullScreenAd> _queued = new();

    internal AdCreative NextCreative()
    {
        if (Creatives.Count == 0) return new AdCreative("FEATURE", "Gallop", "Jump. Race. Win.", "horse_head", new(1f, 0.62f, 0.08f, 1f), "Jump. Race. Win.");
        var c = Creatives[_nextCreative % Creatives.Count];
        _nextCreative++;
        return c;
    }

    internal void Refresh(BannerView banner)
    {
        if (banner.Destroyed)
        {
            _loadingBanners.Remove(banner);
            _banners.Remove(banner);
            if (banner.View != null) World.Destroy(banner.View);
            banner.View = null;
            return;
        }
        banner.View?.SetActive(banner.Visible);
    }

    /// <summary>Closes the card on screen as the player's close button does; false when it may not be closed yet.</summary>
    public bool CloseShowing()
    {
        var card = Showing;
        if (card == null || !card.Closable) return false;
        Showing = null;
        World.Destroy(card.Root);
        card.Ad.RaiseClosed();
        if (Showing == null && _queued.Count > 0) Present(_queued.Dequeue());
        return true;
    }

    protected internal override void InputPhase(float unscaledDt)
    {
        if (Showing == null || !Showing.Closable) return;
        var input = World.GetSystem<InputFacade>();
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)) CloseShowing();
    }

    protected internal override void UpdatePhase(float dt, float unscaledDt)
    {
        while (_mainThread.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception e) { World.Log.Error($"Ad network: a main-thread action failed: {e}"); }
        }
        AdvanceLoads(unscaledDt);
        var card = Showing;
        if (card != null)
        {
            card.Advance(unscaledDt);
            if (AutoClose && card.Closable && (!card.Ad.Rewarded || card.Earned)) CloseShowing();
        }
    }

    private void AdvanceLoads(float udt)
    {
        // Events may start new loads, so finished ones are gathered first and raised after.
        for (int i = _loadingAds.Count - 1; i >= 0; i--)
        {
            var ad = _loadingAds[i];
            ad.LoadLeft -= udt;
            if (ad.LoadLeft > 1e-5f) continue;
            _loadingAds.RemoveAt(i);
            _doneAds.Add(ad);
        }
        for (int i = _loadingBanners.Count - 1; i >= 0; i--)
        {
            var b = _loadingBanners[i];
            b.LoadLeft -= udt;
            if (b.LoadLeft > 1e-5f) continue;
            _loadingBanners.RemoveAt(i);
            _doneBanners.Add(b);
        }
        for (int i = _doneAds.Count - 1; i >= 0; i--)
        {
            var ad = _doneAds[i];
            ad.Loading = false;
            if (ad.Destroyed) continue;
            if (Fill)
            {
                ad.Loaded = true;
                ad.RaiseLoaded();
            }
            else ad.RaiseFailed("No fill");
        }
        _doneAds.Clear();
        for (int i = _doneBanners.Count - 1; i >= 0; i--)
        {
            var b = _doneBanners[i];
            b.Loading = false;
            if (b.Destroyed || !Fill) continue;
            b.Loaded = true;
            b.View = AdCards.BuildBanner(World, b, NextCreative());
            b.View.SetActive(b.Visible);
        }
        _doneBanners.Clear();
    }
}
