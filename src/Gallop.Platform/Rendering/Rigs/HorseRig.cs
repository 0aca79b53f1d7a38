using System.Numerics;

namespace Gallop.Platform;

/// <summary>
/// A horse built from rounded shapes as child objects (body, neck, head, tail, two-segment legs with hooves), posed
/// every frame from <see cref="state"/> and <see cref="speed"/>. The object's origin is on the ground between the
/// hooves, facing +Z. The parts are made before the first frame (or by <see cref="Build"/>); changing a colour field
/// rebuilds the meshes on the next frame.
/// </summary>
public sealed class HorseRig : Component
{
    public HorseGait state = HorseGait.Idle;
    /// <summary>Ground speed in m/s; sets how fast the legs cycle.</summary>
    public float speed;

    public Vector4 coatColor = new(0.55f, 0.33f, 0.18f, 1f);
    public Vector4 maneColor = new(0.16f, 0.10f, 0.07f, 1f);
    public Vector4 hoofColor = new(0.14f, 0.12f, 0.11f, 1f);
    public Vector4 saddleClothColor = new(0.85f, 0.12f, 0.15f, 1f);
    public Vector4 saddleColor = new(0.30f, 0.18f, 0.10f, 1f);
    /// <summary>White lower legs.</summary>
    public bool socks;
    public bool castShadow = true;

    // Leg order: fore left, fore right, hind left, hind right (left is −X).
    public const int FL = 0, FR = 1, HL = 2, HR = 3;

    private static readonly Vector3[] LegRoots =
    [
        new(-0.17f, 1.02f, 0.60f), new(0.17f, 1.02f, 0.60f),
        new(-0.18f, 1.04f, -0.62f), new(0.18f, 1.04f, -0.62f),
    ];
    private const float UpperLength = 0.50f, LowerLength = 0.52f;
    private static readonly Vector3 BodyCentre = new(0, 1.32f, 0);
    private static readonly Vector3 NeckRoot = new(0, 1.52f, 0.72f);
    private const float NeckLength = 0.74f;
    private static readonly Vector3 TailRoot = new(0, 1.60f, -1.02f);

    private Transform? _body, _neck, _head, _tail, _saddle;
    private Transform[] _legs = [];
    private Transform[] _knees = [];
    private MeshRenderer[] _renderers = [];
    private Vector4 _builtCoat, _builtMane, _builtHoof, _builtCloth, _builtSaddle;
    private bool _builtSocks;
    private int _pendingLevel = RigShapes.Levels;

    private float _phase;
    private HorseGait _poseState;
    private float _blend = 1f;
    private Pose _from = new(), _target = new(), _now = new();

    /// <summary>Where a rider sits (top of the saddle); moves with the body. Null before the rig is built.</summary>
    public Transform? SaddlePoint => _saddle;
    public Transform? Body => _body;
    public Transform? Neck => _neck;
    public Transform? Head => _head;
    public Transform? Tail => _tail;
    /// <summary>Hip or shoulder joints, in the order <see cref="FL"/>, <see cref="FR"/>, <see cref="HL"/>, <see cref="HR"/>.</summary>
    public ReadOnlySpan<Transform> Legs => _legs;
    public ReadOnlySpan<Transform> Knees => _knees;
    public bool IsBuilt => _body != null;
    /// <summary>Where the legs are in their cycle, 0..1.</summary>
    public float StridePhase => _phase;
    /// <summary>How far the body is raised by the gait this frame, in metres.</summary>
    public float BodyBob => _now.Bob;

    /// <summary>A hoof's sole in world space (for tests and dust effects).</summary>
    public Vector3 HoofPosition(int leg) => _knees[leg].TransformPoint(new Vector3(0, -LowerLength, 0));

    protected override void OnStarted() => Build();

    protected override void OnCopied()
    {
        // The copier re-pointed the part references at the copy's own children; the poses must not be shared.
        _from = new Pose();
        _target = new Pose();
        _now = new Pose();
        _blend = 1f;
    }

