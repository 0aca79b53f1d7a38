/*
 * Builds and moves three four-legged animals for BeastRig from one set of code, with the kind
 * field choosing proportions, shapes and a few motion values. MakeSkeleton turns the measurements
 * in Size into twelve bones, Shape and ShapeHead dress each bone, and Pose turns clip name and
 * time into angles for the same bones. The measurements link all three: leg and neck lengths place
 * the joints as well as the shapes between them, and the neck's rest angle is where Pose starts.
 * Set kind before the skeleton is first read, because the bone table is built once and then kept.
 */
using System.Numerics;

namespace Gallop.Platform;

/// <summary>
/// A wolf, a boar or a deer from rounded shapes: trunk, neck, head, tail and four two-part legs. Clips "walk" and
/// "run" cycle the legs (a walk, a bounding run), "attack" lunges and snaps, "hurt" flinches, "graze" lowers the
/// head; anything else is a breathing stand.
/// </summary>
public sealed class QuadrupedRig : BeastRig
{
    /// <summary>
    /// Shape and Pose consult this on each call but the bone table only on its first build, so a
    /// later change would mix one kind's joints with another's shapes.
    /// </summary>
    public BeastKind kind = BeastKind.Wolf;
    public Vector4 coatColor = new(0.50f, 0.50f, 0.54f, 1f);
    public Vector4 bellyColor = new(0.82f, 0.80f, 0.76f, 1f);
    public Vector4 darkColor = new(0.22f, 0.21f, 0.23f, 1f);
    /// <summary>
    /// Used for the wolf only; boar and deer get a fixed, nearly black eye in ShapeHead.
    /// </summary>
    public Vector4 eyeColor = new(0.98f, 0.82f, 0.20f, 1f);

    /// <summary>
    /// Upper and Lower are the first of four consecutive bones each. Leg i is Upper + i with shin
    /// Lower + i, in the order fore left, fore right, hind left, hind right, and the same i indexes
    /// the gait offsets and angles in Pose.
    /// </summary>
    private const int Body = 0, Neck = 1, Head = 2, Tail = 3, Upper = 4, Lower = 8;
    /// <summary>
    /// Null until Skeleton is first read. It is held per instance, not static, because the joints
    /// depend on kind.
    /// </summary>
    private Bone[]? _skeleton;

    // Per kind: hip height, half body length, half width at the legs, upper and lower leg, neck length and rest angle.
    private (float Hip, float Half, float Side, float Up, float Low, float NeckLen, float NeckRest) Size => kind switch
    {
        BeastKind.Boar => (0.50f, 0.50f, 0.17f, 0.24f, 0.24f, 0.20f, 72f),
        BeastKind.Deer => (0.98f, 0.46f, 0.12f, 0.46f, 0.50f, 0.46f, 28f),
        _ => (0.64f, 0.48f, 0.13f, 0.32f, 0.32f, 0.28f, 58f),
    };

    private protected override float ViewRadius => kind == BeastKind.Deer ? 1.1f : 0.9f;
    private protected override float ShadowRadius => kind == BeastKind.Boar ? 0.45f : 0.4f;

    private protected override Bone[] Skeleton => _skeleton ??= MakeSkeleton();

    /// <summary>
    /// Leg lengths must fit the hip height, or the feet float or sink. For the wolf the hip joint
    /// is at 0.64 + 0.02 = 0.66, the knee at 0.34 and the end of the shin at 0.02; boar and deer
    /// end at 0.04.
    /// </summary>
    private Bone[] MakeSkeleton()
    {
        var z = Size;
        var b = new Bone[12];
        b[Body] = new("Body", -1, new Vector3(0, z.Hip, 0));
        b[Neck] = new("Neck", Body, new Vector3(0, 0.08f, z.Half * 0.85f));
        // The neck is built straight up and the head sits at its end. Pose adds the forward lean,
        // so NeckLen can change without touching the angles.
        b[Head] = new("Head", Neck, new Vector3(0, z.NeckLen, 0));
        b[Tail] = new("Tail", Body, new Vector3(0, 0.08f, -z.Half));
        string[] names = ["Fore Left", "Fore Right", "Hind Left", "Hind Right"];
        for (int i = 0; i < 4; i++)
        {
            // Odd or even i chooses the side, i below 2 the front. Wolf leg 1 is at x 0.13, z
            // 0.336; leg 2 at x -0.13, z about -0.346.
            float x = (i % 2 == 0 ? -1 : 1) * z.Side, zz = i < 2 ? z.Half * 0.7f : -z.Half * 0.72f;
            b[Upper + i] = new("Leg " + names[i], Body, new Vector3(x, 0.02f, zz));
            // The parent is the matching upper leg, so the shin follows its swing and the knee
            // angle adds to it.
            b[Lower + i] = new("Shin " + names[i], Upper + i, new Vector3(0, -z.Up, 0));
        }
        return b;
    }

