namespace Gallop.Platform;

/// <summary>A collision volume on a scene object: solid, or a trigger volume. (Shapes and queries: the physics layer.)</summary>
public abstract class Collider : Component
{
    /// <summary>Trigger volumes report enter/stay/exit and never block.</summary>
    public bool isTrigger;
}
