using Gallop.Game.Progress;
using Gallop.Platform;

namespace Gallop.Game.Creatures;

/// <summary>The food creature: plays "Kang|IdleB" when the player reaches it, outside a mission only.</summary>
public sealed class FoodScript : Component
{
    public const string EatClip = "Kang|IdleB";

    public ClipAnimation? Eat;

    protected override void OnStarted() => Eat = GetComponent<ClipAnimation>() ?? GetComponentInChildren<ClipAnimation>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Object.CompareTag("Player") || Prefs.currentQuest.Get(World) != 0) return;
        Eat?.Play(EatClip);
    }
}
