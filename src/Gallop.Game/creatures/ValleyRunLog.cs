namespace Gallop.Game.Creatures;

/// <summary>The steps of the valley round trip the autopilot plays, kept by the world across its scenes.</summary>
public sealed class ValleyRunLog
{
    public readonly List<string> steps = new();
    /// <summary>The rider went through the valley and is on its way back.</summary>
    public bool leftValley;
    public bool finished;
    public int kills;
}
