using System.Numerics;
using Gallop.Game.Presentation;
using Gallop.Game.Scenes.Race.Environment;
using Gallop.Platform;

namespace Gallop.Game.Scenes.Race;

/// <summary>Coins and boosts along the racing line of the current track.</summary>
public static class PickupPrefab
{
    private static readonly Vector4 Gold = new(1f, 0.80f, 0.15f, 1f);
    private static readonly Vector4 BoostBlue = new(0.20f, 0.75f, 1f, 1f);

    public static void BuildAll(RaceContext ctx)
    {
        var w = ctx.World;
        var root = w.CreateObject("Pickups");
        var faceMesh = CoinFace();
        var rimMesh = CoinRim();
        int i = 0;
        foreach (var slot in ctx.Layout.Coins)
        {
            var coin = w.CreateObject("Coin" + (++i), root);
            coin.Tag = "Coin";
            coin.Transform.Position = ctx.Path.OffsetPoint(slot.Distance, slot.Lateral) + new Vector3(0, 1.3f, 0);
            coin.Add(new SphereCollider { isTrigger = true, radius = 0.9f });
            // Only the look spins: a turning trigger would have to be re-indexed by the physics every step.
            var look = w.CreateObject("Look", coin);
            look.Add(new Spin { degreesPerSecond = 160f, phase = i * 23f });
            // The faces are drawn unlit so the coin reads as bright gold whichever way it has spun; the rim takes the light.
            var face = w.CreateObject("Face", look);
            MeshWriter.WithFarLevel(face.Add(new MeshRenderer { mesh = faceMesh.Near, unlit = true, castShadow = true, shadowRadius = 0.35f }), faceMesh.Far, FarLook);
            var rim = w.CreateObject("Rim", look);
            MeshWriter.WithFarLevel(rim.Add(new MeshRenderer { mesh = rimMesh.Near }), rimMesh.Far, FarLook);
        }
        i = 0;
        var chevrons = Chevrons();
        var pad = Pad();
        foreach (var slot in ctx.Layout.Boosts)
        {
            var boost = w.CreateObject("Boost" + (++i), root);
            boost.Tag = "Boost";
            boost.Transform.Position = ctx.Path.OffsetPoint(slot.Distance, slot.Lateral) + new Vector3(0, 1.2f, 0);
            boost.Transform.Rotation = MathX.LookRotation(ctx.Path.TangentAt(slot.Distance));
            boost.Add(new SphereCollider { isTrigger = true, radius = 1.2f });
            var chevron = w.CreateObject("Chevrons", boost);
            chevron.Add(new MeshRenderer { mesh = chevrons, unlit = true });
            chevron.Add(new Bob { height = 0.25f, period = 1.2f }); // the chevrons float; the trigger stays put
            var padObj = w.CreateObject("Pad", boost);
            padObj.Transform.LocalPosition = new Vector3(0, -1.15f, 0);
            padObj.Add(new MeshRenderer { mesh = pad, unlit = true });
            // The pad stays on the dirt while the chevrons float above it.
            padObj.Add(new KeepHeight { height = CourseSurface.Lift + 0.02f });
        }
    }

    /// <summary>Past this distance a coin is a plain gold disc (its rim and star are a few pixels there).</summary>
    public const float FarLook = 30f;

