namespace Gallop.Game.Creatures;

/// <summary>The one stop flag every periodic spawner of a world shares.</summary>
public sealed class SpawnEnemyFlags
{
    public bool stopEnemy;
}
