namespace Gallop.Game.Mission;

/// <summary>
/// One row of the mission table. Field names follow the race-level record the mission manager uses;
/// <see cref="Track"/> and <see cref="Rider"/> say which layout and rider object the race scene builds.
/// </summary>
public sealed record MissionEntry(
    int Number,
    string Track,
    string Rider,
    int PlayerNo,
    int Laps,
    IReadOnlyList<string> Opponent,
    ObstacleGroup Obstacles,
    string FinishLine,
    int ExcellentsToAchieve,
    int ObstaclesToJumps,
    float OpponentMinSpeed,
    float OpponentMaxSpeed)
{
    /// <summary>Position in the mission manager's list (level number minus 1).</summary>
    public int Index => Number - 1;

    /// <summary>A lap-less jumping course: the first live finish-line crossing ends the run.</summary>
    public bool IsJumpingCourse => Laps == 0;

    /// <summary>Most jumps a rider can make: every obstacle of the group on every lap (once on a course).</summary>
    public int JumpsAvailable => Obstacles.Slots.Count * Math.Max(1, Laps);
}
