/*
 * Holds a scene's skill list, which KitRecords.FillIn can replace.
 */
using Gallop.Platform;

namespace Gallop.Game.Creatures;

public sealed class SkillDataC : Component
{
    public List<SkillSetting> skill = [new(), new(), new()];
}
