/*
 * Fills two mesh writers with the surroundings of one course: grandstands, woods, ground clutter
 * and a far skyline. Build drives the passes in a fixed order, because the stands record
 * footprints in _stands and the later placement tests in Free read them. The passes share one
 * seeded random sequence, so adding, removing or reordering a single draw moves whatever is placed
 * after it. They also share the Detail setting of the lit writer: a method that switches it to
 * Near or Far puts it back to All before handing over to code that assumes All.
 */
using System.Numerics;
using Gallop.Game.Track;
using Gallop.Platform;

namespace Gallop.Game.Scenes.Race.Environment;

/// <summary>
/// Everything beyond the rails: the layout's tree belts and grandstands, bushes, flowers, hay bales and hills
/// scattered about, a ring of woods and low mountains so the horizon is never empty.
/// </summary>
public sealed class Scenery
{
    /// <summary>No tree trunk closer to the centre line than this beyond the rail.</summary>
    public const float TreeClearance = 2f;

    /// <summary>
    /// Its Detail setting persists between calls and decides the viewing distance at which the
    /// geometry written next is shown.
    /// </summary>
    private readonly MeshWriter _lit;
    /// <summary>
    /// Receives the flags on the stand roofs; the rest of the geometry goes to the lit writer.
    /// </summary>
    private readonly MeshWriter _unlit;
    private readonly CourseMap _map;
    private readonly CourseTheme _theme;
    private readonly TrackLayout _layout;
    /// <summary>
    /// Consumed by placement, sizes and colours alike, so even a purely cosmetic extra draw changes
    /// where later objects land.
    /// </summary>
    private readonly Random _rng;
    // Footprints of the stands (centre, half extents along and across, orientation) that nothing may grow into.
    private readonly List<(Vector3 Centre, Vector3 Along, Vector3 Across, float HalfLength, float HalfDepth)> _stands = new();

    /// <summary>Where each tree trunk went (tests check them against the rails).</summary>
    public List<Vector3> Trees { get; } = new();

    /// <summary>
    /// The constructor only stores references and seeds the generator; geometry appears when Build
    /// runs. The seed uses the whole part of the length, so a length of 1200.9 gives 7919 + 1200 =
    /// 9119, and a course of 1200.1 would share that sequence.
    /// </summary>
    public Scenery(MeshWriter lit, MeshWriter unlit, CourseMap map, CourseTheme theme)
    {
        _lit = lit;
        _unlit = unlit;
        _map = map;
        _theme = theme;
        _layout = map.Layout;
        // A fixed seed per course: the same track always looks the same.
        _rng = new Random(7919 + (int)_layout.Length);
    }

    /// <summary>
    /// Spreads one draw evenly between a and b. C# evaluates operands from left to right, so
    /// swapping two R calls within an expression also swaps the values they get.
    /// </summary>
    private float R(float a, float b) => a + (float)_rng.NextDouble() * (b - a);

    /// <summary>
    /// Meant to run once per instance: a second call would append more geometry, footprints and
    /// trees, using a generator that has already moved on.
    /// </summary>
    public void Build()
    {
        // Stands go first and are not tested against anything themselves; whatever follows has to
        // make room for them.
        foreach (var s in _layout.Scenery.Stands) Stand(s);
        foreach (var b in _layout.Scenery.TreeBelts) Belt(b);
        Scatter();
        Horizon();
    }

    // ---- placement rules ----

    /// <summary>Far enough from every part of the loop (the exact path, so a loop that doubles back is safe too).</summary>
    private bool ClearOfTrack(Vector3 p, float margin) => _map.Clear(p, _layout.RailOffset + margin);

    /// <summary>
    /// Tests a rotated rectangle by projecting the offset from its centre onto the stand's own two
    /// axes. For a 40 m stand the half extents are 20 and 3.1, so with a margin of 3 a point 22
    /// along and 5 across counts as inside (22 &lt; 23 and 5 &lt; 6.1).
    /// </summary>
    private bool InStand(Vector3 p, float margin)
    {
        foreach (var s in _stands)
        {
            var d = p - s.Centre;
            if (MathF.Abs(Vector3.Dot(d, s.Along)) < s.HalfLength + margin && MathF.Abs(Vector3.Dot(d, s.Across)) < s.HalfDepth + margin) return true;
        }
        return false;
    }

