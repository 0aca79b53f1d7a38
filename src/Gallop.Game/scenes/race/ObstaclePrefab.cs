using System.Numerics;
using Gallop.Game.Track;
using Gallop.Platform;

namespace Gallop.Game.Scenes.Race;

/// <summary>
/// One obstacle: a jump volume with its judge, two stands, knockable rods with their rod judges, and the
/// "Obstacle" volume computer racers jump at.
/// </summary>
public static class ObstaclePrefab
{
    public const float RodHeight = 1.05f;
    private static readonly Vector4 Wood = new(0.96f, 0.96f, 0.94f, 1f);
    private static readonly Vector4 Red = new(0.86f, 0.16f, 0.14f, 1f);
    private static readonly Vector4 Blue = new(0.15f, 0.35f, 0.85f, 1f);

    public static SceneObject Build(RaceContext ctx, SceneObject group, TrackSlot slot, int index)
    {
        var w = ctx.World;
        var path = ctx.Path;
        float width = ctx.Layout.ObstacleWidth;
        var pos = path.OffsetPoint(slot.Distance, slot.Lateral);
        var judge = w.CreateObject("Obstacle" + (index + 1), group);
        judge.Transform.Position = pos;
        judge.Transform.Rotation = MathX.LookRotation(path.TangentAt(slot.Distance));
        // The jump volume: the mount leaves it on the far side while its jump window is open.
        judge.Add(new BoxCollider { isTrigger = true, size = new Vector3(width, 4f, 3f), center = new Vector3(0, 2f, 0) });
        judge.Add(new ObstaclesCollisionManager());

        var npc = w.CreateObject("JumpZone", judge);
        npc.Tag = "Obstacle";
        npc.Transform.LocalPosition = new Vector3(0, 0, -4f);
        npc.Add(new BoxCollider { isTrigger = true, size = new Vector3(width, 3f, 1f), center = new Vector3(0, 1.5f, 0) });

        var colour = index % 2 == 0 ? Red : Blue;
        for (int side = -1; side <= 1; side += 2)
        {
            var stand = w.CreateObject(side < 0 ? "StandLeft" : "StandRight", judge);
            stand.Tag = "Obstacle";
            stand.Transform.LocalPosition = new Vector3(side * (width / 2f - 0.25f), 0, 0);
            stand.Add(new BoxCollider { size = new Vector3(0.35f, 1.6f, 0.6f), center = new Vector3(0, 0.8f, 0) });
            stand.Add(new MeshRenderer { mesh = Mesh.Box(0.3f, 1.6f, 0.5f), color = Wood, castShadow = false }).Object.Transform.LocalPosition += Vector3.Zero;
            var cap = w.CreateObject("Cap", stand);
            cap.Transform.LocalPosition = new Vector3(0, 1.65f, 0);
            cap.Add(new MeshRenderer { mesh = Mesh.Sphere(0.2f, 10, 6), color = colour });
            var foot = w.CreateObject("Foot", stand);
            foot.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
            foot.Add(new MeshRenderer { mesh = Mesh.Box(0.5f, 0.1f, 1.1f), color = colour });
        }
        for (int r = 0; r < 2; r++)
        {
            float h = r == 0 ? 0.55f : RodHeight;
            var rod = w.CreateObject("Rod" + (r + 1), judge);
            rod.Tag = "Rod";
            rod.Transform.LocalPosition = new Vector3(0, h, 0);
            rod.Add(new BoxCollider { size = new Vector3(width - 0.6f, 0.14f, 0.3f) });
            rod.Add(new ObstaclesCollisionManager());
            rod.Add(new RodLook());
            int stripes = 6;
            float seg = (width - 0.6f) / stripes;
            for (int s = 0; s < stripes; s++)
            {
                var part = w.CreateObject("Stripe" + s, rod);
                part.Transform.LocalPosition = new Vector3(-(width - 0.6f) / 2f + seg * (s + 0.5f), 0, 0);
                part.Add(new MeshRenderer { mesh = Mesh.Box(seg, 0.12f, 0.12f), color = s % 2 == 0 ? colour : Wood });
            }
        }
        return judge;
    }
}

/// <summary>A struck rod drops to one end (a visual knock) and comes back up when the obstacle is re-armed.</summary>
public sealed class RodLook : Component
{
    private ObstaclesCollisionManager? _judge;
    private float _tilt;

    protected override void OnStarted() => _judge = GetComponent<ObstaclesCollisionManager>();

    protected override void OnFrame()
    {
        if (_judge == null) return;
        float target = _judge.Hit ? 14f : 0f;
        if (MathF.Abs(_tilt - target) < 0.01f) return;
        _tilt = MathX.MoveTowards(_tilt, target, 90f * Time.DeltaTime);
        // Only the stripes move: the solid bar stays where the judge expects it.
        var kids = Object.Children;
        for (int i = 0; i < kids.Count; i++) kids[i].Transform.LocalRotation = MathX.Euler(0, 0, _tilt);
    }
}
