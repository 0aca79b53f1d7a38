/*
 * Checks the procedural horse and rider by stepping a World and measuring the pose: leg angles,
 * hoof heights, body bob and torso lean. NewHorse and NewPair set Presenting and step the world
 * before returning, because the rigs are built and posed by stepping. A test then changes the
 * gait, speed, coat or position and steps again before it measures. Further tests cover the
 * cheaper meshes for distant rigs and copies that must not share state with their source.
 */
using System.Numerics;
using Gallop.Platform;

namespace Gallop.Desktop.Tests;

public sealed class HorseRigTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The single step lets the rig build its parts, so callers can use Legs and Body at once. The
    /// horse stands away from the origin but at ground height, y = 0.
    /// </summary>
    private static (World World, HorseRig Horse) NewHorse(HorseGait gait, float speed = 12f)
    {
        var w = new World { Presenting = true };
        var h = w.CreateObject("horse", new Vector3(5, 0, 3)).AddComponent<HorseRig>();
        h.state = gait;
        h.speed = speed;
        w.Step(Dt);
        return (w, h);
    }

    /// <summary>
    /// Turns each leg's local rotation into a swing angle in degrees. A straight leg keeps down at
    /// (0, -1, 0), giving Atan2(0, 1) = 0; a direction of (0, -0.7, -0.7) gives 45. The body's own
    /// movement is not included, as only the local rotation is read.
    /// </summary>
    private static float[] LegAngles(HorseRig h)
    {
        var a = new float[4];
        for (int i = 0; i < 4; i++)
        {
            var down = Vector3.Transform(-Vector3.UnitY, h.Legs[i].LocalRotation);
            a[i] = MathF.Atan2(-down.Z, -down.Y) * 180f / MathF.PI; // positive: hoof forward
        }
        return a;
    }

    [Fact]
    public void AHorseNobodyDrawsKeepsItsStrideAndPosesRightOnceDrawn()
    {
        var (drawn, seen) = NewHorse(HorseGait.Gallop);
        // This world is left without Presenting, so the rig should advance its stride but leave
        // its legs alone.
        var unseen = new World().CreateObject("horse", new Vector3(5, 0, 3)).AddComponent<HorseRig>();
        unseen.state = HorseGait.Gallop;
        unseen.speed = 12f;
        unseen.World.Step(Dt);
        var still = LegAngles(unseen);
        drawn.Run(37, Dt);
        unseen.World.Run(37, Dt);

        // The legs have not moved in 37 steps, yet the phase matches that of the drawn horse. One
        // presented step must therefore be enough to reach the same pose, with no catching up.
        Assert.Equal(still, LegAngles(unseen));
        Assert.Equal(seen.StridePhase, unseen.StridePhase, 4);
        unseen.World.Presenting = true;
        drawn.Step(Dt);
        unseen.World.Step(Dt);
        var want = LegAngles(seen);
        var got = LegAngles(unseen);
        for (int i = 0; i < 4; i++) Assert.Equal(want[i], got[i], 2);
    }

    [Fact]
    public void BuildsRoundedPartsNotBoxes()
    {
        var (w, h) = NewHorse(HorseGait.Idle);
        var renderers = new List<MeshRenderer>();
        h.Object.GetComponentsInChildren(renderers);
        var drawn = renderers.Where(r => r.Enabled && r.mesh != null).ToList();
        Assert.True(drawn.Count >= 12, $"only {drawn.Count} parts");
        Assert.All(drawn, r => Assert.DoesNotContain("box", r.mesh!.Name));
        Assert.Equal(4, h.Legs.Length);
        // Exactly one of the drawn parts casts a shadow.
        Assert.Single(drawn, r => r.castShadow);
        Assert.NotNull(w.Find("horse")!.FindDescendant("Saddle Point"));
    }

    [Fact]
    public void StandingHorseHasItsHoovesOnTheGroundAndHoldsStill()
    {
        var (w, h) = NewHorse(HorseGait.Idle);
        w.Run(30, Dt);
        var before = LegAngles(h);
        for (int i = 0; i < 4; i++)
        {
            // The horse's origin is at y = 0, so hoof height can be compared with the ground
            // directly.
            Assert.InRange(h.HoofPosition(i).Y, -0.03f, 0.04f);
            Assert.InRange(before[i], -1f, 1f);
        }
        w.Run(40, Dt);
        // Compared exactly, without a tolerance: an idle horse may not move its legs even
        // slightly.
        Assert.Equal(before, LegAngles(h));
    }

    [Fact]
    public void GallopSwingsTheLegsOutOfStepAndBobsTheBody()
    {
        var (w, h) = NewHorse(HorseGait.Gallop, 14f);
        w.Run(20, Dt); // past the blend in
        // The start values lie outside any angle or bob expected here, so the first frame replaces
        // them all.
        float minFL = 999, maxFL = -999, minBob = 999, maxBob = -999;
        float maxForeHindGap = 0;
        for (int f = 0; f < 60; f++)
        {
            w.Step(Dt);
            var a = LegAngles(h);
            minFL = MathF.Min(minFL, a[HorseRig.FL]);
            maxFL = MathF.Max(maxFL, a[HorseRig.FL]);
            // The gap is taken within one frame. Comparing the ranges of the two legs would not
            // show whether they swing together.
            maxForeHindGap = MathF.Max(maxForeHindGap, MathF.Abs(a[HorseRig.FL] - a[HorseRig.HL]));
            minBob = MathF.Min(minBob, h.BodyBob);
            maxBob = MathF.Max(maxBob, h.BodyBob);
        }
        Assert.True(maxFL - minFL > 50, $"fore leg swings only {maxFL - minFL:0}°");
        Assert.True(maxForeHindGap > 40, "fore and hind legs move together");
        Assert.True(maxBob - minBob > 0.04f, "the body does not bob");
    }

    [Theory]
    [InlineData(HorseGait.Walk, 1.5f, 3f)]
    [InlineData(HorseGait.Trot, 3f, 6f)]
    [InlineData(HorseGait.Gallop, 9f, 15f)]
    public void FasterMeansAFasterStride(HorseGait gait, float slow, float fast)
    {
        Assert.True(HorseRig.CycleRate(gait, fast) > HorseRig.CycleRate(gait, slow));
        Assert.True(HorseRig.CycleRate(gait, 0) > 0, "a moving gait must still cycle at low speed");
    }

    [Fact]
    public void JumpTucksTheLegsUp()
    {
        var (w, h) = NewHorse(HorseGait.Idle);
        w.Run(10, Dt);
        // Heights are taken relative to the rig's own position, so lifting the whole horse would
        // not count as tucking its legs.
        float standing = h.HoofPosition(HorseRig.FL).Y - h.Transform.Position.Y;
        h.state = HorseGait.Jump;
        w.Run(30, Dt);
        float tucked = h.HoofPosition(HorseRig.FL).Y - h.Transform.Position.Y;
        Assert.True(tucked - standing > 0.4f, $"fore hoof rose only {tucked - standing:0.00} m");
        // The hind hoof is held to a lower limit and measured from the horse's origin, not from
        // its standing height.
        Assert.True(h.HoofPosition(HorseRig.HL).Y - h.Transform.Position.Y > 0.15f);
    }

    [Fact]
    public void ChangingTheCoatRecoloursTheBody()
    {
        var (w, h) = NewHorse(HorseGait.Idle);
        var body = h.Body!.Object.GetComponent<MeshRenderer>()!;
        var old = body.mesh;
        h.coatColor = new Vector4(0.1f, 0.1f, 0.1f, 1);
        w.Step(Dt);
        // Recolouring replaces the mesh instead of editing it, because the colour is stored per
        // vertex. Code that holds on to the old mesh keeps the old coat.
        Assert.NotSame(old, body.mesh);
        Assert.Contains(new Vector4(0.1f, 0.1f, 0.1f, 1), body.mesh!.Colors!);
    }

    [Fact]
    public void ACopiedHorseMovesItsOwnLegs()
    {
        var (w, h) = NewHorse(HorseGait.Gallop);
        var copy = w.Instantiate(h.Object).GetComponent<HorseRig>()!;
        // Different gaits tell the two rigs apart. If the copy still drove the source's legs, its
        // own would not come to rest at 0 while the source gallops.
        copy.state = HorseGait.Idle;
        w.Run(30, Dt);
        // A leg sits two levels below its horse, so the grandparent shows which horse owns it.
        Assert.Same(copy.Object, copy.Legs[0].Object.Parent!.Parent);
        Assert.Equal(0f, LegAngles(copy)[HorseRig.FL], 1);
        Assert.NotEqual(0f, LegAngles(h)[HorseRig.FL], 1);
    }
}

