using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Creatures;

/// <summary>The attack camera takes its place beside and above the attacker each time it is switched on, so its
/// circle is a close one.</summary>
public sealed class AttackCameraC : Component
{
    public SceneObject? attacker;
    public string attackerTag = "Player";
    public float distance = 7f;
    public float height = 3.2f;

    protected override void OnEnabled()
    {
        var who = attacker != null && attacker.IsAlive ? attacker : World.FindWithTag(attackerTag);
        if (who == null) return;
        var p = who.Transform.Position;
        var side = who.Transform.Right * 0.8f - who.Transform.Forward * 0.6f;
        Transform.Position = p + Vector3.Normalize(side) * distance + new Vector3(0, height, 0);
        var look = p + new Vector3(0, 1.2f, 0) - Transform.Position;
        Transform.Rotation = MathX.LookRotation(Vector3.Normalize(look));
    }
}
