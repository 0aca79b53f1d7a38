/*
 * Builds the ranch's land around a closed riding loop that other parts measure themselves against.
 * Loop turns a distance into a point and heading; Offset steps sideways from it to place fences,
 * and DistanceToLoop keeps plants off the lane. Build runs the steps in order: they add triangles
 * to one shared MeshWriter, some also create colliders, and the mesh is emitted at the end.
 * Dressing and Horizon draw from the same seeded Random, so the number and order of draws decide
 * where later things stand.
 */
using System.Numerics;
using Gallop.Game.Scenes.Race.Environment;
using Gallop.Platform;
using static Gallop.Game.Scenes.NatureProps;

namespace Gallop.Game.Scenes.Start;

/// <summary>
/// The ranch's land: grass, the yard before the stables, the riding loop with its fences and two practice jumps,
/// the paddock inside it with a sand jumping ring, the stables, trees, hay and the hills beyond. Static geometry
/// goes into a few large meshes; fences and walls get colliders, and the land ends at the woods (<see cref="WorldEdge"/>).
/// </summary>
internal static class RanchGrounds
{
    /// <summary>The riding loop: two straights at x = 0 and x = 40 (z 0 to 60) joined by half circles.</summary>
    public const float Straight = 60f, Radius = 20f, LaneHalfWidth = 4f;
    /// <summary>
    /// Midway between the straights at x 0 and 40 and between their ends at z 0 and 60. Trees,
    /// woods, hills and the land's edge are measured from here, so moving it moves them but not the
    /// loop.
    /// </summary>
    public static readonly Vector3 PaddockCentre = new(20f, 0, 30f);
    public static readonly Vector3 RingCentre = new(20f, 0, 30f);
    /// <summary>
    /// The lane's inner fence stands at x 4.6 and 35.4 along the straights, while the ring spans x
    /// 10 to 30, so riders keep 5.4 units of grass on either side.
    /// </summary>
    public const float RingRadius = 10f;
    /// <summary>The gap in the loop's outer fence, toward the yard, as distances along the loop.</summary>
    public const float GateFrom = 0f, GateTo = 14f;
    /// <summary>Distances along the loop of the two practice fences across the lane.</summary>
    public static readonly float[] LaneJumps = [38f, Straight + MathF.PI * Radius + 30f];
    /// <summary>
    /// A point on the ground, not the middle of the volume: with the size below, the walls cover x
    /// -29 to -19, z 11 to 29 and rise from y 0 to 5.
    /// </summary>
    public static readonly Vector3 StableCentre = new(-24f, 0, 20f);
    public static readonly Vector3 StableSize = new(10f, 5f, 18f);
    /// <summary>The marked place where the teleporter to "Level1" will stand.</summary>
    public static readonly Vector3 TeleporterSpot = new(-22f, 0, -16f);

    /// <summary>
    /// 120 for the straights and about 125.66 for the two half circles, so about 245.66 in all.
    /// </summary>
    public static float LoopLength => 2f * Straight + 2f * MathF.PI * Radius;

    /// <summary>How far from the paddock the land goes: the edge stands just inside the woods.</summary>
    public const float EdgeRadius = 135f;

    /// <summary>A point on the loop's centre line and its heading, going north up the west straight.</summary>
    public static (Vector3 Point, Vector3 Heading) Loop(float s)
    {
        float len = LoopLength;
        // The remainder keeps the sign of s, so a negative distance needs one more length added:
        // -10 becomes about 235.66. Callers may therefore pass a distance beyond either end.
        s %= len;
        if (s < 0) s += len;
        float arc = MathF.PI * Radius;
        if (s < Straight) return (new Vector3(0, 0, s), Vector3.UnitZ);
        s -= Straight;
        if (s < arc)
        {
            // The angle runs from pi down to 0, so the curve leaves (0, 60) heading north, passes
            // (20, 80) heading east and arrives at (40, 60) heading south. The heading is the
            // derivative of the point along s, already of unit length.
            float th = MathF.PI - s / Radius;
            var c = new Vector3(Radius, 0, Straight);
            return (c + new Vector3(MathF.Cos(th), 0, MathF.Sin(th)) * Radius, new Vector3(MathF.Sin(th), 0, -MathF.Cos(th)));
        }
        s -= arc;
        // The east straight is ridden southward, so z falls from 60 to 0 as s grows.
        if (s < Straight) return (new Vector3(2 * Radius, 0, Straight - s), -Vector3.UnitZ);
        s -= Straight;
        {
            // Runs from 0 to -pi: from (40, 0) through (20, -20), heading west there, to the
            // loop's start at (0, 0) heading north again. Point and heading both join up with the
            // first straight.
            float th = -s / Radius;
            var c = new Vector3(Radius, 0, 0);
            return (c + new Vector3(MathF.Cos(th), 0, MathF.Sin(th)) * Radius, new Vector3(MathF.Sin(th), 0, -MathF.Cos(th)));
        }
    }

