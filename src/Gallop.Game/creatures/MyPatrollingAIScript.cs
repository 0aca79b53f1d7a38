using Gallop.Platform;

namespace Gallop.Game.Creatures;

/// <summary>A wanderer: idle a while, turn to a random heading, walk a while, and turn at once on bumping into
/// anything but the ground.</summary>
public sealed class MyPatrollingAIScript : Component
{
    public float speed = 4f;
    public int state;
    public AnimationClip? movingAnimation;
    public AnimationClip? idleAnimation;
    public SceneObject? mainModel;
    public float idleDuration = 2f;
    public float moveDuration = 3f;
    public float wait;
    public bool freeze;

    private MovementCapsule? _capsule;
    private RigidBody? _body;
    private ClipAnimation? _clips;

    protected override void OnStarted()
    {
        mainModel ??= Object;
        _capsule = GetComponent<MovementCapsule>();
        _body = GetComponent<RigidBody>();
        _clips = mainModel.GetComponent<ClipAnimation>();
    }

    protected override void OnFrame()
    {
        if (freeze || GlobalConditionC.Of(World).freezeAll)
        {
            GoIdle();
            return;
        }
        float dt = Time.DeltaTime;
        if (state > 0)
        {
            var step = Transform.Forward * (speed * dt);
            if (_capsule != null) _capsule.Move(step);
            else if (_body != null)
            {
                _body.MovePosition(_body.Position + step);
                Log("run");
            }
        }
        if (wait >= idleDuration && state == 0) RandomTurning();
        if (wait >= moveDuration && state == 1) GoIdle();
        wait += dt;
    }

    protected override void OnCollisionBegin(Collision collision)
    {
        var other = collision.Object;
        if (other.Name.Contains("Terrain", StringComparison.Ordinal) && other.Layer == 0) return;
        RandomTurning();
    }

    // A wanderer moved by a capsule feels walls through its contacts; the ground below it is no bump.
    protected override void OnCapsuleContact(CapsuleHit hit)
    {
        if (MathF.Abs(hit.Normal.Y) > 0.5f) return;
        var other = hit.Object;
        if (other.Name.Contains("Terrain", StringComparison.Ordinal) && other.Layer == 0) return;
        RandomTurning();
    }

    /// <summary>A new heading of 45° to 134°, the other angles kept; then walk.</summary>
    public void RandomTurning()
    {
        var e = MathX.ToEuler(Transform.Rotation);
        Transform.Rotation = MathX.Euler(e.X, World.Random.Range(45, 135), e.Z);
        Fade(movingAnimation);
        wait = 0f;
        state = 1;
    }

    private void GoIdle()
    {
        Fade(idleAnimation);
        wait = 0f;
        state = 0;
    }

    private void Fade(AnimationClip? clip)
    {
        if (clip == null || _clips == null) return;
        if (_clips[clip.name] == null) _clips.AddClip(clip);
        _clips.CrossFade(clip.name, 0.2f);
    }
}