    /// <summary>
    /// Both margins apply to the point alone, one measured from the rail and one from the stand
    /// footprints. Callers placing something wide must add its size to the margins, as the hills
    /// and ponds do.
    /// </summary>
    private bool Free(Vector3 p, float trackMargin, float standMargin = 3f) => ClearOfTrack(p, trackMargin) && !InStand(p, standMargin);

    // ---- trees ----

    private void Belt(TreeBelt belt)
    {
        var path = _layout.Path;
        // Wrapping the difference lets a belt run across the start of the loop, where To is
        // smaller than From.
        float run = path.Wrap(belt.To - belt.From);
        float side = belt.Side == TrackSide.Right ? 1f : -1f;
        // At least one interval, so the division by count below holds even for a belt shorter than
        // its spacing. The loop includes both ends: a run of 100 with spacing 8 gives 12 intervals
        // and 13 positions, about 8.3 apart.
        int count = Math.Max(1, (int)(run / belt.Spacing));
        for (int i = 0; i <= count; i++)
        {
            // The jitter is at most 0.3 of the spacing either way, so neighbours in a belt of at
            // least one spacing keep 0.4 of it between them. End trees may land slightly outside
            // the belt.
            float d = belt.From + run * i / count + R(-0.3f, 0.3f) * belt.Spacing;
            // A second, looser row behind the first makes a belt read as woodland rather than a hedge of clones.
            for (int row = 0; row < 2; row++)
            {
                // The draw happens for the second row only, since the row test comes first; about
                // 45 percent of that row is left out.
                if (row == 1 && _rng.NextDouble() < 0.45) continue;
                // The front row lies 0 to 2.5 beyond the belt offset, the back row 5 to 10.5. The
                // R(5f, 8f) draw is spent on the front row too, where it is multiplied by zero.
                float lat = side * (belt.Offset + row * R(5f, 8f) + R(0f, 2.5f));
                var p = path.OffsetPoint(d + row * belt.Spacing * 0.5f, lat);
                // The result is ignored: a spot too near the track or a stand simply stays a gap
                // in the belt.
                Tree(p, R(0.85f, 1.3f));
            }
        }
    }

