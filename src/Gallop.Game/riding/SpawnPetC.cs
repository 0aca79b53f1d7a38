using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Riding;

/// <summary>
/// Made by a skill: creates a companion for the character that cast it, which follows that character. A character
/// has one pet at a time; an earlier one dies.
/// </summary>
public sealed class SpawnPetC : Component
{
    public SceneObject? petPrefab;
    public float additionY = 0.3f;

    protected override void OnStarted()
    {
        var caster = GetComponent<BulletStatusC>()?.shooter;
        if (caster == null || !caster.IsAlive || petPrefab == null)
        {
            Destroy(Object);
            return;
        }
        var combat = caster.GetComponent<CombatC>();
        var old = combat?.pet;
        if (old != null && old.IsAlive)
        {
            var status = old.GetComponent<CharacterStatusC>();
            if (status != null) status.Death();
            else Destroy(old);
        }
        var copy = Instantiate(petPrefab, Transform.Position + new Vector3(0, additionY, 0), caster.Transform.Rotation);
        copy.SetActive(true);
        var friend = copy.GetComponent<AIFriendC>();
        if (friend != null) friend.master = caster;
        if (combat != null) combat.pet = copy;
        Destroy(Object);
    }
}
