using System.Collections;
using Gallop.Platform;

namespace Gallop.Game.Creatures;

/// <summary>Removes its object: after <see cref="duration"/>, or with an effect at 3 s, the collider off at 6 s and gone at 9 s.</summary>
public sealed class DestroyObjectC : Component
{
    public float duration;
    public SceneObject? DestroyEffect;

    private static readonly WaitSeconds Beat = new(3f);

    protected override void OnStarted() => StartSequence(Run());

    private IEnumerator Run()
    {
        if (DestroyEffect == null)
        {
            Destroy(Object, duration);
            yield break;
        }
        yield return Beat;
        Instantiate(DestroyEffect, Transform.Position, DestroyEffect.Transform.Rotation);
        yield return Beat;
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
        Destroy(Object, 3f);
    }
}
