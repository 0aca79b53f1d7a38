using System.Collections;
using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Cameras;

/// <summary>A panel that grows to fit its child a second after it starts: the child's width plus 200, its height.</summary>
public sealed class ContainerWiddth : Component
{
    public UiRect? Child;
    public UiRect? rect;

    protected override void OnStarted()
    {
        rect = GetComponent<UiRect>();
        StartSequence(Fit());
    }

    private IEnumerator Fit()
    {
        yield return Wait.Seconds(1f);
        if (rect == null || Child == null || !Child.IsAlive) yield break;
        var size = Child.ReferenceRect;
        rect.sizeDelta = new Vector2(size.Width + 200f, size.Height);
    }
}
