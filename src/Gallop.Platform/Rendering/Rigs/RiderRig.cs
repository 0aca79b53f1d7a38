using System.Numerics;

namespace Gallop.Platform;

/// <summary>
/// A jockey in racing crouch: torso, head with helmet, arms to the reins, legs in short stirrups. It sits on the
/// saddle of <see cref="horse"/> (or the first horse among its parents) and follows it after the horse has moved,
/// leaning with the gait and into turns. Without a horse it keeps its own pose, seat at the object's origin.
/// </summary>
public sealed class RiderRig : Component
{
    public HorseRig? horse;
    public Vector4 silksColor = new(0.95f, 0.80f, 0.10f, 1f);
    public Vector4 silksSecondaryColor = new(0.10f, 0.25f, 0.75f, 1f);
    public Vector4 helmetColor = new(0.10f, 0.25f, 0.75f, 1f);
    public Vector4 pantsColor = new(0.96f, 0.96f, 0.94f, 1f);
    public Vector4 bootColor = new(0.08f, 0.07f, 0.07f, 1f);
    public Vector4 skinColor = new(0.93f, 0.74f, 0.60f, 1f);
    /// <summary>Extra forward lean in degrees on top of the gait's own (a push for speed).</summary>
    public float lean;

    /// <summary>Radius of the sphere around the rider that sizes it on screen, in metres.</summary>
    public const float ViewRadius = 0.6f;

    private static readonly Vector3 Hips = new(0, 0.10f, -0.05f);
    private Transform? _torso, _legs;
    private MeshRenderer? _torsoRenderer, _legsRenderer;
    private Vector4 _bSilks, _bSecond, _bHelmet, _bPants, _bBoot, _bSkin;
    private float _pitch = 20f, _roll, _lift, _lastYaw;
    private bool _haveYaw;
    private int _pendingLevel = RigShapes.Levels;

    public Transform? Torso => _torso;
    public bool IsBuilt => _torso != null;
    /// <summary>Forward lean of the torso from upright, in degrees, this frame.</summary>
    public float TorsoPitch => _pitch;
    public float TurnRoll => _roll;

    protected override void OnStarted() => Build();

    public void Build()
    {
        if (_torso != null) return;
        horse ??= Object.Parent?.GetComponentInParent<HorseRig>();
        _legs = World.CreateObject("Rider Legs", Object).Transform;
        _torso = World.CreateObject("Rider Torso", Object).Transform;
        _torso.LocalPosition = Hips;
        _legsRenderer = _legs.Object.AddComponent<MeshRenderer>();
        _torsoRenderer = _torso.Object.AddComponent<MeshRenderer>();
        MakeMeshes();
        Follow(0f);
    }

    private bool ColoursChanged() =>
        _bSilks != silksColor || _bSecond != silksSecondaryColor || _bHelmet != helmetColor ||
        _bPants != pantsColor || _bBoot != bootColor || _bSkin != skinColor;

    private void MakeMeshes()
    {
        _bSilks = silksColor; _bSecond = silksSecondaryColor; _bHelmet = helmetColor;
        _bPants = pantsColor; _bBoot = bootColor; _bSkin = skinColor;
        MakeLevel(0);
        // The cheaper meshes follow one per frame, so the first frame is not held up by them.
        _pendingLevel = 1;
    }

    private void MakeLevel(int level)
    {
        MakeParts(new RigShapes { Level = level }, out var torso, out var legs);
        Place(_torsoRenderer!, torso, level);
        Place(_legsRenderer!, legs, level);
    }

    private void Place(MeshRenderer r, Mesh m, int level)
    {
        if (level > 0)
        {
            r.lodMeshes![level - 1] = m;
            return;
        }
        r.mesh = m;
        r.lodMeshes = new Mesh?[RigShapes.Levels - 1];
        // Sized by the rider's own bulk: a rider is a third of a horse on screen and can be coarser sooner.
        r.lodSizes = HorseRig.DetailSizes.ToArray();
        r.lodAnchor = Transform;
        r.lodRadius = ViewRadius;
    }

