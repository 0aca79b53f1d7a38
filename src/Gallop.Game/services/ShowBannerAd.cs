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

    public void HideAd() => AdsManager.InsOf(World).HideBannerAd();

    /// <summary>Bound to a button where a screen offers to remove the banner.</summary>
    public void DestroyBanner() => AdsManager.InsOf(World).DestroyBannerAd();
}
