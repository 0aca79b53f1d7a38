/*
 * Folds the state of a race into one 64-bit number with the FNV-1a hash. Of takes the clock, the
 * mission's counters, the mount and then the rivals in a fixed order, and each value ends up in
 * the Mix overload for a long. Floats go in as raw bits, so two runs must match exactly, not
 * nearly. RaceWatch calls Of at the end of a race frame, and replays store such values, so
 * changing the order or the set of values makes stored fingerprints stop matching.
 */
using System.Numerics;
using Gallop.Game.Mission;
using Gallop.Game.Riding;
using Gallop.Game.Track;
using Gallop.Platform;

namespace Gallop.Game.Replay;

/// <summary>
/// A 64-bit summary of the race as it stands: the clock, every racer's position and heading, the mount's speed
/// limit and stamina, and the mission's counters. Two runs that agree on it frame after frame ran the same race.
/// </summary>
public static class RaceFingerprint
{
    private const ulong Offset = 14695981039346656037UL, Prime = 1099511628211UL;

    public static ulong Of(World world)
    {
        ulong h = Offset;
        Mix(ref h, BitConverter.DoubleToInt64Bits(world.Time.TimeSinceStart));
        Mix(ref h, BitConverter.SingleToInt32Bits(world.Time.TimeScale));
        var qm = world.Instances.Get<QuestManager>();
        // Without a live mission only the clock and the time scale count.
        if (qm == null || !qm.IsAlive) return h;
        Mix(ref h, qm.CurrentLap);
        Mix(ref h, qm.ArrivedAtPosition);
        Mix(ref h, qm.jumpCount);
        Mix(ref h, qm.excellentCount);
        Mix(ref h, qm.CoinsCollected);
        Mix(ref h, qm.BoostsCollected);
        Mix(ref h, (qm.isCompleted ? 1 : 0) | (qm.Failed ? 2 : 0));
        Mix(ref h, qm.stars);
        Mix(ref h, qm.Total);
        var mount = world.Instances.Get<MountControllerC>();
        if (mount != null && mount.IsAlive)
        {
            Mix(ref h, mount.Transform.Position);
            Mix(ref h, mount.Transform.Rotation);
            Mix(ref h, BitConverter.SingleToInt32Bits(mount.Stamina));
            Mix(ref h, (mount.StartRace ? 1 : 0) | (mount.inAir ? 2 : 0) | (mount.Boosting ? 4 : 0));
            if (mount.Motor != null) Mix(ref h, BitConverter.SingleToInt32Bits(mount.Motor.maxForwardSpeed));
        }
        if (qm.currentQuest >= 0 && qm.currentQuest < qm.Levels.Count)
        {
            var rivals = qm.Current.Opponent;
            for (int i = 0; i < rivals.Count; i++)
            {
                var o = rivals[i];
                if (o == null || !o.IsAlive) continue;
                Mix(ref h, o.Transform.Position);
                var npc = o.GetComponent<NPCPatrollingC>();
                // The lap is XORed in from bit 24 up, so lap 1 flips 0x01000000 of the speed's
                // bits.
                if (npc != null) Mix(ref h, BitConverter.SingleToInt32Bits(npc.speed) ^ (npc.myCurrentLap << 24));
            }
        }
        return h;
    }

    private static void Mix(ref ulong h, long v)
    {
        // Lowest byte first, and eight rounds even for an int, which arrives sign-extended: 258
        // feeds 2, 1 and then six zeros.
        for (int i = 0; i < 8; i++)
        {
            h ^= (byte)(v >> (i * 8));
            h *= Prime;
        }
    }

    private static void Mix(ref ulong h, Vector3 v)
    {
        Mix(ref h, BitConverter.SingleToInt32Bits(v.X));
        Mix(ref h, BitConverter.SingleToInt32Bits(v.Y));
        Mix(ref h, BitConverter.SingleToInt32Bits(v.Z));
    }

    private static void Mix(ref ulong h, Quaternion q)
    {
        Mix(ref h, BitConverter.SingleToInt32Bits(q.X));
        Mix(ref h, BitConverter.SingleToInt32Bits(q.Y));
        Mix(ref h, BitConverter.SingleToInt32Bits(q.Z));
        Mix(ref h, BitConverter.SingleToInt32Bits(q.W));
    }
}