    /// <summary>To the right of the heading (the paddock side).</summary>
    public static Vector3 RightOf(Vector3 heading) => new(heading.Z, 0, -heading.X);

    /// <summary>
    /// Positive values go into the paddock and negative ones outward: Offset(0, -4.6) is (-4.6, 0,
    /// 0), on the yard side. On the curves equal steps of s therefore lie further apart outside
    /// than inside.
    /// </summary>
    public static Vector3 Offset(float s, float right)
    {
        var (p, h) = Loop(s);
        return p + RightOf(h) * right;
    }

    /// <summary>Distance from a point to the loop's centre line (sampled; for placing things clear of it).</summary>
    public static float DistanceToLoop(Vector3 p)
    {
        // Compares 123 samples, 2 units apart, and ignores height. The result can exceed the true
        // distance: a point on the line midway between two samples of a straight reads 1, not 0.
        float best = float.MaxValue;
        for (float s = 0; s < LoopLength; s += 2f)
        {
            var q = Loop(s).Point;
            float d = new Vector2(q.X - p.X, q.Z - p.Z).Length();
            if (d < best) best = d;
        }
        return best;
    }

    /// <summary>
    /// Expects a world with a RenderWorld system, whose settings are changed first. The steps that
    /// draw random numbers must keep their order, or the trees, bushes and hills land elsewhere.
    /// </summary>
    public static void Build(World w, SceneObject root)
    {
        Light(w.GetSystem<RenderWorld>().Settings);
        var ground = w.CreateObject("Ground", root);
        // The box is 1 thick and centred at -0.5, which puts its top at y 0, level with the grass.
        ground.Add(new BoxCollider { size = new Vector3(2000, 1, 2000), center = new Vector3(0, -0.5f, 0) });

        var lit = new MeshWriter("Ranch");
        // A fixed seed gives the same sequence of draws on each build, so the meshes and the
        // colliders made from those draws repeat too.
        var rng = new Random(4211);
        Grass(lit, rng);
        Yard(lit);
        Lane(lit);
        var fences = w.CreateObject("Fences", root);
        LaneFences(w, fences, lit);
        LaneJumpsBuild(w, fences, lit);
        JumpingRing(w, fences, lit);
        Stables(w, root, lit);
        HitchingRail(w, fences, lit);
        Dressing(w, root, lit, rng);
        Teleporter(lit);
        Horizon(w, root, lit, rng);
        // Equal radii make the edge a circle around the paddock. At 135 it lies inside the ring of
        // woods, which starts at 140.
        WorldEdge.Build(w, root, PaddockCentre, EdgeRadius, EdgeRadius);
        // Kept until the builders have run, because the emitted meshes are to hold the geometry
        // they put in the writer.
        var dressing = w.CreateObject("Dressing", root);
        // The ranch is about as big as a course: the same cells let far pieces be culled and simplified.
        lit.Emit(w, dressing, CellGrid.ForCourse(Vector3.Zero, Straight + Radius * 2f));
    }

    private static void Light(RenderSettings s)
    {
        s.SunDirection = new Vector3(-0.45f, -0.72f, 0.52f);
        s.SunColor = new Vector3(0.74f, 0.67f, 0.54f);
        s.AmbientColor = new Vector3(0.57f, 0.61f, 0.69f);
        s.SkyTopColor = new Vector3(0.22f, 0.47f, 0.88f);
        s.SkyHorizonColor = new Vector3(0.80f, 0.88f, 0.96f);
        s.FogColor = new Vector3(0.78f, 0.86f, 0.94f);
        // Seen from the paddock's centre, the woods at 140 to 190 and the mountains at 380 to 520
        // lie between these two distances.
        s.FogStart = 120f;
        s.FogEnd = 1000f;
        s.ShadowStrength = 0.42f;
        // Matches the height of the grass and the top of the ground's collider; move the three
        // together.
        s.GroundHeight = 0f;
    }

    // ---- ground ----

