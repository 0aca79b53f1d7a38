/*
 * Supplies BeastRig with a hopper: a fixed nine-bone table, the shapes of each bone and a pose
 * computed from clip name and time. The index constants tie the table, the cases in Shape and the
 * slots in Pose together, so they must be changed as one. Pose first chooses angles for the clip,
 * then writes them to the bones, taking the trunk's lean back out of head and thighs.
 */
using System.Numerics;

namespace Gallop.Platform;

/// <summary>
/// The valley's food creature, a long-eared hopper on big hind feet with a thick tail, small forepaws and a pouch.
/// "Kang|IdleB" is its happy bounce on the spot (fed); "hop" a hopping run; anything else an alert stand.
/// </summary>
public sealed class KangarooRig : BeastRig
{
    public Vector4 furColor = new(0.80f, 0.52f, 0.30f, 1f);
    public Vector4 bellyColor = new(0.96f, 0.86f, 0.70f, 1f);

    /// <summary>
    /// Pose matches this name in an `is` pattern, which accepts constants only, so it has to stay
    /// const.
    /// </summary>
    public const string FedClip = "Kang|IdleB";
    private const int Body = 0, Head = 1, Tail = 2, ThighL = 3, ThighR = 4, FootL = 5, FootR = 6, ArmL = 7, ArmR = 8;

    /// <summary>
    /// The second value is the parent's index, -1 for the root. Feet name 3 and 4, the thighs, so
    /// their offsets start at the hip joint and they swing with the thigh.
    /// </summary>
    private static readonly Bone[] Bones =
    [
        new("Body", -1, new Vector3(0, 0.62f, 0)),
        new("Head", 0, new Vector3(0, 0.50f, 0.08f)),
        new("Tail", 0, new Vector3(0, -0.14f, -0.16f)),
        new("Thigh Left", 0, new Vector3(-0.15f, -0.08f, -0.02f)),
        new("Thigh Right", 0, new Vector3(0.15f, -0.08f, -0.02f)),
        new("Foot Left", 3, new Vector3(0, -0.32f, 0.04f)),
        new("Foot Right", 4, new Vector3(0, -0.32f, 0.04f)),
        new("Arm Left", 0, new Vector3(-0.13f, 0.28f, 0.14f)),
        new("Arm Right", 0, new Vector3(0.13f, 0.28f, 0.14f)),
    ];

    private protected override Bone[] Skeleton => Bones;
    private protected override float ViewRadius => 0.8f;
    private protected override float ShadowRadius => 0.38f;
    private protected override float ShadowStretch => 1.3f;

    private protected override void Shape(int bone, RigShapes s)
    {
        var fur = furColor;
        var dark = new Vector4(0.08f, 0.06f, 0.06f, 1);
        switch (bone)
        {
            case Body:
                s.Ellipsoid(new Vector3(0, 0.06f, -0.02f), new Vector3(0.24f, 0.30f, 0.24f), fur)
                 .Ellipsoid(new Vector3(0, 0.30f, 0.04f), new Vector3(0.17f, 0.20f, 0.16f), fur)
                 .Ellipsoid(new Vector3(0, 0.08f, 0.12f), new Vector3(0.17f, 0.24f, 0.14f), bellyColor)
                 .Ellipsoid(new Vector3(0, -0.04f, 0.20f), new Vector3(0.11f, 0.08f, 0.06f), RigShapes.Shade(bellyColor, 0.9f));
                break;
            case Head:
                s.Ellipsoid(new Vector3(0, 0.04f, 0.02f), new Vector3(0.12f, 0.12f, 0.13f), fur)
                 .Taper(new Vector3(0, 0.01f, 0.08f), new Vector3(0, -0.02f, 0.22f), 0.08f, 0.05f, fur)
                 .Ellipsoid(new Vector3(0, -0.01f, 0.23f), new Vector3(0.035f, 0.03f, 0.025f), dark)
                 .Ellipsoid(new Vector3(-0.07f, 0.07f, 0.10f), new Vector3(0.025f), dark, small: true)
                 .Ellipsoid(new Vector3(0.07f, 0.07f, 0.10f), new Vector3(0.025f), dark, small: true)
                 .Ellipsoid(new Vector3(-0.07f, 0.22f, -0.03f), new Vector3(0.04f, 0.13f, 0.025f), fur, rollDeg: 12)
                 .Ellipsoid(new Vector3(0.07f, 0.22f, -0.03f), new Vector3(0.04f, 0.13f, 0.025f), fur, rollDeg: -12)
                 .Ellipsoid(new Vector3(-0.065f, 0.22f, -0.015f), new Vector3(0.025f, 0.09f, 0.01f), new Vector4(0.95f, 0.72f, 0.70f, 1), rollDeg: 12)
                 .Ellipsoid(new Vector3(0.065f, 0.22f, -0.015f), new Vector3(0.025f, 0.09f, 0.01f), new Vector4(0.95f, 0.72f, 0.70f, 1), rollDeg: -12);
                break;
            case Tail:
                s.Taper(Vector3.Zero, new Vector3(0, -0.05f, -0.55f), 0.10f, 0.035f, fur);
                break;
            case ThighL:
            case ThighR:
                s.Ellipsoid(new Vector3(0, -0.12f, 0.03f), new Vector3(0.10f, 0.20f, 0.14f), fur);
                break;
            case FootL:
            case FootR:
                s.Limb(Vector3.Zero, new Vector3(0, -0.22f, -0.02f), 0.045f, fur)
                 .Ellipsoid(new Vector3(0, -0.26f, 0.10f), new Vector3(0.05f, 0.035f, 0.17f), RigShapes.Shade(fur, 0.8f));
                break;
            // Both arms land here, and so would a new bone that is given no case of its own.
            default:
                s.Limb(Vector3.Zero, new Vector3(0, -0.16f, 0.06f), 0.03f, fur)
                 .Ellipsoid(new Vector3(0, -0.18f, 0.07f), new Vector3(0.035f), RigShapes.Shade(fur, 0.8f));
                break;
        }
    }