public sealed class RigDetailTests
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// The scale of a perspective projection, 1 / tan(half the view angle): about 1.73 for 30°.
    /// MeshFor needs it together with the distance to judge how large a part appears.
    /// </summary>
    private static readonly float Projection = 1f / MathF.Tan(30f * MathX.Deg2Rad); // a 60° view

    private static (World World, HorseRig Horse, RiderRig Rider) NewPair()
    {
        var w = new World { Presenting = true };
        var horse = w.CreateObject("horse", new Vector3(3, 0, 0)).AddComponent<HorseRig>();
        var rider = w.CreateObject("rider", horse.Object).AddComponent<RiderRig>();
        w.Run(6, Dt); // the cheaper meshes come one per frame
        return (w, horse, rider);
    }

    /// <summary>
    /// Puts the viewer the given distance from the part's anchor, not from the part itself, and
    /// counts the triangles of the mesh chosen for that view. The part must have an anchor.
    /// </summary>
    private static int Triangles(MeshRenderer r, float distance) =>
        r.MeshFor(r.lodAnchor!.Position + new Vector3(0, 0, -distance), Projection)!.TriangleCount;

    [Fact]
    public void FartherRigsDrawFewerTrianglesAndCloseOnesTheirFullMesh()
    {
        var (w, horse, rider) = NewPair();
        var parts = new List<MeshRenderer>();
        // The rider is a child of the horse, so this collects the parts of both.
        horse.Object.GetComponentsInChildren(parts);
        var drawn = parts.Where(r => r.Enabled && r.mesh != null).ToList();
        float[] distances = [2.5f, 8f, 20f, 60f];
        int Total(float d) => drawn.Sum(r => Triangles(r, d));
        // At 2 m the choice must be the very same mesh object, not just one with as many
        // triangles.
        Assert.All(drawn, r => Assert.Same(r.mesh, r.MeshFor(r.lodAnchor!.Position + new Vector3(0, 0, -2f), Projection)));
        // Each listed distance must cost strictly less than the one before, so the four fall into
        // different levels of detail for at least some parts.
        for (int i = 1; i < distances.Length; i++)
            Assert.True(Total(distances[i]) < Total(distances[i - 1]), $"no saving between {distances[i - 1]} m and {distances[i]} m");
        Assert.True(Total(400f) * 3 < Total(2.5f), $"far away the pair still costs {Total(400f)} of {Total(2.5f)} triangles");
        // All parts of the horse share one anchor, so they switch together.
        Assert.All(drawn.Where(r => r.Object.GetComponentInParent<RiderRig>() == null), r => Assert.Same(horse.Transform, r.lodAnchor));
        Assert.NotNull(rider.Torso);
    }

    [Fact]
    public void RecolouringReachesTheFarMeshesAndCopiesSizeThemselves()
    {
        var (w, horse, _) = NewPair();
        var body = horse.Body!.Object.GetComponent<MeshRenderer>()!;
        var black = new Vector4(0.1f, 0.1f, 0.1f, 1);
        horse.coatColor = black;
        // The cheaper meshes are rebuilt over several frames, so a single step would not be enough
        // to check them all.
        w.Run(6, Dt);
        Assert.All(body.lodMeshes!, m => Assert.Contains(black, m!.Colors!));

        var copy = w.Instantiate(horse.Object).GetComponent<HorseRig>()!;
        w.Run(6, Dt);
        var copyBody = copy.Body!.Object.GetComponent<MeshRenderer>()!;
        // An anchor still pointing at the source would make the copy choose its detail by the
        // other horse's distance.
        Assert.Same(copy.Transform, copyBody.lodAnchor);
        Assert.NotSame(body.lodMeshes, copyBody.lodMeshes);
    }
}