    private void MakeParts(RigShapes s, out Mesh torso, out Mesh legs)
    {
        // Torso space: the hips at the origin, upright along +Y (the joint leans it forward).
        s.Ellipsoid(new Vector3(0, 0.27f, 0), new Vector3(0.17f, 0.27f, 0.13f), silksColor)
         .Ellipsoid(new Vector3(0, 0.33f, 0), new Vector3(0.175f, 0.06f, 0.135f), silksSecondaryColor)
         .Ellipsoid(new Vector3(0, 0.05f, -0.01f), new Vector3(0.15f, 0.08f, 0.12f), pantsColor)
         .Limb(new Vector3(0, 0.50f, 0.02f), new Vector3(0, 0.56f, 0.04f), 0.05f, skinColor)
         .Ellipsoid(new Vector3(0, 0.64f, 0.06f), new Vector3(0.10f, 0.11f, 0.105f), skinColor)
         .Ellipsoid(new Vector3(0, 0.69f, 0.05f), new Vector3(0.122f, 0.095f, 0.13f), helmetColor)
         .Ellipsoid(new Vector3(0, 0.665f, 0.17f), new Vector3(0.09f, 0.02f, 0.06f), helmetColor)
         .Ellipsoid(new Vector3(0, 0.785f, 0.05f), new Vector3(0.03f), silksColor, small: true);
        for (int side = -1; side <= 1; side += 2)
        {
            var shoulder = new Vector3(side * 0.17f, 0.45f, 0.0f);
            var elbow = new Vector3(side * 0.21f, 0.34f, 0.17f);
            var hand = new Vector3(side * 0.08f, 0.36f, 0.42f);
            s.Limb(shoulder, elbow, 0.055f, silksSecondaryColor)
             .Limb(elbow, hand, 0.045f, silksColor)
             .Ellipsoid(hand, new Vector3(0.045f), pantsColor, small: true);
        }
        torso = s.Build("rider torso");

        for (int side = -1; side <= 1; side += 2)
        {
            var hip = new Vector3(side * 0.12f, 0.10f, -0.05f);
            var knee = new Vector3(side * 0.31f, 0.10f, 0.27f);
            var ankle = new Vector3(side * 0.42f, -0.24f, 0.10f);
            s.Limb(hip, knee, 0.075f, pantsColor)
             .Limb(knee, ankle, 0.06f, bootColor)
             .Ellipsoid(ankle + new Vector3(0, -0.04f, 0.06f), new Vector3(0.05f, 0.04f, 0.10f), bootColor, small: true);
        }
        legs = s.Build("rider legs");
    }

    protected override void OnLateFrame()
    {
        if (_torso == null) return;
        if (!World.Presenting)
        {
            // Nothing draws the rider: no pose to keep, and no stale heading to lean from later.
            _haveYaw = false;
            return;
        }
        if (ColoursChanged()) MakeMeshes();
        else if (_pendingLevel < RigShapes.Levels) MakeLevel(_pendingLevel++);
        Follow(Time.DeltaTime);
    }

    private void Follow(float dt)
    {
        var gait = horse != null && horse.IsAlive ? horse.state : HorseGait.Idle;
        float targetPitch = gait switch
        {
            HorseGait.Gallop => 58f,
            HorseGait.Trot => 38f,
            HorseGait.Walk => 16f,
            HorseGait.Jump => 66f,
            HorseGait.Stop => -4f,
            _ => 10f,
        } + lean;
        // Up in the stirrups at speed; the legs soak up part of the horse's bob.
        float targetLift = gait is HorseGait.Gallop or HorseGait.Jump ? 0.07f : gait == HorseGait.Trot ? 0.04f : 0f;
        float k = dt <= 0 ? 1f : 1f - MathF.Exp(-dt * 8f);
        _pitch += (targetPitch - _pitch) * k;
        _lift += (targetLift - _lift) * k;

        float rollTarget = 0f;
        if (horse != null && horse.IsAlive && horse.SaddlePoint != null)
        {
            float yaw = horse.Transform.EulerAngles.Y;
            if (_haveYaw && dt > 0) rollTarget = Math.Clamp(-MathX.DeltaAngle(_lastYaw, yaw) / dt * 0.1f, -14f, 14f);
            _lastYaw = yaw;
            _haveYaw = true;
            var seat = horse.SaddlePoint;
            float bob = horse.BodyBob;
            Transform.SetPositionAndRotation(seat.Position + horse.Transform.Up * (_lift - 0.6f * MathF.Max(0, bob)), seat.Rotation);
        }
        _roll += (rollTarget - _roll) * k;
        _torso!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _roll * MathX.Deg2Rad) * RigShapes.Pitch(_pitch);
        _legs!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _roll * 0.3f * MathX.Deg2Rad);
    }
}
