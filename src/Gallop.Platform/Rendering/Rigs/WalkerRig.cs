using System.Numerics;

namespace Gallop.Platform;

/// <summary>
/// A rider on foot, in the jockey's looks: hips, torso, head with helmet, two-segment arms and legs, built from
/// rounded shapes as child bones of its object. Every drawn frame it poses itself from the clips playing on the
/// clip animation or the animation controller of the same object, weighted as they play (clips limited to the
/// upper body move only the torso, arms and head). The object's origin is between the feet, facing +Z. Seated
/// clips put the hips <see cref="seatHeight"/> below the origin's standing height, so a rider placed on a saddle
/// sits on it; the get-on and get-off clips climb between the saddle and the ground on the mount's left.
/// </summary>
public sealed class WalkerRig : Component
{
    public Vector4 silksColor = new(0.95f, 0.25f, 0.20f, 1f);
    public Vector4 silksSecondaryColor = new(1f, 1f, 1f, 1f);
    public Vector4 helmetColor = new(0.95f, 0.25f, 0.20f, 1f);
    public Vector4 pantsColor = new(0.96f, 0.96f, 0.94f, 1f);
    public Vector4 bootColor = new(0.10f, 0.08f, 0.07f, 1f);
    public Vector4 skinColor = new(0.93f, 0.74f, 0.60f, 1f);
    public Vector4 hairColor = new(0.30f, 0.18f, 0.10f, 1f);
    /// <summary>Height of the saddle above the ground: where the origin is while the rider is seated.</summary>
    public float seatHeight = 1.78f;
    /// <summary>How far to the left of the saddle the rider stands when getting on and off.</summary>
    public float sideOffset = 0.95f;
    public bool castShadow = true;

    public const float HipHeight = 0.95f;
    public const float ViewRadius = 0.9f;
    private static readonly Vector3 HipsRest = new(0, HipHeight, 0);
    private const float Thigh = 0.44f, Upper = 0.28f;

    private Transform? _hips, _spine, _head;
    private readonly Transform?[] _legs = new Transform?[2], _knees = new Transform?[2], _arms = new Transform?[2], _elbows = new Transform?[2];
    private MeshRenderer[] _renderers = [];
    private Vector4 _bSilks, _bSecond, _bHelmet, _bPants, _bBoot, _bSkin, _bHair;
    private int _pendingLevel = RigShapes.Levels;
    private ClipAnimation? _clips;
    private AnimationController? _animator;
    private HorseRig? _horse;
    private SceneObject? _horseParent; // the root it was looked up under
    private List<ClipWeight> _lowerWeights = new(8), _upperWeights = new(8), _next = new(2);
    private WalkerPose _lower = new(), _upper = new(), _sample = new(), _scratch = new();
    private float _seated;

    public Transform? Hips => _hips;
    /// <summary>The top of the upper body: clips mixed to it move only the torso, arms and head.</summary>
    public Transform? Spine => _spine;
    public Transform? Head => _head;
    public Transform? LeftLeg => _legs[0];
    public Transform? RightLeg => _legs[1];
    public Transform? LeftArm => _arms[0];
    public bool IsBuilt => _hips != null;
    /// <summary>How much of the pose is seated (riding, or the end of getting on), 0..1.</summary>
    public float Seated => _seated;

    protected override void OnStarted()
    {
        Build();
        _clips = GetComponent<ClipAnimation>();
        _animator = GetComponent<AnimationController>();
    }

    protected override void OnCopied()
    {
        _lowerWeights = new(8);
        _upperWeights = new(8);
        _next = new(2);
        _lower = new();
        _upper = new();
        _sample = new();
        _scratch = new();
        _horse = null;
        _horseParent = null;
    }

    /// <summary>Makes the bones and their meshes now if they are not there yet (a scene builder may need the bones).</summary>
    public void Build()
    {
        if (_hips != null) return;
        _hips = Bone("Hips", Object, HipsRest);
        _spine = Bone("Spine", _hips.Object, new Vector3(0, 0.07f, 0));
        _head = Bone("Head", _spine.Object, new Vector3(0, 0.56f, 0.01f));
        string[] sides = ["Left", "Right"];
        for (int i = 0; i < 2; i++)
        {
            float x = i == 0 ? -1f : 1f;
            _legs[i] = Bone("Leg " + sides[i], _hips.Object, new Vector3(x * 0.095f, -0.02f, 0));
            _knees[i] = Bone("Knee " + sides[i], _legs[i]!.Object, new Vector3(0, -Thigh, 0));
            _arms[i] = Bone("Arm " + sides[i], _spine.Object, new Vector3(x * 0.215f, 0.46f, 0));
            _elbows[i] = Bone("Elbow " + sides[i], _arms[i]!.Object, new Vector3(0, -Upper, 0));
        }
        _renderers = new MeshRenderer[11];
        Transform[] bones = [_hips, _spine, _head, _legs[0]!, _knees[0]!, _legs[1]!, _knees[1]!, _arms[0]!, _elbows[0]!, _arms[1]!, _elbows[1]!];
        for (int i = 0; i < bones.Length; i++) _renderers[i] = bones[i].Object.AddComponent<MeshRenderer>();
        _renderers[0].castShadow = castShadow;
        _renderers[0].shadowRadius = 0.32f;
        MakeMeshes();
        Pose(0f);
    }