    /// <summary>A tree if the spot is clear of the rails and the stands; returns whether it was planted.</summary>
    private bool Tree(Vector3 p, float size)
    {
        p.Y = 0;
        // Refusal comes before any draw made in here, though the caller has already spent one on
        // the size. The extra hundredth keeps planted trunks just beyond TreeClearance instead of
        // exactly on it.
        if (!Free(p, TreeClearance + 0.01f)) return false;
        Trees.Add(p);
        bool pine = _rng.NextDouble() < _theme.PineShare;
        var shade = Palette.Mix(_theme.Grass, Palette.GrassShade, 0.8f);
        // The full tree near the eye; afar, one crown on a thin trunk (a tenth of the triangles).
        _lit.Detail = Detail.Near;
        // A flat disc lifted 0.06 off the ground and pushed to one side, which reads as the tree's
        // shadow; it belongs to the near version only.
        _lit.Add(Shapes.Disc12, p + new Vector3(0.4f, 0.06f, -0.3f), Quaternion.Identity, new Vector3(1.9f * size, 1, 1.9f * size), shade);
        // Drawn once and used by both versions of the tree, so its colour does not jump when the
        // detail level changes.
        float tint = R(0.85f, 1.12f);
        if (pine)
        {
            _lit.Add(Shapes.Cylinder6, p + new Vector3(0, 0.7f * size, 0), Quaternion.Identity, new Vector3(0.22f * size, 1.4f * size, 0.22f * size), Palette.Trunk);
            var c = Palette.Scale(Palette.Pine, tint);
            float yaw = R(0, 60);
            for (int k = 0; k < 3; k++)
            {
                // Three stacked cones with radii 1.7, 1.28 and 0.86 times the size, centred at
                // 1.9, 3.15 and 4.4 times it. Each is turned 20 degrees further and is a little
                // lighter than the one below.
                float r = (1.7f - k * 0.42f) * size;
                _lit.Add(Shapes.Cone7, p + new Vector3(0, (1.9f + k * 1.25f) * size, 0), MathX.Euler(0, yaw + k * 20, 0), new Vector3(r, 2.1f * size, r), Palette.Scale(c, 1f + k * 0.07f));
            }
            // The far version reuses the size, yaw and colour already chosen and makes no draws,
            // so it can be changed without disturbing the placement that follows.
            _lit.Detail = Detail.Far;
            _lit.Add(Shapes.Prism3, p + new Vector3(0, 0.5f * size, 0), Quaternion.Identity, new Vector3(0.2f * size, 1f * size, 0.2f * size), Palette.Trunk);
            _lit.Add(Shapes.Cone5, p + new Vector3(0, 3.1f * size, 0), MathX.Euler(0, yaw, 0), new Vector3(1.6f * size, 4.6f * size, 1.6f * size), c);
        }
        else
        {
            _lit.Add(Shapes.Cylinder6, p + new Vector3(0, 0.9f * size, 0), Quaternion.Identity, new Vector3(0.24f * size, 1.8f * size, 0.24f * size), Palette.Trunk);
            var c = Palette.Scale(_rng.NextDouble() < 0.5 ? Palette.Leaf : Palette.LeafDark, tint);
            _lit.Add(Shapes.Blob, p + new Vector3(0, 2.9f * size, 0), MathX.Euler(0, R(0, 90), 0), new Vector3(1.75f, 1.55f, 1.75f) * size, c);
            _lit.Add(Shapes.Blob, p + new Vector3(R(-0.6f, 0.6f), 3.9f * size, R(-0.6f, 0.6f)), MathX.Euler(0, R(0, 90), 0), new Vector3(1.15f, 1.05f, 1.15f) * size, Palette.Scale(c, 1.1f));
            _lit.Detail = Detail.Far;
            _lit.Add(Shapes.Prism3, p + new Vector3(0, 0.8f * size, 0), Quaternion.Identity, new Vector3(0.22f * size, 1.6f * size, 0.22f * size), Palette.Trunk);
            _lit.Add(Shapes.LowBlob, p + new Vector3(0, 3.2f * size, 0), Quaternion.Identity, new Vector3(1.8f, 1.9f, 1.8f) * size, c);
        }
        // Needed because hills, ponds and the horizon never set Detail themselves; they would
        // otherwise be written as far detail only.
        _lit.Detail = Detail.All;
        return true;
    }

    // ---- grandstands ----

