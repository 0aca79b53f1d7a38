using System.Numerics;

namespace Gallop.Platform;

/// <summary>
/// A pooled particle effect: bursts and continuous emission of billboards that rise or fall, grow or shrink and
/// fade over their life. The pool is sized once (<see cref="maxParticles"/>), so a running effect allocates
/// nothing. An effect that is not looping ends by itself: once its duration is over and the last particle is gone,
/// its object is destroyed when <see cref="destroyWhenDone"/> is set, switched off when <see cref="deactivateWhenDone"/>
/// is (a pooled effect, ready to play again), or it just stops. Particles are only simulated while a window draws the
/// world (<see cref="World.Presenting"/>): they decide nothing, so a headless run keeps just the clock of the effect.
/// </summary>
public sealed class ParticleEmitter : Component, IReadiesWhileOff
{
    public int maxParticles = 64;
    /// <summary>Particles emitted at once when the effect plays.</summary>
    public int burstCount;
    /// <summary>Particles per second while the effect plays.</summary>
    public float rateOverTime;
    /// <summary>Particles per metre the emitter travels while it plays (dust behind a runner).</summary>
    public float rateOverDistance;
    /// <summary>How long emission lasts, in seconds; a looping effect emits until it is stopped.</summary>
    public float duration = 1f;
    public bool loop;
    public bool playOnEnable = true;
    public bool destroyWhenDone = true;
    public bool deactivateWhenDone;
    public float minLifetime = 0.6f, maxLifetime = 1.2f;
    public float minSpeed = 1f, maxSpeed = 3f;
    /// <summary>Directions are drawn in a cone of this half-angle (degrees) about the emitter's up; 180 gives a sphere.</summary>
    public float coneAngle = 30f;
    /// <summary>Birth points are drawn inside a sphere of this radius.</summary>
    public float radius = 0.2f;
    public float startSize = 0.3f;
    public float endSize = 0.6f;
    public float sizeJitter = 0.3f;
    public Vector4 startColor = new(1f, 1f, 1f, 1f);
    public Vector4 endColor = new(1f, 1f, 1f, 0f);
    /// <summary>Metres per second squared along the world vertical (negative falls).</summary>
    public float gravity = -2f;
    /// <summary>Share of velocity lost per second.</summary>
    public float drag = 0.5f;
    public float maxSpin = 90f;
    /// <summary>Colours of the confetti kind: each particle takes one of these, fading as the colours above say.</summary>
    public Vector4[]? palette;
    /// <summary>Simulate in the world, so particles stay behind a moving emitter (false: they move with it).</summary>
    public bool worldSpace = true;

    private Particle[] _particles = Array.Empty<Particle>();
    private byte[] _tint = Array.Empty<byte>();
    private int _count;
    private float _elapsed;
    private float _emitDebt;
    private Vector3 _lastPosition;
    private bool _playing;
    // When a finished effect is done with: the end of emission plus the longest life, the same whether or not its
    // particles were drawn, so switching an effect off never depends on a window.
    private float _doneAt = -1f;

    public int ParticleCount => _count;
    public bool IsPlaying => _playing;
    public bool IsAlive01 => _playing || _count > 0;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>The colour of particle <paramref name="index"/> now.</summary>
    public Vector4 ColorOf(int index)
    {
        ref readonly var p = ref _particles[index];
        var baseColor = palette != null && palette.Length > 0 ? palette[_tint[index] % palette.Length] : startColor;
        float t = p.Life01;
        var end = palette != null && palette.Length > 0 ? baseColor with { W = endColor.W } : endColor;
        return Vector4.Lerp(baseColor, end, t);
    }

    public float SizeOf(int index)
    {
        ref readonly var p = ref _particles[index];
        return p.StartSize * (1f + (endSize / MathF.Max(1e-4f, startSize) - 1f) * p.Life01);
    }

    /// <summary>Where particle <paramref name="index"/> is in the world.</summary>
    public Vector3 WorldPositionOf(int index) =>
        worldSpace ? _particles[index].Position : Transform.TransformPoint(_particles[index].Position);

    protected override void OnCreated() => EnsurePool();

    void IReadiesWhileOff.ReadyWhileOff() => EnsurePool();

