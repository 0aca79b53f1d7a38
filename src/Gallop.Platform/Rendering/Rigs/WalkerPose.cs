/*
 * Computes the joint angles and hip offset of a rider on foot, in the saddle or moving between the
 * two. Sample is the way in: it clears the target pose, picks a clip by name, lets that clip's
 * method write the joints it needs and returns how seated the result is. Cyclic clips work from
 * the phase as an angle, while idle and riding run on time. Climb mixes the idle and riding poses
 * with Scale and Add, using a second pose as workspace. The instance holds plain numbers and
 * applies nothing to a skeleton itself.
 */
using System.Numerics;

namespace Gallop.Platform;

/// <summary>
/// Joint angles of the on-foot rider in degrees (forward swings of legs and arms, knee and elbow bends, lean of the
/// torso), the hips' offset from standing, and the clips that make them.
/// </summary>
internal sealed class WalkerPose
{
    public Vector3 Hip;
    public float BodyPitch, BodyRoll, Lean, Twist, Nod;
    /// <summary>
    /// In each pair, index 0 is the left limb and index 1 the right.
    /// </summary>
    public readonly float[] LegFwd = new float[2], LegOut = new float[2], Knee = new float[2];
    public readonly float[] ArmFwd = new float[2], ArmOut = new float[2], Elbow = new float[2];

    public void Clear()
    {
        Hip = Vector3.Zero;
        BodyPitch = BodyRoll = Lean = Twist = Nod = 0f;
        Array.Clear(LegFwd); Array.Clear(LegOut); Array.Clear(Knee);
        Array.Clear(ArmFwd); Array.Clear(ArmOut); Array.Clear(Elbow);
    }

    /// <summary>
    /// Adds without normalising, so for an average the weights must sum to 1, starting from a
    /// cleared or scaled pose. Angles are summed as plain numbers, with no wrap at 360.
    /// </summary>
    public void Add(WalkerPose p, float w)
    {
        Hip += p.Hip * w;
        BodyPitch += p.BodyPitch * w; BodyRoll += p.BodyRoll * w;
        Lean += p.Lean * w; Twist += p.Twist * w; Nod += p.Nod * w;
        for (int i = 0; i < 2; i++)
        {
            LegFwd[i] += p.LegFwd[i] * w; LegOut[i] += p.LegOut[i] * w; Knee[i] += p.Knee[i] * w;
            ArmFwd[i] += p.ArmFwd[i] * w; ArmOut[i] += p.ArmOut[i] * w; Elbow[i] += p.Elbow[i] * w;
        }
    }

    public void Scale(float k)
    {
        Hip *= k;
        BodyPitch *= k; BodyRoll *= k; Lean *= k; Twist *= k; Nod *= k;
        for (int i = 0; i < 2; i++)
        {
            LegFwd[i] *= k; LegOut[i] *= k; Knee[i] *= k;
            ArmFwd[i] *= k; ArmOut[i] *= k; Elbow[i] *= k;
        }
    }

    private static void Both(float[] a, float left, float right) { a[0] = left; a[1] = right; }

    /// <summary>Fills <paramref name="p"/> with a clip's pose at <paramref name="phase"/> (0..1 through the clip);
    /// returns how seated that pose is (1 in the saddle).</summary>
    public static float Sample(string clip, float phase, float t, HorseGait gait, float seat, float side, WalkerPose p, WalkerPose scratch)
    {
        // Clips write only the joints they use; Jump, for one, leaves the hips alone. Without
        // this, values from the previous sample would remain.
        p.Clear();
        float a = phase * MathF.Tau;
        switch (clip)
        {
            case "walk": Walk(p, a, 1f); return 0f;
            // The negated angle runs the stride in reverse, with swings at 0.8 of their size. Lean
            // must be set after Walk, which writes its own 5.
            case "back": Walk(p, -a, 0.8f); p.Lean = -3f; return 0f;
            case "run": Run(p, a); return 0f;
            case "right": Side(p, a, 1f); return 0f;
            case "left": Side(p, a, -1f); return 0f;
            case "jump": Jump(p); return 0f;
            case "doubleJump": Flip(p, phase); return 0f;
            case "hurt": Hurt(p); return 0f;
            case "riding": Riding(p, gait, t); return 1f;
            case "getOn": return Climb(p, scratch, phase, gait, t, seat, side, 1f);
            // Getting off is the climb run backwards: phase 0 is seated and returns 1, phase 1 is
            // standing and returns 0. The two poses passed in must be different objects, because
            // Climb clears the second after filling the first.
            case "getOff": return Climb(p, scratch, 1f - phase, gait, t, seat, side, -1f);
            default: Idle(p, t); return 0f;
        }
    }

