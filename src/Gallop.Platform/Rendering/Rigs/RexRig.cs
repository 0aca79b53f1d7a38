/*
 * Models and animates a two-legged dinosaur by overriding the hooks of BeastRig. Skeleton supplies
 * the joints, Shape adds the pieces of one bone's mesh in that bone's own space, and Pose turns a
 * motion's name and time into joint rotations and a lift of the body. The bone constants tie the
 * three together: they index the skeleton, select the case in Shape and address the arrays that
 * Pose fills. Pose reads no field of this class, so the colours affect only the meshes.
 */
using System.Numerics;

namespace Gallop.Platform;

/// <summary>
/// A big two-legged dinosaur from rounded shapes: a heavy trunk balanced by a long tail, a big head with a jaw,
/// small arms and two strong legs. "Rex|Stand1B1" is its standing idle (breathing, the head swinging slowly
/// round, the tail swaying); "walk" strides, "roar" opens the jaw wide.
/// </summary>
public sealed class RexRig : BeastRig
{
    /// <summary>
    /// Pose has no case for this name: its default branch plays it, as it does any name other than
    /// "walk" and "roar".
    /// </summary>
    public const string StandState = "Rex|Stand1B1";

    /// <summary>
    /// Shape copies these colours into the pieces as it adds them, so a new value shows only on
    /// pieces shaped afterwards.
    /// </summary>
    public Vector4 skinColor = new(0.36f, 0.52f, 0.30f, 1f);
    public Vector4 bellyColor = new(0.84f, 0.80f, 0.58f, 1f);
    public Vector4 stripeColor = new(0.22f, 0.34f, 0.20f, 1f);

    /// <summary>
    /// Each value is that bone's position in Bones; inserting or reordering bones there means
    /// changing these numbers and the parent indices together.
    /// </summary>
    private const int Body = 0, Neck = 1, Head = 2, Jaw = 3, Tail = 4, TailTip = 5, ThighL = 6, ThighR = 7, ShinL = 8, ShinR = 9, ArmL = 10, ArmR = 11;

    /// <summary>
    /// Parents stand before their children, and each offset starts at the parent's joint. Offsets
    /// must suit the shapes: the tail tube is 1.55 long and the tip's joint sits at 1.5, so the two
    /// overlap by 0.05 where they bend, both with radius 0.28.
    /// </summary>
    private static readonly Bone[] Bones =
    [
        new("Body", -1, new Vector3(0, 2.3f, 0)),
        new("Neck", 0, new Vector3(0, 0.35f, 0.9f)),
        new("Head", 1, new Vector3(0, 0.75f, 0.35f)),
        new("Jaw", 2, new Vector3(0, -0.18f, 0.05f)),
        new("Tail", 0, new Vector3(0, 0.15f, -0.95f)),
        new("Tail Tip", 4, new Vector3(0, 0, -1.5f)),
        new("Thigh Left", 0, new Vector3(-0.45f, -0.1f, -0.15f)),
        new("Thigh Right", 0, new Vector3(0.45f, -0.1f, -0.15f)),
        new("Shin Left", 6, new Vector3(0, -1.0f, 0.1f)),
        new("Shin Right", 7, new Vector3(0, -1.0f, 0.1f)),
        new("Arm Left", 0, new Vector3(-0.35f, -0.05f, 0.85f)),
        new("Arm Right", 0, new Vector3(0.35f, -0.05f, 0.85f)),
    ];

    private protected override Bone[] Skeleton => Bones;
    private protected override float ViewRadius => 3.2f;
    private protected override float ShadowRadius => 1.3f;
    private protected override float ShadowStretch => 2.4f;

