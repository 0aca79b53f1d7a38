namespace Gallop.Platform;

/// <summary>
/// The world's clock. One game-wide time scale (the later setter wins); a real frame time is clamped to
/// <see cref="MaxFrameTime"/> so a stall never teleports the race. Physics runs in fixed steps from an accumulator.
/// </summary>
public sealed class GameTime
{
    public const float MaxFrameTime = 0.1f;
    public const int MaxStepsPerFrame = 8;

    private float _timeScale = 1f;
    private float _frameDelta;
    private double _accumulator;

    /// <summary>Game seconds of this frame; inside a physics step, the fixed step interval.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : _frameDelta;

    /// <summary>Game seconds of this frame even inside a physics step.</summary>
    public float FrameDeltaTime => _frameDelta;

    public float UnscaledDeltaTime { get; private set; }
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Game seconds since the world started (stops while the time scale is 0).</summary>
    public double TimeSinceStart { get; private set; }
    public double RealTimeSinceStart { get; private set; }
    public long FrameCount { get; private set; }
    public bool InPhysicsStep { get; internal set; }

    /// <summary>How far the clock is between the last physics step and the next one (0..1), for smooth drawing.</summary>
    public float InterpolationFraction => (float)(_accumulator / FixedDeltaTime);

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        if (realDelta > MaxFrameTime) realDelta = MaxFrameTime;
        UnscaledDeltaTime = realDelta;
        _frameDelta = realDelta * _timeScale;
        TimeSinceStart += _frameDelta;
        RealTimeSinceStart += realDelta;
        FrameCount++;
        _accumulator += _frameDelta;
    }

    /// <summary>Takes one physics step out of the accumulator if a whole one is due.</summary>
    internal bool TryTakeStep()
    {
        // The small tolerance keeps 1/60 s frames from drifting a step late through rounding.
        if (_accumulator + 1e-6 < FixedDeltaTime) return false;
        _accumulator -= FixedDeltaTime;
        if (_accumulator < 0) _accumulator = 0;
        return true;
    }

    /// <summary>The clock as it stands between frames: enough to start another world at the same moment.</summary>
    public ClockState Capture() => new(TimeSinceStart, RealTimeSinceStart, FrameCount, _accumulator, _timeScale);

    /// <summary>Sets the clock to a captured moment (a replay starts where its race started).</summary>
    public void Restore(in ClockState s)
    {
        TimeSinceStart = s.TimeSinceStart;
        RealTimeSinceStart = s.RealTimeSinceStart;
        FrameCount = s.FrameCount;
        _accumulator = s.Accumulator;
        TimeScale = s.TimeScale;
    }

    internal void DropBacklog()
    {
        if (_accumulator > FixedDeltaTime) _accumulator = FixedDeltaTime * 0.999;
    }
}

/// <summary>A moment of a world's clock (see <see cref="GameTime.Capture"/>).</summary>
public readonly record struct ClockState(double TimeSinceStart, double RealTimeSinceStart, long FrameCount, double Accumulator, float TimeScale);
