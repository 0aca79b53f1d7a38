using Gallop.Platform;

namespace Gallop.Game.Services;

/// <summary>Shows a banner while its object is enabled; hides it (without destroying it) when disabled.</summary>
public sealed class ShowBannerAd : Component
{
    public bool onEnable = true;
    public AdPosition adPosition = AdPosition.Top;
    public BannerStyle bannerSize = BannerStyle.Banner;

    protected override void OnEnabled()
    {
        if (onEnable) ShowAd();
    }

    protected override void OnDisabled() => HideAd();

    protected override void OnDestroyed() => HideAd();

    public void ShowAd() => AdsManager.InsOf(World).ShowBannerAd(bannerSize, adPosition);

    // Hiding and removing reach only a manager that exists: one made here would have no banner to hide, and one
    // made while a scene unloads would outlive it.
    public void HideAd() => AdsManager.Registered(World)?.HideBannerAd();

    /// <summary>Bound to a button where a screen offers to remove the banner.</summary>
    public void DestroyBanner() => AdsManager.Registered(World)?.DestroyBannerAd();
}
