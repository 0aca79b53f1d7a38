using System.Numerics;
using Gallop.Game.Presentation;
using Gallop.Game.Scenes.Race.Environment;
using Gallop.Game.Track;
using Gallop.Platform;

namespace Gallop.Game.Scenes.Race;

/// <summary>
/// One obstacle: a jump volume with its judge, two stands, knockable rods with their rod judges, and the
/// "Obstacle" volume computer racers jump at. Dressed as a show-jumping fence: painted wings, striped poles
/// and a low hedge with flowers under the bars. The dressing's parts take their level of detail from the fence as
/// a whole, so they change look together and are drawn together, as one rig.
/// </summary>
public static class ObstaclePrefab
{
    public const float RodHeight = 1.05f;
    /// <summary>Past this distance a fence is drawn with its cheap look: plain hedge, six-sided poles, no knobs.</summary>
    public const float FarLook = 35f;
    private static readonly Vector4 Wood = new(0.96f, 0.96f, 0.94f, 1f);
    private static readonly Vector4 Red = new(0.86f, 0.16f, 0.14f, 1f);
    private static readonly Vector4 Blue = new(0.15f, 0.35f, 0.85f, 1f);
    private static readonly Vector4[] Accents = [Red, Blue, new(0.98f, 0.74f, 0.12f, 1f), new(0.12f, 0.60f, 0.32f, 1f)];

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
        float gap = width - 0.85f; // between the wing posts
        judge.Add(new ObstaclesCollisionManager { clearWidth = gap });
        TakeOffStrip(ctx, judge, gap);

        var npc = w.CreateObject("JumpZone", judge);
        npc.Tag = "Obstacle";
        npc.Transform.LocalPosition = new Vector3(0, 0, -4f);
        npc.Add(new BoxCollider { isTrigger = true, size = new Vector3(width, 3f, 1f), center = new Vector3(0, 1.5f, 0) });

        var colour = Accents[index % Accents.Length];
        for (int side = -1; side <= 1; side += 2)
        {
            var stand = w.CreateObject(side < 0 ? "StandLeft" : "StandRight", judge);
            stand.Tag = "Obstacle";
            stand.Transform.LocalPosition = new Vector3(side * (width / 2f - 0.25f), 0, 0);
            stand.Add(new BoxCollider { size = new Vector3(0.35f, 1.6f, 0.6f), center = new Vector3(0, 0.8f, 0) });
            var (wing, wingFar) = Wing(side, colour);
            MeshWriter.WithFarLevel(stand.Add(new MeshRenderer { mesh = wing, castShadow = false, lodAnchor = judge.Transform }), wingFar, FarLook);
        }
        var hedge = w.CreateObject("Hedge", judge);
        var (hedgeNear, hedgeFar) = Hedge(width - 0.7f, index);
        MeshWriter.WithFarLevel(hedge.Add(new MeshRenderer { mesh = hedgeNear, lodAnchor = judge.Transform }), hedgeFar, FarLook);

