using System.Numerics;

namespace Gallop.Platform;

/// <summary>
/// A creature's mind: it walks between patrol points (or about its home), notices the player within
/// <see cref="detectRange"/>, chases and bites an aggressive creature's way to it, and runs from the player once
/// hurt below <see cref="fleeHealth"/>. <see cref="targetMarker"/> shows while the creature can be attacked
/// (the player is within <see cref="markerRange"/>). Clips "idle", "walk", "run" and "attack" are cross-faded on
/// the model's clip animation when it has them.
/// </summary>
public sealed class PatrollingAIC : Component
{
    public enum Mind { Patrol, Chase, Attack, Flee }

    public List<Vector3> patrolPoints = new();
    /// <summary>With no patrol points: wander within this radius of where the creature started.</summary>
    public float wanderRadius = 10f;
    public float walkSpeed = 2.2f;
    public float runSpeed = 6.5f;
    /// <summary>Degrees per second.</summary>
    public float turnSpeed = 240f;
    public float detectRange = 14f;
    /// <summary>Forget the player beyond this.</summary>
    public float loseRange = 24f;
    public float attackRange = 1.8f;
    public int attackDamage = 8;
    public float attackInterval = 1.4f;
    /// <summary>Chases and attacks; a shy creature only flees.</summary>
    public bool aggressive = true;
    /// <summary>Share of maximum health below which the creature runs.</summary>
    public float fleeHealth = 0.35f;
    public float markerRange = 60f;
    public SceneObject? targetMarker;
    public SceneObject? mainModel;
    public string playerTag = "Player";
    /// <summary>Holds the creature still.</summary>
    public bool freeze;

    public Mind mind { get; private set; }
    /// <summary>Bites that reached the player.</summary>
    public int hits { get; private set; }

    private CharacterStatusC? _status;
    private MovementCapsule? _capsule;
    private ClipAnimation? _clips;
    private SceneObject? _player;
    private CharacterStatusC? _playerStatus;
    private Vector3 _home, _goal;
    private int _patrolIndex;
    private float _attackWait, _pause, _fall;
    private string _playing = "";

    protected override void OnStarted()
    {
        mainModel ??= Object;
        _status = GetComponent<CharacterStatusC>();
        _capsule = GetComponent<MovementCapsule>();
        _clips = mainModel.GetComponent<ClipAnimation>() ?? mainModel.GetComponentInChildren<ClipAnimation>();
        _home = Transform.Position;
        _goal = NextGoal();
        targetMarker?.SetActive(false);
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        if (_player == null || !_player.IsAlive || !_player.ActiveInHierarchy)
        {
            _player = World.FindWithTag(playerTag);
            _playerStatus = _player?.GetComponent<CharacterStatusC>() ?? _player?.GetComponentInParent<CharacterStatusC>();
        }
        var pos = Transform.Position;
        float dist = float.MaxValue;
        if (_player != null)
        {
            var d = _player.Transform.Position - pos;
            d.Y = 0;
            dist = d.Length();
        }
        targetMarker?.SetActive(_player != null && dist <= markerRange && (_status == null || !_status.dead));
        if (freeze || (_status != null && (_status.freeze || _status.dead)))
        {
            Play("idle");
            Gravity(dt, Vector3.Zero);
            return;
        }
        _attackWait -= dt;
        Think(dist);
        switch (mind)
        {
            case Mind.Patrol: Patrol(dt, pos); break;
            case Mind.Chase: Go(dt, _player!.Transform.Position, runSpeed, "run"); break;
            case Mind.Attack: Attack(dt); break;
            case Mind.Flee: Go(dt, pos + (pos - _player!.Transform.Position), runSpeed, "run"); break;
        }
    }

    private void Think(float dist)
    {
        bool hurt = _status != null && _status.maxHealth > 0 && _status.health < _status.maxHealth * fleeHealth;
        // A fallen player is left alone: nothing to chase until it is up again.
        if (_player == null || dist > loseRange || (_playerStatus != null && _playerStatus.dead)) { mind = Mind.Patrol; return; }
        if (hurt || (!aggressive && dist < detectRange)) { mind = Mind.Flee; return; }
        if (!aggressive) { if (mind == Mind.Flee && dist < detectRange * 1.5f) return; mind = Mind.Patrol; return; }
        if (dist <= attackRange) mind = Mind.Attack;
        else if (dist <= detectRange || mind is Mind.Chase or Mind.Attack) mind = Mind.Chase;
        else mind = Mind.Patrol;
    }

    private void Patrol(float dt, Vector3 pos)
    {
        var flat = _goal - pos;
        flat.Y = 0;
        if (_pause > 0f)
        {
            _pause -= dt;
            Play("idle");
            Gravity(dt, Vector3.Zero);
            return;
        }
        if (flat.Length() < 0.8f)
        {
            _goal = NextGoal();
            _pause = 1.5f + World.Random.Range(0f, 2f);
            return;
        }
        Go(dt, _goal, walkSpeed, "walk");
    }

    private void Attack(float dt)
    {
        Face(_player!.Transform.Position, dt);
        Gravity(dt, Vector3.Zero);
        if (_attackWait > 0f) return;
        _attackWait = attackInterval;
        PlayNow("attack");
        if (_playerStatus != null && _playerStatus.OnDamage(attackDamage, 0) > 0) hits++;
    }

    private void Go(float dt, Vector3 to, float speed, string clip)
    {
        Face(to, dt);
        Play(clip);
        Gravity(dt, Transform.Forward * speed);
    }

    private void Face(Vector3 to, float dt)
    {
        var d = to - Transform.Position;
        d.Y = 0;
        if (d.LengthSquared() < 1e-4f) return;
        float want = MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;
        var f = Transform.Forward;
        float have = MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;
        float step = Math.Clamp(MathX.DeltaAngle(have, want), -turnSpeed * dt, turnSpeed * dt);
        Transform.Rotation = MathX.Euler(0, have + step, 0);
    }

    private void Gravity(float dt, Vector3 velocity)
    {
        if (_capsule == null)
        {
            Transform.Position += velocity * dt;
            return;
        }
        _fall = _capsule.isGrounded ? -1f : _fall - 20f * dt;
        _capsule.Move(new Vector3(velocity.X, _fall, velocity.Z) * dt);
    }

    private Vector3 NextGoal()
    {
        if (patrolPoints.Count > 0)
        {
            var p = patrolPoints[_patrolIndex % patrolPoints.Count];
            _patrolIndex++;
            return p;
        }
        float a = World.Random.Range(0f, MathF.Tau), r = World.Random.Range(wanderRadius * 0.3f, wanderRadius);
        return _home + new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
    }

    private void Play(string clip)
    {
        if (_clips == null || _playing == clip && _clips.IsPlaying(clip)) return;
        if (_clips[clip] == null) return;
        if (_playing == "attack" && _clips.IsPlaying("attack")) return;
        _clips.CrossFade(clip, 0.2f);
        _playing = clip;
    }

    private void PlayNow(string clip)
    {
        if (_clips == null || _clips[clip] == null) return;
        _clips.Stop(clip);
        _clips.CrossFade(clip, 0.1f);
        _playing = clip;
    }
}