    /// <summary>Sets where in the stride the legs are (0..1), so a field of horses does not move in step.</summary>
    public void StartAt(float phase) => _phase = phase - MathF.Floor(phase);

    /// <summary>Makes the parts now if they are not there yet.</summary>
    public void Build()
    {
        if (_body != null) return;
        var root = Object;
        _body = World.CreateObject("Body", root).Transform;
        _neck = World.CreateObject("Neck", _body.Object).Transform;
        _neck.LocalPosition = NeckRoot;
        _head = World.CreateObject("Head", _neck.Object).Transform;
        _head.LocalPosition = new Vector3(0, NeckLength, 0);
        _tail = World.CreateObject("Tail", _body.Object).Transform;
        _tail.LocalPosition = TailRoot;
        _saddle = World.CreateObject("Saddle Point", _body.Object).Transform;
        _saddle.LocalPosition = new Vector3(0, 1.80f, 0.02f);
        _legs = new Transform[4];
        _knees = new Transform[4];
        string[] names = ["Fore Left", "Fore Right", "Hind Left", "Hind Right"];
        for (int i = 0; i < 4; i++)
        {
            _legs[i] = World.CreateObject("Leg " + names[i], _body.Object).Transform;
            _legs[i].LocalPosition = LegRoots[i];
            _knees[i] = World.CreateObject("Knee " + names[i], _legs[i].Object).Transform;
            _knees[i].LocalPosition = new Vector3(0, -(i < 2 ? UpperLength : UpperLength + 0.02f), 0);
        }
        _renderers = new MeshRenderer[13];
        _renderers[0] = _body.Object.AddComponent<MeshRenderer>();
        _renderers[1] = _neck.Object.AddComponent<MeshRenderer>();
        _renderers[2] = _head.Object.AddComponent<MeshRenderer>();
        _renderers[3] = _tail.Object.AddComponent<MeshRenderer>();
        for (int i = 0; i < 4; i++)
        {
            _renderers[4 + i] = _legs[i].Object.AddComponent<MeshRenderer>();
            _renderers[8 + i] = _knees[i].Object.AddComponent<MeshRenderer>();
        }
        _renderers[12] = _saddle.Object.AddComponent<MeshRenderer>();
        _renderers[12].Enabled = false; // a marker, not a shape
        _renderers[0].castShadow = castShadow;
        _renderers[0].shadowRadius = 0.62f;
        _renderers[0].shadowStretch = 2.1f;
        MakeMeshes();
        _poseState = state;
        Target(state, _now);
        Apply(_now);
    }

    private bool ColoursChanged() =>
        _builtCoat != coatColor || _builtMane != maneColor || _builtHoof != hoofColor ||
        _builtCloth != saddleClothColor || _builtSaddle != saddleColor || _builtSocks != socks;

    /// <summary>Screen sizes (see <see cref="MeshRenderer.lodSizes"/>) below which the rig draws its cheaper meshes.</summary>
    public static ReadOnlySpan<float> DetailSizes => [0.36f, 0.3f, 0.07f];
    /// <summary>Radius of the sphere around the horse that sizes it on screen, in metres.</summary>
    public const float ViewRadius = 1.5f;

    private void MakeMeshes()
    {
        _builtCoat = coatColor; _builtMane = maneColor; _builtHoof = hoofColor;
        _builtCloth = saddleClothColor; _builtSaddle = saddleColor; _builtSocks = socks;
        MakeLevel(0);
        // The cheaper meshes follow one per frame, so the first frame is not held up by them.
        _pendingLevel = 1;
    }

    private void MakeLevel(int level)
    {
        var s = new RigShapes { Level = level };
        var meshes = new Mesh[12];
        MakeParts(s, meshes);
        for (int i = 0; i < meshes.Length; i++)
        {
            var r = _renderers[i];
            if (level == 0)
            {
                r.mesh = meshes[i];
                r.lodMeshes = new Mesh?[RigShapes.Levels - 1];
                r.lodSizes = DetailSizes.ToArray();
                r.lodAnchor = Transform;
                r.lodRadius = ViewRadius;
            }
            else r.lodMeshes![level - 1] = meshes[i];
        }
    }