    private void Stand(Stand stand)
    {
        var path = _layout.Path;
        float side = stand.Side == TrackSide.Right ? 1f : -1f;
        // The direction is sampled once at the stand's middle, so the stand is straight even
        // beside a bend. Dropping the height keeps it level.
        var along = path.TangentAt(stand.Distance);
        along = Vector3.Normalize(new Vector3(along.X, 0, along.Z));
        var outward = path.RightAt(stand.Distance) * side;
        var front = path.OffsetPoint(stand.Distance, side * stand.Offset);
        front.Y = 0;
        const int tiers = 5;
        const float tierDepth = 1.0f, tierRise = 0.55f, baseHeight = 0.6f;
        float depth = tiers * tierDepth + 1.2f;
        float halfLen = stand.Length * 0.5f;
        // With five tiers the depth is 6.2, and the recorded centre sits half of that behind the
        // front line. Later passes see the stand only through this entry.
        _stands.Add((front + outward * depth * 0.5f, along, outward, halfLen, depth * 0.5f));
        var rot = MathX.LookRotation(-outward); // the stand faces the track
        // Stand coordinates: x runs along the front from its middle, y up from the ground, z away
        // from the track. A negative z, as used for the valance, hangs over towards the track.
        Vector3 At(float x, float y, float z) => front + along * x + Vector3.UnitY * y + outward * z;

        var concrete = new Vector4(0.86f, 0.85f, 0.82f, 1f);
        var seat = new Vector4(0.20f, 0.42f, 0.78f, 1f);
        // A low white wall along the front, then the stepped tiers with a row of spectators on each.
        _lit.Add(Shapes.Cube, At(0, baseHeight * 0.5f, 0.1f), rot, new Vector3(stand.Length, baseHeight, 0.2f), Palette.White);
        for (int t = 0; t < tiers; t++)
        {
            float top = baseHeight + t * tierRise;
            float z0 = 0.2f + t * tierDepth;
            // Each tier is a solid block from the ground up to its top (0.6, 1.15, 1.7, 2.25,
            // 2.8), so no gap shows beneath the steps.
            _lit.Add(Shapes.Cube, At(0, top * 0.5f, z0 + tierDepth * 0.5f), rot, new Vector3(stand.Length, top, tierDepth), concrete);
            _lit.Add(Shapes.Cube, At(0, top + 0.18f, z0 + tierDepth * 0.65f), rot, new Vector3(stand.Length - 0.4f, 0.36f, 0.35f), seat);
            // The spectators are near detail; from afar a row of mixed colour stands for them.
            _lit.Detail = Detail.Far;
            _lit.Add(Shapes.Cube, At(0, top + 0.75f, z0 + tierDepth * 0.5f), rot, new Vector3(stand.Length - 0.6f, 0.8f, 0.3f), new Vector4(0.62f, 0.52f, 0.55f, 1f));
            _lit.Detail = Detail.Near;
            // One place per 0.75 m. A stand shorter than that gets zero people and the loop, with
            // its division by people, is skipped.
            int people = (int)(stand.Length / 0.75f);
            for (int k = 0; k < people; k++)
            {
                if (_rng.NextDouble() < 0.18) continue;
                // Each spectator stays in the middle 40 percent of their slot. A 30 m stand has 40
                // slots of 0.725, so neighbours are at least 0.435 apart, just more than the 0.42
                // width of a body.
                float x = -halfLen + 0.5f + (stand.Length - 1f) * (k + R(0.3f, 0.7f)) / people;
                var shirt = Palette.Bright[_rng.Next(Palette.Bright.Length)];
                var skin = _rng.NextDouble() < 0.5 ? new Vector4(0.96f, 0.80f, 0.66f, 1f) : new Vector4(0.62f, 0.44f, 0.32f, 1f);
                float lean = R(-0.1f, 0.15f);
                _lit.Add(Shapes.OpenBackBox, At(x, top + 0.62f, z0 + tierDepth * 0.5f + lean), rot, new Vector3(0.42f, 0.55f, 0.28f), shirt);
                _lit.Add(Shapes.OpenBackBox, At(x, top + 1.05f, z0 + tierDepth * 0.5f + lean), rot, new Vector3(0.24f, 0.26f, 0.24f), skin);
            }
            // Back to All inside the loop, since the next tier's concrete and seats must show at
            // every distance.
            _lit.Detail = Detail.All;
        }
        // Works out to 4.75, which is 1.95 above the last tier, so the back wall rises behind the
        // top row of spectators.
        float backTop = baseHeight + tiers * tierRise + 1.4f;
        float zBack = 0.2f + tiers * tierDepth + 0.3f;
        _lit.Add(Shapes.Cube, At(0, backTop * 0.5f, zBack), rot, new Vector3(stand.Length + 0.4f, backTop, 0.5f), concrete);
        // Side walls.
        for (int s = -1; s <= 1; s += 2)
            _lit.Add(Shapes.Cube, At(s * (halfLen + 0.1f), backTop * 0.5f, zBack * 0.5f), rot, new Vector3(0.3f, backTop, zBack + 0.4f), concrete);
        // The roof on slim posts, a striped valance along its front edge, flags on top.
        float roofY = backTop + 2.2f;
        // Two posts at the least, because the positions divide by posts - 1. A 35 m stand gets 4
        // posts, about 11.7 apart, with one at each end.
        int posts = Math.Max(2, (int)(stand.Length / 10f) + 1);
        for (int k = 0; k < posts; k++)
        {
            float x = -halfLen + stand.Length * k / (posts - 1);
            _lit.Beam(At(x, 0, 0.25f), At(x, roofY, 0.25f), new Vector2(0.16f, 0.16f), Palette.White);
        }
        // With this order of multiplication the tilt is applied first, about the stand's own long
        // axis, and then turned with the stand. Reversed, it would tilt about a world axis and
        // skew stands that face other ways.
        var roofRot = rot * MathX.Euler(-8f, 0, 0);
        _lit.Add(Shapes.Cube, At(0, roofY + 0.3f, zBack * 0.5f), roofRot, new Vector3(stand.Length + 1.2f, 0.18f, zBack + 1.4f), new Vector4(0.85f, 0.22f, 0.20f, 1f));
        // The count is rounded down and the stripe width is then stretched to fill the roof
        // exactly: 30 m gives 20 stripes of 1.56 across 31.2 m.
        int stripes = (int)(stand.Length / 1.5f);
        for (int k = 0; k < stripes; k++)
        {
            float x = -halfLen - 0.6f + (stand.Length + 1.2f) * (k + 0.5f) / stripes;
            _lit.Add(Shapes.Cube, At(x, roofY - 0.15f, -0.45f), rot, new Vector3((stand.Length + 1.2f) / stripes, 0.55f, 0.05f), k % 2 == 0 ? Palette.White : Palette.Red);
        }
        for (int k = 0; k < posts; k++)
        {
            float x = -halfLen + stand.Length * k / (posts - 1);
            var top = At(x, roofY + 0.8f, zBack * 0.5f);
            _lit.Beam(top, top + new Vector3(0, 2.4f, 0), new Vector2(0.06f, 0.06f), Palette.White);
            // Shifted by half its 1.1 width so that one edge meets the pole instead of the pole
            // running through its middle.
            _unlit.Add(Shapes.Cube, top + new Vector3(0, 2.0f, 0) + along * 0.55f, rot, new Vector3(1.1f, 0.6f, 0.03f), Palette.Bright[k % Palette.Bright.Length]);
        }
    }

