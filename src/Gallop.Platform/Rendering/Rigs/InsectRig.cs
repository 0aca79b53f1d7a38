/*
 * Gives the BeastRig base class a bee through overrides: a bone table, the shapes hung on each
 * bone and a hovering motion. Body, WingL and WingR index the Bones table, pick the case in Shape
 * and pick the slots of rot and shift in Pose, so constants and table must keep one order. Pose
 * reads the clock and not the clip name, so the motion is the same whatever clip is playing.
 */
using System.Numerics;

namespace Gallop.Platform;

/// <summary>A big striped bee of the meadows: head, thorax, banded abdomen, humming wings and a bob in the air.</summary>
public sealed class InsectRig : BeastRig
{
    public Vector4 bandColor = new(0.98f, 0.78f, 0.12f, 1f);
    public Vector4 darkColor = new(0.12f, 0.10f, 0.08f, 1f);
    /// <summary>Wing beats a second (drawn).</summary>
    public float beat = 9f;

    private const int Body = 0, WingL = 1, WingR = 2;

    private static readonly Bone[] Bones =
    [
        new("Body", -1, Vector3.Zero),
        new("Wing Left", 0, new Vector3(-0.12f, 0.2f, 0.08f)),
        new("Wing Right", 0, new Vector3(0.12f, 0.2f, 0.08f)),
    ];

    private protected override Bone[] Skeleton => Bones;
    private protected override float ViewRadius => 0.6f;
    private protected override float ShadowRadius => 0.3f;
    private protected override float ShadowStretch => 1.3f;

    private protected override void Shape(int bone, RigShapes s)
    {
        var wing = new Vector4(0.86f, 0.94f, 1f, 1f);
        switch (bone)
        {
            case Body:
                s.Ellipsoid(new Vector3(0, 0.1f, 0.08f), new Vector3(0.18f, 0.17f, 0.17f), darkColor)
                 .Ellipsoid(new Vector3(0, 0.12f, 0.28f), new Vector3(0.13f, 0.13f, 0.12f), darkColor)
                 .Ellipsoid(new Vector3(-0.08f, 0.16f, 0.36f), new Vector3(0.045f), new Vector4(0.9f, 0.9f, 0.95f, 1), small: true)
                 .Ellipsoid(new Vector3(0.08f, 0.16f, 0.36f), new Vector3(0.045f), new Vector4(0.9f, 0.9f, 0.95f, 1), small: true);
                // Segments step back 0.1 and narrow by 0.03: k = 0 is 0.20 wide at z -0.1, k = 3
                // is 0.11 wide at z -0.4. Even k takes the band colour, so the last one is dark
                // like the sting that starts at z -0.44.
                for (int k = 0; k < 4; k++)
                    s.Ellipsoid(new Vector3(0, 0.06f - k * 0.02f, -0.1f - k * 0.1f), new Vector3(0.2f - k * 0.03f, 0.19f - k * 0.03f, 0.07f), k % 2 == 0 ? bandColor : darkColor);
                s.Cone(new Vector3(0, 0.0f, -0.44f), new Vector3(0, -0.02f, -0.56f), 0.04f, darkColor)
                 .Limb(new Vector3(-0.04f, 0.2f, 0.36f), new Vector3(-0.1f, 0.36f, 0.46f), 0.012f, darkColor)
                 .Limb(new Vector3(0.04f, 0.2f, 0.36f), new Vector3(0.1f, 0.36f, 0.46f), 0.012f, darkColor);
                break;
            default:
                // One set of numbers serves both wings: the sign mirrors the centre (x -0.26 or
                // 0.26) and the yaw together.
                float side = bone == WingL ? -1f : 1f;
                s.Ellipsoid(new Vector3(side * 0.26f, 0.02f, -0.04f), new Vector3(0.28f, 0.02f, 0.12f), wing, yawDeg: side * 15f);
                break;
        }
    }

    private protected override void Pose(Motion m, Quaternion[] rot, Vector3[] shift)
    {
        float t = m.Time;
        float flap = 35f * Wave(t, beat);
        // The rise and the nod below share the 1.1 rate, which keeps them in step; changing one
        // alone makes them drift apart.
        shift[Body] = new Vector3(0.05f * Wave(t, 0.7f), 0.12f * Wave(t, 1.1f), 0);
        rot[Body] = P(-6f + 4f * Wave(t, 1.1f, 0.25f));
        rot[WingL] = E(0, 0, flap);
        rot[WingR] = E(0, 0, -flap);
    }
}
