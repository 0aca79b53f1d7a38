/*
 * Describes one skill's cost, timing and effects. KitRecords sets the plain values and refuses
 * negative cost or times; objects and the clip come from the scene.
 */
using Gallop.Platform;

namespace Gallop.Game.Creatures;

public sealed class SkillSetting
{
    public string skillName = "";
    public string? icon;
    public SceneObject? skillPrefab;
    public SceneObject? AttackPoint;
    public AnimationClip? skillAnimation;
    public int manaCost = 10;
    public float castTime = 0.5f;
    public float skillDelay = 0.3f;
    public string description = "";
    public SceneObject? castEffect;
    public string sendMsg = "";
    public whileAtk whileAttack = whileAtk.Immobile;
}