    private Transform Bone(string name, SceneObject parent, Vector3 at)
    {
        var t = World.CreateObject(name, parent).Transform;
        t.LocalPosition = at;
        return t;
    }

    private bool ColoursChanged() =>
        _bSilks != silksColor || _bSecond != silksSecondaryColor || _bHelmet != helmetColor ||
        _bPants != pantsColor || _bBoot != bootColor || _bSkin != skinColor || _bHair != hairColor;

    private void MakeMeshes()
    {
        _bSilks = silksColor; _bSecond = silksSecondaryColor; _bHelmet = helmetColor;
        _bPants = pantsColor; _bBoot = bootColor; _bSkin = skinColor; _bHair = hairColor;
        MakeLevel(0);
        _pendingLevel = 1;
    }

    private void MakeLevel(int level)
    {
        var s = new RigShapes { Level = level };
        var meshes = new Mesh[11];
        s.Ellipsoid(new Vector3(0, 0.0f, 0), new Vector3(0.165f, 0.12f, 0.115f), pantsColor)
         .Ellipsoid(new Vector3(0, 0.075f, 0), new Vector3(0.17f, 0.035f, 0.12f), RigShapes.Shade(bootColor, 1.6f));
        meshes[0] = s.Build("walker hips");
        s.Ellipsoid(new Vector3(0, 0.27f, 0), new Vector3(0.19f, 0.25f, 0.135f), silksColor)
         .Ellipsoid(new Vector3(0, 0.31f, 0), new Vector3(0.195f, 0.06f, 0.14f), silksSecondaryColor)
         .Ellipsoid(new Vector3(0, 0.47f, 0), new Vector3(0.16f, 0.06f, 0.11f), silksColor)
         .Limb(new Vector3(0, 0.50f, 0.0f), new Vector3(0, 0.57f, 0.01f), 0.055f, skinColor);
        meshes[1] = s.Build("walker torso");
        var dark = new Vector4(0.08f, 0.06f, 0.06f, 1f);
        s.Ellipsoid(new Vector3(0, 0.12f, 0.01f), new Vector3(0.105f, 0.12f, 0.11f), skinColor)
         .Ellipsoid(new Vector3(0, 0.085f, -0.07f), new Vector3(0.095f, 0.08f, 0.06f), hairColor)
         .Ellipsoid(new Vector3(0, 0.175f, -0.005f), new Vector3(0.125f, 0.095f, 0.13f), helmetColor)
         .Ellipsoid(new Vector3(0, 0.15f, 0.125f), new Vector3(0.09f, 0.02f, 0.06f), helmetColor)
         .Ellipsoid(new Vector3(0, 0.27f, -0.005f), new Vector3(0.03f), silksSecondaryColor, small: true)
         .Ellipsoid(new Vector3(-0.042f, 0.125f, 0.1f), new Vector3(0.018f), dark, small: true)
         .Ellipsoid(new Vector3(0.042f, 0.125f, 0.1f), new Vector3(0.018f), dark, small: true)
         .Ellipsoid(new Vector3(0, 0.095f, 0.115f), new Vector3(0.022f, 0.028f, 0.025f), RigShapes.Shade(skinColor, 0.92f), small: true);
        meshes[2] = s.Build("walker head");
        for (int i = 0; i < 2; i++)
        {
            s.Taper(Vector3.Zero, new Vector3(0, -Thigh + 0.02f, 0), 0.085f, 0.068f, pantsColor);
            meshes[3 + 2 * i] = s.Build("walker thigh");
            s.Taper(Vector3.Zero, new Vector3(0, -0.38f, 0), 0.064f, 0.056f, bootColor)
             .Ellipsoid(new Vector3(0, -0.42f, 0.045f), new Vector3(0.058f, 0.042f, 0.115f), bootColor);
            meshes[4 + 2 * i] = s.Build("walker shin");
            s.Limb(Vector3.Zero, new Vector3(0, -Upper + 0.03f, 0), 0.056f, silksSecondaryColor);
            meshes[7 + 2 * i] = s.Build("walker upper arm");
            s.Limb(Vector3.Zero, new Vector3(0, -0.22f, 0), 0.047f, silksColor)
             .Ellipsoid(new Vector3(0, -0.275f, 0.005f), new Vector3(0.048f, 0.052f, 0.045f), pantsColor);
            meshes[8 + 2 * i] = s.Build("walker forearm");
        }
        for (int i = 0; i < meshes.Length; i++)
        {
            var r = _renderers[i];
            if (level == 0)
            {
                r.mesh = meshes[i];
                r.lodMeshes = new Mesh?[RigShapes.Levels - 1];
                r.lodSizes = HorseRig.DetailSizes.ToArray();
                r.lodAnchor = Transform;
                r.lodRadius = ViewRadius;
            }
            else r.lodMeshes![level - 1] = meshes[i];
        }
    }