    private protected override void Shape(int bone, RigShapes s)
    {
        var skin = skinColor;
        var teeth = new Vector4(0.97f, 0.95f, 0.88f, 1);
        switch (bone)
        {
            case Body:
                s.Ellipsoid(Vector3.Zero, new Vector3(0.62f, 0.72f, 1.15f), skin)
                 .Ellipsoid(new Vector3(0, -0.28f, 0.25f), new Vector3(0.48f, 0.48f, 0.85f), bellyColor);
                // The stripes sit at z −0.5, −0.12, 0.26 and 0.64. Their tops reach 0.74 against
                // the trunk's 0.72, so just a low ridge shows.
                for (int k = 0; k < 4; k++)
                    s.Ellipsoid(new Vector3(0, 0.62f, -0.5f + k * 0.38f), new Vector3(0.30f, 0.12f, 0.10f), stripeColor);
                break;
            case Neck:
                s.Taper(Vector3.Zero, new Vector3(0, 0.8f, 0.3f), 0.46f, 0.36f, skin)
                 .Ellipsoid(new Vector3(0, 0.25f, 0.25f), new Vector3(0.32f, 0.38f, 0.26f), bellyColor);
                break;
            // The pupils' radius of 0.045 is above the 0.04 limit in Ellipsoid, so "small" gives
            // them a coarser sphere but does not drop them at far levels.
            case Head:
                s.Ellipsoid(new Vector3(0, 0.05f, 0.3f), new Vector3(0.38f, 0.36f, 0.62f), skin)
                 .Ellipsoid(new Vector3(0, 0.12f, 0.78f), new Vector3(0.28f, 0.22f, 0.34f), skin)
                 .Ellipsoid(new Vector3(-0.26f, 0.26f, 0.42f), new Vector3(0.09f), new Vector4(0.98f, 0.78f, 0.12f, 1))
                 .Ellipsoid(new Vector3(0.26f, 0.26f, 0.42f), new Vector3(0.09f), new Vector4(0.98f, 0.78f, 0.12f, 1))
                 .Ellipsoid(new Vector3(-0.3f, 0.27f, 0.45f), new Vector3(0.045f), new Vector4(0.05f, 0.04f, 0.03f, 1), small: true)
                 .Ellipsoid(new Vector3(0.3f, 0.27f, 0.45f), new Vector3(0.045f), new Vector4(0.05f, 0.04f, 0.03f, 1), small: true)
                 .Ellipsoid(new Vector3(0, 0.34f, 0.3f), new Vector3(0.2f, 0.08f, 0.4f), stripeColor);
                for (int k = 0; k < 5; k++)
                {
                    // From back to front z runs from 0.5 to 0.98 while x closes from 0.24 to 0.16,
                    // following the snout. The teeth are part of the head's mesh, so they stay put
                    // when the jaw opens.
                    float z = 0.5f + k * 0.12f;
                    s.Cone(new Vector3(-0.24f + k * 0.02f, -0.08f, z), new Vector3(-0.24f + k * 0.02f, -0.2f, z), 0.035f, teeth)
                     .Cone(new Vector3(0.24f - k * 0.02f, -0.08f, z), new Vector3(0.24f - k * 0.02f, -0.2f, z), 0.035f, teeth);
                }
                break;
            case Jaw:
                s.Ellipsoid(new Vector3(0, -0.05f, 0.55f), new Vector3(0.3f, 0.12f, 0.55f), bellyColor);
                break;
            case Tail:
                s.Taper(Vector3.Zero, new Vector3(0, 0, -1.55f), 0.5f, 0.28f, skin);
                break;
            case TailTip:
                s.Taper(Vector3.Zero, new Vector3(0, -0.05f, -1.5f), 0.28f, 0.06f, skin);
                break;
            case ThighL:
            case ThighR:
                s.Ellipsoid(new Vector3(0, -0.35f, 0.02f), new Vector3(0.34f, 0.62f, 0.45f), skin);
                break;
            case ShinL:
            case ShinR:
                s.Taper(Vector3.Zero, new Vector3(0, -0.8f, -0.25f), 0.2f, 0.13f, skin)
                 .Ellipsoid(new Vector3(0, -1.12f, 0.1f), new Vector3(0.22f, 0.12f, 0.42f), RigShapes.Shade(skin, 0.85f));
                for (int k = -1; k <= 1; k++)
                    s.Cone(new Vector3(k * 0.12f, -1.14f, 0.42f), new Vector3(k * 0.14f, -1.18f, 0.6f), 0.05f, teeth);
                break;
            // Both arms land here. Their two segments share one rigid mesh, so the elbow's bend is
            // fixed.
            default:
                s.Limb(Vector3.Zero, new Vector3(0, -0.3f, 0.15f), 0.07f, skin)
                 .Limb(new Vector3(0, -0.3f, 0.15f), new Vector3(0, -0.38f, 0.32f), 0.05f, skin);
                break;
        }
    }

