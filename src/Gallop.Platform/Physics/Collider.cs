using System.Numerics;

namespace Gallop.Platform;

/// <summary>
/// A collision volume on a scene object: solid, or a trigger volume. It takes part in physics while it is enabled
/// and its object is active in the hierarchy; the object's <see cref="SceneObject.Layer"/> is its layer for queries.
/// A collider belongs to the <see cref="RigidBody"/> or <see cref="MovementCapsule"/> on its object or nearest
/// ancestor (if any) and then moves with it; otherwise it is static. Poses are picked up when the transform moves
/// (checked every physics step) and when the collider's own shape values change.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Trigger volumes report enter/stay/exit and never block.</summary>
    public bool isTrigger;

    internal int ProxyId = -1;
    private int _id;
    internal PhysicsWorld? Physics;

    /// <summary>Stable identity for pair bookkeeping, kept while disabled so ignored pairs survive.</summary>
    internal int Id => _id != 0 ? _id : _id = World.NextColliderId();

    internal bool Registered => ProxyId >= 0;

    /// <summary>The shape in world space at the object's current pose.</summary>
    internal abstract PhysShape ComputeShape();

    /// <summary>The rigid body this collider moves with, if any.</summary>
    public RigidBody? AttachedRigidBody => Registered ? Physics!.OwnerOf(this) as RigidBody : null;

    /// <summary>World bounds as of the last pose the physics layer saw (zero size when not taking part).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (!Registered) return (Transform.Position, Transform.Position);
            var b = Physics!.BoundsOf(this);
            return (b.Min, b.Max);
        }
    }

    /// <summary>Call from a shape setter so the new size counts from the next query on.</summary>
    protected void ShapeChanged()
    {
        if (Registered) Physics!.MarkShapeDirty(this);
    }

    protected sealed override void OnEnabled()
    {
        Physics ??= World.GetSystem<PhysicsWorld>();
        Physics.Register(this);
    }

    protected sealed override void OnDisabled() => Physics?.Unregister(this);

    protected sealed override void OnCopied()
    {
        ProxyId = -1;
        _id = 0;
        Physics = null;
        ResetCopy();
    }

    /// <summary>Clears run-time state on a fresh copy of a template.</summary>
    private protected virtual void ResetCopy() { }
}

/// <summary>A box, oriented and scaled by its object's transform.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }

    /// <summary>Full size along the object's local axes, before the transform's scale.</summary>
    public Vector3 size { get => _size; set { _size = value; ShapeChanged(); } }

    internal override PhysShape ComputeShape() => PhysShape.BoxFrom(Transform.LocalToWorld, _center, _size);
}

/// <summary>A sphere; its radius grows with the largest axis of the transform's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public float radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    internal override PhysShape ComputeShape()
    {
        var m = Transform.LocalToWorld;
        var c = Vector3.Transform(_center, m);
        float s = MathF.Max(Scale(m.M11, m.M12, m.M13), MathF.Max(Scale(m.M21, m.M22, m.M23), Scale(m.M31, m.M32, m.M33)));
        return PhysShape.Rounded(c, c, _radius * s);
    }

    internal static float Scale(float x, float y, float z) => MathF.Sqrt(x * x + y * y + z * z);
}

/// <summary>A capsule along the object's local Y axis; <see cref="height"/> is the full length, end caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;

    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public float radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public float height { get => _height; set { _height = value; ShapeChanged(); } }

    internal override PhysShape ComputeShape()
    {
        var m = Transform.LocalToWorld;
        var c = Vector3.Transform(_center, m);
        var axis = new Vector3(m.M21, m.M22, m.M23);
        float sy = axis.Length();
        float sr = MathF.Max(SphereCollider.Scale(m.M11, m.M12, m.M13), SphereCollider.Scale(m.M31, m.M32, m.M33));
        float r = _radius * sr;
        float half = MathF.Max(0f, _height * sy * 0.5f - r);
        var up = PhysShape.Unit(axis, sy, Vector3.UnitY) * half;
        return PhysShape.Rounded(c - up, c + up, r);
    }
}