    private static void Idle(WalkerPose p, float t)
    {
        float b = MathF.Sin(t * 2.4f);
        p.Lean = 3f + 1.2f * b;
        p.Hip.Y = -0.006f + 0.004f * b;
        Both(p.Knee, 4f, 3f);
        Both(p.LegOut, 3f, 3f);
        Both(p.ArmOut, 8f + b, 8f + b);
        Both(p.ArmFwd, 4f, 4f);
        Both(p.Elbow, 14f, 14f);
        p.Nod = 2f;
    }

    private static void Walk(WalkerPose p, float a, float k)
    {
        float s = MathF.Sin(a), c = MathF.Cos(a);
        Both(p.LegFwd, 26f * s * k, -26f * s * k);
        // Each knee folds while its own leg swings forward: the left leg's angle rises exactly
        // while c is positive.
        Both(p.Knee, 6f + 42f * MathF.Max(0f, c), 6f + 42f * MathF.Max(0f, -c));
        Both(p.LegOut, 2f, 2f);
        Both(p.ArmFwd, -22f * s * k, 22f * s * k);
        Both(p.ArmOut, 7f, 7f);
        Both(p.Elbow, 18f + 8f * MathF.Max(0f, -s), 18f + 8f * MathF.Max(0f, s));
        p.Lean = 5f;
        p.Twist = 5f * s;
        // The hips are at standing height when the legs pass each other and 0.022 lower at full
        // stride, twice per cycle.
        p.Hip.Y = 0.022f * MathF.Abs(c) - 0.022f;
    }

    private static void Run(WalkerPose p, float a)
    {
        float s = MathF.Sin(a), c = MathF.Cos(a);
        Both(p.LegFwd, 50f * s - 4f, -50f * s - 4f);
        Both(p.Knee, 18f + 88f * MathF.Max(0f, c), 18f + 88f * MathF.Max(0f, -c));
        Both(p.LegOut, 2f, 2f);
        Both(p.ArmFwd, -48f * s + 10f, 48f * s + 10f);
        Both(p.ArmOut, 10f, 10f);
        Both(p.Elbow, 88f, 88f);
        p.Lean = 15f;
        p.Twist = 9f * s;
        p.Nod = -8f;
        // Ranges from −0.05 at full stride to 0.01 above standing as the legs pass.
        p.Hip.Y = 0.06f * MathF.Abs(c) - 0.05f;
    }

    private static void Side(WalkerPose p, float a, float dir)
    {
        float s = MathF.Sin(a), c = MathF.Cos(a);
        // The leading leg steps out, the other closes up.
        int lead = dir > 0 ? 1 : 0;
        // The leading leg opens in the first half of the cycle, up to 22 degrees, and the other in
        // the second half, up to 14.
        p.LegOut[lead] = 4f + 18f * MathF.Max(0f, s);
        p.LegOut[1 - lead] = 4f + 10f * MathF.Max(0f, -s);
        Both(p.Knee, 8f + 28f * MathF.Max(0f, c), 8f + 28f * MathF.Max(0f, -c));
        Both(p.LegFwd, 6f * s, -6f * s);
        Both(p.ArmOut, 14f, 14f);
        Both(p.ArmFwd, 12f, 12f);
        Both(p.Elbow, 35f, 35f);
        p.BodyRoll = -4f * dir;
        p.Lean = 6f;
        p.Hip = new Vector3(0.03f * s * dir, 0.02f * MathF.Abs(c) - 0.025f, 0);
    }

    private static void Jump(WalkerPose p)
    {
        Both(p.LegFwd, 42f, 18f);
        Both(p.Knee, 80f, 55f);
        Both(p.LegOut, 6f, 6f);
        Both(p.ArmFwd, 140f, 130f);
        Both(p.ArmOut, 22f, 22f);
        Both(p.Elbow, 25f, 25f);
        p.Lean = 10f;
        p.Nod = -10f;
    }

    private static void Flip(WalkerPose p, float phase)
    {
        // Eases the turn in and out: phase 0.25 gives 56 degrees, 0.5 gives 180, and 1 gives 360,
        // which looks the same as the start. The tuck peaks halfway and is gone at both ends.
        float e = phase * phase * (3f - 2f * phase);
        p.BodyPitch = 360f * e;
        float tuck = MathF.Sin(MathF.PI * Math.Clamp(phase, 0f, 1f));
        Both(p.LegFwd, 40f + 50f * tuck, 40f + 50f * tuck);
        Both(p.Knee, 60f + 70f * tuck, 60f + 70f * tuck);
        Both(p.ArmFwd, 70f, 70f);
        Both(p.ArmOut, 30f - 20f * tuck, 30f - 20f * tuck);
        Both(p.Elbow, 60f + 50f * tuck, 60f + 50f * tuck);
        p.Lean = 20f * tuck;
        p.Hip.Y = 0.12f * tuck;
    }