    private void MakeParts(RigShapes s, Mesh[] into)
    {
        var coat = coatColor;
        var dark = RigShapes.Shade(coat, 0.72f);
        // Body: barrel, chest and hindquarters blend into one rounded trunk; the blanket and saddle sit on top.
        s.Ellipsoid(BodyCentre, new Vector3(0.35f, 0.40f, 0.78f), coat)
         .Ellipsoid(new Vector3(0, 1.36f, 0.52f), new Vector3(0.33f, 0.41f, 0.42f), coat, pitchDeg: -12)
         .Ellipsoid(new Vector3(0, 1.40f, -0.56f), new Vector3(0.37f, 0.42f, 0.44f), coat)
         .Ellipsoid(new Vector3(0, 1.41f, 0.0f), new Vector3(0.385f, 0.36f, 0.36f), saddleClothColor)
         .Ellipsoid(new Vector3(0, 1.735f, 0.0f), new Vector3(0.20f, 0.07f, 0.27f), saddleColor);
        into[0] = s.Build("horse body");

        // Neck along its own +Y, mane down its back (−Z once tipped forward).
        s.Taper(Vector3.Zero, new Vector3(0, NeckLength, 0.02f), 0.27f, 0.15f, coat)
         .Ellipsoid(new Vector3(0, 0.40f, -0.14f), new Vector3(0.055f, 0.44f, 0.10f), maneColor, pitchDeg: 4)
         .Ellipsoid(new Vector3(0, 0.70f, -0.10f), new Vector3(0.05f, 0.12f, 0.08f), maneColor);
        into[1] = s.Build("horse neck");

        // Head in body orientation (the joint undoes the neck's tilt): long skull pointing forward and down.
        var dir = new Vector3(0, -0.64f, 0.77f);
        s.Ellipsoid(new Vector3(0, 0.03f, 0.06f), new Vector3(0.15f, 0.16f, 0.18f), coat)
         .Ellipsoid(dir * 0.26f + new Vector3(0, 0.02f, 0.02f), new Vector3(0.135f, 0.15f, 0.29f), coat, pitchDeg: 40)
         .Ellipsoid(dir * 0.50f + new Vector3(0, 0.0f, 0.03f), new Vector3(0.12f, 0.12f, 0.14f), dark, pitchDeg: 40)
         .Ellipsoid(new Vector3(-0.135f, -0.04f, 0.14f), new Vector3(0.03f), new Vector4(0.05f, 0.04f, 0.04f, 1), small: true)
         .Ellipsoid(new Vector3(0.135f, -0.04f, 0.14f), new Vector3(0.03f), new Vector4(0.05f, 0.04f, 0.04f, 1), small: true)
         .Cone(new Vector3(-0.075f, 0.12f, -0.02f), new Vector3(-0.11f, 0.33f, -0.05f), 0.05f, coat)
         .Cone(new Vector3(0.075f, 0.12f, -0.02f), new Vector3(0.11f, 0.33f, -0.05f), 0.05f, coat)
         .Ellipsoid(new Vector3(0, 0.13f, 0.10f), new Vector3(0.06f, 0.05f, 0.12f), maneColor, pitchDeg: 30);
        into[2] = s.Build("horse head");

        s.Taper(Vector3.Zero, new Vector3(0, -0.22f, -0.02f), 0.075f, 0.06f, coat)
         .Ellipsoid(new Vector3(0, -0.46f, -0.03f), new Vector3(0.10f, 0.36f, 0.08f), maneColor)
         .Ellipsoid(new Vector3(0, -0.22f, -0.03f), new Vector3(0.08f, 0.12f, 0.07f), maneColor);
        into[3] = s.Build("horse tail");

        var lower = socks ? new Vector4(0.95f, 0.94f, 0.90f, 1) : coat;
        for (int i = 0; i < 4; i++)
        {
            bool hind = i >= 2;
            float upper = hind ? UpperLength + 0.02f : UpperLength;
            if (hind)
                s.Ellipsoid(new Vector3(0, -0.04f, -0.03f), new Vector3(0.14f, 0.28f, 0.19f), coat)
                 .Taper(Vector3.Zero, new Vector3(0, -upper, 0), 0.12f, 0.075f, coat);
            else
                s.Ellipsoid(new Vector3(0, -0.06f, 0.01f), new Vector3(0.12f, 0.24f, 0.15f), coat)
                 .Taper(Vector3.Zero, new Vector3(0, -upper, 0), 0.10f, 0.07f, coat);
            into[4 + i] = s.Build(hind ? "horse hind leg" : "horse foreleg");

            s.Limb(Vector3.Zero, new Vector3(0, -0.32f, 0), 0.06f, lower)
             .Ellipsoid(new Vector3(0, -0.35f, 0.005f), new Vector3(0.072f, 0.07f, 0.075f), lower)
             .Taper(new Vector3(0, -0.36f, 0.01f), new Vector3(0, -0.41f, 0.025f), 0.06f, 0.065f, lower)
             .Taper(new Vector3(0, -0.41f, 0.025f), new Vector3(0, -LowerLength, 0.04f), 0.072f, 0.09f, hoofColor, rounded: false);
            into[8 + i] = s.Build("horse lower leg");
        }
    }

