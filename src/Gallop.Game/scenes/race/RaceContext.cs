using System.Numerics;
using Gallop.Game.Mission;
using Gallop.Game.Riding;
using Gallop.Game.Track;
using Gallop.Platform;

namespace Gallop.Game.Scenes.Race;

/// <summary>What the race scene's builders share while one race scene is put together.</summary>
public sealed class RaceContext
{
    public required World World { get; init; }
    public required GameContent Content { get; init; }
    /// <summary>The mission being played (the one "CurrentLevel" names, or mission 1).</summary>
    public required MissionEntry Mission { get; init; }
    public required TrackLayout Layout { get; init; }
    public TrackPath Path => Layout.Path;
    public required QuestManager Quest { get; init; }

    /// <summary>The player's mount (topmost object tagged "Player") and its controller.</summary>
    public SceneObject PlayerRoot { get; set; } = null!;
    public MountControllerC Mount { get; set; } = null!;
    /// <summary>The scene's computer racers "Opponent1".."Opponent5" (switched off; the mission switches its own on).</summary>
    public List<SceneObject> Opponents { get; } = new();
    public SceneObject StartGates { get; set; } = null!;
    /// <summary>Places and times of the mission's racers.</summary>
    public RaceStandings Standings { get; set; } = null!;
    /// <summary>The ghost of the best run (it hides itself when the mission has none).</summary>
    public SceneObject? Ghost { get; set; }
    /// <summary>Display names of the scene's opponents, by index in <see cref="Opponents"/>.</summary>
    public List<string> OpponentNames { get; } = new();
    public List<System.Numerics.Vector4> OpponentSilks { get; } = new();
    /// <summary>The colour the player's jockey wears.</summary>
    public System.Numerics.Vector4 PlayerSilks { get; set; } = System.Numerics.Vector4.One;
    /// <summary>Pose of the finish line: on the centre line, facing along the direction of travel.</summary>
    public Vector3 FinishPosition { get; set; }
    public Quaternion FinishRotation { get; set; }
    /// <summary>Buttons the autopilot answers when they show (the instruction panel's confirm, rate-us decline…).</summary>
    public List<UiButton> AutopilotAnswers { get; } = new();
    /// <summary>Buttons that lead on after a race (next level); the autopilot presses them only when asked to.</summary>
    public List<UiButton> AfterRaceButtons { get; } = new();
}
