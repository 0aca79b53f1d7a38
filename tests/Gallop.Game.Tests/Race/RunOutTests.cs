/*
 * Sets an opponent 6 m short of the finish line, holds it straight until its RaceEnd is set, then
 * leaves it alone and checks how far past the line it comes to rest.
 */
using Gallop.Game.Track;
using Gallop.Platform;

namespace Gallop.Game.Tests.Race;

/// <summary>A racer that has finished pulls up past the line rather than standing on it.</summary>
public class RunOutTests
{
    [Fact]
    public void A_finished_opponent_eases_to_a_stop_well_past_the_line()
    {
        var r = new RaceRig(1);
        r.StartAndWaitForSignal();
        var opponent = r.QM.Current.Opponent[0];
        var npc = opponent.GetComponent<NPCPatrollingC>()!;
        var path = r.Layout.Path;
        float line = r.Layout.FinishLine + r.Layout.Length;
        opponent.Transform.Position = path.OffsetPoint(line - 6f, -3f);
        opponent.Transform.Rotation = MathX.LookRotation(path.TangentAt(line - 6f));
        npc.state = 0;
        npc.step = 0;
        int guard = 0;
        // State, wait and heading are written again before each step, so nothing the last step
        // left in them can turn the opponent away. The guard gives up after 300 frames, 5 s.
        while (!npc.RaceEnd && guard++ < 300)
        {
            // Held on a straight run at the line.
            opponent.Transform.Rotation = MathX.LookRotation(path.TangentAt(line - 6f));
            npc.state = 1;
            npc.wait = 0f;
            r.Step();
        }
        Assert.True(npc.RaceEnd);
        Assert.Equal(1, r.QM.ArrivedAtPosition);
        var at = opponent.Transform.Position;
        r.Seconds(6);
        // Wrapping keeps the distance right when the stop lies beyond the track's zero point. A
        // stop short of the line would wrap to nearly a whole lap and miss the range.
        float past = path.Wrap(path.ClosestDistance(opponent.Transform.Position, -1f) - r.Layout.FinishLine);
        Assert.InRange(past, 8f, 60f);
        var still = opponent.Transform.Position;
        r.Seconds(1);
        Assert.Equal(still, opponent.Transform.Position); // and stands there
        Assert.NotEqual(at, still);
    }
}
