using Gallop.Platform;

namespace Gallop.Game.Services;

/// <summary>Shows an interstitial when its object is enabled, or when the button on its object is pressed.</summary>
public sealed class ShowInterstitialAd : Component
{
    public bool onButtonClick;
    public bool onEnable;
    public UiButton? btnComp;

    private Action? _listener;

    protected override void OnCreated()
    {
        btnComp = GetComponent<UiButton>();
    }

    protected override void OnEnabled()
    {
        if (btnComp != null && onButtonClick)
        {
            _listener ??= ShowAd;
            btnComp.AddListener(_listener);
        }
        if (onEnable) ShowAd();
    }

    protected override void OnDisabled()
    {
        // Only the listener added here: the builder's own click listeners are scene data and stay.
        if (btnComp != null && onButtonClick && _listener != null) btnComp.RemoveListener(_listener);
    }

    public void ShowAd() => AdsManager.InsOf(World).ShowInterstitialAd();
}
