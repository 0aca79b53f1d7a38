/*
 * Banner shapes that AdsManager.ShowBannerAd turns into the network's ad sizes.
 */
namespace Gallop.Game.Services;

public enum BannerStyle { Banner = 0, MediumRectangle = 1, SmartBanner = 2 }