    // ---- the ground between the course and the horizon ----

    private void Scatter()
    {
        float reach = _map.Radius + 120f;
        var c = _map.Centre;
        // Picks from a square around the centre, not a circle, so its corners reach farther out
        // than reach itself.
        Vector3 Anywhere() => c + new Vector3(R(-reach, reach), 0, R(-reach, reach));

        // Loose trees and copses across the open ground, inside and outside the loop.
        int trees = (int)(_layout.Length / 7f);
        // Counts attempts, not trees: a refused spot is not retried, so crowded courses end up
        // with fewer.
        for (int i = 0; i < trees; i++)
        {
            var p = Anywhere();
            if (!Free(p, 12f)) continue;
            // One tree, or 2 to 4 about a third of the time (the upper bound of Next is excluded).
            // Each may land up to 7.1 m from the tested spot; the 12 m track margin covers that
            // but the 3 m stand margin does not, so Tree checks again.
            int copse = _rng.NextDouble() < 0.35 ? _rng.Next(2, 5) : 1;
            for (int k = 0; k < copse; k++) Tree(p + new Vector3(R(-5, 5), 0, R(-5, 5)), R(0.8f, 1.4f));
        }

        // Bushes and flower patches near the rails, where the camera sees them best.
        var path = _layout.Path;
        int bushes = (int)(_layout.Length / 14f);
        for (int i = 0; i < bushes; i++)
        {
            float d = R(0, path.Length);
            float side = _rng.NextDouble() < 0.5 ? -1f : 1f;
            var p = path.OffsetPoint(d, side * (_layout.RailOffset + R(3f, 14f)));
            // The offset above guarantees distance only from the stretch it was measured from;
            // another part of the loop or a stand may still be in the way.
            if (!Free(p, 2.5f)) continue;
            Bush(p, R(0.6f, 1.2f));
        }
        for (int i = 0; i < _theme.FlowerPatches; i++)
        {
            float d = R(0, path.Length);
            float side = _rng.NextDouble() < 0.5 ? -1f : 1f;
            var p = path.OffsetPoint(d, side * (_layout.RailOffset + R(2.5f, 9f)));
            if (!Free(p, 2f)) continue;
            Flowers(p);
        }
        int bales = (int)(_layout.Length / 80f);
        for (int i = 0; i < bales; i++)
        {
            float d = R(0, path.Length);
            // The sign is opposite to InfieldSide, which puts the bales on the outside of the
            // loop.
            var p = path.OffsetPoint(d, -_map.InfieldSide * (_layout.RailOffset + R(4f, 10f)));
            if (!Free(p, 3f)) continue;
            HayBale(p);
            // The second bale relies on the first one's check, whose 3 m margin is larger than
            // this 1.8 m shift along the track.
            if (_rng.NextDouble() < 0.5) HayBale(p + path.TangentAt(d) * 1.8f);
        }

        // Low rolling hills beyond the rails.
        int hills = 10 + (int)(_layout.Length / 120f);
        for (int i = 0; i < hills; i++)
        {
            var p = Anywhere();
            float size = R(18f, 40f);
            // Adding the size keeps the whole hill off the course, not just its middle: a hill of
            // size 30 needs 44 m beyond the rail.
            if (!Free(p, 14f + size)) continue;
            var col = Palette.Scale(_theme.Grass, R(0.88f, 1.05f));
            // The centre is sunk by 0.55 of the size while the vertical scale is 0.7 to 0.9 of it,
            // so just a low cap shows above ground.
            _lit.Add(Shapes.Ball, p + new Vector3(0, -size * 0.55f, 0), MathX.Euler(0, R(0, 180), 0), new Vector3(size, size * R(0.7f, 0.9f), size * R(0.6f, 1f)), col);
        }

        if (_theme.Ponds)
        {
            int ponds = 3;
            // Only a placed pond advances i, while tries ends the search after 40 attempts on a
            // course with too little open ground.
            for (int i = 0, tries = 0; i < ponds && tries < 40; tries++)
            {
                // Equals the centre plus 0.6 of the random offset, which draws ponds in towards
                // the middle of the course.
                var p = Anywhere() * 0.6f + c * 0.4f;
                float size = R(10f, 22f);
                // The size goes into both margins, since a pond must keep its whole surface, not
                // just its centre, clear of the stands as well.
                if (!Free(p, size + 6f, size)) continue;
                Pond(p, size);
                i++;
            }
        }
    }