    private protected override void Shape(int bone, RigShapes s)
    {
        var z = Size;
        var coat = coatColor;
        var belly = bellyColor;
        switch (bone)
        {
            case Body:
                if (kind == BeastKind.Boar)
                {
                    s.Ellipsoid(new Vector3(0, 0.04f, 0.06f), new Vector3(0.30f, 0.32f, 0.58f), coat)
                     .Ellipsoid(new Vector3(0, 0.14f, 0.30f), new Vector3(0.29f, 0.30f, 0.30f), coat)
                     // A bristly ridge down the back.
                     .Ellipsoid(new Vector3(0, 0.33f, 0.12f), new Vector3(0.07f, 0.10f, 0.46f), darkColor);
                }
                else if (kind == BeastKind.Deer)
                {
                    s.Ellipsoid(new Vector3(0, 0.02f, 0), new Vector3(0.20f, 0.24f, 0.52f), coat)
                     .Ellipsoid(new Vector3(0, -0.10f, 0.02f), new Vector3(0.17f, 0.14f, 0.42f), belly)
                     .Ellipsoid(new Vector3(0, 0.06f, 0.32f), new Vector3(0.19f, 0.24f, 0.22f), coat);
                    // Five pale spots run from z -0.30 to 0.26, switching sides at each step.
                    for (int k = 0; k < 5; k++)
                        s.Ellipsoid(new Vector3((k % 2 == 0 ? -1 : 1) * 0.12f, 0.16f, -0.30f + k * 0.14f), new Vector3(0.035f), new Vector4(0.96f, 0.93f, 0.86f, 1), small: true);
                }
                else
                {
                    s.Ellipsoid(new Vector3(0, 0.02f, 0), new Vector3(0.20f, 0.22f, 0.50f), coat)
                     .Ellipsoid(new Vector3(0, 0.06f, 0.30f), new Vector3(0.23f, 0.27f, 0.26f), coat)
                     .Ellipsoid(new Vector3(0, -0.08f, 0.30f), new Vector3(0.16f, 0.16f, 0.20f), belly)
                     .Ellipsoid(new Vector3(0, 0.20f, 0.26f), new Vector3(0.17f, 0.12f, 0.22f), darkColor);
                }
                break;
            case Neck:
                s.Taper(Vector3.Zero, new Vector3(0, z.NeckLen, 0), kind == BeastKind.Deer ? 0.10f : 0.16f, kind == BeastKind.Deer ? 0.075f : 0.13f, coat);
                if (kind == BeastKind.Wolf) s.Ellipsoid(new Vector3(0, 0.08f, 0.07f), new Vector3(0.14f, 0.16f, 0.10f), belly);
                break;
            case Head: ShapeHead(s); break;
            case Tail:
                if (kind == BeastKind.Wolf)
                    s.Taper(Vector3.Zero, new Vector3(0, -0.22f, 0), 0.06f, 0.10f, coat).Ellipsoid(new Vector3(0, -0.36f, 0), new Vector3(0.09f, 0.18f, 0.09f), darkColor);
                else if (kind == BeastKind.Deer)
                    s.Ellipsoid(new Vector3(0, -0.07f, -0.02f), new Vector3(0.06f, 0.10f, 0.05f), new Vector4(0.97f, 0.96f, 0.93f, 1));
                else
                    s.Taper(Vector3.Zero, new Vector3(0, -0.16f, 0), 0.025f, 0.015f, darkColor).Ellipsoid(new Vector3(0, -0.17f, 0), new Vector3(0.03f, 0.05f, 0.03f), darkColor);
                break;
            default:
                // Works for both leg blocks, since each holds fore legs first: bone 6 gives 2, a
                // hind leg, and bone 9 gives 5 % 4 = 1, a fore leg.
                bool hind = (bone - Upper) % 4 >= 2;
                if (bone < Lower)
                {
                    float r = kind == BeastKind.Deer ? 0.06f : kind == BeastKind.Boar ? 0.09f : 0.07f;
                    s.Ellipsoid(new Vector3(0, -0.05f, hind ? -0.02f : 0.01f), new Vector3(r * 1.4f, z.Up * 0.5f, r * 1.7f), coat)
                     .Taper(Vector3.Zero, new Vector3(0, -z.Up, 0), r, r * 0.7f, coat);
                }
                else
                {
                    float r = kind == BeastKind.Deer ? 0.035f : kind == BeastKind.Boar ? 0.06f : 0.045f;
                    // The shin stops 1.2 r short of the full length and the foot, centred 0.8 r
                    // above the end, covers the gap. For the wolf that is -0.266 and -0.284 on a
                    // shin of 0.32.
                    var foot = kind == BeastKind.Wolf ? darkColor : new Vector4(0.16f, 0.13f, 0.11f, 1);
                    s.Limb(Vector3.Zero, new Vector3(0, -z.Low + r * 1.2f, 0), r, kind == BeastKind.Deer ? coat : RigShapes.Shade(coat, 0.85f))
                     .Ellipsoid(new Vector3(0, -z.Low + r * 0.8f, r * 0.6f), new Vector3(r * 1.2f, r * 0.9f, r * 1.6f), foot);
                }
                break;
        }
    }