    private protected override void Pose(Motion m, Quaternion[] rot, Vector3[] shift)
    {
        float t = m.Time;
        // These are the standing angles. The stand branch replaces lift, head and arms only, so
        // lean, thigh, foot and tail keep the values given here.
        float lift = 0f, lean = -8f, thigh = -35f, foot = 55f, head = 8f, tail = 0f, arms = -20f;
        if (m.Name is FedClip or "hop")
        {
            // Bounces: up and down with the legs folding on landing.
            float rate = m.Name == FedClip ? 1.8f : 2.2f;
            // Keeps the fraction of the current bounce, from 0 up to 1. Hopping at t = 0.75 gives
            // 1.65 bounces, so ph is 0.65.
            float ph = t * rate - MathF.Floor(t * rate);
            // Half a sine wave: 0 at take-off and landing, 1 in mid-air and not negative between,
            // so the lift doesn't push the body below its standing height.
            float h = MathF.Sin(ph * MathF.PI);
            lift = (m.Name == FedClip ? 0.28f : 0.4f) * h;
            // Legs unfold with height: thigh and foot go from -35 and 55 on the ground to -5 and
            // 10 at the top.
            thigh = -35f + 30f * h;
            foot = 55f - 45f * h;
            tail = -12f * h;
            // A hop tips the trunk from 0 to 18 at the top, while the fed bounce stays near the
            // standing lean, going from -8 to -4.
            lean = m.Name == "hop" ? 18f * h : -8f + 4f * h;
            arms = -20f - 40f * h;
            head = m.Name == FedClip ? -12f * h : 12f;
        }
        else
        {
            lift = 0.01f * Wave(t, 0.5f);
            head = 8f + 10f * Wave(t, 0.15f);
            arms = -20f + 6f * Wave(t, 0.5f);
        }
        rot[Body] = P(lean);
        shift[Body] = new Vector3(0, lift, 0);
        // The head hangs on the body, so -lean cancels the trunk's tilt and leaves only the head
        // angle: at the top of a hop, 18 + (-18 + 12) = 12. The slow look to the side is in
        // radians, as CreateFromAxisAngle expects.
        rot[Head] = P(-lean + head) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f * Wave(t, 0.11f));
        // Only half the lean is taken back, so the tail partly follows the trunk.
        rot[Tail] = P(-lean * 0.5f + tail);
        // Subtracting the lean keeps the thigh angle independent of the trunk: -5 - 18 = -23 on a
        // body leaning 18 comes out at -5. The arms get no such correction and tip with the body.
        rot[ThighL] = rot[ThighR] = P(thigh - lean);
        rot[FootL] = rot[FootR] = P(foot);
        rot[ArmL] = rot[ArmR] = P(arms);
    }
}
