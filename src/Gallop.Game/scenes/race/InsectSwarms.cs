using System.Numerics;
using Gallop.Game.Creatures;
using Gallop.Game.Riding;
using Gallop.Platform;

namespace Gallop.Game.Scenes.Race;

/// <summary>
/// The insects of the missions whose obstacle group asks for them: bees hovering over the track at spawn points
/// between the fences, a periodic spawner bringing them in. On the 21st and 22nd missions the spawner switches
/// each one's capsule on and they become obstacles to steer round or jump.
/// </summary>
public static class InsectSwarms
{
    public const float HoverHeight = 1.35f;

    public static void Build(RaceContext ctx)
    {
        if (!ctx.Mission.Obstacles.Insects) return;
        var w = ctx.World;
        var layout = ctx.Layout;
        w.Instances.Set(new InsectHits());
        var templates = w.CreateObject("InsectTemplates");
        templates.SetActive(false);
        var bee = w.CreateObject("Bee", templates);
        bee.Tag = "insect";
        var body = bee.Add(new CapsuleCollider { isTrigger = true, radius = 0.55f, height = 1.1f, center = Vector3.Zero });
        body.Enabled = false;
        var model = w.CreateObject("Model", bee);
        model.Transform.LocalPosition = new Vector3(0, -0.15f, 0);
        model.Transform.LocalScale = new Vector3(1.6f);
        model.Add(new InsectRig()).Build();
        bee.Add(new InsectFlight());
        bee.Add(new InsectSting());
        bee.Add(new InsectCount());

        // Spots over the track away from the fences, the start and the finish, across its width in turn.
        var points = new List<SceneObject>();
        float half = MathF.Max(0.5f, layout.RailOffset - 1.4f);
        float[] across = [-0.6f, 0.5f, -0.1f, 0.7f, -0.8f, 0.2f];
        int k = 0;
        for (float s = layout.StartLine + 45f; s < layout.StartLine + layout.Length - 30f; s += 40f)
        {
            float d = s % layout.Length;
            if (NearFence(layout.Obstacles, d, layout.Length) || Near(d, layout.FinishLine, layout.Length, 25f)) continue;
            var at = layout.Path.OffsetPoint(d, across[k++ % across.Length] * half) + new Vector3(0, HoverHeight, 0);
            var p = w.CreateObject("InsectPoint", at);
            p.Transform.Rotation = MathX.LookRotation(layout.Path.TangentAt(d));
            points.Add(p);
        }
        var swarm = w.CreateObject("Insects");
        swarm.Add(new spawnEnemy { enemy = [bee], spawnPoints = points, spawnTime = 3f, SpawnLimit = points.Count + 4 });

        var pilot = w.FindFirst<Autopilot>(includeInactive: true);
        if (pilot != null) pilot.dodgeLimit = MathF.Max(0.5f, layout.RailOffset - 2.2f);
    }

    private static bool NearFence(IReadOnlyList<Track.TrackSlot> fences, float d, float length)
    {
        for (int i = 0; i < fences.Count; i++)
            if (Near(d, fences[i].Distance, length, 20f)) return true;
        return false;
    }

    private static bool Near(float a, float b, float length, float within)
    {
        float gap = MathF.Abs(a - b) % length;
        return MathF.Min(gap, length - gap) < within;
    }
}
