namespace Gallop.Platform;

/// <summary>
/// A place a follow camera can be pointed at, with its own framing: how far behind and above the point the camera
/// sits, how far to the side, and where it looks (ahead of the point and above it). A follow camera whose target
/// carries one uses these numbers instead of its own.
/// </summary>
public sealed class FollowViewpoint : Component
{
    public float distance = 6.5f;
    public float height = 3f;
    public float side;
    public float lookAhead;
    public float lookAtHeight = 1.3f;
    /// <summary>Field of view for this viewpoint (0 keeps the camera's).</summary>
    public float fieldOfView;
    /// <summary>Position and rotation damping for this viewpoint (negative keeps the camera's; 0 sticks to it, as a
    /// view from the saddle must).</summary>
    public float damping = -1f;
}
