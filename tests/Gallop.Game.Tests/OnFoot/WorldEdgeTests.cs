using System.Numerics;
using Gallop.Game.Scenes.Level1;
using Gallop.Game.Scenes.Start;
using Gallop.Platform;

namespace Gallop.Game.Tests.OnFoot;

/// <summary>The ranch and the valley end at their edge: walking straight out, whichever way, stops there.</summary>
public sealed class WorldEdgeTests
{
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData("Start", 0f)]
    [InlineData("Start", 135f)]
    [InlineData("Start", 260f)]
    [InlineData("Level1", 0f)]   // up the valley
    [InlineData("Level1", 90f)]  // across it, toward the side hills
    [InlineData("Level1", 200f)] // back past the way in
    public void Walking_straight_out_stops_at_the_edge(string scene, float bearing)
    {
        var w = GallopGame.CreateWorld(new GameConfig { EchoLog = false, Seed = 5 });
        var script = new ScriptedInputBackend { Driver = (_, s) => s.GamepadStick = new Vector2(0, 1) };
        w.GetSystem<InputFacade>().Backend = script;
        w.Scenes.LoadNow(scene);
        w.Step(Frame);
        var (centre, rx, rz) = scene == "Start"
            ? (RanchGrounds.PaddockCentre, RanchGrounds.EdgeRadius, RanchGrounds.EdgeRadius)
            : (ValleyGrounds.EdgeCentre, ValleyGrounds.EdgeHalfWidth, ValleyGrounds.EdgeHalfLength);
        var rider = w.FindWithTag("Player")!;
        var dir = new Vector3(MathF.Sin(bearing * MathX.Deg2Rad), 0, MathF.Cos(bearing * MathX.Deg2Rad));
        // Set down 25 m short of the edge, facing straight out.
        float reach = 1f / MathF.Sqrt(dir.X * dir.X / (rx * rx) + dir.Z * dir.Z / (rz * rz));
        rider.Transform.Position = centre + dir * (reach - 25f) + new Vector3(0, 0.05f, 0);
        rider.Transform.Rotation = MathX.LookRotation(dir);
        // The rider walks where the camera looks.
        w.FindFirst<OrbitCameraC>()!.yaw = bearing;

        float furthest = 0f;
        for (int f = 0; f < 60 * 20; f++)
        {
            w.Step(Frame);
            var p = rider.Transform.Position;
            float x = (p.X - centre.X) / rx, z = (p.Z - centre.Z) / rz;
            furthest = MathF.Max(furthest, MathF.Sqrt(x * x + z * z));
            // Nor into a valley hill on the way: the view would be the hill's inside.
            if (scene == "Level1")
                Assert.DoesNotContain(ValleyGrounds.SideHills, h => h.Covers(p, margin: 0.5f));
        }
        Assert.Equal(0, w.Log.ErrorCount);
        // Up to the wall (within a few metres), never through it.
        Assert.InRange(furthest * reach, reach - 4f, reach);
    }

    [Fact]
    public void The_valley_side_hills_stand_with_their_feet_on_its_edge()
    {
        var hills = ValleyGrounds.SideHills;
        foreach (var hill in hills)
        {
            float deepest = Enumerable.Range(0, 96).Max(k => ValleyGrounds.InsideEdge(hill.FootPoint(MathF.Tau * k / 96)));
            // Never further in than its foot's allowance, so no one inside the edge walks into a hill...
            Assert.True(deepest <= ValleyGrounds.HillFootInside + 0.25f, $"the hill at z {hill.Centre.Z} reaches {deepest:0.0} m inside the edge");
            // ...and along the valley each comes right up to the edge, so the hills wall it with no gaps.
            if (MathF.Abs(hill.Centre.Z - ValleyGrounds.EdgeCentre.Z) < ValleyGrounds.EdgeHalfLength - 30f)
                Assert.True(deepest > ValleyGrounds.HillFootInside - 0.5f, $"the hill at z {hill.Centre.Z} stops {-deepest:0.0} m short of the edge");
        }
        // Walking out from the path at either side meets a hill's foot at the edge (within a metre beyond it).
        for (float z = 0f; z <= 170f; z += 10f)
        {
            foreach (int side in new[] { -1, 1 })
            {
                var path = ValleyGrounds.Path(z);
                var atEdge = path with { X = path.X + side * 200f };
                for (float x = 0f; x < 200f; x += 0.5f)
                    if (ValleyGrounds.InsideEdge(path with { X = path.X + side * x }) < 0f) { atEdge = path with { X = path.X + side * x }; break; }
                Assert.Contains(hills, h => h.Covers(atEdge + new Vector3(side * 1f, 0, 0)));
            }
        }
    }

    [Fact]
    public void A_rider_walking_into_a_ranch_hill_stops_at_its_foot()
    {
        var w = GallopGame.CreateWorld(new GameConfig { EchoLog = false, Seed = 5 });
        var script = new ScriptedInputBackend { Driver = (_, s) => s.GamepadStick = new Vector2(0, 1) };
        w.GetSystem<InputFacade>().Backend = script;
        w.Scenes.LoadNow("Start");
        w.Step(Frame);
        // The hill nearest the paddock; its ring's middle is the hill's.
        var hills = w.Find("Ranch")!.Children.Where(c => c.Name == "Hill Foot").ToList();
        Assert.NotEmpty(hills);
        var paddock = RanchGrounds.PaddockCentre;
        var hill = hills.MinBy(h => Vector3.Distance(Middle(h), paddock))!;
        var centre = Middle(hill);
        float foot = hill.Children.Min(c => Vector3.Distance(Flat(c.Transform.Position), centre));
        var toHill = Vector3.Normalize(centre - paddock);
        float nearest = NearestOnTheWay(w, centre - toHill * (foot + 18f), toHill, centre, seconds: 12);
        Assert.InRange(nearest, foot - 1.5f, foot + 4f);
    }

    [Theory]
    [InlineData("Level1")] // the tree farthest from the path, where the meadows run up to the hills
    [InlineData("Start")]  // the ranch tree nearest the paddock
    public void A_rider_walking_into_a_tree_stops_at_its_trunk(string scene)
    {
        var w = GallopGame.CreateWorld(new GameConfig { EchoLog = false, Seed = 5 });
        var script = new ScriptedInputBackend { Driver = (_, s) => s.GamepadStick = new Vector2(0, 1) };
        w.GetSystem<InputFacade>().Backend = script;
        w.Scenes.LoadNow(scene);
        w.Step(Frame);
        var trees = w.Find(scene == "Start" ? "Ranch" : "Valley")!.Children.Single(c => c.Name == "Trunks").Children;
        Vector3 at, toward;
        if (scene == "Start")
        {
            at = Flat(trees.MinBy(t => Vector3.Distance(t.Transform.Position, RanchGrounds.PaddockCentre))!.Transform.Position);
            toward = Vector3.Normalize(at - RanchGrounds.PaddockCentre);
        }
        else
        {
            at = Flat(trees.MaxBy(t => MathF.Abs(t.Transform.Position.X - ValleyGrounds.Path(t.Transform.Position.Z).X))!.Transform.Position);
            Assert.True(MathF.Abs(at.X - ValleyGrounds.Path(at.Z).X) > 50f, $"the farthest solid tree stands {at} near the path");
            toward = Vector3.Normalize(new Vector3(at.X - ValleyGrounds.Path(at.Z).X, 0, 0));
        }
        float nearest = NearestOnTheWay(w, at - toward * 10f, toward, at, seconds: 6);
        // Trunk and rider radii apart at most, never through it.
        Assert.True(nearest > 0.5f, $"the rider came {nearest:0.00} m from the trunk's middle");
    }

    /// <summary>Sets the rider down at <paramref name="from"/> walking along <paramref name="dir"/> (where the camera looks)
    /// and returns how near it comes to <paramref name="target"/> on the ground.</summary>
    private static float NearestOnTheWay(World w, Vector3 from, Vector3 dir, Vector3 target, float seconds)
    {
        var rider = w.FindWithTag("Player")!;
        rider.Transform.Position = Flat(from) + new Vector3(0, 0.05f, 0);
        rider.Transform.Rotation = MathX.LookRotation(dir);
        w.FindFirst<OrbitCameraC>()!.yaw = MathF.Atan2(dir.X, dir.Z) * MathX.Rad2Deg;
        float nearest = float.MaxValue;
        for (int f = 0; f < 60 * seconds; f++)
        {
            w.Step(Frame);
            nearest = MathF.Min(nearest, Vector3.Distance(Flat(rider.Transform.Position), Flat(target)));
        }
        return nearest;
    }

    private static Vector3 Flat(Vector3 p) => p with { Y = 0 };

    private static Vector3 Middle(SceneObject ring)
    {
        var sum = Vector3.Zero;
        foreach (var wall in ring.Children) sum += Flat(wall.Transform.Position);
        return sum / ring.Children.Count;
    }
}
