namespace Gallop.Platform;

/// <summary>
/// What interstitial and rewarded ads share: a unit, loading (which takes <see cref="HouseAdNetwork.LoadSeconds"/>
/// of real time and may find no fill), showing one card, and the events, always raised on the main thread.
/// </summary>
public abstract class FullScreenAd
{
    private protected readonly HouseAdNetwork Network;

    private protected FullScreenAd(HouseAdNetwork network, string adUnitId)
    {
        Network = network;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }
    public bool IsTestUnit => HouseAdNetwork.IsSampleUnit(AdUnitId);

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;

    internal bool Loading { get; set; }
    internal float LoadLeft { get; set; }
    internal bool Loaded { get; set; }
    internal bool Used { get; set; }
    internal bool Destroyed { get; set; }

    /// <summary>Starts loading; a handle loads once (a shown or destroyed one does nothing).</summary>
    public void LoadAd(AdRequest? request)
    {
        if (request == null || Destroyed || Used || Loading || Loaded) return;
        Network.BeginLoad(this);
    }

    public bool IsLoaded() => Loaded && !Used && !Destroyed;

    /// <summary>Shows the card; nothing when the ad is not loaded.</summary>
    public void Show()
    {
        if (!IsLoaded()) return;
        Used = true;
        Network.Present(this);
    }

    internal abstract bool Rewarded { get; }

    internal void RaiseLoaded() => OnAdLoaded?.Invoke();
    internal void RaiseFailed(string why) => OnAdFailedToLoad?.Invoke(why);
    internal void RaiseOpening() => OnAdOpening?.Invoke();
    internal void RaiseClosed() => OnAdClosed?.Invoke();
}

/// <summary>A full-screen card that the player may close after <see cref="HouseAdNetwork.InterstitialClosableAfter"/> seconds.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    public InterstitialAd(HouseAdNetwork network, string adUnitId) : base(network, adUnitId) { }

    internal override bool Rewarded => false;

    public void Destroy()
    {
        Destroyed = true;
        Network.Forget(this);
    }
}

/// <summary>A video card with a countdown; it pays (<see cref="OnUserEarnedReward"/>) only when it ran to its end.</summary>
public sealed class RewardedAd : FullScreenAd
{
    public RewardedAd(HouseAdNetwork network, string adUnitId) : base(network, adUnitId) { }

    public event Action? OnUserEarnedReward;

    internal override bool Rewarded => true;

    internal void RaiseEarned() => OnUserEarnedReward?.Invoke();
}
