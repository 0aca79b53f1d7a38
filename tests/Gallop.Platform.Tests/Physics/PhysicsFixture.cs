using System.Numerics;
using Gallop.Platform;

namespace Gallop.Platform.Tests.Physics;

/// <summary>Logs every physics call it gets, with the other collider.</summary>
public sealed class Recorder : Component
{
    public List<(string Call, Collider Other)> Heard = new();
    public List<CapsuleHit> CapsuleHits = new();
    public List<Collision> Collisions = new();

    protected override void OnTriggerEnter(Collider other) => Heard.Add(("enter", other));
    protected override void OnTriggerStay(Collider other) => Heard.Add(("stay", other));
    protected override void OnTriggerExit(Collider other) => Heard.Add(("exit", other));

    protected override void OnCollisionBegin(Collision collision)
    {
        Heard.Add(("begin", collision.Collider));
        Collisions.Add(collision);
    }

    protected override void OnCapsuleContact(CapsuleHit hit)
    {
        Heard.Add(("contact", hit.Collider));
        CapsuleHits.Add(hit);
    }

    public int Count(string call) => Heard.Count(c => c.Call == call);
    public int Count(string call, Collider other) => Heard.Count(c => c.Call == call && c.Other == other);
}

/// <summary>Moves its capsule by a fixed velocity every frame.</summary>
public sealed class CapsuleDriver : Component
{
    public Vector3 velocity;
    public MovementCapsule? capsule;

    protected override void OnFrame() => capsule!.Move(velocity * Time.DeltaTime);
}

/// <summary>Moves a kinematic body by a fixed velocity every physics step.</summary>
public sealed class BodyDriver : Component
{
    public Vector3 velocity;

    protected override void OnPhysicsStep()
    {
        var body = GetComponent<RigidBody>()!;
        body.MovePosition(body.Position + velocity * Time.DeltaTime);
    }
}

internal static class Scene
{
    public static BoxCollider Box(World world, string name, Vector3 position, Vector3 size, bool trigger = false, Quaternion? rotation = null)
    {
        var o = world.CreateObject(name, position);
        if (rotation is { } r) o.Transform.Rotation = r;
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    /// <summary>A 200 × 200 floor whose top is at y = 0.</summary>
    public static BoxCollider Ground(World world) => Box(world, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));

    /// <summary>A capsule of radius 0.5 and height 2 whose feet are at <paramref name="feet"/>.</summary>
    public static MovementCapsule Capsule(World world, Vector3 feet, string name = "Rider")
    {
        var o = world.CreateObject(name, feet);
        var cap = o.AddComponent<MovementCapsule>();
        cap.center = new Vector3(0f, 1f, 0f);
        return cap;
    }

    /// <summary>Lets a capsule settle on the ground so it starts grounded.</summary>
    public static void Settle(MovementCapsule cap)
    {
        for (int i = 0; i < 3; i++) cap.Move(new Vector3(0f, -0.1f, 0f));
    }
}