    /// <summary>
    /// Coordinates here have y up and z towards the muzzle, as on a level head. That holds because
    /// Pose cancels the neck's tilt before nodding; without it the face would point along the
    /// neck's lean.
    /// </summary>
    private void ShapeHead(RigShapes s)
    {
        var coat = coatColor;
        var eye = kind == BeastKind.Wolf ? eyeColor : new Vector4(0.06f, 0.05f, 0.05f, 1);
        var nose = new Vector4(0.08f, 0.07f, 0.07f, 1);
        switch (kind)
        {
            case BeastKind.Boar:
                s.Ellipsoid(new Vector3(0, -0.02f, 0.08f), new Vector3(0.19f, 0.19f, 0.22f), coat)
                 .Taper(new Vector3(0, -0.06f, 0.18f), new Vector3(0, -0.10f, 0.42f), 0.13f, 0.09f, coat)
                 .Ellipsoid(new Vector3(0, -0.10f, 0.44f), new Vector3(0.09f, 0.08f, 0.03f), new Vector4(0.78f, 0.55f, 0.52f, 1))
                 .Cone(new Vector3(-0.09f, -0.13f, 0.34f), new Vector3(-0.15f, 0.0f, 0.40f), 0.025f, new Vector4(0.96f, 0.93f, 0.82f, 1))
                 .Cone(new Vector3(0.09f, -0.13f, 0.34f), new Vector3(0.15f, 0.0f, 0.40f), 0.025f, new Vector4(0.96f, 0.93f, 0.82f, 1))
                 .Cone(new Vector3(-0.10f, 0.13f, 0.0f), new Vector3(-0.17f, 0.28f, -0.04f), 0.06f, darkColor)
                 .Cone(new Vector3(0.10f, 0.13f, 0.0f), new Vector3(0.17f, 0.28f, -0.04f), 0.06f, darkColor)
                 .Ellipsoid(new Vector3(-0.12f, 0.05f, 0.22f), new Vector3(0.025f), eye, small: true)
                 .Ellipsoid(new Vector3(0.12f, 0.05f, 0.22f), new Vector3(0.025f), eye, small: true);
                break;
            case BeastKind.Deer:
                var antler = new Vector4(0.86f, 0.78f, 0.62f, 1);
                s.Ellipsoid(new Vector3(0, 0.02f, 0.05f), new Vector3(0.10f, 0.11f, 0.13f), coat)
                 .Taper(new Vector3(0, -0.01f, 0.12f), new Vector3(0, -0.06f, 0.30f), 0.08f, 0.05f, coat)
                 .Ellipsoid(new Vector3(0, -0.06f, 0.31f), new Vector3(0.04f, 0.035f, 0.03f), nose)
                 .Ellipsoid(new Vector3(-0.085f, 0.05f, 0.13f), new Vector3(0.022f), eye, small: true)
                 .Ellipsoid(new Vector3(0.085f, 0.05f, 0.13f), new Vector3(0.022f), eye, small: true)
                 .Ellipsoid(new Vector3(-0.13f, 0.11f, -0.01f), new Vector3(0.09f, 0.04f, 0.035f), coat, rollDeg: -25)
                 .Ellipsoid(new Vector3(0.13f, 0.11f, -0.01f), new Vector3(0.09f, 0.04f, 0.035f), coat, rollDeg: 25);
                // Runs for -1 and 1, mirroring one antler. Both tines start at points interpolated
                // along the main beam, so they stay attached if root or top moves; the first
                // starts 45% of the way up, at x 0.104, y 0.2495 on the right.
                for (int side = -1; side <= 1; side += 2)
                {
                    var root = new Vector3(side * 0.05f, 0.11f, 0.02f);
                    var top = new Vector3(side * 0.17f, 0.42f, -0.06f);
                    s.Limb(root, top, 0.018f, antler)
                     .Limb(Vector3.Lerp(root, top, 0.45f), Vector3.Lerp(root, top, 0.45f) + new Vector3(side * 0.02f, 0.12f, 0.10f), 0.014f, antler)
                     .Limb(Vector3.Lerp(root, top, 0.75f), Vector3.Lerp(root, top, 0.75f) + new Vector3(side * 0.10f, 0.09f, 0.02f), 0.013f, antler);
                }
                break;
            default:
                s.Ellipsoid(new Vector3(0, 0.02f, 0.04f), new Vector3(0.15f, 0.14f, 0.16f), coat)
                 .Taper(new Vector3(0, -0.02f, 0.12f), new Vector3(0, -0.05f, 0.34f), 0.085f, 0.05f, coat)
                 .Ellipsoid(new Vector3(0, -0.08f, 0.24f), new Vector3(0.07f, 0.04f, 0.10f), bellyColor)
                 .Ellipsoid(new Vector3(0, -0.04f, 0.35f), new Vector3(0.035f, 0.03f, 0.03f), nose)
                 .Cone(new Vector3(-0.08f, 0.11f, -0.01f), new Vector3(-0.11f, 0.27f, -0.03f), 0.05f, darkColor)
                 .Cone(new Vector3(0.08f, 0.11f, -0.01f), new Vector3(0.11f, 0.27f, -0.03f), 0.05f, darkColor)
                 .Ellipsoid(new Vector3(-0.075f, 0.05f, 0.15f), new Vector3(0.024f), eye, small: true)
                 .Ellipsoid(new Vector3(0.075f, 0.05f, 0.15f), new Vector3(0.024f), eye, small: true)
                 // Cheek ruff.
                 .Ellipsoid(new Vector3(0, -0.06f, 0.0f), new Vector3(0.16f, 0.10f, 0.10f), bellyColor);
                break;
        }
    }