    protected override void OnEnabled()
    {
        World.GetSystem<ParticleRegistry>().Add(this);
        if (playOnEnable) Play();
    }

    protected override void OnDisabled() => World.GetSystem<ParticleRegistry>().Remove(this);

    /// <summary>Starts (or restarts) emission: the burst now, then the steady rate for the duration.</summary>
    public void Play()
    {
        EnsurePool();
        _playing = true;
        _elapsed = 0f;
        _doneAt = -1f;
        _emitDebt = 0f;
        _lastPosition = Transform.Position;
        Emit(burstCount);
    }

    /// <summary>Stops emitting; particles in the air live out their lives.</summary>
    public void Stop()
    {
        if (!_playing) return;
        _playing = false;
        _doneAt = _elapsed + maxLifetime;
    }

    /// <summary>Emits <paramref name="count"/> particles at once (no more than the pool holds).</summary>
    public void Emit(int count)
    {
        if (!World.Presenting) return;
        EnsurePool();
        var rng = World.LooksRandom;
        var up = worldSpace ? Transform.Up : Vector3.UnitY;
        var origin = worldSpace ? Transform.Position : Vector3.Zero;
        for (int i = 0; i < count && _count < _particles.Length; i++)
        {
            ref var p = ref _particles[_count];
            p.Position = origin + rng.InsideUnitSphere() * radius;
            p.Velocity = Direction(rng, up) * rng.Range(minSpeed, maxSpeed);
            p.Age = 0f;
            p.Lifetime = rng.Range(minLifetime, maxLifetime);
            p.StartSize = startSize * (1f + rng.Range(-sizeJitter, sizeJitter));
            p.Spin = rng.Range(-maxSpin, maxSpin);
            p.Angle = rng.Range(0f, 360f);
            _tint[_count] = (byte)rng.Range(0, 256);
            _count++;
        }
    }

    private Vector3 Direction(GameRandom rng, Vector3 up)
    {
        if (coneAngle >= 180f) return Vector3.Normalize(rng.InsideUnitSphere() + new Vector3(0, 1e-4f, 0));
        // A random direction no further than the cone's half-angle from up.
        float cosMax = MathF.Cos(coneAngle * MathX.Deg2Rad);
        float z = rng.Range(cosMax, 1f);
        float phi = rng.Range(0f, MathF.Tau);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var local = new Vector3(r * MathF.Cos(phi), z, r * MathF.Sin(phi));
        var rot = MathX.FromToRotation(Vector3.UnitY, up);
        return Vector3.Transform(local, rot);
    }

    protected override void OnFrame()
    {
        float dt = Time.FrameDeltaTime;
        if (dt <= 0f) return;
        _elapsed += dt;
        if (_playing)
        {
            var pos = Transform.Position;
            if (World.Presenting) _emitDebt += rateOverTime * dt + rateOverDistance * Vector3.Distance(pos, _lastPosition);
            _lastPosition = pos;
            int n = (int)_emitDebt;
            if (n > 0)
            {
                _emitDebt -= n;
                Emit(n);
            }
            if (!loop && _elapsed >= duration) Stop();
        }

        float keep = MathF.Max(0f, 1f - drag * dt);
        var g = new Vector3(0f, gravity * dt, 0f);
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap-remove keeps the live ones packed at the front.
                _count--;
                _particles[i] = _particles[_count];
                _tint[i] = _tint[_count];
                continue;
            }
            p.Velocity = p.Velocity * keep + g;
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
            i++;
        }

        if (!_playing && !loop && _doneAt >= 0f && _elapsed >= _doneAt)
        {
            _doneAt = -1f;
            if (destroyWhenDone) Destroy(Object);
            else if (deactivateWhenDone) Object.SetActive(false);
        }
    }

    private void EnsurePool()
    {
        int n = Math.Max(1, maxParticles);
        if (_particles.Length == n) return;
        _particles = new Particle[n];
        _tint = new byte[n];
        _count = 0;
    }

    protected override void OnCopied()
    {
        // A copy gets a pool of its own, never the template's.
        _particles = Array.Empty<Particle>();
        _tint = Array.Empty<byte>();
        _count = 0;
    }
}
