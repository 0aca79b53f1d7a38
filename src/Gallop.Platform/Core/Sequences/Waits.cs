namespace Gallop.Platform;

/// <summary>
/// What a timed sequence yields. <c>yield return null</c> waits one frame; a nested <see cref="System.Collections.IEnumerator"/>
/// runs to its end first. Wait objects may be kept and yielded again: the duration is read when yielded.
/// Anything else yielded ends the sequence with an error in the log.
/// </summary>
public abstract class Wait
{
    public static WaitSeconds Seconds(float seconds) => new(seconds);
    public static WaitRealSeconds RealSeconds(float seconds) => new(seconds);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitWhile While(Func<bool> condition) => new(condition);
}

/// <summary>Waits in game time: stops while the time scale is 0.</summary>
public sealed class WaitSeconds(float seconds) : Wait
{
    public float Duration = seconds;
}

/// <summary>Waits in real (unscaled) time.</summary>
public sealed class WaitRealSeconds(float seconds) : Wait
{
    public float Duration = seconds;
}

/// <summary>Resumes on the first frame at which the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : Wait
{
    public readonly Func<bool> Condition = condition;
}

public sealed class WaitWhile(Func<bool> condition) : Wait
{
    public readonly Func<bool> Condition = condition;
}