    /// <summary>
    /// Fractions of a cycle by leg index. The walk spreads the legs a quarter apart, so no two are
    /// at the same point of their step.
    /// </summary>
    private static readonly float[] WalkOffsets = [0.25f, 0.75f, 0.0f, 0.5f];
    /// <summary>
    /// The fore legs lie 0.1 of a cycle apart, as do the hind legs, with the pairs nearly half a
    /// cycle from each other, which makes the run a bound.
    /// </summary>
    private static readonly float[] RunOffsets = [0.45f, 0.55f, 0.0f, 0.1f];

    private protected override void Pose(Motion m, Quaternion[] rot, Vector3[] shift)
    {
        var z = Size;
        float t = m.Time;
        // Rest values. Most clips add to neck and tail so each kind keeps its own stance, and a
        // value that a clip leaves alone stays at rest.
        float neck = z.NeckRest, head = 0f, tail = kind == BeastKind.Wolf ? 35f : 20f, pitch = 0f, bob = 0f, lunge = 0f;
        Span<float> upper = stackalloc float[4];
        Span<float> knee = stackalloc float[4];
        switch (m.Name)
        {
            case "walk":
            case "run":
                bool run = m.Name == "run";
                float rate = run ? (kind == BeastKind.Deer ? 2.2f : 2.7f) : 1.5f;
                float amp = run ? 36f : 20f, kneeAmp = run ? 70f : 40f;
                var off = run ? RunOffsets : WalkOffsets;
                float ph = t * rate;
                for (int i = 0; i < 4; i++)
                {
                    // The phase in radians. For a walk at t = 0, the fore left leg has offset
                    // 0.25, so x is a quarter turn, upper is -20 and the knee is straight; the
                    // hind left has x = 0, upper 0 and knee 40 * 0.7 = 28.
                    float x = (ph + off[i]) * MathF.Tau;
                    upper[i] = -amp * MathF.Sin(x);
                    // Cosine is positive just while the upper angle falls from +amp to -amp, so
                    // the knee folds on that swing and stays straight on the return. Max keeps it
                    // from bending the wrong way.
                    knee[i] = kneeAmp * MathF.Max(0, MathF.Cos(x)) * (i >= 2 ? 0.7f : 1f);
                }
                // Both gaits bob twice per leg cycle. The absolute value makes the run only rise,
                // while the walk dips equally below and above the rest height.
                bob = run ? 0.06f * MathF.Abs(MathF.Sin(ph * MathF.Tau)) : 0.015f * MathF.Sin(ph * 2 * MathF.Tau);
                pitch = run ? 4f * MathF.Sin(ph * MathF.Tau + 0.5f) : 0f;
                // The sine belongs to the walk alone: a run adds a steady 14.
                neck += run ? 14f : 4f * MathF.Sin(ph * 2 * MathF.Tau);
                tail += run ? 30f : 8f * MathF.Sin(ph * MathF.Tau);
                break;
            case "attack":
                // A lunge and snap, then back.
                float a = MathF.Min(1f, t / 0.5f);
                float k = MathF.Sin(a * MathF.PI);
                lunge = 0.35f * k;
                pitch = -10f * k;
                neck += 22f * k;
                // The tripled sine is positive in the first and last third, which gives two snaps
                // around the strike: head is 2.5 at a = 1/6, -25 at a = 1/2 and 2.5 again at a =
                // 5/6.
                head = -25f * k + 30f * MathF.Max(0, MathF.Sin(a * MathF.PI * 3f)) * k;
                upper[0] = upper[1] = -25f * k;
                upper[2] = upper[3] = 20f * k;
                tail += 20f;
                break;
            case "hurt":
                // Same single pulse as the attack over 0.4 s, but pushing backwards: at 0.2 s the
                // body is 0.15 back and the neck 20 below its rest angle.
                float h = MathF.Min(1f, t / 0.4f);
                float kk = MathF.Sin(h * MathF.PI);
                pitch = 8f * kk;
                lunge = -0.15f * kk;
                neck -= 20f * kk;
                break;
            case "graze":
                // Assigned, not added, so all kinds lower the neck to about 95 whatever their rest
                // angle.
                neck = 95f + 3f * Wave(t, 0.4f);
                head = -10f + 6f * Wave(t, 1.3f);
                break;
            default:
                bob = 0.008f * Wave(t, 0.45f);
                neck += 3f * Wave(t, 0.2f);
                head = 6f * Wave(t, 0.13f, 0.3f);
                tail += 6f * Wave(t, 0.6f);
                break;
        }
        // Only the body is shifted; the other bones descend from it and go along with the bob and
        // the lunge.
        rot[Body] = P(pitch);
        shift[Body] = new Vector3(0, bob, lunge);
        rot[Neck] = P(neck);
        // The head is shaped in the body's frame: undo the neck's tilt, then nod.
        rot[Head] = P(-neck + head) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, m.Name == "walk" || m.Name == "run" ? 0f : 0.15f * Wave(t, 0.1f));
        rot[Tail] = P(tail);
        // Shin angles are relative to the upper leg, so a knee of 0 means a straight leg at
        // whatever angle the upper part has.
        for (int i = 0; i < 4; i++)
        {
            rot[Upper + i] = P(upper[i]);
            rot[Lower + i] = P(knee[i]);
        }
    }
}
