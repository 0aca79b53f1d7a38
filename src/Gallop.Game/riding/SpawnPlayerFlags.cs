namespace Gallop.Game.Riding;

/// <summary>The spawner's flag of one world: a saved game is being loaded and has placed the character itself.</summary>
public sealed class SpawnPlayerFlags
{
    public bool onLoadGame;
}
