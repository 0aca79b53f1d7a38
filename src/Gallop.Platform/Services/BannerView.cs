namespace Gallop.Platform;

/// <summary>A banner at one of the seven positions; drawn once loaded, until hidden or destroyed.</summary>
public sealed class BannerView
{
    private readonly HouseAdNetwork _network;

    public BannerView(HouseAdNetwork network, string adUnitId, AdSize size, AdPosition position)
    {
        _network = network;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsTestUnit => HouseAdNetwork.IsSampleUnit(AdUnitId);

    public bool Loaded { get; internal set; }
    public bool Hidden { get; private set; }
    public bool Destroyed { get; private set; }
    /// <summary>True while the banner is on screen.</summary>
    public bool Visible => Loaded && !Hidden && !Destroyed;

    internal bool Loading { get; set; }
    internal float LoadLeft { get; set; }
    internal SceneObject? View { get; set; }

    /// <summary>Loads the banner; with no request (ads cannot be shown) it stays unloaded.</summary>
    public void LoadAd(AdRequest? request)
    {
        if (request == null || Destroyed || Loading || Loaded) return;
        _network.BeginLoad(this);
    }

    public void Hide()
    {
        Hidden = true;
        _network.Refresh(this);
    }

    public void Show()
    {
        Hidden = false;
        _network.Refresh(this);
    }

    public void Destroy()
    {
        if (Destroyed) return;
        Destroyed = true;
        _network.Refresh(this);
    }
}
