namespace Gallop.Game.Track;

/// <summary>Which side of the track, seen in the direction of travel.</summary>
public enum TrackSide
{
    Left,
    Right,
}

/// <summary>A row of trees beside the track from one distance to another (wrapping past the line if To &lt; From).</summary>
public sealed record TreeBelt(float From, float To, TrackSide Side, float Offset, float Spacing);

/// <summary>A grandstand facing the track, centred at a distance, Offset metres from the centre line.</summary>
public sealed record Stand(float Distance, TrackSide Side, float Offset, float Length);

/// <summary>Hints for the scene builder's dressing; nothing in the race rules reads them.</summary>
public sealed record TrackScenery(IReadOnlyList<TreeBelt> TreeBelts, IReadOnlyList<Stand> Stands)
{
    public static readonly TrackScenery None = new(Array.Empty<TreeBelt>(), Array.Empty<Stand>());
}