    protected override void OnFrame()
    {
        if (_body == null) return;
        float dt = Time.DeltaTime;
        if (state != _poseState)
        {
            _from.CopyFrom(_now);
            _blend = 0f;
            _poseState = state;
        }
        _phase += CycleRate(state, speed) * dt;
        _phase -= MathF.Floor(_phase);
        _blend = MathF.Min(1f, _blend + dt / 0.22f);
        // Only the picture needs the parts posed; the stride keeps its place, so drawing picks up where it would be.
        if (!World.Presenting) return;

        if (ColoursChanged()) MakeMeshes();
        else if (_pendingLevel < RigShapes.Levels) MakeLevel(_pendingLevel++);
        _renderers[0].castShadow = castShadow;
        Target(state, _target);
        float w = _blend * _blend * (3 - 2 * _blend);
        _now.Lerp(_from, _target, w);
        Apply(_now);
    }

    /// <summary>Stride cycles per second for a gait at a ground speed.</summary>
    public static float CycleRate(HorseGait gait, float speed) => gait switch
    {
        HorseGait.Walk => Math.Clamp(speed / 1.7f, 0.7f, 1.4f),
        HorseGait.Trot => Math.Clamp(speed / 2.8f, 1.1f, 1.9f),
        HorseGait.Gallop => Math.Clamp(speed / 5.5f, 1.5f, 2.8f),
        _ => 0f,
    };

    private static readonly float[] WalkOffsets = [0.25f, 0.75f, 0.0f, 0.5f];
    private static readonly float[] TrotOffsets = [0.0f, 0.5f, 0.5f, 0.0f];
    private static readonly float[] GallopOffsets = [0.52f, 0.64f, 0.0f, 0.12f];

