/*
 * Keeps a skill's unlock conditions, starting with none, together with its learned and locked
 * state.
 */
namespace Gallop.Game.Creatures;

/// <summary>A place in the skill tree.</summary>
public sealed class SkillSlot
{
    public string skillName = "";
    public int skillId;
    public List<int> unlockConditionId = new();
    public int unlockLevel = 1;
    public int skPointUse = 1;
    public bool learned;
    public bool locked;
}