public sealed class RiderRigTests
{
    [Fact]
    public void RiderSitsOnTheSaddleAndLeansWithTheGait()
    {
        var w = new World { Presenting = true };
        var horse = w.CreateObject("horse", new Vector3(0, 0, 0)).AddComponent<HorseRig>();
        var rider = w.CreateObject("rider", horse.Object).AddComponent<RiderRig>();
        w.Run(60, 1f / 60f);
        Assert.True(Vector3.Distance(rider.Transform.Position, horse.SaddlePoint!.Position) < 0.02f);
        // Read before the gait changes, as the gallop lean is judged against it.
        float idleLean = rider.TorsoPitch;

        horse.state = HorseGait.Gallop;
        horse.speed = 14;
        // The horse jumps 20 m at once. The rider must end up on the saddle again, with a looser
        // limit than at rest, 0.15 against 0.02, since the galloping body moves.
        horse.Transform.Position = new Vector3(0, 0, 20);
        w.Run(60, 1f / 60f);
        Assert.True(rider.TorsoPitch > idleLean + 30, $"gallop lean {rider.TorsoPitch:0}° vs idle {idleLean:0}°");
        Assert.True(Vector3.Distance(rider.Transform.Position, horse.SaddlePoint.Position) < 0.15f, "the rider was left behind");
    }

    [Fact]
    public void RiderLeansIntoATurn()
    {
        var w = new World { Presenting = true };
        var horse = w.CreateObject("horse").AddComponent<HorseRig>();
        horse.state = HorseGait.Gallop;
        var rider = w.CreateObject("rider", horse.Object).AddComponent<RiderRig>();
        w.Run(10, 1f / 60f);
        for (int i = 0; i < 40; i++)
        {
            // 1.5° per step is 90° per second, and 40 steps make a turn of 60° in all.
            horse.Transform.Rotate(new Vector3(0, 1.5f, 0)); // turning right, toward +X
            w.Step(1f / 60f);
        }
        // A negative roll is a lean to the right, so the sign matters here as well as the size.
        Assert.True(rider.TurnRoll < -3f, $"roll {rider.TurnRoll:0.0}° does not lean right");
    }
}
