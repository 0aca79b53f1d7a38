using Gallop.Game.Cameras;
using Gallop.Game.Scenes.Race.Environment;
using Gallop.Platform;

namespace Gallop.Game.Tests.Race;

/// <summary>The countdown is watched from outside the stalls; the race from behind the rider.</summary>
public class CountdownCameraTests
{
    [Fact]
    public void During_the_countdown_the_camera_is_above_and_behind_the_stalls_then_it_settles_behind_the_rider()
    {
        var r = new RaceRig(1);
        var cam = r.World.FindWithTag("MainCamera")!;
        var gate = cam.GetComponent<GateCamera>()!;
        var follow = cam.GetComponent<FollowCamera>()!;
        r.QM.StartGame();
        for (int i = 0; i < 60 * 4; i++)
        {
            r.Step();
            var local = r.Mount.Transform.InverseTransformPoint(cam.Transform.Position);
            Assert.True(local.Y > 4f && local.Z < StartGate.Back - 4f, $"frame {i}: camera at {local} from the horse");
        }
        Assert.True(gate.Active);
        Assert.False(follow.Enabled);
        while (!r.Mount.StartRace) r.Step();
        r.Seconds(1);
        Assert.True(gate.Active, "the horse is watched out of the stalls first");
        r.Seconds(3); // the stalls go 1.75 s after the signal; the glide down takes a little over a second
        Assert.False(gate.Active);
        Assert.True(follow.Enabled);
        var behind = r.Mount.Transform.InverseTransformPoint(cam.Transform.Position);
        Assert.InRange(behind.Y, 1.5f, 3.5f); // down at the follow rig's height, trailing the rider
        Assert.InRange(behind.Z, -12f, -3f);
    }
}
