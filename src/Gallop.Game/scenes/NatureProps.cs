using System.Numerics;
using Gallop.Game.Scenes.Race.Environment;
using Gallop.Platform;

namespace Gallop.Game.Scenes;

/// <summary>Small props the ranch and the valley scatter alike: bushes, flower patches and the trunks of their trees.</summary>
internal static class NatureProps
{
    private static float Between(Random r, float a, float b) => a + (float)r.NextDouble() * (b - a);

    /// <summary>A tree's trunk for the physics: riders, on foot or on horseback, go round it rather than through.</summary>
    public static void Trunk(World w, SceneObject parent, Vector3 at)
    {
        var t = w.CreateObject("Tree", parent);
        t.Transform.Position = at;
        t.Add(new CapsuleCollider { radius = 0.4f, height = 4f, center = new Vector3(0, 2f, 0) });
    }

    public static void Bush(MeshWriter m, Random rng, Vector3 p, float size)
    {
        var c = Palette.Scale(Palette.LeafDark, Between(rng, 0.9f, 1.2f));
        for (int k = 0; k < 3; k++)
        {
            var o = new Vector3(Between(rng, -0.7f, 0.7f), 0, Between(rng, -0.7f, 0.7f)) * size;
            m.Add(Shapes.Blob, p + o + new Vector3(0, 0.35f * size, 0), Quaternion.Identity, new Vector3(0.85f, 0.7f, 0.85f) * size * Between(rng, 0.8f, 1.1f), c);
        }
    }

    public static void Flowers(MeshWriter m, Random rng, Vector3 p)
    {
        m.Add(Shapes.Disc12, p + new Vector3(0, 0.04f, 0), Quaternion.Identity, new Vector3(1.6f, 1, 1.2f), Palette.Scale(Palette.Grass, 0.85f));
        var colour = Palette.Bright[rng.Next(Palette.Bright.Length)];
        for (int k = 0; k < 14; k++)
        {
            var o = new Vector3(Between(rng, -1.3f, 1.3f), 0, Between(rng, -1f, 1f));
            var c = rng.NextDouble() < 0.7 ? colour : Palette.White;
            m.Add(Shapes.Cube, p + o + new Vector3(0, 0.22f, 0), MathX.Euler(0, Between(rng, 0, 90), 0), new Vector3(0.18f, 0.14f, 0.18f), c);
        }
    }
}