    private void Target(HorseGait gait, Pose p)
    {
        float t = (float)(Time.TimeSinceStart % 1000.0);
        float a = _phase * 2 * MathF.PI;
        p.Clear();
        switch (gait)
        {
            case HorseGait.Walk: Cycle(p, WalkOffsets, 17f, 28f, 14f); p.Bob = 0.015f * MathF.Sin(2 * a); p.Neck = 40 + 4 * MathF.Sin(2 * a); p.Tail = 18; break;
            case HorseGait.Trot: Cycle(p, TrotOffsets, 24f, 55f, 18f); p.Bob = 0.04f * MathF.Abs(MathF.Sin(a)); p.Neck = 36 + 3 * MathF.Sin(2 * a); p.Tail = 30; break;
            case HorseGait.Gallop:
                Cycle(p, GallopOffsets, 36f, 80f, 40f);
                p.Bob = 0.07f * (0.5f + 0.5f * MathF.Sin(a + 1.2f));
                p.Pitch = 3.5f * MathF.Sin(a + 0.4f);
                p.Neck = 48 + 8 * MathF.Sin(a - 0.6f);
                p.Tail = 55 + 6 * MathF.Sin(a);
                break;
            case HorseGait.Jump:
                p.Upper[FL] = p.Upper[FR] = -62; p.Knee[FL] = 125; p.Knee[FR] = 118;
                p.Upper[HL] = p.Upper[HR] = 38; p.Knee[HL] = 45; p.Knee[HR] = 40;
                p.Pitch = -7; p.Neck = 55; p.Tail = 70; p.Bob = 0.05f;
                break;
            case HorseGait.Stop:
                p.Upper[FL] = p.Upper[FR] = -16; p.Upper[HL] = p.Upper[HR] = -14;
                p.Knee[HL] = p.Knee[HR] = 10;
                p.Pitch = -4; p.Neck = 26; p.Tail = 20; p.Bob = -0.05f;
                break;
            default:
                p.Bob = 0.006f * MathF.Sin(t * 1.9f);
                p.Neck = 44 + 2 * MathF.Sin(t * 0.7f);
                p.Tail = 12 + 5 * MathF.Sin(t * 1.3f);
                break;
        }
    }

    private void Cycle(Pose p, float[] offsets, float upperAmp, float kneeAmp, float hindKneeAmp)
    {
        for (int i = 0; i < 4; i++)
        {
            float x = (_phase + offsets[i]) * 2 * MathF.PI;
            // Negative swings the hoof forward; the knee folds (hoof back) while the leg swings forward.
            p.Upper[i] = -upperAmp * MathF.Sin(x) + (i >= 2 ? 4 : -2);
            p.Knee[i] = (i >= 2 ? hindKneeAmp : kneeAmp) * MathF.Max(0, MathF.Cos(x)) + 4;
        }
    }

    private void Apply(Pose p)
    {
        var rot = RigShapes.Pitch(p.Pitch);
        _body!.LocalRotation = rot;
        _body.LocalPosition = BodyCentre + new Vector3(0, p.Bob, 0) - Vector3.Transform(BodyCentre, rot);
        _neck!.LocalRotation = RigShapes.Pitch(p.Neck);
        _head!.LocalRotation = RigShapes.Pitch(-p.Neck - 6);
        _tail!.LocalRotation = RigShapes.Pitch(p.Tail);
        for (int i = 0; i < 4; i++)
        {
            _legs[i].LocalRotation = RigShapes.Pitch(p.Upper[i]);
            _knees[i].LocalRotation = RigShapes.Pitch(p.Knee[i]);
        }
    }

    /// <summary>Joint angles in degrees (positive tips a part toward the back) and the body's lift.</summary>
    private sealed class Pose
    {
        public readonly float[] Upper = new float[4];
        public readonly float[] Knee = new float[4];
        public float Bob, Pitch, Neck, Tail;

        public void Clear()
        {
            Array.Clear(Upper);
            Array.Clear(Knee);
            Bob = Pitch = Neck = Tail = 0;
        }

        public void CopyFrom(Pose o)
        {
            o.Upper.CopyTo(Upper, 0);
            o.Knee.CopyTo(Knee, 0);
            Bob = o.Bob; Pitch = o.Pitch; Neck = o.Neck; Tail = o.Tail;
        }

        public void Lerp(Pose a, Pose b, float w)
        {
            for (int i = 0; i < 4; i++)
            {
                Upper[i] = a.Upper[i] + (b.Upper[i] - a.Upper[i]) * w;
                Knee[i] = a.Knee[i] + (b.Knee[i] - a.Knee[i]) * w;
            }
            Bob = a.Bob + (b.Bob - a.Bob) * w;
            Pitch = a.Pitch + (b.Pitch - a.Pitch) * w;
            Neck = a.Neck + (b.Neck - a.Neck) * w;
            Tail = a.Tail + (b.Tail - a.Tail) * w;
        }
    }
}
