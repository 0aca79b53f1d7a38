/*
 * Checks that a capsule which keeps a remembered set of nearby static colliders still reacts when
 * that set goes out of date. The tests first let the capsule move or settle, then add, move,
 * enable or disable a box, and walk on or step the world to see whether it blocks, lets through or
 * triggers. World steps follow each position change so that physics can take it in before the
 * result is checked.
 */
using System.Numerics;
using Gallop.Platform;

namespace Gallop.Platform.Tests.Physics;

/// <summary>Movers remember the static colliders around them; whatever changes nearby must still be seen.</summary>
public class NearbyCollidersTests
{
    public static TheoryData<string> WallChanges => new() { "added", "moved in", "re-enabled", "far ahead" };

    [Theory]
    [MemberData(nameof(WallChanges))]
    public void A_wall_that_changed_after_the_capsule_looked_around_still_blocks_it(string change)
    {
        var world = new World();
        Scene.Ground(world);
        var cap = Scene.Capsule(world, new Vector3(0f, 0.01f, 0f));
        Scene.Settle(cap);
        // The "added" case has no wall yet; it is created only after the capsule has taken its
        // small steps.
        BoxCollider? wall = change switch
        {
            "moved in" => Scene.Box(world, "Wall", new Vector3(0f, 1f, 60f), new Vector3(4f, 4f, 0.2f)),
            "re-enabled" => Scene.Box(world, "Wall", new Vector3(0f, 1f, 1.5f), new Vector3(4f, 4f, 0.2f)),
            "far ahead" => Scene.Box(world, "Wall", new Vector3(0f, 1f, 20f), new Vector3(4f, 4f, 0.2f)),
            _ => null,
        };
        // Disabled before those steps, so the capsule walks near it while it does not block.
        if (change == "re-enabled") wall!.Enabled = false;
        // Small steps: the capsule gathers its neighbours, then keeps them while it stays close.
        for (int i = 0; i < 5; i++)
        {
            cap.Move(new Vector3(0f, -0.01f, 0.05f));
            world.Step(0.02f);
        }

        float face;
        // The near face is the wall's centre less half its 0.2 thickness: 1.5 - 0.1 = 1.4, or 20 -
        // 0.1 = 19.9 for the far wall.
        switch (change)
        {
            case "added": wall = Scene.Box(world, "Wall", new Vector3(0f, 1f, 1.5f), new Vector3(4f, 4f, 0.2f)); face = 1.4f; break;
            case "moved in": wall!.Transform.Position = new Vector3(0f, 1f, 1.5f); world.Step(0.02f); face = 1.4f; break;
            case "re-enabled": wall!.Enabled = true; face = 1.4f; break;
            default: face = 19.9f; break;
        }
        // Close walls are met in steps too short to leave the remembered neighbourhood.
        float stride = change == "far ahead" ? 0.4f : 0.05f;
        // A hundred moves ask for 5 units in short strides or 40 in long ones, so without the wall
        // the capsule would end far beyond the expected stop.
        for (int i = 0; i < 100; i++)
        {
            cap.Move(new Vector3(0f, -0.01f, stride));
            world.Step(0.02f);
        }

        float expected = face - 0.5f - cap.skinWidth;
        Assert.InRange(cap.Transform.Position.Z, expected - 0.01f, expected + 0.01f);
    }

    [Fact]
    public void Removed_and_moved_away_colliders_are_forgotten()
    {
        var world = new World();
        Scene.Ground(world);
        var cap = Scene.Capsule(world, new Vector3(0f, 0.01f, 0f));
        Scene.Settle(cap);
        var gone = Scene.Box(world, "Gone", new Vector3(0f, 1f, 1.5f), new Vector3(4f, 4f, 0.2f));
        var moved = Scene.Box(world, "Moved", new Vector3(0f, 1f, 2.5f), new Vector3(4f, 4f, 0.2f));
        // Both walls exist during this move, so the capsule can pick them up before they are taken
        // away.
        cap.Move(new Vector3(0f, -0.01f, 0.05f));
        world.Step(0.02f);

        gone.Enabled = false;
        moved.Transform.Position = new Vector3(0f, 1f, 50f);
        world.Step(0.02f);
        // Asks for 5 units, through both former wall positions but well short of z = 50, where the
        // moved wall now stands.
        for (int i = 0; i < 10; i++) cap.Move(new Vector3(0f, -0.01f, 0.5f));

        Assert.True(cap.Transform.Position.Z > 4.9f);
    }

    [Fact]
    public void A_trigger_brought_to_a_standing_capsule_sends_enter_then_exit_when_taken_away()
    {
        var world = new World();
        Scene.Ground(world);
        var cap = Scene.Capsule(world, new Vector3(0f, 0.01f, 0f));
        var rec = cap.Object.AddComponent<Recorder>();
        Scene.Settle(cap);
        var volume = Scene.Box(world, "Volume", new Vector3(10f, 1f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
        world.Step(0.02f);
        Assert.Equal(0, rec.Count("enter", volume));

        // The capsule makes no move of its own from here on, so the enter has to come from the
        // volume's change of place. The second step checks that a lasting overlap does not send
        // enter again.
        volume.Transform.Position = new Vector3(0f, 1f, 0f);
        world.Step(0.02f);
        world.Step(0.02f);
        Assert.Equal(1, rec.Count("enter", volume));

        volume.Transform.Position = new Vector3(10f, 1f, 0f);
        world.Step(0.02f);
        world.Step(0.02f);
        Assert.Equal(1, rec.Count("exit", volume));
    }
}
