using Gallop.Platform;

namespace Gallop.Game.Cameras;

/// <summary>
/// A label that flies out: its own animation calls <see cref="FlyOutEnded"/> by an event at the end of the
/// fly-out, which plays <see cref="animatedObject"/>'s default clip and removes the label 2 s later.
/// </summary>
public sealed class SOMobileFXFlyOutGUI : SOmobileFX_Abstract
{
    public SceneObject? animatedObject;

    public void FlyOutEnded()
    {
        var anim = animatedObject != null && animatedObject.IsAlive ? animatedObject.GetComponent<ClipAnimation>() : null;
        anim?.Play();
        Destroy(Object, 2f);
    }
}