    private protected override void Pose(Motion m, Quaternion[] rot, Vector3[] shift)
    {
        float t = m.Time;
        // Angles add up along the parent chain: at rest the head gets 14 + 30 − 44 = 0 and stays
        // level. A change to pitch or neck alone tilts the head by the same amount.
        float pitch = 14f, neck = 30f, head = -44f, jaw = 4f, tail = -8f, sway = 0f, bob = 0f, look = 0f;
        float thighL = -14f, thighR = -14f, shinL = 14f, shinR = 14f;
        switch (m.Name)
        {
            case "walk":
                float ph = t * 0.9f * MathF.Tau;
                thighL = -14f - 26f * MathF.Sin(ph);
                thighR = -14f + 26f * MathF.Sin(ph);
                // The knee folds only while the cosine is positive, which is when thighL falls
                // from 12 to −40 and the leg swings forward. The right leg does the same half a
                // cycle later.
                shinL = 14f + 30f * MathF.Max(0, MathF.Cos(ph));
                shinR = 14f + 30f * MathF.Max(0, -MathF.Cos(ph));
                bob = 0.06f * MathF.Abs(MathF.Sin(ph));
                sway = 8f * MathF.Sin(ph);
                head += 4f * MathF.Sin(ph * 2f);
                break;
            case "roar":
                // Half a sine wave over 1.4: r is 1 at t = 0.7, giving jaw 40 and head −66. The
                // cap on t / 1.4 holds r at about 0 afterwards, so the roar plays once and
                // settles.
                float r = MathF.Sin(MathF.Min(1f, t / 1.4f) * MathF.PI);
                jaw = 4f + 36f * r;
                head = -44f - 22f * r;
                neck = 30f - 8f * r;
                pitch = 14f - 6f * r;
                tail = -8f + 10f * r;
                break;
            default:
                // Breathing, a slow look round and a swaying tail.
                bob = 0.025f * Wave(t, 0.35f);
                look = 18f * Wave(t, 0.08f);
                head += 5f * Wave(t, 0.21f, 0.2f);
                // Dropping the negative values lets the jaw open from its resting 4 degrees but
                // not close further into the head.
                jaw = 4f + 4f * MathF.Max(0, Wave(t, 0.17f));
                sway = 10f * Wave(t, 0.23f);
                tail += 4f * Wave(t, 0.35f, 0.5f);
                break;
        }
        rot[Body] = P(pitch);
        shift[Body] = new Vector3(0, bob, 0);
        rot[Neck] = E(neck, look, 0);
        rot[Head] = P(head);
        rot[Jaw] = P(jaw);
        rot[Tail] = E(tail - pitch, sway, 0);
        rot[TailTip] = E(-6f, sway * 1.4f, 0);
        // The thighs hang on the body, so its pitch is taken out again. When a roar changes pitch
        // from 14 to 8, the thigh's sum stays at −14 and the legs do not swing with the trunk.
        rot[ThighL] = P(thighL - pitch);
        rot[ThighR] = P(thighR - pitch);
        rot[ShinL] = P(shinL);
        rot[ShinR] = P(shinR);
        rot[ArmL] = rot[ArmR] = P(-20f + 6f * Wave(t, 0.35f));
    }
}
