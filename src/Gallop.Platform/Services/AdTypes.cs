using System.Numerics;

namespace Gallop.Platform;

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition { Top = 0, Bottom = 1, TopLeft = 2, TopRight = 3, BottomLeft = 4, BottomRight = 5, Center = 6 }

/// <summary>How the child-directed treatment of requests is tagged.</summary>
public enum TagForChildDirectedTreatment { Unspecified = -1, False = 0, True = 1 }

/// <summary>Settings every ad request carries.</summary>
public sealed record RequestConfiguration(TagForChildDirectedTreatment TagForChildDirectedTreatment);

/// <summary>What initialisation reports (the network has one adapter: itself).</summary>
public sealed record InitializationStatus(bool Ready);

/// <summary>A request for an ad; the house network needs nothing in it.</summary>
public sealed class AdRequest;

/// <summary>A banner's size in reference pixels (1280 × 720 screen); a width of 0 spans the screen.</summary>
public readonly record struct AdSize(string Name, float Width, float Height)
{
    public static readonly AdSize Banner = new("Banner", 468, 60);
    public static readonly AdSize MediumRectangle = new("MediumRectangle", 300, 250);
    public static readonly AdSize SmartBanner = new("SmartBanner", 0, 64);
}

/// <summary>What a house ad promotes: a mission, a horse of the shop or a game feature. <see cref="Short"/> fits a banner.</summary>
public sealed record AdCreative(string Kind, string Title, string Line, string Picture, Vector4 Accent, string Short);
