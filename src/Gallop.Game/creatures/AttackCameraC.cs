using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Creatures;

/// <summary>The attack camera takes its place behind and above the attacker each time it is switched on, on the
/// far side from the creature attacked, so its circle starts with both in view.</summary>
public sealed class AttackCameraC : Component
{
    public SceneObject? attacker;
    public string attackerTag = "Player";
    public float distance = 9f;
    public float height = 4.5f;

    protected override void OnEnabled()
    {
        var who = attacker != null && attacker.IsAlive ? attacker : World.FindWithTag(attackerTag);
        if (who == null) return;
        var p = who.Transform.Position;
        // The attacker faces its target at the end of the dash: look past its shoulder at it.
        var side = who.Transform.Right * 0.45f - who.Transform.Forward;
        Transform.Position = p + Vector3.Normalize(side) * distance + new Vector3(0, height, 0);
        var look = p + new Vector3(0, 1.2f, 0) - Transform.Position;
        Transform.Rotation = MathX.LookRotation(Vector3.Normalize(look));
    }
}
