/*
 * Carries the figures, texts, clips and objects of one piece of equipment. KitRecords sets the
 * plain values from kit.json, while models, prefabs and clips have no entry in its field table and
 * must come from the scene.
 */
using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Creatures;

/// <summary>An item that is worn or wielded.</summary>
public sealed class Equip
{
    public string itemName = "";
    public string? icon;
    public string? iconSprite;
    public Vector4 spriteColor = Vector4.One;
    public SceneObject? model;
    public bool assignAllWeapon = true;
    public string description = "";
    public string description2 = "";
    public string description3 = "";
    public int price = 10;
    public int weaponType;
    public int attack = 5;
    public int defense;
    public int magicAttack;
    public int magicDefense;
    public EqType EquipmentType = EqType.Weapon;
    public SceneObject? attackPrefab;
    /// <summary>
    /// Starts with three empty places, so a reader must expect null clips.
    /// </summary>
    public List<AnimationClip?> attackCombo = [null, null, null];
    public AnimationClip? idleAnimation;
    public AnimationClip? runAnimation;
    public AnimationClip? rightAnimation;
    public AnimationClip? leftAnimation;
    public AnimationClip? backAnimation;
    public AnimationClip? jumpAnimation;
    public AnimationClip? jumpUpAnimation;
    public whileAtk whileAttack = whileAtk.MeleeFwd;
    public float attackSpeed = 0.18f;
    public float attackDelay = 0.12f;
    /// <summary>
    /// Stays null unless resistances are given, which differs from a Resist full of zeros.
    /// </summary>
    public Resist? statusResist;
    public bool canDoubleJump;
    public int autoGuard;
    public int drainTouch;
    public int mpReduce;
}
