/*
 * Builds four interactive pieces for the scenes: teleporter, save stone, bramble patch and bog.
 * The methods are independent and follow one pattern: create a root object at the given ground
 * point, lay out the visuals in coordinates local to it, then give the root a trigger box standing
 * on the ground and the component that acts on it. The teleporter and save stone are built from
 * child objects because some of their parts move, while the brambles and bog are written into one
 * static mesh each. Level1Scene uses all four, and RanchTeleporter reuses the teleporter without
 * its stones.
 */
using System.Numerics;
using Gallop.Game.Creatures;
using Gallop.Game.Presentation;
using Gallop.Game.Scenes.Race.Environment;
using Gallop.Platform;

namespace Gallop.Game.Scenes.Level1;

/// <summary>The valley's working pieces: teleporter rings, save stones, the bramble patch and the bog.</summary>
internal static class ValleyProps
{
    public static readonly Vector4 Portal = new(0.45f, 0.85f, 1f, 1f);
    public static readonly Vector4 SaveGlow = new(1f, 0.85f, 0.3f, 1f);

    /// <summary>A ring of standing stones round a glowing disc that sends the player to <paramref name="toScene"/>.</summary>
    public static TeleporterC Teleporter(World w, SceneObject parent, Vector3 at, string toScene, bool stones = true)
    {
        var o = w.CreateObject("Teleporter", parent);
        o.Transform.Position = at;
        // Without stones the rock disc is left out too, for a place that already has its own ring,
        // as on the ranch.
        if (stones)
        {
            o.Add(new MeshRenderer { mesh = Mesh.Disc(3.2f, 24), color = Palette.Rock, isStatic = true });
            for (int i = 0; i < 6; i++)
            {
                // Stones stand 60 degrees apart, starting 0.3 radians round, so stone 1 is at
                // about 1.35 radians, or 77 degrees. At radius 4.2 neighbours are also 4.2 apart
                // centre to centre, which leaves over 3 units to ride through.
                float a = MathF.Tau * i / 6f + 0.3f;
                var s = w.CreateObject("Stone", o);
                // Half the stone's 1.6 height, so its foot rests on the ground.
                s.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 4.2f, 0.8f, MathF.Sin(a) * 4.2f);
                s.Transform.LocalRotation = MathX.Euler(0, a * MathX.Rad2Deg, 4);
                s.Add(new MeshRenderer { mesh = Mesh.Box(0.7f, 1.6f, 0.5f), color = Palette.Scale(Palette.Rock, 0.9f + 0.05f * i), isStatic = true });
                s.Add(new BoxCollider { size = new Vector3(0.7f, 1.6f, 0.5f) });
            }
        }
        var glow = w.CreateObject("Glow", o);
        glow.Transform.LocalPosition = new Vector3(0, 0.09f, 0);
        glow.Add(new MeshRenderer { mesh = Mesh.Disc(2.3f, 24), color = Portal, unlit = true });
        // Lies 0.03 above the glow so the two flat discs don't flicker through each other. Its
        // six-sided outline is what makes the spin visible.
        var ring = w.CreateObject("Ring", o);
        ring.Transform.LocalPosition = new Vector3(0, 0.12f, 0);
        ring.Add(new MeshRenderer { mesh = Mesh.Disc(1.2f, 6), color = new Vector4(0.85f, 0.97f, 1f, 1f), unlit = true });
        ring.Add(new Spin { degreesPerSecond = 60f });
        var sparkles = w.CreateObject("Sparkles", o);
        sparkles.Add(new ParticleEmitter
        {
            loop = true,
            rateOverTime = 14f,
            maxParticles = 48,
            destroyWhenDone = false,
            duration = 1f,
            minLifetime = 1.2f,
            maxLifetime = 2f,
            minSpeed = 0.6f,
            maxSpeed = 1.6f,
            coneAngle = 12f,
            radius = 1.8f,
            startSize = 0.22f,
            endSize = 0.04f,
            startColor = new Vector4(0.7f, 0.95f, 1f, 0.9f),
            endColor = new Vector4(0.6f, 0.9f, 1f, 0f),
            gravity = 0.6f,
            drag = 0.4f,
        });
        // Reaches 1.8 to each side, well inside the stones at 4.2, so passing between them isn't
        // enough to set it off.
        o.Add(new BoxCollider { isTrigger = true, size = new Vector3(3.6f, 2.5f, 3.6f), center = new Vector3(0, 1.25f, 0) });
        // The name must match a spawn object in the target scene; Level1Scene creates its own
        // under SpawnPoint, which holds the same text.
        return o.Add(new TeleporterC { teleportToMap = toScene, spawnPointName = "PlayerSpawn1" });
    }

    /// <summary>A save stone: a carved pillar with a glowing crystal; walking past it saves where you are.</summary>
    public static SceneObject SavePoint(World w, SceneObject parent, string name, Vector3 at)
    {
        var o = w.CreateObject(name, parent);
        o.Transform.Position = at;
        o.Add(new MeshRenderer { mesh = Mesh.Disc(1.5f, 12), color = Palette.Scale(Palette.Rock, 1.1f), isStatic = true });
        var pillar = w.CreateObject("Pillar", o);
        pillar.Transform.LocalPosition = new Vector3(0, 0.7f, 0);
        pillar.Add(new MeshRenderer { mesh = Mesh.Cylinder(0.35f, 1.4f, 6), color = new Vector4(0.70f, 0.66f, 0.60f, 1f), isStatic = true });
        // Only the pillar is solid. The trigger below reaches 1.7 from the centre against the
        // pillar's 0.35, so a rider is inside it before bumping into the stone.
        pillar.Add(new CapsuleCollider { radius = 0.35f, height = 1.4f });
        // Bobbing goes on this parent and spinning on the gem below it, so each motion has a
        // transform to itself.
        var crystal = w.CreateObject("Crystal", o);
        crystal.Transform.LocalPosition = new Vector3(0, 1.85f, 0);
        var gem = w.CreateObject("Gem", crystal);
        gem.Add(new MeshRenderer { mesh = Mesh.Sphere(0.28f, 4, 2), color = SaveGlow, unlit = true });
        gem.Add(new Spin { degreesPerSecond = 80f });
        crystal.Add(new Bob { height = 0.12f, period = 1.6f });
        o.Add(new BoxCollider { isTrigger = true, size = new Vector3(3.4f, 2.5f, 3.4f), center = new Vector3(0, 1.25f, 0) });
        o.Add(new CheckPointC());
        return o;
    }

    /// <summary>A bramble patch: dark thorny bushes with red berries; stepping in hurts.</summary>
    public static SceneObject Thorns(World w, SceneObject parent, Vector3 at, Vector2 size, int damage)
    {
        var o = w.CreateObject("Thorns", parent);
        o.Transform.Position = at;
        var m = new MeshWriter("Thorns");
        // The fixed seed gives the same patch on each run. Adding, removing or reordering draws in
        // the loop changes every bush after that point.
        var rng = new Random(311);
        var leaf = new Vector4(0.20f, 0.34f, 0.16f, 1f);
        var thorn = new Vector4(0.55f, 0.45f, 0.30f, 1f);
        // The size is the full width and depth, so the disc takes half of each: 6 by 4 gives
        // half-axes 3 and 2. Bushes and trigger use the whole rectangle, corners included.
        m.Add(Shapes.Disc12, new Vector3(0, 0.03f, 0), Quaternion.Identity, new Vector3(size.X * 0.5f, 1, size.Y * 0.5f), new Vector4(0.42f, 0.50f, 0.24f, 1f));
        for (int i = 0; i < 16; i++)
        {
            var p = new Vector3(((float)rng.NextDouble() - 0.5f) * size.X, 0, ((float)rng.NextDouble() - 0.5f) * size.Y);
            float s = 0.5f + (float)rng.NextDouble() * 0.4f;
            m.Add(Shapes.Blob, p + new Vector3(0, 0.35f * s, 0), MathX.Euler(0, i * 37, 0), new Vector3(0.8f, 0.6f, 0.8f) * s, Palette.Scale(leaf, 0.9f + 0.2f * (float)rng.NextDouble()));
            for (int k = 0; k < 3; k++)
            {
                float a = (float)rng.NextDouble() * MathF.Tau;
                var dir = new Vector3(MathF.Cos(a), 0.6f, MathF.Sin(a));
                // The rotation turns the cone's upright axis along the outward direction, which is
                // normalized for it. The offset uses the raw direction, about 1.17 long, so a
                // thorn sits some 0.58 times the bush size from its middle.
                m.Add(Shapes.Cone5, p + new Vector3(0, 0.4f * s, 0) + dir * 0.5f * s, MathX.FromToRotation(Vector3.UnitY, Vector3.Normalize(dir)), new Vector3(0.06f, 0.35f, 0.06f), thorn);
            }
            m.Add(Shapes.Ball, p + new Vector3(0.3f * s, 0.55f * s, 0.2f), Quaternion.Identity, new Vector3(0.09f), Palette.Red);
        }
        // The pieces carry their own colours in the mesh, so the renderer's colour stays white.
        o.Add(new MeshRenderer { mesh = m.ToMesh(), color = Vector4.One, isStatic = true });
        o.Add(new BoxCollider { isTrigger = true, size = new Vector3(size.X, 1.6f, size.Y), center = new Vector3(0, 0.8f, 0) });
        o.Add(new DamageAreaC { damage = damage });
        return o;
    }

    /// <summary>A bog: dark water and mud with reeds and bubbles; wading in hurts.</summary>
    public static SceneObject Bog(World w, SceneObject parent, Vector3 at, float radius, int damage)
    {
        var o = w.CreateObject("Bog", parent);
        o.Transform.Position = at;
        var m = new MeshWriter("Bog");
        // Mud, water and lighter patch are stacked at rising heights so they don't flicker. The
        // bog is an ellipse, 0.8 as deep as it is wide, and the mud shows as a rim 1.2 wide around
        // the water.
        m.Add(Shapes.Disc24, new Vector3(0, 0.025f, 0), Quaternion.Identity, new Vector3(radius + 1.2f, 1, radius * 0.8f + 1.2f), new Vector4(0.36f, 0.30f, 0.20f, 1f));
        m.Add(Shapes.Disc24, new Vector3(0, 0.04f, 0), Quaternion.Identity, new Vector3(radius, 1, radius * 0.8f), new Vector4(0.24f, 0.30f, 0.18f, 1f));
        m.Add(Shapes.Disc12, new Vector3(radius * 0.3f, 0.05f, 0.4f), Quaternion.Identity, new Vector3(radius * 0.35f, 1, radius * 0.25f), new Vector4(0.30f, 0.38f, 0.22f, 1f));
        var reed = new Vector4(0.48f, 0.50f, 0.26f, 1f);
        var rng = new Random(77);
        for (int i = 0; i < 22; i++)
        {
            // Reeds straddle the waterline, from 0.75 to 1.1 of the radius: for radius 5 that is
            // 3.75 to 5.5, still within the mud's 6.2.
            float a = (float)rng.NextDouble() * MathF.Tau, d = radius * (0.75f + 0.35f * (float)rng.NextDouble());
            var p = new Vector3(MathF.Cos(a) * d, 0, MathF.Sin(a) * d * 0.8f);
            float h = 1f + (float)rng.NextDouble() * 0.8f;
            m.Beam(p, p + new Vector3(0.1f, h, 0), new Vector2(0.05f, 0.05f), reed);
            // Every third reed gets a brown head, placed at the beam's leaning tip.
            if (i % 3 == 0) m.Add(Shapes.Cylinder6, p + new Vector3(0.1f, h, 0), Quaternion.Identity, new Vector3(0.07f, 0.3f, 0.07f), new Vector4(0.40f, 0.26f, 0.14f, 1f));
        }
        o.Add(new MeshRenderer { mesh = m.ToMesh(), color = Vector4.One, isStatic = true });
        var bubbles = w.CreateObject("Bubbles", o);
        bubbles.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        bubbles.Add(new ParticleEmitter
        {
            loop = true,
            rateOverTime = 5f,
            maxParticles = 24,
            destroyWhenDone = false,
            duration = 1f,
            minLifetime = 0.8f,
            maxLifetime = 1.4f,
            minSpeed = 0.2f,
            maxSpeed = 0.5f,
            coneAngle = 10f,
            radius = radius * 0.7f,
            startSize = 0.18f,
            endSize = 0.3f,
            startColor = new Vector4(0.55f, 0.62f, 0.40f, 0.8f),
            endColor = new Vector4(0.55f, 0.62f, 0.40f, 0f),
            gravity = 0.3f,
            drag = 0.5f,
        });
        // Spans the water and not the mud rim: radius 5 gives 10 by 8. Being a box, it also takes
        // in the corners outside the ellipse.
        o.Add(new BoxCollider { isTrigger = true, size = new Vector3(radius * 2f, 1.4f, radius * 1.6f), center = new Vector3(0, 0.7f, 0) });
        o.Add(new DamageAreaC { damage = damage });
        return o;
    }
}