        for (int r = 0; r < 2; r++)
        {
            float h = r == 0 ? 0.55f : RodHeight;
            var rod = w.CreateObject("Rod" + (r + 1), judge);
            rod.Tag = "Rod";
            rod.Transform.LocalPosition = new Vector3(0, h, 0);
            rod.Add(new BoxCollider { size = new Vector3(width - 0.6f, 0.14f, 0.3f) });
            rod.Add(new ObstaclesCollisionManager());
            rod.Add(new RodLook());
            // The painted pole pivots on its right-hand cup, so a knocked pole drops at its left end.
            float len = width - 0.6f;
            var pole = w.CreateObject("Pole", rod);
            pole.Transform.LocalPosition = new Vector3(len / 2f, 0, 0);
            var (poleNear, poleFar) = Pole(len, colour);
            MeshWriter.WithFarLevel(pole.Add(new MeshRenderer { mesh = poleNear, lodAnchor = judge.Transform }), poleFar, FarLook);
        }
        return judge;
    }

    /// <summary>
    /// The take-off strip on the dirt before the bars, spanning the window at cruising speed; its judge lights it
    /// while a jump now would clear. A white line marks its near edge, the last moment to take off.
    /// </summary>
    private static void TakeOffStrip(RaceContext ctx, SceneObject judge, float gap)
    {
        var w = ctx.World;
        var motor = ctx.Mount.GetComponent<MovementMotor>()!;
        var cue = new TakeOffCue { clearWidth = gap };
        float far = TakeOffCue.FarEdge(ctx.Mount.runSpeed, TakeOffCue.FlightTime(motor), cue.flightMargin);
        float depth = MathF.Max(1f, far - cue.nearest);
        var strip = w.CreateObject("TakeOffStrip", judge);
        // Just above the dirt ribbon, which is lifted off the ground.
        strip.Transform.LocalPosition = new Vector3(0, CourseSurface.Lift + 0.02f, -(cue.nearest + depth / 2f));
        cue.strip = strip.Add(new MeshRenderer { mesh = Mesh.Box(gap - 0.6f, 0.02f, depth), color = cue.idleColor, unlit = true });
        var line = w.CreateObject("TakeOffLine", judge);
        line.Transform.LocalPosition = new Vector3(0, CourseSurface.Lift + 0.035f, -cue.nearest);
        line.Add(new MeshRenderer { mesh = Mesh.Box(gap - 0.6f, 0.02f, 0.3f), color = Palette.White, unlit = true });
        judge.Add(cue);
    }

    /// <summary>A jump wing: the stand post where the poles rest, a painted panel reaching toward the rail, a foot.</summary>
    private static (Mesh, Mesh?) Wing(int side, Vector4 colour)
    {
        var m = new MeshWriter("Wing");
        float reach = 0.5f * side;
        var post = new Vector2(0.13f, 0.13f);
        m.Beam(new Vector3(0, 0, 0), new Vector3(0, 1.62f, 0), post, Wood);
        m.Beam(new Vector3(reach, 0, 0), new Vector3(reach, 1.9f, 0), post, Wood);
        m.Detail = Detail.Near;
        m.Add(Shapes.Ball, new Vector3(0, 1.7f, 0), Quaternion.Identity, new Vector3(0.12f), colour);
        m.Add(Shapes.Ball, new Vector3(reach, 1.96f, 0), Quaternion.Identity, new Vector3(0.1f), colour);
        m.Detail = Detail.All;
        // Alternating slats between the two posts.
        for (int k = 0; k < 5; k++)
        {
            float y = 0.28f + k * 0.3f;
            m.Add(Shapes.Cube, new Vector3(reach * 0.5f, y, 0), Quaternion.Identity, new Vector3(0.5f, 0.2f, 0.05f), k % 2 == 0 ? colour : Wood);
        }
        // Cups the poles sit in, on the track side of the post.
        m.Add(Shapes.Cube, new Vector3(-side * 0.08f, 0.55f - 0.1f, 0), Quaternion.Identity, new Vector3(0.08f, 0.06f, 0.16f), Palette.Black);
        m.Add(Shapes.Cube, new Vector3(-side * 0.08f, RodHeight - 0.1f, 0), Quaternion.Identity, new Vector3(0.08f, 0.06f, 0.16f), Palette.Black);
        m.Add(Shapes.Cube, new Vector3(reach * 0.5f, 0.05f, 0), Quaternion.Identity, new Vector3(0.8f, 0.1f, 1.0f), colour);
        return m.ToMeshes();
    }

    /// <summary>A round pole with painted bands, reaching from its pivot at the right end to the left.</summary>
    private static (Mesh, Mesh?) Pole(float len, Vector4 colour)
    {
        var m = new MeshWriter("Pole");
        int bands = Math.Max(5, (int)MathF.Round(len / 0.9f)) | 1;
        float seg = len / bands;
        for (int s = 0; s < bands; s++)
        {
            float x = -len + seg * (s + 0.5f);
            m.Detail = Detail.Near;
            m.Add(Shapes.Cylinder10, new Vector3(x, 0, 0), MathX.Euler(0, 0, 90), new Vector3(0.065f, seg, 0.065f), s % 2 == 0 ? colour : Wood);
            m.Detail = Detail.Far;
            m.Add(Shapes.Prism3, new Vector3(x, 0, 0), MathX.Euler(0, 0, 90), new Vector3(0.075f, seg, 0.075f), s % 2 == 0 ? colour : Wood);
        }
        return m.ToMeshes();
    }

    /// <summary>A low clipped hedge in a white box, with a row of flowers, under the lower pole.</summary>
    private static (Mesh, Mesh?) Hedge(float len, int index)
    {
        var m = new MeshWriter("Hedge");
        m.Add(Shapes.Cube, new Vector3(0, 0.1f, 0), Quaternion.Identity, new Vector3(len, 0.2f, 0.55f), Wood);
        int clumps = (int)(len / 0.7f);
        var leaf = new Vector4(0.20f, 0.52f, 0.22f, 1f);
        m.Detail = Detail.Far;
        m.Add(Shapes.Cube, new Vector3(0, 0.3f, 0), Quaternion.Identity, new Vector3(len - 0.1f, 0.26f, 0.5f), Palette.Scale(leaf, 1.05f));
        m.Detail = Detail.Near;
        for (int k = 0; k < clumps; k++)
        {
            float x = -len / 2f + len * (k + 0.5f) / clumps;
            m.Add(Shapes.Blob, new Vector3(x, 0.27f, 0), Quaternion.Identity, new Vector3(0.42f, 0.17f, 0.3f), Palette.Scale(leaf, k % 2 == 0 ? 1f : 1.12f));
            var flower = Palette.Bright[(k + index * 3) % Palette.Bright.Length];
            m.Add(Shapes.Cube, new Vector3(x + 0.1f, 0.42f, 0.12f), MathX.Euler(0, 45, 0), new Vector3(0.09f, 0.06f, 0.09f), flower);
            m.Add(Shapes.Cube, new Vector3(x - 0.15f, 0.4f, -0.1f), MathX.Euler(0, 20, 0), new Vector3(0.08f, 0.06f, 0.08f), flower);
        }
        return m.ToMeshes();
    }
}
