using Gallop.Platform;

namespace Gallop.Game.Track;

/// <summary>The route of one lap of a track layout, as points in riding order (read by the race progress bar).</summary>
public sealed class TrackInfo
{
    public List<SceneObject> MapPoints = new();
}
