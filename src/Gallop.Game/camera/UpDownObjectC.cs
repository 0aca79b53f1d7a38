using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Cameras;

/// <summary>
/// Moves along its own axes and turns back every <see cref="duration"/> seconds: with the defaults up at
/// 5 units a second for about a second, then down again.
/// </summary>
public sealed class UpDownObjectC : Component
{
    public float moveX;
    public float moveY = 5f;
    public float moveZ;
    public float duration = 1f;
    public float wait;

    protected override void OnFrame()
    {
        float dt = Time.FrameDeltaTime;
        var step = new Vector3(moveX, moveY, moveZ) * dt;
        Transform.LocalPosition += Vector3.Transform(step, Transform.LocalRotation);
        if (wait >= duration)
        {
            moveX = -moveX;
            moveY = -moveY;
            moveZ = -moveZ;
            wait = 0f;
        }
        else wait += dt;
    }
}
