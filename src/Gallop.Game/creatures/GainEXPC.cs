using Gallop.Platform;

namespace Gallop.Game.Creatures;

/// <summary>Grants the player experience when it appears (placed in a dying creature's remains).</summary>
public sealed class GainEXPC : Component
{
    public int expGain = 20;

    protected override void OnStarted() =>
        World.FindWithTag("Player")?.GetComponent<CharacterStatusC>()?.GainEXP(expGain);
}
