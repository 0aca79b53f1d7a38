using System.Numerics;
using Gallop.Game.Creatures;
using Gallop.Game.Progress;
using Gallop.Platform;

namespace Gallop.Game.Scenes.Level1;

/// <summary>The ranch's way into the valley: the glowing teleporter on the ranch's stone ring, and the autopilot
/// of the valley round trip when that is what the run plays.</summary>
public static class RanchTeleporter
{
    public static void Build(World w, Vector3 at)
    {
        var t = ValleyProps.Teleporter(w, w.CreateObject("ValleyGate"), at, SceneNames.Level1, stones: false);
        // The rider keeps what it earned in the valley when it comes home, and takes it back there.
        var rider = w.FindFirst<Riding.SpawnPlayerC>(includeInactive: true)?.player;
        rider?.Add(new CarryStatusC());
        var session = w.GetSystem<GameSession>();
        var pilot = new ValleyAutopilot { teleporter = t.Object };
        var log = ValleyAutopilot.LogOf(w);
        pilot.Enabled = session.Autoplay && (session.AutoplayValley || log.leftValley);
        w.CreateObject("ValleyAutopilot").Add(pilot);
    }
}