    protected override void OnLateFrame()
    {
        if (_hips == null || !World.Presenting) return;
        if (ColoursChanged()) MakeMeshes();
        else if (_pendingLevel < RigShapes.Levels) MakeLevel(_pendingLevel++);
        Pose(Time.DeltaTime);
    }

    /// <summary>Poses the bones from what plays now (also called by tests, which draw nothing).</summary>
    public void Pose(float dt)
    {
        if (_hips == null) return;
        float t = (float)(Time.TimeSinceStart % 1000.0);
        FindHorse();
        var gait = _horse != null && _horse.IsAlive ? _horse.state : HorseGait.Idle;
        if (_clips != null)
        {
            _clips.GetBlendWeights(_legs[0]!.Object, _lowerWeights);
            _clips.GetBlendWeights(_spine!.Object, _upperWeights);
        }
        else if (_animator != null)
        {
            _animator.GetCurrentClips(AnimationController.BaseLayer, _lowerWeights);
            _animator.GetNextClips(AnimationController.BaseLayer, _next);
            _lowerWeights.AddRange(_next);
            _upperWeights.Clear();
            _upperWeights.AddRange(_lowerWeights);
        }
        else
        {
            _lowerWeights.Clear();
            _upperWeights.Clear();
        }
        _seated = Mix(_lowerWeights, _lower, t, gait);
        Mix(_upperWeights, _upper, t, gait);
        Apply(_lower, _upper);
        _renderers[0].castShadow = castShadow && _seated < 0.5f;
    }

    /// <summary>The horse carrying the rider, looked up again whenever the rider is put somewhere else.</summary>
    private void FindHorse()
    {
        var root = Object.Root;
        if (root == _horseParent) return;
        _horseParent = root;
        _horse = Object.GetComponentInParent<HorseRig>();
    }

    /// <summary>Weighted sum of the clips' poses, topped up with the idle pose; returns the seated share.</summary>
    private float Mix(List<ClipWeight> weights, WalkerPose into, float t, HorseGait gait)
    {
        into.Clear();
        float total = 0f, seated = 0f;
        for (int i = 0; i < weights.Count; i++)
        {
            var w = weights[i];
            if (w.weight <= 0f) continue;
            float s = WalkerPose.Sample(w.clipName, w.phase, t, gait, seatHeight, sideOffset, _sample, _scratch);
            into.Add(_sample, w.weight);
            total += w.weight;
            seated += s * w.weight;
        }
        if (total < 1f)
        {
            WalkerPose.Sample("idle", 0f, t, gait, seatHeight, sideOffset, _sample, _scratch);
            into.Add(_sample, 1f - total);
        }
        else if (total > 1f) into.Scale(1f / total);
        return total > 1f ? seated / total : seated;
    }

    private void Apply(WalkerPose lower, WalkerPose upper)
    {
        _hips!.LocalPosition = HipsRest + lower.Hip;
        _hips.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, lower.BodyPitch * MathX.Deg2Rad, lower.BodyRoll * MathX.Deg2Rad);
        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -1f : 1f;
            _legs[i]!.LocalRotation = Roll(side * lower.LegOut[i]) * RigShapes.Pitch(-lower.LegFwd[i]);
            _knees[i]!.LocalRotation = RigShapes.Pitch(lower.Knee[i]);
            _arms[i]!.LocalRotation = Roll(side * upper.ArmOut[i]) * RigShapes.Pitch(-upper.ArmFwd[i]);
            _elbows[i]!.LocalRotation = RigShapes.Pitch(-upper.Elbow[i]);
        }
        _spine!.LocalRotation = Quaternion.CreateFromYawPitchRoll(upper.Twist * MathX.Deg2Rad, upper.Lean * MathX.Deg2Rad, 0);
        _head!.LocalRotation = RigShapes.Pitch(upper.Nod - upper.Lean * 0.5f);
    }

    private static Quaternion Roll(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, deg * MathX.Deg2Rad);
}
