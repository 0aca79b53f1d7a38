namespace Gallop.Game.Track;

/// <summary>A place on the track: metres along the loop, and metres to the right of the centre line.</summary>
public readonly record struct TrackSlot(float Distance, float Lateral);
