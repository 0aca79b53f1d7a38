using System.Numerics;

namespace Gallop.Platform;

/// <summary>
/// What the creature rigs share: a skeleton of child bones built from rounded shapes (one mesh per bone, cheaper
/// meshes for far views made one a frame), posed every drawn frame from the clip playing most on the object's
/// clip animation or the state of its animation controller. The origin is on the ground, facing +Z.
/// </summary>
public abstract class BeastRig : Component
{
    public bool castShadow = true;

    /// <summary>A bone: its name, its parent's index (−1 for the rig's object) and where it sits on the parent.</summary>
    private protected readonly record struct Bone(string Name, int Parent, Vector3 At);

    /// <summary>The clip or state being shown and how far into it, in seconds.</summary>
    protected readonly record struct Motion(string Name, float Time);

    private Transform[] _bones = [];
    private MeshRenderer[] _renderers = [];
    private Quaternion[] _rot = [];
    private Vector3[] _shift = [];
    private int _pendingLevel = RigShapes.Levels;
    private ClipAnimation? _clips;
    private AnimationController? _animator;

    private protected abstract Bone[] Skeleton { get; }
    private protected abstract void Shape(int bone, RigShapes s);
    /// <summary>Fills each bone's rotation and its shift from rest for <paramref name="m"/>.</summary>
    private protected abstract void Pose(Motion m, Quaternion[] rot, Vector3[] shift);
    private protected virtual float ViewRadius => 1f;
    /// <summary>The bone whose shadow stands for the creature's.</summary>
    private protected virtual int ShadowBone => 0;
    private protected virtual float ShadowRadius => 0.5f;
    private protected virtual float ShadowStretch => 1.6f;

    public bool IsBuilt => _bones.Length > 0;
    public Transform BoneAt(int i) => _bones[i];
    /// <summary>What the rig showed last (for tests and effects).</summary>
    public string Showing { get; private set; } = "";

    protected override void OnStarted()
    {
        Build();
        _clips = GetComponent<ClipAnimation>();
        _animator = GetComponent<AnimationController>();
    }

    protected override void OnCopied()
    {
        // The copier re-pointed the bone references; the pose buffers must be the copy's own.
        _rot = new Quaternion[_rot.Length];
        _shift = new Vector3[_shift.Length];
    }

    public void Build()
    {
        if (_bones.Length > 0) return;
        var skeleton = Skeleton;
        _bones = new Transform[skeleton.Length];
        _renderers = new MeshRenderer[skeleton.Length];
        _rot = new Quaternion[skeleton.Length];
        _shift = new Vector3[skeleton.Length];
        for (int i = 0; i < skeleton.Length; i++)
        {
            var parent = skeleton[i].Parent < 0 ? Object : _bones[skeleton[i].Parent].Object;
            var b = World.CreateObject(skeleton[i].Name, parent).Transform;
            b.LocalPosition = skeleton[i].At;
            _bones[i] = b;
            _renderers[i] = b.Object.AddComponent<MeshRenderer>();
        }
        var shadow = _renderers[ShadowBone];
        shadow.castShadow = castShadow;
        shadow.shadowRadius = ShadowRadius;
        shadow.shadowStretch = ShadowStretch;
        MakeLevel(0);
        _pendingLevel = 1;
        Show(new Motion("idle", 0f));
    }

    private void MakeLevel(int level)
    {
        var s = new RigShapes { Level = level };
        for (int i = 0; i < _bones.Length; i++)
        {
            Shape(i, s);
            var mesh = s.Build(GetType().Name + " " + _bones[i].Object.Name);
            var r = _renderers[i];
            if (level == 0)
            {
                r.mesh = mesh;
                r.lodMeshes = new Mesh?[RigShapes.Levels - 1];
                r.lodSizes = [0.36f, 0.3f, 0.07f];
                r.lodAnchor = Transform;
                r.lodRadius = ViewRadius;
            }
            else r.lodMeshes![level - 1] = mesh;
        }
    }

    protected override void OnFrame()
    {
        if (_bones.Length == 0 || !World.Presenting) return;
        if (_pendingLevel < RigShapes.Levels) MakeLevel(_pendingLevel++);
        Show(Current());
    }

    /// <summary>Poses the bones for a motion now (scene builders and tests).</summary>
    public void ShowNow(string motion, float time) => Show(new Motion(motion, time));

    private void Show(Motion m)
    {
        Showing = m.Name;
        for (int i = 0; i < _rot.Length; i++) { _rot[i] = Quaternion.Identity; _shift[i] = Vector3.Zero; }
        Pose(m, _rot, _shift);
        var skeleton = Skeleton;
        for (int i = 0; i < _bones.Length; i++)
        {
            _bones[i].LocalRotation = _rot[i];
            _bones[i].LocalPosition = skeleton[i].At + _shift[i];
        }
    }

    private Motion Current()
    {
        if (_animator != null && _animator.CurrentState is { } state)
            return new Motion(state.name, _animator.NormalizedTime * state.length);
        if (_clips == null) return new Motion("idle", (float)Time.TimeSinceStart);
        ClipState? best = null;
        var list = _clips.Clips;
        for (int i = 0; i < list.Count; i++)
            if (list[i].enabled && (best == null || list[i].weight > best.weight)) best = list[i];
        return best == null ? new Motion("idle", (float)Time.TimeSinceStart) : new Motion(best.name, best.time);
    }

    // Small helpers for the poses.
    private protected static Quaternion P(float pitchDeg) => RigShapes.Pitch(pitchDeg);
    private protected static Quaternion E(float pitch, float yaw, float roll) =>
        Quaternion.CreateFromYawPitchRoll(yaw * MathX.Deg2Rad, pitch * MathX.Deg2Rad, roll * MathX.Deg2Rad);
    private protected static float Wave(float t, float hz, float phase = 0f) => MathF.Sin((t * hz + phase) * MathF.Tau);
}