    private void Bush(Vector3 p, float size)
    {
        var c = Palette.Scale(Palette.LeafDark, R(0.9f, 1.2f));
        _lit.Detail = Detail.Near;
        for (int k = 0; k < 3; k++)
        {
            var o = new Vector3(R(-0.7f, 0.7f), 0, R(-0.7f, 0.7f)) * size;
            _lit.Add(Shapes.Blob, p + o + new Vector3(0, 0.35f * size, 0), Quaternion.Identity, new Vector3(0.85f, 0.7f, 0.85f) * size * R(0.8f, 1.1f), c);
        }
        _lit.Detail = Detail.Far;
        // One blob about as wide as the three together replaces them at a distance, in the same
        // colour.
        _lit.Add(Shapes.LowBlob, p + new Vector3(0, 0.35f * size, 0), Quaternion.Identity, new Vector3(1.3f, 0.8f, 1.3f) * size, c);
        _lit.Detail = Detail.All;
    }

    private void Flowers(Vector3 p)
    {
        _lit.Detail = Detail.Near;
        _lit.Add(Shapes.Disc12, p + new Vector3(0, 0.04f, 0), Quaternion.Identity, new Vector3(1.6f, 1, 1.2f), Palette.Scale(_theme.Grass, 0.85f));
        // One main colour per patch, with roughly 30 percent white mixed in, so each patch reads
        // as a single kind of planting.
        var colour = Palette.Bright[_rng.Next(Palette.Bright.Length)];
        for (int k = 0; k < 14; k++)
        {
            var o = new Vector3(R(-1.3f, 1.3f), 0, R(-1f, 1f));
            var c = _rng.NextDouble() < 0.7 ? colour : Palette.White;
            _lit.Add(Shapes.Cube, p + o + new Vector3(0, 0.22f, 0), MathX.Euler(0, R(0, 90), 0), new Vector3(0.18f, 0.14f, 0.18f), c);
        }
        _lit.Detail = Detail.All;
    }

    private void HayBale(Vector3 p)
    {
        var straw = new Vector4(0.93f, 0.80f, 0.45f, 1f);
        _lit.Detail = Detail.Near;
        // The 90 degree turn lays the cylinder on its side, and the lift equals its radius of
        // 0.62, so it rests on the ground.
        _lit.Add(Shapes.Cylinder10, p + new Vector3(0, 0.62f, 0), MathX.Euler(0, R(0, 180), 90), new Vector3(0.62f, 1.1f, 0.62f), straw);
        _lit.Detail = Detail.All;
    }

