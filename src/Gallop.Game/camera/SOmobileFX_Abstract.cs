using Gallop.Platform;

namespace Gallop.Game.Cameras;

/// <summary>Base of the small movers: caches the object's own transform when created.</summary>
public abstract class SOmobileFX_Abstract : Component
{
    public Transform? singleTransform;

    protected override void OnCreated() => singleTransform = Transform;
}
