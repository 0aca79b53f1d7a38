using System.Numerics;
using Gallop.Game.Mission;
using Gallop.Game.Riding;
using Gallop.Game.Scenes.Race;
using Gallop.Game.Track;
using Gallop.Platform;

namespace Gallop.Game.Tests.Race;

/// <summary>The real race scene of one mission, stepped at 1/60 s, with helpers to place the mount on the track.</summary>
internal sealed class RaceRig
{
    public const float Dt = 1f / 60f;
    public readonly World World;
    public readonly QuestManager QM;
    public readonly MountControllerC Mount;
    public readonly InputFacade Input;

    public RaceRig(int level, bool autoplay = false)
    {
        World = GallopGame.CreateWorld(new GameConfig { EchoLog = false, Seed = 7 });
        World.GetSystem<GameSession>().Autoplay = autoplay;
        World.Settings.SetInt("CurrentLevel", level);
        // A player who has done the tutorial: its slow motion would shift every timing below.
        World.Settings.SetInt("Tutorial", 1);
        World.Scenes.LoadNow(RaceScene.Name);
        QM = QuestManager.ins!;
        Mount = MountControllerC.ins!;
        Input = World.GetSystem<InputFacade>();
    }

    public TrackLayout Layout => RaceScene.Content.TrackOf(RaceScene.Content.Missions.Missions[QM.currentQuest]);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Dt);
    }

    public void Seconds(double s) => Step((int)Math.Round(s * 60));

    /// <summary>Confirms the instruction panel and waits until the start signal has released the riders.</summary>
    public void StartAndWaitForSignal()
    {
        QM.StartGame();
        while (!Mount.StartRace) Step();
    }

    /// <summary>Puts the mount on the centre line <paramref name="distance"/> metres along the track, facing the way of travel.</summary>
    public void PlaceMount(float distance, float lateral = 0f)
    {
        var path = Layout.Path;
        var t = Mount.Transform;
        t.Position = path.OffsetPoint(distance, lateral) + new Vector3(0, 0.05f, 0);
        t.Rotation = MathX.LookRotation(path.TangentAt(distance));
        var motor = Mount.GetComponent<MovementMotor>()!;
        motor.velocity = path.TangentAt(distance) * motor.maxForwardSpeed;
        var follow = World.FindWithTag("MainCamera")!.GetComponent<FollowCamera>()!;
        follow.SnapToTarget();
        Step(2);
    }

    public float MountDistance() => Layout.Path.ClosestDistance(Mount.Transform.Position, -1f);
}