    private static void Hurt(WalkerPose p)
    {
        p.Lean = -16f;
        p.Nod = -12f;
        Both(p.ArmOut, 42f, 42f);
        Both(p.ArmFwd, 28f, 28f);
        Both(p.Elbow, 55f, 55f);
        Both(p.Knee, 22f, 22f);
        Both(p.LegFwd, 10f, 10f);
        p.Hip.Y = -0.06f;
    }

    private static void Riding(WalkerPose p, HorseGait gait, float t)
    {
        float lean = gait switch
        {
            HorseGait.Gallop => 46f,
            HorseGait.Jump => 55f,
            HorseGait.Trot => 32f,
            HorseGait.Walk => 20f,
            _ => 14f,
        };
        float rise = gait is HorseGait.Gallop or HorseGait.Jump ? 0.06f : gait == HorseGait.Trot ? 0.03f : 0f;
        // Brings the hips from HipHeight down to 0.1 above the pose's origin, plus the rise. That
        // rise also straightens the knees: 0.06 at a gallop takes them from 100 to 82 degrees.
        p.Hip = new Vector3(0, -(WalkerRig.HipHeight - 0.1f) + rise, -0.02f);
        Both(p.LegFwd, 64f, 64f);
        Both(p.LegOut, 24f, 24f);
        Both(p.Knee, 100f - rise * 300f, 100f - rise * 300f);
        p.Lean = lean + 1.5f * MathF.Sin(t * 2f);
        Both(p.ArmFwd, 50f + lean * 0.5f, 50f + lean * 0.5f);
        Both(p.ArmOut, 4f, 4f);
        Both(p.Elbow, 50f, 50f);
        p.Nod = -10f - lean * 0.3f;
    }

    /// <summary>Getting on (dir 1, e from 0 to 1) or off (dir −1): from standing on the mount's left, a foot in the
    /// stirrup, up and the other leg over, into the saddle.</summary>
    private static float Climb(WalkerPose p, WalkerPose seat, float phase, HorseGait gait, float t, float seatHeight, float side, float dir)
    {
        phase = Math.Clamp(phase, 0f, 1f);
        // Stays 0 until phase 0.22 and is 1 from 0.86 on; at 0.54 it is 0.5.
        float e = Smooth(0.22f, 0.86f, phase);
        Idle(p, t);
        p.Scale(1f - e);
        seat.Clear();
        Riding(seat, gait, t);
        p.Add(seat, e);
        // These windows overlap, so the left foot lifts before the right leg crosses. All three
        // end by 0.82, before e reaches 1, so the climb finishes on the plain riding pose.
        float up = Bump(phase, 0.05f, 0.5f), over = Bump(phase, 0.38f, 0.82f), reach = Bump(phase, 0.0f, 0.7f);
        var standing = new Vector3(-side, -seatHeight, 0);
        // Replaces the blended hip offset. The path starts beside and below the saddle, at −side
        // and −seatHeight, and the sine lifts it in an arc, 0.35 above the straight line at e =
        // 0.5.
        p.Hip = Vector3.Lerp(standing, seat.Hip, e) + new Vector3(0, 0.35f * MathF.Sin(MathF.PI * e), 0);
        p.LegFwd[0] += 70f * up;
        p.Knee[0] += 85f * up;
        p.LegOut[1] += 75f * over;
        p.Knee[1] += 20f * over;
        p.ArmFwd[0] += 75f * reach;
        p.ArmFwd[1] += 95f * reach;
        p.ArmOut[1] += 20f * reach * dir;
        p.BodyRoll += 6f * over;
        return e;
    }

    private static float Smooth(float a, float b, float x)
    {
        // The limits a and b must differ, as their difference is the divisor. The curve is flat at
        // both ends, so motion starts and stops without a jerk.
        float k = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return k * k * (3f - 2f * k);
    }

    private static float Bump(float x, float a, float b)
    {
        // Cuts the sine to a single hump that peaks at 1 midway between a and b. It also returns 0
        // whenever a is not below b, so the division is not reached with a zero width.
        if (x <= a || x >= b) return 0f;
        return MathF.Sin(MathF.PI * (x - a) / (b - a));
    }
}
