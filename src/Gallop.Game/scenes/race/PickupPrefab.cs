using System.Numerics;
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
        var coinMesh = Mesh.Cylinder(0.45f, 0.1f, 18);
        var rimMesh = Mesh.Torus(0.45f, 0.06f, 18, 6);
        int i = 0;
        foreach (var slot in ctx.Layout.Coins)
        {
            var coin = w.CreateObject("Coin" + (++i), root);
            coin.Tag = "Coin";
            coin.Transform.Position = ctx.Path.OffsetPoint(slot.Distance, slot.Lateral) + new Vector3(0, 1.3f, 0);
            coin.Add(new SphereCollider { isTrigger = true, radius = 0.9f });
            var face = w.CreateObject("Face", coin);
            face.Transform.LocalRotation = MathX.Euler(90, 0, 0);
            face.Add(new MeshRenderer { mesh = coinMesh, color = Gold });
            var rim = w.CreateObject("Rim", coin);
            rim.Transform.LocalRotation = MathX.Euler(90, 0, 0);
            rim.Add(new MeshRenderer { mesh = rimMesh, color = new Vector4(0.95f, 0.62f, 0.08f, 1f) });
            coin.Add(new Spin { degreesPerSecond = 160f, phase = i * 23f });
        }
        i = 0;
        var arrow = Mesh.Cone(0.55f, 0f, 0.9f, 4);
        foreach (var slot in ctx.Layout.Boosts)
        {
            var boost = w.CreateObject("Boost" + (++i), root);
            boost.Tag = "Boost";
            boost.Transform.Position = ctx.Path.OffsetPoint(slot.Distance, slot.Lateral) + new Vector3(0, 1.2f, 0);
            boost.Transform.Rotation = MathX.LookRotation(ctx.Path.TangentAt(slot.Distance));
            boost.Add(new SphereCollider { isTrigger = true, radius = 1.2f });
            for (int k = 0; k < 2; k++)
            {
                var chevron = w.CreateObject("Chevron" + k, boost);
                chevron.Transform.LocalPosition = new Vector3(0, 0, k * 0.7f - 0.35f);
                chevron.Transform.LocalRotation = MathX.Euler(90, 0, 0);
                chevron.Add(new MeshRenderer { mesh = arrow, color = BoostBlue, unlit = true });
            }
            var pad = w.CreateObject("Pad", boost);
            pad.Transform.LocalPosition = new Vector3(0, -1.15f, 0);
            pad.Add(new MeshRenderer { mesh = Mesh.Disc(1.4f, 24), color = new Vector4(0.3f, 0.85f, 1f, 1f), unlit = true });
            boost.Add(new Bob { height = 0.25f, period = 1.2f });
        }
    }
}

/// <summary>Turns its object about the vertical axis.</summary>
public sealed class Spin : Component
{
    public float degreesPerSecond = 90f;
    public float phase;

    protected override void OnStarted() => Transform.LocalRotation = MathX.Euler(0, phase, 0);

    protected override void OnFrame() =>
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesPerSecond * Time.DeltaTime * MathX.Deg2Rad) * Transform.LocalRotation;
}

/// <summary>Floats its object up and down.</summary>
public sealed class Bob : Component
{
    public float height = 0.2f;
    public float period = 1f;
    private Vector3 _base;
    private float _t;

    protected override void OnStarted() => _base = Transform.LocalPosition;

    protected override void OnFrame()
    {
        _t += Time.DeltaTime;
        Transform.LocalPosition = _base + new Vector3(0, MathF.Sin(_t * MathF.Tau / period) * height, 0);
    }
}
