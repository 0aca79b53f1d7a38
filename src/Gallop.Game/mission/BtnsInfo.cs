using Gallop.Platform;

namespace Gallop.Game.Mission;

/// <summary>One step of the tutorial overlay: the control it introduces, the hand pointing at it, the words.</summary>
public sealed class BtnsInfo
{
    /// <summary>Hidden when the tutorial starts, shown at its step, and left shown afterwards.</summary>
    public SceneObject? Obj;
    /// <summary>Shown only during its step.</summary>
    public SceneObject? animatedHand;
    public string info = "";
}