    private void Pond(Vector3 p, float size)
    {
        _lit.Add(Shapes.Disc24, p + new Vector3(0, 0.07f, 0), MathX.Euler(0, R(0, 180), 0), new Vector3(size + 1.2f, 1, size * 0.7f + 1.2f), new Vector4(0.80f, 0.74f, 0.52f, 1f));
        // Lies 0.03 above the wider sandy disc, so the two surfaces do not coincide and flicker.
        _lit.Add(Shapes.Disc24, p + new Vector3(0, 0.1f, 0), MathX.Euler(0, R(0, 180), 0), new Vector3(size, 1, size * 0.7f), Palette.Water);
        for (int k = 0; k < 6; k++)
        {
            float a = R(0, MathF.Tau);
            Bush(p + new Vector3(MathF.Cos(a) * (size + 1.5f), 0, MathF.Sin(a) * (size * 0.7f + 1.5f)), R(0.5f, 0.9f));
        }
    }

    // ---- horizon ----

    private void Horizon()
    {
        var c = _map.Centre;
        // A ring of dark woods, then low mountains behind it, fading into the haze.
        float woods = _map.Radius + R(150f, 190f);
        // About one clump per 22 m of circumference: a ring of radius 470 gives 134.
        int clumps = (int)(MathF.Tau * woods / 22f);
        for (int i = 0; i < clumps; i++)
        {
            float a = MathF.Tau * (i + R(-0.3f, 0.3f)) / clumps;
            float r = woods + R(-25f, 25f);
            var p = c + new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            if (!Free(p, 20f)) continue;
            float s = R(7f, 13f);
            var col = Palette.Scale(_rng.NextDouble() < _theme.PineShare ? Palette.Pine : Palette.LeafDark, R(0.85f, 1.05f));
            _lit.Add(Shapes.LowBlob, p + new Vector3(0, s * 0.55f, 0), MathX.Euler(0, R(0, 90), 0), new Vector3(s * 1.3f, s, s * 1.3f), col);
            _lit.Add(Shapes.LowBlob, p + new Vector3(s * 0.9f, s * 0.35f, R(-3, 3)), MathX.Euler(0, R(0, 90), 0), new Vector3(s, s * 0.75f, s), Palette.Scale(col, 1.08f));
        }

        // Two ranges of jagged mountains: a nearer, darker one and a taller one behind it that the haze turns pale.
        for (int range = 0; range < 2; range++)
        {
            // After the jitter below, the ranges lie 340 to 450 and 510 to 620 beyond the map
            // radius. They never mix, and both stay behind the woods, which end at 215.
            float ring = _map.Radius + (range == 0 ? 390f : 560f);
            int peaks = range == 0 ? 20 : 16;
            for (int i = 0; i < peaks; i++)
            {
                float a = MathF.Tau * (i + R(-0.3f, 0.3f) + range * 0.5f) / peaks;
                float r = ring + R(-50f, 60f);
                var p = c + new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
                float h = _theme.MountainHeight * R(0.55f, 1.1f) * (range == 0 ? 0.85f : 1.35f);
                float w = h * R(1.3f, 1.9f);
                var col = Palette.Scale(_theme.MountainColor, R(0.9f, 1.08f) * (range == 0 ? 0.92f : 1f));
                // Without SnowCaps only the back range can turn white: front peaks reach at most
                // 1.1 * 0.85 = 0.935 of MountainHeight, below the 0.95 limit, while back peaks
                // reach 1.485.
                Mountain(p, h, w, col, _theme.SnowCaps || h > _theme.MountainHeight * 0.95f);
                // A lower shoulder beside most peaks so the skyline rolls instead of spiking.
                var q = p + new Vector3(MathF.Cos(a + 0.09f) * 40f, 0, MathF.Sin(a + 0.09f) * 40f);
                Mountain(q, h * R(0.45f, 0.65f), w * 0.9f, Palette.Scale(col, 1.05f), false);
            }
        }
    }