    private static void Grass(MeshWriter m, Random rng)
    {
        // Gives 120 by 120 squares. With the shifts of 10 and 30 below they cover x -710 to 730
        // and z -690 to 750, which reaches past the mountains' centres.
        const float cell = 12f, half = 720f;
        int n = (int)(2 * half / cell);
        var up = Vector3.UnitY;
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                float x0 = -half + i * cell + 10f, z0 = -half + j * cell + 30f;
                // Neighbouring squares have their own vertices, but the colour depends only on
                // position, so shared corners match and no seams show.
                int a = m.Vertex(new Vector3(x0, 0, z0), up, Tint(x0, z0));
                int b = m.Vertex(new Vector3(x0 + cell, 0, z0), up, Tint(x0 + cell, z0));
                int c = m.Vertex(new Vector3(x0 + cell, 0, z0 + cell), up, Tint(x0 + cell, z0 + cell));
                int d = m.Vertex(new Vector3(x0, 0, z0 + cell), up, Tint(x0, z0 + cell));
                m.Quad(a, b, c, d, up);
            }
        }
        // The colours come from noise, so no random number is drawn here; drawing one would shift
        // everything Dressing and Horizon place.
        _ = rng;
    }

    private static Vector4 Tint(float x, float z)
    {
        // The broad noise chooses between the two greens: 0 gives an even mix and 0.2 gives 0.78.
        // The second noise is five times finer and changes only the brightness, by 8 percent per
        // unit.
        float n = Noise.Signed(x * 0.018f, z * 0.018f);
        var c = Palette.Mix(Palette.Grass, Palette.GrassInfield, 0.5f + n * 1.4f);
        return Palette.Scale(c, 1f + Noise.Signed(x * 0.09f + 3f, z * 0.09f) * 0.08f);
    }

    /// <summary>
    /// The corners must follow one another round the edge; a crossed order would fold the quad.
    /// </summary>
    private static void Flat(MeshWriter m, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector4 col)
    {
        var up = Vector3.UnitY;
        m.Quad(m.Vertex(a, up, col), m.Vertex(b, up, col), m.Vertex(c, up, col), m.Vertex(d, up, col), up);
    }

    private static void Yard(MeshWriter m)
    {
        // The dirt patches lie at slightly different heights, 0.014 to 0.016, below the lane at
        // 0.02, so that overlapping ground does not flicker.
        var dirt = Palette.Mix(Palette.Dirt, Palette.White, 0.12f);
        // The yard before the stables and the horses' line, and the track out to the lane's gate.
        Flat(m, new Vector3(-30, 0.015f, -10), new Vector3(-4, 0.015f, -10), new Vector3(-4, 0.015f, 16), new Vector3(-30, 0.015f, 16), dirt);
        // Runs to x 0, under the lane whose outer edge is at x -4.4, so no grass shows between
        // yard and lane at the gate.
        Flat(m, new Vector3(-4, 0.016f, -2), new Vector3(0, 0.016f, -2), new Vector3(0, 0.016f, 14), new Vector3(-4, 0.016f, 14), dirt);
        // A footpath to the teleporter's place.
        var t = TeleporterSpot;
        // A strip 3.2 wide from the teleporter's centre at z -16 to the yard's edge at z -10.
        Flat(m, new Vector3(t.X - 1.6f, 0.014f, t.Z), new Vector3(t.X + 1.6f, 0.014f, t.Z), new Vector3(t.X + 1.6f, 0.014f, -10), new Vector3(t.X - 1.6f, 0.014f, -10), dirt);
    }

    private static void Lane(MeshWriter m)
    {
        var up = Vector3.UnitY;
        float len = LoopLength;
        // The loop's length gives 122 steps of about 2.01. The pass with i equal to steps comes
        // back to the starting point, which closes the strip.
        int steps = (int)(len / 2f);
        // -1 marks that there is no earlier pair yet, so the first pass only adds its two vertices
        // and draws no quad.
        int prevL = -1, prevR = -1;
        for (int i = 0; i <= steps; i++)
        {
            float s = len * i / steps;
            var (p, h) = Loop(s);
            var r = RightOf(h);
            float n = Noise.Signed(s * 0.05f, 1.3f);
            var col = Palette.Scale(Palette.Dirt, 1f + n * 0.1f);
            // The dirt reaches 0.4 past the lane on both sides, to 4.4 from the centre line, just
            // short of the fences at 4.6.
            int l = m.Vertex(p - r * (LaneHalfWidth + 0.4f) + new Vector3(0, 0.02f, 0), up, col);
            int rr = m.Vertex(p + r * (LaneHalfWidth + 0.4f) + new Vector3(0, 0.02f, 0), up, col);
            if (prevL >= 0) m.Quad(prevL, prevR, rr, l, up);
            prevL = l;
            prevR = rr;
        }
    }

    // ---- fences ----

    private static readonly Vector2 PostSize = new(0.16f, 0.16f), RailSize = new(0.09f, 0.12f);

    /// <summary>White post-and-rail fences along both sides of the lane (a gate toward the yard). They can be jumped.</summary>
    private static void LaneFences(World w, SceneObject parent, MeshWriter m)
    {
        float len = LoopLength;
        for (int side = -1; side <= 1; side += 2)
        {
            float off = side * (LaneHalfWidth + 0.6f);
            float step = 3f;
            // 81 pieces of about 3.03 each. Rounding the count and then dividing the whole length
            // by it makes the last piece end where the first begins.
            int count = (int)(len / step);
            for (int i = 0; i < count; i++)
            {
                float s0 = len * i / count, s1 = len * (i + 1) / count;
                // A piece that overlaps the gate at all is dropped whole: pieces 0 to 4 go, so the
                // opening really ends at about 15.16 and not at 14. Only the outer side has it.
                if (side < 0 && s1 > GateFrom && s0 < GateTo) continue;
                Fence(w, parent, m, Offset(s0, off), Offset(s1, off), Palette.White, Palette.White, "Obstacle");
            }
        }
    }

    /// <summary>
    /// Only the start gets a post; in a run of pieces the next one supplies the post at the end.
    /// The mesh and the collider share the same two ends.
    /// </summary>
    private static void Fence(World w, SceneObject parent, MeshWriter m, Vector3 a, Vector3 b, Vector4 post, Vector4 rail, string tag, float height = 1.1f)
    {
        m.Beam(a, a + new Vector3(0, height + 0.1f, 0), PostSize, post);
        m.Beam(a + new Vector3(0, height, 0), b + new Vector3(0, height, 0), RailSize, rail);
        m.Beam(a + new Vector3(0, height * 0.55f, 0), b + new Vector3(0, height * 0.55f, 0), RailSize, rail);
        var d = b - a;
        float len = d.Length();
        // A piece this short has no usable direction, and dividing by its length could give
        // invalid numbers, so it gets no collider.
        if (len < 0.01f) return;
        var o = w.CreateObject("Fence", parent);
        o.Tag = tag;
        o.Transform.SetPositionAndRotation((a + b) * 0.5f, MathX.LookRotation(d / len));
        // After the rotation local z runs along the fence. The extra 0.1 of length makes
        // neighbouring boxes overlap slightly at the posts.
        o.Add(new BoxCollider { size = new Vector3(0.25f, height, len + 0.1f), center = new Vector3(0, height * 0.5f, 0) });
    }

    /// <summary>Two red-and-white practice fences across the lane.</summary>
    private static void LaneJumpsBuild(World w, SceneObject parent, MeshWriter m)
    {
        foreach (float s in LaneJumps)
        {
            // The first jump stands at (0, 38) on the west straight; the second is 30 along the
            // east one, at (40, 30). Their wings at 4.2 from the centre fit inside the fences at
            // 4.6.
            var (p, h) = Loop(s);
            var r = RightOf(h);
            ShowJump(w, parent, m, p, r, LaneHalfWidth + 0.2f, "LaneJump");
        }
    }

    /// <summary>
    /// The across direction must be a unit vector, because half is the distance from the centre to
    /// a wing along it.
    /// </summary>
    private static void ShowJump(World w, SceneObject parent, MeshWriter m, Vector3 centre, Vector3 across, float half, string name)
    {
        const float height = 1.0f;
        for (int side = -1; side <= 1; side += 2)
        {
            var wing = centre + across * (side * half);
            m.Beam(wing, wing + new Vector3(0, 1.45f, 0), new Vector2(0.2f, 0.2f), Palette.White);
            m.Add(Shapes.Ball, wing + new Vector3(0, 1.5f, 0), Quaternion.Identity, new Vector3(0.14f), Palette.Red);
            // A little flag on each wing: red on the right, white on the left, as at a show.
            m.Add(Shapes.Cube, wing + new Vector3(0, 1.25f, 0) + across * (side * 0.25f), Quaternion.Identity, new Vector3(0.05f, 0.28f, 0.36f), side > 0 ? Palette.Red : Palette.White);
        }
        for (int k = 0; k < 3; k++)
        {
            // The poles hang at 0.35, 0.65 and 0.95, all under the collider's top at 1.0.
            float y = 0.35f + k * 0.3f;
            var a = centre - across * half + new Vector3(0, y, 0);
            var b = centre + across * half + new Vector3(0, y, 0);
            int parts = 6;
            for (int q = 0; q < parts; q++)
            {
                var pa = Vector3.Lerp(a, b, q / (float)parts);
                var pb = Vector3.Lerp(a, b, (q + 1) / (float)parts);
                // Adding the pole's number to the part's number shifts the colours by one from
                // pole to pole, so red lies above white.
                m.Beam(pa, pb, new Vector2(0.11f, 0.11f), (q + k) % 2 == 0 ? Palette.Red : Palette.White);
            }
        }
        var o = w.CreateObject(name, parent);
        o.Tag = "Obstacle";
        // Turns local z along the poles, so the box's long side, 8.4 for a lane jump, spans from
        // wing to wing.
        o.Transform.SetPositionAndRotation(centre, MathX.LookRotation(across));
        o.Add(new BoxCollider { size = new Vector3(0.3f, height, half * 2f), center = new Vector3(0, height * 0.5f, 0) });
    }

    /// <summary>A sand ring with a white rail in the paddock, two small jumps inside it.</summary>
    private static void JumpingRing(World w, SceneObject parent, MeshWriter m)
    {
        var c = RingCentre;
        m.Add(Shapes.Disc24, c + new Vector3(0, 0.025f, 0), Quaternion.Identity, new Vector3(RingRadius + 0.8f, 1, RingRadius + 0.8f), new Vector4(0.93f, 0.82f, 0.60f, 1f));
        int posts = 22;
        for (int i = 0; i < posts; i++)
        {
            // The opening faces the stables.
            if (i == posts / 2) continue;
            // The skipped piece, number 11 of 22, starts at angle pi, the west side. It leaves an
            // opening of about 2.85 units.
            float a0 = MathF.Tau * i / posts, a1 = MathF.Tau * (i + 1) / posts;
            var pa = c + new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * RingRadius;
            var pb = c + new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * RingRadius;
            Fence(w, parent, m, pa, pb, Palette.White, Palette.White, "Obstacle", 0.9f);
        }
        // The jumps stand at z 26 and 34, 8 apart, with poles along x, so they are ridden one
        // after the other on a north-south line.
        ShowJump(w, parent, m, c + new Vector3(0, 0, -4f), Vector3.UnitX, 2.2f, "RingJump");
        ShowJump(w, parent, m, c + new Vector3(0, 0, 4f), Vector3.UnitX, 2.2f, "RingJump");
    }

    private static void HitchingRail(World w, SceneObject parent, MeshWriter m)
    {
        _ = w;
        _ = parent;
        // A water trough at the end of the horses' line.
        var trough = new Vector3(-8f, 0, 18f);
        m.Add(Shapes.Cube, trough + new Vector3(0, 0.35f, 0), Quaternion.Identity, new Vector3(2.4f, 0.7f, 0.9f), new Vector4(0.45f, 0.47f, 0.52f, 1f));
        // The water is 0.1 smaller at each side, and its top at 0.71 stands just above the
        // trough's at 0.70, so it stays visible.
        m.Add(Shapes.Cube, trough + new Vector3(0, 0.69f, 0), Quaternion.Identity, new Vector3(2.2f, 0.04f, 0.7f), Palette.Water);
    }

    // ---- the stables ----

    private static void Stables(World w, SceneObject root, MeshWriter m)
    {
        var c = StableCentre;
        var size = StableSize;
        var red = new Vector4(0.74f, 0.20f, 0.16f, 1f);
        var trim = Palette.White;
        var roof = new Vector4(0.28f, 0.30f, 0.36f, 1f);
        m.Add(Shapes.Cube, c + new Vector3(0, size.Y * 0.5f, 0), Quaternion.Identity, size, red);
        // Gable roof: two slopes meeting over the long axis, with white barge boards.
        float rise = 2.6f, hx = size.X * 0.5f + 0.5f;
        // The roof overhangs the walls by 0.5, so its half width is 5.5. With a rise of 2.6 a
        // slope is about 6.08 long and tilts about 25.3 degrees.
        float slope = MathF.Sqrt(hx * hx + rise * rise);
        float angle = MathF.Atan2(rise, hx) * MathX.Rad2Deg;
        for (int side = -1; side <= 1; side += 2)
        {
            var mid = c + new Vector3(side * hx * 0.5f, size.Y + rise * 0.5f, 0);
            m.Add(Shapes.Cube, mid, MathX.Euler(0, 0, -side * angle), new Vector3(slope, 0.22f, size.Z + 1f), roof);
        }
        for (int end = -1; end <= 1; end += 2)
        {
            // Set 0.01 outside the wall, so the triangle does not share a plane with it.
            float z = c.Z + end * (size.Z * 0.5f + 0.01f);
            // Gable end: the triangle under the roof.
            var n = new Vector3(0, 0, end);
            float hw = size.X * 0.5f;
            int a = m.Vertex(new Vector3(c.X - hw, size.Y, z), n, red);
            int b = m.Vertex(new Vector3(c.X + hw, size.Y, z), n, red);
            // Scaling the rise by wall width over roof width keeps the gable parallel to the roof:
            // its tip is at about 7.36, below the ridge at 7.6, so it does not poke through.
            int t = m.Vertex(new Vector3(c.X, size.Y + rise * hw / hx, z), n, red);
            m.Tri(a, b, t, n);
        }
        // The long side toward the yard: stall doors with white crosses, windows above.
        float fx = c.X + size.X * 0.5f + 0.05f;
        for (int i = 0; i < 4; i++)
        {
            // The doors are centred at z 13.6, 17.9, 22.2 and 26.5, within the wall's 11 to 29. A
            // longer or shorter stable needs a new spacing or count.
            float z = c.Z - size.Z * 0.5f + 2.6f + i * 4.3f;
            var door = new Vector3(fx, 1.3f, z);
            m.Add(Shapes.Cube, door, Quaternion.Identity, new Vector3(0.1f, 2.6f, 2.4f), new Vector4(0.55f, 0.16f, 0.13f, 1f));
            m.Beam(door + new Vector3(0.04f, -1.2f, -1.1f), door + new Vector3(0.04f, 1.2f, 1.1f), new Vector2(0.12f, 0.16f), trim);
            m.Beam(door + new Vector3(0.04f, -1.2f, 1.1f), door + new Vector3(0.04f, 1.2f, -1.1f), new Vector2(0.12f, 0.16f), trim);
            m.Add(Shapes.Cube, door + new Vector3(0.03f, 0, 0), Quaternion.Identity, new Vector3(0.12f, 2.75f, 2.6f) * new Vector3(1, 1, 1), trim with { W = 1f });
            // Smaller than the white slab before it and 0.02 further out, so the white shows as a
            // frame. The windows below use the same layering.
            m.Add(Shapes.Cube, door + new Vector3(0.05f, 0, 0), Quaternion.Identity, new Vector3(0.12f, 2.5f, 2.3f), new Vector4(0.55f, 0.16f, 0.13f, 1f));
            m.Add(Shapes.Cube, new Vector3(fx, 3.8f, z), Quaternion.Identity, new Vector3(0.12f, 0.9f, 1.2f), trim);
            m.Add(Shapes.Cube, new Vector3(fx + 0.02f, 3.8f, z), Quaternion.Identity, new Vector3(0.12f, 0.7f, 1.0f), new Vector4(0.25f, 0.32f, 0.42f, 1f));
        }
        // Corner boards.
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sz = -1; sz <= 1; sz += 2)
                m.Add(Shapes.Cube, c + new Vector3(sx * size.X * 0.5f, size.Y * 0.5f, sz * size.Z * 0.5f), Quaternion.Identity, new Vector3(0.3f, size.Y, 0.3f), trim);
        // A weather vane on the ridge.
        var ridge = c + new Vector3(0, size.Y + rise, 0);
        m.Beam(ridge, ridge + new Vector3(0, 1.4f, 0), new Vector2(0.08f, 0.08f), Palette.Black);
        m.Add(Shapes.Cube, ridge + new Vector3(0, 1.3f, 0), Quaternion.Identity, new Vector3(0.06f, 0.3f, 0.9f), Palette.Black);

        var walls = w.CreateObject("Stables", root);
        walls.Transform.Position = c;
        // A plain box up to the ridge at 7.6. It follows the walls' footprint and leaves out the
        // roof's overhang; its centre is relative to the object's position.
        walls.Add(new BoxCollider { size = size + new Vector3(0, rise, 0), center = new Vector3(0, (size.Y + rise) * 0.5f, 0) });

        var straw = new Vector4(0.93f, 0.80f, 0.45f, 1f);
        for (int i = 0; i < 3; i++)
            m.Add(Shapes.Cylinder10, new Vector3(c.X + size.X * 0.5f + 1.6f, 0.62f, c.Z + size.Z * 0.5f + 1.5f + i * 1.5f), MathX.Euler(0, 0, 90), new Vector3(0.62f, 1.1f, 0.62f), straw);
        // The fourth bale lies at z 31.25, halfway between the first two at 30.5 and 32, so it
        // rests in the hollow between them.
        m.Add(Shapes.Cylinder10, new Vector3(c.X + size.X * 0.5f + 1.6f, 1.8f, c.Z + size.Z * 0.5f + 2.25f), MathX.Euler(0, 0, 90), new Vector3(0.62f, 1.1f, 0.62f), straw);
    }

    // ---- trees, bushes, flowers, horizon ----

    private static float R(Random r, float a, float b) => a + (float)r.NextDouble() * (b - a);

    /// <summary>
    /// Tells whether a plant may stand here. The margin widens the bans round the lane, the yard
    /// with the stables, and the teleporter; the last rectangle is fixed, 6 beyond the loop on its
    /// four sides.
    /// </summary>
    private static bool Clear(Vector3 p, float margin)
    {
        if (DistanceToLoop(p) < LaneHalfWidth + margin) return false;
        if (p.X > -32f - margin && p.X < -2f + margin && p.Z > -12f - margin && p.Z < 32f + margin) return false;
        if (Vector3.Distance(p, TeleporterSpot) < 6f + margin) return false;
        // The paddock inside the loop stays open grass.
        return !(p.X > -6f && p.X < 46f && p.Z > -26f && p.Z < 86f);
    }

    private static void Dressing(World w, SceneObject root, MeshWriter m, Random rng)
    {
        var trunks = w.CreateObject("Trunks", root);
        int planted = 0;
        // Counts groups, not trees, and stops at 140 of them or after 900 tries, so a tight set of
        // bans cannot make the loop run on.
        for (int tries = 0; tries < 900 && planted < 140; tries++)
        {
            // Distance is drawn evenly and not by area, so trees grow thinner outward. The factor
            // 1.2 stretches the spread along x.
            float a = R(rng, 0, MathF.Tau), d = R(rng, 8f, 120f);
            var p = PaddockCentre + new Vector3(MathF.Cos(a) * d * 1.2f, 0, MathF.Sin(a) * d);
            if (!Clear(p, 4f)) continue;
            // About a third of the groups hold two or three trees, as the upper bound of Next is
            // exclusive. Only the group's centre is tested; the trees then shift by up to 4 on
            // either axis.
            int copse = rng.NextDouble() < 0.35 ? rng.Next(2, 4) : 1;
            for (int k = 0; k < copse; k++)
            {
                var at = p + new Vector3(R(rng, -4, 4), 0, R(rng, -4, 4));
                Tree(m, rng, at, R(rng, 0.85f, 1.35f));
                Trunk(w, trunks, at);
            }
            planted++;
        }
        // Only a placed plant raises i, while a rejected spot uses up one of the 400 tries.
        for (int i = 0, tries = 0; i < 40 && tries < 400; tries++)
        {
            var p = PaddockCentre + new Vector3(R(rng, -60, 60), 0, R(rng, -55, 60));
            if (!Clear(p, 1.5f)) continue;
            if (rng.NextDouble() < 0.5) Bush(m, rng, p, R(rng, 0.6f, 1.1f));
            else Flowers(m, rng, p);
            i++;
        }
        // Round bales in the paddock's corner.
        var straw = new Vector4(0.93f, 0.80f, 0.45f, 1f);
        for (int i = 0; i < 3; i++)
            m.Add(Shapes.Cylinder10, new Vector3(9f + i * 2.2f, 0.62f, 62f - i * 0.8f), MathX.Euler(0, 20 * i, 90), new Vector3(0.62f, 1.1f, 0.62f), straw);
    }

    private static void Tree(MeshWriter m, Random rng, Vector3 p, float size)
    {
        var shade = Palette.Mix(Palette.Grass, Palette.GrassShade, 0.8f);
        // A flat dark disc stands in for shade under the crown, raised to 0.05 so it lies above
        // the grass.
        m.Add(Shapes.Disc12, p + new Vector3(0.4f, 0.05f, -0.3f), Quaternion.Identity, new Vector3(1.9f * size, 1, 1.9f * size), shade);
        float tint = R(rng, 0.85f, 1.12f);
        // A quarter of the trees are pines. They draw three random numbers here and the others
        // seven, so changing either branch moves whatever is placed afterwards.
        if (rng.NextDouble() < 0.25)
        {
            m.Add(Shapes.Cylinder6, p + new Vector3(0, 0.7f * size, 0), Quaternion.Identity, new Vector3(0.22f * size, 1.4f * size, 0.22f * size), Palette.Trunk);
            var c = Palette.Scale(Palette.Pine, tint);
            float yaw = R(rng, 0, 60);
            for (int k = 0; k < 3; k++)
            {
                // The cones narrow upward, 1.7, 1.28 and 0.86 times the size, and get 7 percent
                // brighter per layer.
                float r = (1.7f - k * 0.42f) * size;
                m.Add(Shapes.Cone7, p + new Vector3(0, (1.9f + k * 1.25f) * size, 0), MathX.Euler(0, yaw + k * 20, 0), new Vector3(r, 2.1f * size, r), Palette.Scale(c, 1f + k * 0.07f));
            }
            return;
        }
        m.Add(Shapes.Cylinder6, p + new Vector3(0, 0.9f * size, 0), Quaternion.Identity, new Vector3(0.24f * size, 1.8f * size, 0.24f * size), Palette.Trunk);
        var leaf = Palette.Scale(rng.NextDouble() < 0.5 ? Palette.Leaf : Palette.LeafDark, tint);
        m.Add(Shapes.Blob, p + new Vector3(0, 2.9f * size, 0), MathX.Euler(0, R(rng, 0, 90), 0), new Vector3(1.75f, 1.55f, 1.75f) * size, leaf);
        m.Add(Shapes.Blob, p + new Vector3(R(rng, -0.6f, 0.6f), 3.9f * size, R(rng, -0.6f, 0.6f)), MathX.Euler(0, R(rng, 0, 90), 0), new Vector3(1.15f, 1.05f, 1.15f) * size, Palette.Scale(leaf, 1.1f));
    }

    /// <summary>The place kept for the teleporter to "Level1" (the creatures' levels): a ring of standing stones
    /// round a flat stone, with nothing on it yet.</summary>
    private static void Teleporter(MeshWriter m)
    {
        var c = TeleporterSpot;
        m.Add(Shapes.Disc24, c + new Vector3(0, 0.05f, 0), Quaternion.Identity, new Vector3(3.2f, 1, 3.2f), Palette.Rock);
        m.Add(Shapes.Disc24, c + new Vector3(0, 0.07f, 0), Quaternion.Identity, new Vector3(2.4f, 1, 2.4f), Palette.Scale(Palette.Rock, 1.15f));
        for (int i = 0; i < 6; i++)
        {
            // Six stones 60 degrees apart, 4.2 from the centre and so inside the 6 units Clear
            // keeps free of plants.
            float a = MathF.Tau * i / 6f + 0.3f;
            var p = c + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 4.2f;
            m.Add(Shapes.Cube, p + new Vector3(0, 0.8f, 0), MathX.Euler(0, a * MathX.Rad2Deg, 4), new Vector3(0.7f, 1.6f, 0.5f), Palette.Scale(Palette.Rock, 0.9f + 0.05f * i));
        }
    }

    private static void Horizon(World w, SceneObject root, MeshWriter m, Random rng)
    {
        var c = PaddockCentre;
        float woods = 165f;
        // Room for one clump per 22 units of the circle, which makes 47.
        int clumps = (int)(MathF.Tau * woods / 22f);
        for (int i = 0; i < clumps; i++)
        {
            // The shift is at most 0.3 of a slot either way, so neighbours stay at least 0.4 of a
            // slot apart and keep their order.
            float a = MathF.Tau * (i + R(rng, -0.3f, 0.3f)) / clumps;
            float r = woods + R(rng, -25f, 25f);
            var p = c + new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            float s = R(rng, 7f, 13f);
            var col = Palette.Scale(rng.NextDouble() < 0.3 ? Palette.Pine : Palette.LeafDark, R(rng, 0.85f, 1.05f));
            m.Add(Shapes.Blob, p + new Vector3(0, s * 0.55f, 0), MathX.Euler(0, R(rng, 0, 90), 0), new Vector3(s * 1.3f, s, s * 1.3f), col);
            m.Add(Shapes.Blob, p + new Vector3(s * 0.9f, s * 0.35f, R(rng, -3, 3)), MathX.Euler(0, R(rng, 0, 90), 0), new Vector3(s, s * 0.75f, s), Palette.Scale(col, 1.08f));
        }
        for (int i = 0; i < 12; i++)
        {
            float a = MathF.Tau * (i + R(rng, -0.3f, 0.3f)) / 12;
            float r = R(rng, 90f, 130f);
            var p = c + new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            float size = R(rng, 18f, 36f);
            var col = Palette.Scale(Palette.Grass, R(rng, 0.88f, 1.05f));
            var turn = MathX.Euler(0, R(rng, 0, 180), 0);
            // The height is at least 0.7 of the size, more than the 0.55 the ball is sunk. At 0.55
            // or less no part would rise above the ground and the root below would fail.
            var scale = new Vector3(size, size * R(rng, 0.7f, 0.9f), size * R(rng, 0.6f, 1f));
            m.Add(Shapes.Ball, p + new Vector3(0, -size * 0.55f, 0), turn, scale, col);
            // Sunk into the ground, the ball meets it in an ellipse, steep there: riders stop at the foot.
            float foot = MathF.Sqrt(1f - MathF.Pow(size * 0.55f / scale.Y, 2)) * 0.95f;
            // For a height factor of 0.7 the foot is sqrt(1 - 0.786 squared) * 0.95, about 0.59 of
            // the full width. The edge takes the hill's own turn, so the ellipse lines up with the
            // mesh.
            WorldEdge.Build(w, root, p, scale.X * foot, scale.Z * foot, 16, turn, "Hill Foot");
        }
        var mountain = new Vector4(0.55f, 0.62f, 0.60f, 1f);
        for (int i = 0; i < 22; i++)
        {
            float a = MathF.Tau * (i + R(rng, -0.25f, 0.25f)) / 22;
            float r = 440f + R(rng, -60f, 80f);
            var p = c + new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            float h = 90f * R(rng, 0.55f, 1.1f);
            float wdt = h * R(rng, 1.2f, 1.8f);
            var col = Palette.Scale(mountain, R(rng, 0.9f, 1.08f));
            var rot = MathX.Euler(0, R(rng, 0, 60), 0);
            // Raised by half its height, the cone stands with its base on the ground.
            m.Add(Shapes.Cone6, p + new Vector3(0, h * 0.5f, 0), rot, new Vector3(wdt, h, wdt * R(rng, 0.7f, 1f)), col);
            // A second peak, 60 percent as high, stands 30 units further out and a little to one
            // side, its base on the ground as well.
            var q = p + new Vector3(MathF.Cos(a + 0.08f) * 30f, 0, MathF.Sin(a + 0.08f) * 30f);
            m.Add(Shapes.Cone6, q + new Vector3(0, h * 0.3f, 0), rot, new Vector3(wdt * 0.9f, h * 0.6f, wdt * 0.8f), Palette.Scale(col, 1.06f));
        }
    }
}