    /// <summary>A gold disc facing ±Z with a raised inner ring and a star on both sides, shaded by vertex colour; from afar, a plain disc.</summary>
    private static (Mesh Near, Mesh? Far) CoinFace()
    {
        var m = new MeshWriter("Coin Face");
        var up = MathX.Euler(90, 0, 0);
        m.Detail = Detail.Far;
        m.Add(Mesh.Cylinder(1f, 1f, 10), Vector3.Zero, up, new Vector3(0.47f, 0.1f, 0.47f), Gold);
        m.Detail = Detail.Near;
        m.Add(Mesh.Cylinder(1f, 1f, 20), Vector3.Zero, up, new Vector3(0.42f, 0.1f, 0.42f), Gold);
        for (int s = -1; s <= 1; s += 2)
        {
            m.Add(Mesh.Cylinder(1f, 1f, 20), new Vector3(0, 0, s * 0.055f), up, new Vector3(0.32f, 0.012f, 0.32f), new Vector4(0.93f, 0.62f, 0.08f, 1f));
            m.Add(Mesh.Cylinder(1f, 1f, 20), new Vector3(0, 0, s * 0.062f), up, new Vector3(0.27f, 0.012f, 0.27f), new Vector4(1f, 0.86f, 0.28f, 1f));
            // A five-pointed star of thin diamonds.
            for (int k = 0; k < 5; k++)
            {
                var rot = MathX.Euler(0, 0, k * 72f) * Quaternion.Identity;
                var tip = Vector3.Transform(new Vector3(0, 0.09f, s * 0.07f), rot);
                m.Add(Shapes.Cube, tip, rot * MathX.Euler(0, 0, 45), new Vector3(0.07f, 0.07f, 0.01f), new Vector4(1f, 0.96f, 0.62f, 1f));
            }
            m.Add(Shapes.Cube, new Vector3(0, 0, s * 0.07f), MathX.Euler(0, 0, 18), new Vector3(0.1f, 0.1f, 0.01f), new Vector4(1f, 0.96f, 0.62f, 1f));
        }
        return m.ToMeshes();
    }

    /// <summary>The lit rim; nothing from afar, where the far disc is a little wider instead.</summary>
    private static (Mesh Near, Mesh? Far) CoinRim()
    {
        var m = new MeshWriter("Coin Rim");
        m.Detail = Detail.Near;
        m.Add(Mesh.Torus(0.42f, 0.06f, 20, 6), Vector3.Zero, MathX.Euler(90, 0, 0), Vector3.One, new Vector4(1f, 0.72f, 0.12f, 1f));
        return m.ToMeshes();
    }

    /// <summary>Three glowing chevrons pointing along the track, tipped back so a rider behind sees them.</summary>
    private static Mesh Chevrons()
    {
        var m = new MeshWriter("Boost Chevrons");
        for (int k = 0; k < 3; k++)
        {
            float z = (k - 1) * 0.55f;
            float y = (k - 1) * 0.12f;
            var c = Palette.Mix(BoostBlue, new Vector4(0.85f, 0.98f, 1f, 1f), k * 0.35f);
            var tilt = MathX.Euler(-35, 0, 0);
            for (int s = -1; s <= 1; s += 2)
            {
                var arm = tilt * MathX.Euler(0, s * 40f, 0);
                var centre = new Vector3(s * 0.3f, y, z - 0.22f);
                m.Add(Shapes.Cube, centre, arm, new Vector3(0.2f, 0.12f, 0.85f), c);
            }
        }
        return m.ToMesh();
    }

    private static Mesh Pad()
    {
        var m = new MeshWriter("Boost Pad");
        m.Add(Shapes.Disc24, Vector3.Zero, Quaternion.Identity, new Vector3(1.5f, 1, 1.9f), new Vector4(0.10f, 0.22f, 0.45f, 1f));
        m.Add(Shapes.Disc24, new Vector3(0, 0.01f, 0), Quaternion.Identity, new Vector3(1.3f, 1, 1.7f), new Vector4(0.16f, 0.50f, 0.95f, 1f));
        for (int k = 0; k < 3; k++)
        {
            float z = (k - 1) * 0.8f;
            for (int s = -1; s <= 1; s += 2)
                m.Add(Shapes.Cube, new Vector3(s * 0.3f, 0.02f, z - 0.2f), MathX.Euler(0, s * 40f, 0), new Vector3(0.22f, 0.01f, 0.8f), new Vector4(0.75f, 0.95f, 1f, 1f));
        }
        return m.ToMesh();
    }
}