    /// <summary>
    /// A craggy, flat-shaded peak: rings of jittered rock narrowing to an off-centre summit, greener at the foot,
    /// grey rock above and, with <paramref name="snow"/>, a white cap over its top third with a ragged snow line.
    /// </summary>
    private void Mountain(Vector3 foot, float height, float width, Vector4 rock, bool snow)
    {
        const int seg = 9;
        ReadOnlySpan<float> ringRadius = [1f, 0.66f, 0.34f];
        ReadOnlySpan<float> ringHeight = [0f, 0.42f, 0.74f];
        // Three rings of nine points and the summit, 28 in all; point j of ring k is at k * seg +
        // j and the summit comes last.
        Span<Vector3> pts = stackalloc Vector3[seg * 3 + 1];
        float yaw = R(0, MathF.Tau);
        for (int k = 0; k < 3; k++)
            for (int j = 0; j < seg; j++)
            {
                // Jitter of at most 0.2 of a step keeps the points of a ring in angular order, so
                // neighbouring faces do not fold over each other.
                float ang = yaw + MathF.Tau * (j + R(-0.2f, 0.2f)) / seg;
                float rr = width * 0.5f * ringRadius[k] * R(0.78f, 1.15f);
                // The foot ring goes 2 below ground to hide the seam. The upper rings fall within
                // 0.36 to 0.48 and 0.68 to 0.80 of the height, so they cannot swap places.
                float y = k == 0 ? -2f : height * (ringHeight[k] + R(-0.06f, 0.06f));
                pts[k * seg + j] = foot + new Vector3(MathF.Cos(ang) * rr, y, MathF.Sin(ang) * rr * R(0.75f, 1f));
            }
        pts[seg * 3] = foot + new Vector3(R(-0.1f, 0.1f) * width, height, R(-0.1f, 0.1f) * width);
        var foothill = Palette.Mix(rock, _theme.Grass, 0.45f);
        var white = new Vector4(0.95f, 0.96f, 0.99f, 1f);
        float snowLine = height * R(0.58f, 0.66f);
        // Colours a whole face by its mean height, taking Y as height above the foot, so the foot
        // must be at Y 0. For height 100 without jitter, summit faces average 83 and are snowy; in
        // the band below, one triangle of each pair averages 53 and stays rock, the other 63,
        // which falls either side of a snow line between 58 and 66. That makes the edge ragged.
        Vector4 Colour(Vector3 a, Vector3 b, Vector3 cc)
        {
            float y = (a.Y + b.Y + cc.Y) / 3f;
            if (snow && y > snowLine) return Palette.Scale(white, R(0.93f, 1f));
            var baseCol = Palette.Mix(foothill, rock, y / (height * 0.5f));
            return Palette.Scale(baseCol, R(0.9f, 1.08f));
        }
        void Face(Vector3 a, Vector3 b, Vector3 cc)
        {
            var n = Vector3.Cross(b - a, cc - a);
            var centre = (a + b + cc) / 3f;
            // Flips the normal if it points towards a spot inside the peak, 30 percent up its
            // axis. Callers therefore need not care about the order of the corners.
            if (Vector3.Dot(n, centre - foot - new Vector3(0, height * 0.3f, 0)) < 0) n = -n;
            n = Vector3.Normalize(n);
            var col = Colour(a, b, cc);
            // Each face gets its own three vertices; sharing them would blend normals and colours
            // and lose the faceted look.
            int ia = _lit.Vertex(a, n, col), ib = _lit.Vertex(b, n, col), ic = _lit.Vertex(cc, n, col);
            _lit.Tri(ia, ib, ic, n);
        }
        for (int k = 0; k < 2; k++)
            for (int j = 0; j < seg; j++)
            {
                // Wraps to point 0 after the last one, closing the ring.
                int j1 = (j + 1) % seg;
                var a = pts[k * seg + j]; var b = pts[k * seg + j1];
                var d = pts[(k + 1) * seg + j]; var e = pts[(k + 1) * seg + j1];
                Face(a, b, e);
                Face(a, e, d);
            }
        // Joins the top ring to the summit with nine triangles, bringing a mountain to 36 + 9 = 45
        // faces.
        for (int j = 0; j < seg; j++) Face(pts[2 * seg + j], pts[2 * seg + (j + 1) % seg], pts[seg * 3]);
    }
}
