using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Track;

/// <summary>What the dressing put where, kept on the environment's root for checks (no per-frame work).</summary>
public sealed class CourseDressing : Component
{
    /// <summary>Foot of every tree trunk near the course.</summary>
    public readonly List<Vector3> trees = new();
}
